using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Cameras;

namespace Hoofhaven.Host;

/*
 * Pictures of the moments worth seeing while the headless player plays in the window: the first
 * time it takes up each kind of goal (a second later, so the action is under way), every new
 * step of a tutorial once the panel shows its message, and one of each kind of activity while it runs. An activity off screen is
 * looked at through a camera of its own placed above it, outranking the game's for the shot, and
 * dropped right after; the game never sees the difference. One picture per moment, named after it.
 */
internal sealed class AutoplayMoments
{
    private const int Delay = 12;
    /// <summary>Drawn frames between two looks for an activity under way.</summary>
    private const int ScanEvery = 15;
    /// <summary>A look that has not settled by then is taken as it is.</summary>
    private const int LookFramesMax = 90;
    private const int LookPriority = 1 << 20;
    /// <summary>A tutorial step's panel that has not shown its message by then is pictured as it is.</summary>
    private const int StepFramesMax = 120;
    private static readonly Vector3 _lookOffset = new(0f, 7f, -8f);

    private readonly string _folder;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly Queue<(string Name, int At)> _pending = new();
    private string? _lastStep;
    private string? _stepShot, _stepMessage;
    private int _stepSince;

    private string? _activity;
    private Transform? _subject;
    private int _activitySince;
    private GameObject? _look;
    private bool _dropLook;

    public AutoplayMoments(string folder) => _folder = folder;

    /// <summary>The picture to save this frame, if a moment has come.</summary>
    public string? Due(AutoplayRun run, int frame)
    {
        if (_dropLook) DropLook();
        var rule = run.Player.Goal?.Rule;
        if (rule != null && _seen.Add("goal-" + rule)) _pending.Enqueue(("goal-" + rule, frame + Delay));
        var step = TutorialManager.InProgress ? TutorialManager.GetCurrentStep() : null;
        if (step != null && step.Id != _lastStep)
        {
            _lastStep = step.Id;
            // A step over before its message showed is not pictured: the panel would show the next one.
            if (_seen.Add("tutorial-" + step.Id))
            {
                _stepShot = $"tutorial-{_seen.Count:00}-{step.Id}";
                _stepMessage = step.Message;
                _stepSince = frame;
            }
        }
        if (_stepShot != null && StepPanelShown(frame))
        {
            var shot = _stepShot;
            _stepShot = null;
            return Path.Combine(_folder, shot + ".png");
        }
        if (_pending.Count > 0 && _pending.Peek().At <= frame) return Path.Combine(_folder, _pending.Dequeue().Name + ".png");

        // The styling close-up lasts only a few clicks: looked for every frame.
        if (_activity == null && (frame % ScanEvery == 0 || StylingUnderWay()) && !InCutscene() && FindActivity(run.Player.Sight) is var (name, subject))
        {
            _activity = name;
            _subject = subject;
            _activitySince = frame;
        }
        return _activity != null ? ActivityShot(run.World, frame) : null;
    }

    // A step's picture waits for its own message to have flipped in on the panel (a step with no
    // message, or a panel that never shows it, is taken as it is after a while).
    private bool StepPanelShown(int frame)
    {
        var waited = frame - _stepSince;
        if (waited >= StepFramesMax) return true;
        if (string.IsNullOrEmpty(_stepMessage)) return waited >= Delay;
        var text = MenuManager.Instance?.GetMenu<TutorialPanel>() is { IsDisplayed: true } panel ? panel.TutorialMessageText : null;
        return text != null && text.Value == _stepMessage && text.Transform.LocalScale.Y >= 0.99f;
    }

    private string? ActivityShot(World world, int frame)
    {
        var subject = _subject;
        var waited = frame - _activitySince;
        // Over or gone before the picture: try again when the next one comes along.
        if (subject == null || subject.GameObject.IsGone || InCutscene() && _look == null)
        {
            Forget();
            return null;
        }
        if (_look == null)
        {
            // The styling close-up is the view itself, and lasts only a few clicks.
            if (_activity == StyleShot) return Shot();
            if (waited < Delay) return null;
            if (!OnScreen(subject.Position)) OpenLook(world, subject);
            else return Shot();
            return null;
        }
        var brain = world.Cameras.Brains.Count > 0 ? world.Cameras.Brains[0] : null;
        var settled = brain == null || brain.ActiveVirtualCamera == _look.GetComponent<VirtualCamera>() && !brain.IsBlending;
        if (!settled && waited < Delay + LookFramesMax) return null;
        _dropLook = true;
        return Shot();
    }

    private string Shot()
    {
        var name = _activity!;
        _seen.Add(name);
        Forget();
        return Path.Combine(_folder, name + ".png");
    }

    private void Forget()
    {
        _activity = null;
        _subject = null;
        if (_look != null) _dropLook = true;
    }

    private void OpenLook(World world, Transform subject)
    {
        _look = new GameObject("AutoplayLook");
        _look.Transform.Position = subject.Position + _lookOffset;
        var cam = _look.AddComponent<VirtualCamera>();
        cam.Follow = subject;
        cam.FollowOffset = _lookOffset;
        cam.LookAt = subject;
        cam.LookAtOffset = new Vector3(0f, 1f, 0f);
        cam.Priority = LookPriority;
    }

    private void DropLook()
    {
        _dropLook = false;
        if (_look != null && !_look.IsGone) GameObject.Destroy(_look);
        _look = null;
    }

    private static bool InCutscene() => CameraManager.Instance is { CurrentTransition: { IsRunning: true } };

    private static bool OnScreen(Vector3 at)
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        var p = cam.WorldToScreenPoint(at);
        // Near and well inside the frame, not small at an edge.
        return p.Z > 0.5f && p.Z < 24f && p.X > Screen.Width * 0.25f && p.X < Screen.Width * 0.75f && p.Y > Screen.Height * 0.2f && p.Y < Screen.Height * 0.8f;
    }

    private bool StylingUnderWay() => !_seen.Contains(StyleShot) && Hoofhaven.Toolkit.Menus.MenuManager.Instance?.MenuList.CustomizationMenu is { IsDisplayed: true };

    private const string StyleShot = "activity-style", FullWashShot = "activity-wash-full";

    /// <summary>An activity under way not pictured yet, and what to frame for it.</summary>
    private (string Name, Transform Subject)? FindActivity(AutoplaySight sight)
    {
        var styling = Hoofhaven.Toolkit.Menus.MenuManager.Instance?.MenuList.CustomizationMenu;
        if (!_seen.Contains(StyleShot) && styling is { State: Hoofhaven.Toolkit.Menus.Menu.States.Shown, HatChanged: true }
            && styling.CustomizationZone?.StyledHorse is { IsDestroyed: false } styled)
            return (StyleShot, styled.Transform);
        foreach (var zone in sight.WashingZones)
        {
            if (zone.IsDestroyed || _seen.Contains(FullWashShot) || zone.ActivityLevel < zone.Stations.Count || zone.Stations.Count == 0) continue;
            if (zone.Stations.TrueForAll(s => s is { IsDestroyed: false, Washing: true, DoneWashing: false }))
                return (FullWashShot, zone.Stations[zone.Stations.Count / 2].Transform);
        }
        if (sight.Player is { IsDestroyed: false, Riding: true } player && !_seen.Contains("activity-ride")) return ("activity-ride", player.Transform);
        foreach (var zone in sight.WashingZones)
        {
            if (zone.IsDestroyed || _seen.Contains("activity-wash")) break;
            foreach (var station in zone.Stations)
                if (station is { IsDestroyed: false, Washing: true, DoneWashing: false }) return ("activity-wash", station.Transform);
        }
        foreach (var view in sight.Horses)
        {
            if (view is not HorseAutoplayView { Horse: { IsDestroyed: false } horse }) continue;
            var name = horse.State switch
            {
                Horse.HorseState.Race => "activity-race",
                Horse.HorseState.Rodeo => "activity-rodeo",
                Horse.HorseState.ObstacleCourse => "activity-obstacle",
                Horse.HorseState.Meditating when horse.MeditationState is { Resting: true } => "activity-meditation",
                _ => null,
            };
            if (name == null) continue;
            if (name != "activity-meditation")
            {
                // A rental: a client rides it; one with a bow shoots on the archery course.
                if (horse.GetComponentInChildren<Client>() is not { } client) continue;
                if (name == "activity-obstacle" && client.Bow != null) name = "activity-archery";
            }
            if (!_seen.Contains(name)) return (name, horse.Transform);
        }
        return null;
    }
}
