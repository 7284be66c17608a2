using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Game.Autoplay;

/*
 * An outing with one of the player's own horses, as a few steps kept from frame to frame: fetch
 * a ready horse from its box, lead it into the area, then whatever the area asks. Outings earn
 * less than rentals, so one starts only every so often (or at once while the area's tutorial
 * asks for it), and only with no horse already in hand. A step that does not come about in time
 * is given up; a horse left following is then delivered by the usual rule.
 */
public abstract class AutoplayOuting : IAutoplayRule
{
    /// <summary>Seconds a fetch or a walk into the area may take before the outing is given up.</summary>
    public float GiveUpSeconds { get; set; } = 60f;
    /// <summary>Game seconds between the end of one outing and the start of the next.</summary>
    public float EverySeconds { get; set; }
    /// <summary>Game seconds from the area first seen open to the first outing.</summary>
    public float FirstAfterSeconds { get; set; } = 30f;

    protected IAutoplayHorse? _horse;
    protected float _stepSince;
    private float _nextAt = float.NaN;

    protected AutoplayOuting(float everySeconds) => EverySeconds = everySeconds;

    public abstract string Name { get; }
    /// <summary>Outings finished as meant.</summary>
    public int Done { get; private set; }
    /// <summary>The horse of the outing under way, none between outings.</summary>
    public IAutoplayHorse? Horse => _horse;

    public abstract bool TryChoose(AutoplaySight sight, out AutoplayGoal goal);

    /// <summary>True when an outing may start now; the area's first sighting starts the wait.</summary>
    protected bool Due(AutoplaySight sight, string tutorial)
    {
        var now = sight.World.Time.Time;
        if (float.IsNaN(_nextAt)) _nextAt = now + FirstAfterSeconds;
        if (sight.Player is not { IsDestroyed: false, Riding: false, NbHorses: 0 }) return false;
        if (TutorialManager.InProgress) return TutorialManager.Active(tutorial);
        return now >= _nextAt;
    }

    protected bool TimedOut(AutoplaySight sight) => sight.World.Time.Time - _stepSince > GiveUpSeconds;

    protected void NextStep(AutoplaySight sight) => _stepSince = sight.World.Time.Time;

    protected void Begin(AutoplaySight sight, IAutoplayHorse horse)
    {
        _horse = horse;
        NextStep(sight);
    }

    /// <summary>Ends the outing; the next waits its turn either way.</summary>
    protected void End(AutoplaySight sight, bool done)
    {
        _horse = null;
        if (done) Done++;
        _nextAt = sight.World.Time.Time + EverySeconds;
    }

    /// <summary>The nearest ready horse, or the nearest sad one.</summary>
    protected static IAutoplayHorse? NearestReady(AutoplaySight sight, bool sadOnly)
    {
        IAutoplayHorse? best = null;
        var bestD = float.MaxValue;
        foreach (var h in sight.Horses)
        {
            if (h.Need != AutoplayHorseNeed.Ready || sadOnly && !h.Sad) continue;
            var d = Vector3.DistanceSquared(sight.PlayerPosition, h.FollowSpot);
            if (d < bestD) { bestD = d; best = h; }
        }
        return best;
    }
}

/*
 * Now and then a ride: lead a ready horse into the riding area, wait there to be seated, ride a
 * loop of a few points round the area with the stick, then ride back into the area to get down;
 * the horse walks home by itself. A player found riding with no ride planned rides straight back.
 */
public sealed class RideRule : AutoplayOuting
{
    public const float LoopRadius = 6f;
    public const int LoopPoints = 5;
    public const float PointReached = 1.5f;

    private enum Step { None, Fetch, Lead, Mount, Ride, GetDown }

    private readonly Vector3[] _loop = new Vector3[LoopPoints];
    private int _loopCount, _loopAt;
    private Step _step;
    private object? _subject;
    private float _pointSince, _pointBest;
    private bool _toldTooLow;

    public RideRule() : base(everySeconds: 240f) { }

    public override string Name => "ride";
    /// <summary>Game seconds of riding before heading back to get down.</summary>
    public float RideSeconds { get; set; } = 30f;
    /// <summary>The loop planned for the ride under way.</summary>
    public ReadOnlySpan<Vector3> Loop => _loop.AsSpan(0, _loopCount);

    public override bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var player = sight.Player;
        if (player == null || player.IsDestroyed) return false;
        var zone = sight.OpenRidingZone();

        if (player.Riding)
        {
            if (zone == null || player.RidingRvHorse) return false;
            if (_step is not (Step.Ride or Step.GetDown))
            {
                _step = Step.Ride;
                _subject = _horse ?? (object)player;
                PlanLoop(sight, ZoneCentre(zone));
                NextStep(sight);
            }
            if (_step == Step.Ride)
            {
                SkipReachedOrBlocked(sight);
                if (_loopAt < _loopCount && sight.World.Time.Time - _stepSince < RideSeconds)
                {
                    goal = new AutoplayGoal("ride loop", _subject!, _loop[_loopAt], PointReached, Sticky: true);
                    return true;
                }
                _step = Step.GetDown;
            }
            goal = new AutoplayGoal("ride back", _subject!, ZoneCentre(zone), Sticky: true);
            return true;
        }

        switch (_step)
        {
            case Step.Ride or Step.GetDown:
                _step = Step.None;
                End(sight, done: true);
                return false;
            case Step.None:
                if (zone == null || !Due(sight, HorseRidingZone.Tutorial)) return false;
                var horse = NearestReady(sight, sadOnly: false);
                if (horse == null) return false;
                if (!CanGetDownIn(zone, horse, player))
                {
                    if (!_toldTooLow) Log.Warning("Autoplay : the riding area's zone ends below a seated rider; no rides, the player could not get down.");
                    _toldTooLow = true;
                    return false;
                }
                Begin(sight, horse);
                _step = Step.Fetch;
                break;
        }

        var h = _horse!;
        if (zone == null || TimedOut(sight)) return GiveUp(sight);
        if (_step == Step.Fetch)
        {
            if (h.Need == AutoplayHorseNeed.Following) { _step = Step.Lead; NextStep(sight); }
            else if (h.Need != AutoplayHorseNeed.Ready) return GiveUp(sight);
            else
            {
                goal = new AutoplayGoal(Name, h, h.FollowSpot, Sticky: true);
                return true;
            }
        }
        // The zone takes the horse from the chain a second before the player is seated.
        if (_step == Step.Lead && h.Need != AutoplayHorseNeed.Following)
        {
            if (h.Need != AutoplayHorseNeed.Busy) return GiveUp(sight);
            _step = Step.Mount;
            NextStep(sight);
        }
        goal = new AutoplayGoal(Name, h, ZoneCentre(zone), Sticky: true);
        return true;
    }

    /// <summary>
    /// Whether the seated player would still be inside the area's zone, the only way down.
    /// A zone lower than the saddle would keep him riding for good, unable to reach anything else.
    /// </summary>
    public static bool CanGetDownIn(HorseRidingZone zone, IAutoplayHorse horse, Player player)
    {
        // From the shapes, not the physics bounds: those lag until the next physics step.
        if (zone.PlayerDetector?.GameObject.GetComponent<BoxCollider>() is not { } box) return true;
        if (player.GetComponent<CharacterController>() is not { } body) return true;
        var t = box.Transform;
        var top = t.Position.Y + (box.Center.Y + box.Size.Y * 0.5f) * t.LossyScale.Y;
        var feet = (body.Center.Y - body.Height * 0.5f) * player.Transform.LossyScale.Y;
        var seated = t.Position.Y + horse.SaddleHeight + feet;
        return top > seated + 0.05f;
    }

    // On to the next point once close, or when the last few seconds brought it no nearer (a fence).
    private void SkipReachedOrBlocked(AutoplaySight sight)
    {
        var now = sight.World.Time.Time;
        while (_loopAt < _loopCount)
        {
            var d = MathX.DistanceXZ(sight.PlayerPosition, _loop[_loopAt]);
            if (d > PointReached)
            {
                if (d < _pointBest - 0.25f) { _pointBest = d; _pointSince = now; }
                if (now - _pointSince < 3f) return;
            }
            _loopAt++;
            _pointBest = float.MaxValue;
            _pointSince = now;
        }
    }

    private bool GiveUp(AutoplaySight sight)
    {
        _step = Step.None;
        End(sight, done: false);
        return false;
    }

    private static Vector3 ZoneCentre(HorseRidingZone zone) => AutoplaySight.ZoneCentre(zone.PlayerDetector!);

    // Points on a ring round the area, pulled onto walkable ground, starting with the nearest.
    private void PlanLoop(AutoplaySight sight, Vector3 centre)
    {
        _loopCount = 0;
        _loopAt = 0;
        _pointBest = float.MaxValue;
        _pointSince = sight.World.Time.Time;
        var nav = sight.World.Navigation;
        var from = sight.PlayerPosition;
        var start = MathF.Atan2(from.Z - centre.Z, from.X - centre.X);
        for (var i = 0; i < LoopPoints; i++)
        {
            var a = start + i * MathF.Tau / LoopPoints;
            var p = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * LoopRadius;
            if (!nav.SamplePosition(p, 1.5f, out var hit)) continue;
            _loop[_loopCount++] = hit.Position;
        }
    }
}

/*
 * A sad horse in its box is now and then taken to the meditation area when a resting spot is
 * free there; the area seats it, and it goes home by itself once rested.
 */
public sealed class MeditateRule : AutoplayOuting
{
    private bool _inHand;

    public MeditateRule() : base(everySeconds: 120f) { }

    public override string Name => "meditate";

    public override bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var zone = sight.OpenMeditationZone();
        if (_horse == null)
        {
            if (zone == null || !Due(sight, MeditationZone.Tutorial)) return false;
            // The tutorial takes any horse; otherwise only one that needs it.
            var horse = NearestReady(sight, sadOnly: !TutorialManager.Active(MeditationZone.Tutorial));
            if (horse == null) return false;
            Begin(sight, horse);
            _inHand = false;
        }

        var h = _horse!;
        if (_inHand && h.Need != AutoplayHorseNeed.Following)
        {
            // Handed over (the area may be full now): it walks to its spot and home again on its own.
            End(sight, done: h.Need == AutoplayHorseNeed.Busy);
            return false;
        }
        if (zone == null || TimedOut(sight) || sight.Player is not { Riding: false }) return GiveUp(sight);
        if (!_inHand)
        {
            if (h.Need == AutoplayHorseNeed.Following) { _inHand = true; NextStep(sight); }
            else if (h.Need != AutoplayHorseNeed.Ready) return GiveUp(sight);
            else
            {
                goal = new AutoplayGoal(Name, h, h.FollowSpot, Sticky: true);
                return true;
            }
        }
        goal = new AutoplayGoal(Name, h, AutoplaySight.ZoneCentre(zone.Detector!), Sticky: true);
        return true;
    }

    private bool GiveUp(AutoplaySight sight)
    {
        End(sight, done: false);
        return false;
    }
}
