using System.Collections;
using System.Globalization;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Tutorials;

/*
 * Runs one tutorial at a time and queues the others (first in, first out; a queued one starts at
 * its first step). A step sets up its arrow and target marker, an optional timer that completes it
 * and its panel message; gameplay completes steps by id, and only the current step's id counts.
 * Whether a tutorial runs, and which, is kept per world (it outlives the scenes); the running
 * steps and the queue are the manager's. The panel also shows short popup messages on a timer,
 * and the manager owns the named highlight zones.
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>Steps a reset may run through before it decides the tutorials keep restarting each other.</summary>
    public const int MaxResetSteps = 10_000;

    public sealed class Highlight
    {
        public string Id = "";
        public HighlightZone? Zone;
    }

    private sealed class Shared
    {
        public bool InProgress;
        public TutorialFlags Current;
        public readonly HashSet<string> UnknownNames = new(StringComparer.Ordinal);
    }

    private static Shared S => World.Current.State<Shared>();

    public Tutorial? FtueBarn;
    public Tutorial? HorseWashing;
    public Tutorial? CarrotsUnlocked;
    public Tutorial? ApplesUnlocked;
    public Tutorial? CandyUnlocked;
    public Tutorial? HorseRiding;
    public Tutorial? HorseStyling;
    public Tutorial? Workers;
    public Tutorial? LevelUnlockedPortal;
    public Tutorial? LevelUnlockedMenu;
    public Tutorial? Meditation;
    /// <summary>Copied under a level object that becomes a target and has no marker of its own.</summary>
    public GameObject? TargetMarkerTemplate;

    private readonly List<Highlight> _highlights = new();
    private List<TutorialStep> _currentTutorialSteps = new();
    private readonly Queue<TutorialFlags> _tutorialQueue = new();
    private int _currentStep;
    private TutorialPanel? _tutorialPanel;
    private TutorialArrow? _tutorialArrow;
    private Routine? _currentPopupCoroutine;
    private Routine? _stepTimer;
    private TutorialTarget? _currentTarget;
    private bool _warnedNoPanel;

    public List<Highlight> Highlights => _highlights;
    public IReadOnlyCollection<TutorialFlags> Queue => _tutorialQueue;

    // ---- static facade ----

    public static bool InProgress => World.HasCurrent && S.InProgress;
    public static TutorialFlags CurrentTutorial => World.HasCurrent ? S.Current : TutorialFlags.none;
    /// <summary>Index of the running tutorial's current step (0 when none runs).</summary>
    public static int CurrentStep => InProgress ? Instance?._currentStep ?? 0 : 0;
    /// <summary>Whether the current step is blocking; false when no tutorial runs.</summary>
    public static bool Blocking => GetCurrentStep()?.Blocking ?? false;

    /// <summary>A tutorial runs and its flag lies within <paramref name="flags"/>.</summary>
    public static bool Active(TutorialFlags flags) => InProgress && (CurrentTutorial & ~flags) == 0;

    /// <summary>Active by the flag's name ("wash", "level_unlocked", "any"); an unknown name is warned about once.</summary>
    public static bool Active(string flagName) => TryName(flagName, out var flags) && Active(flags);

    /// <summary>Starts <paramref name="tut"/> at <paramref name="startStep"/>, or queues it while another runs.</summary>
    public static void StartTutorial(TutorialFlags tut, int startStep = 0) => Instance?.Begin(tut, startStep);

    public static void StartTutorial(string flagName, int startStep = 0)
    {
        if (TryName(flagName, out var tut)) StartTutorial(tut, startStep);
    }

    /// <summary>The player has done step <paramref name="id"/>; counts only for the current step.</summary>
    public static void CompleteStep(string id)
    {
        if (!InProgress) return;
        Instance?.Complete(id);
    }

    /// <summary>Runs every running and queued tutorial to its end at once and hides every helper.</summary>
    public static void ResetTutorials()
    {
        var manager = RegisteredInstance ?? (InProgress ? Instance : null);
        if (manager != null) manager.ResetAll();
        else if (World.HasCurrent) { S.InProgress = false; S.Current = TutorialFlags.none; }
    }

    public static void ShowPopupMessage(string message, float duration) => Instance?.Popup(message, duration);

    public static void ShowHighlight(string id, Vector3 position, bool autoHide) => Instance?.FindHighlight(id)?.Show(position, autoHide);

    public static void HideHighlight(string id) => Instance?.FindHighlight(id)?.Hide();

    /// <summary>The running tutorial's current step, or none.</summary>
    public static TutorialStep? GetCurrentStep()
    {
        if (!InProgress) return null;
        var m = Instance;
        return m != null && m._currentStep < m._currentTutorialSteps.Count ? m._currentTutorialSteps[m._currentStep] : null;
    }

    private static bool TryName(string flagName, out TutorialFlags flags)
    {
        if (TutorialFlagNames.TryParse(flagName, out flags)) return true;
        if (World.HasCurrent && S.UnknownNames.Add(flagName ?? ""))
            Log.Warning($"TutorialManager : no tutorial is named '{flagName}'.");
        return false;
    }

    // ---- the manager ----

    private TutorialPanel? Panel
    {
        get
        {
            if (_tutorialPanel != null && !_tutorialPanel.IsDestroyed) return _tutorialPanel;
            _tutorialPanel = MenuManager.Instance?.MenuList.TutorialPanel;
            if (_tutorialPanel == null && !_warnedNoPanel)
            {
                _warnedNoPanel = true;
                Log.Warning("TutorialManager : no tutorial panel among the menus; messages are not shown.");
            }
            return _tutorialPanel;
        }
    }

    private TutorialArrow? Arrow => _tutorialArrow ??= GetComponentInChildren<TutorialArrow>(includeInactive: true);

    protected override void Start()
    {
        _ = Arrow;
        if (MenuManager.Instance != null) _ = Panel;
    }

    protected override void OnUninstantiate()
    {
        // Nothing can end a tutorial without its manager, so none counts as running any more.
        S.InProgress = false;
        S.Current = TutorialFlags.none;
    }

    public Tutorial? TutorialFor(TutorialFlags flag) => flag switch
    {
        TutorialFlags.ftue_barn => FtueBarn,
        TutorialFlags.wash => HorseWashing,
        TutorialFlags.carrots => CarrotsUnlocked,
        TutorialFlags.apples => ApplesUnlocked,
        TutorialFlags.candy => CandyUnlocked,
        TutorialFlags.ride => HorseRiding,
        TutorialFlags.style => HorseStyling,
        TutorialFlags.workers => Workers,
        TutorialFlags.level_unlocked_portal => LevelUnlockedPortal,
        TutorialFlags.level_unlocked_menu => LevelUnlockedMenu,
        TutorialFlags.meditation => Meditation,
        _ => null,
    };

    /// <summary>Puts <paramref name="tutorial"/> in the slot of its flag.</summary>
    public void SetTutorial(Tutorial tutorial)
    {
        switch (tutorial.Feature)
        {
            case TutorialFlags.ftue_barn: FtueBarn = tutorial; break;
            case TutorialFlags.wash: HorseWashing = tutorial; break;
            case TutorialFlags.carrots: CarrotsUnlocked = tutorial; break;
            case TutorialFlags.apples: ApplesUnlocked = tutorial; break;
            case TutorialFlags.candy: CandyUnlocked = tutorial; break;
            case TutorialFlags.ride: HorseRiding = tutorial; break;
            case TutorialFlags.style: HorseStyling = tutorial; break;
            case TutorialFlags.workers: Workers = tutorial; break;
            case TutorialFlags.level_unlocked_portal: LevelUnlockedPortal = tutorial; break;
            case TutorialFlags.level_unlocked_menu: LevelUnlockedMenu = tutorial; break;
            case TutorialFlags.meditation: Meditation = tutorial; break;
            default: Log.Error($"TutorialManager : {TutorialFlagNames.Name(tutorial.Feature)} is not one tutorial; not added."); break;
        }
    }

    private void Begin(TutorialFlags tut, int startStep)
    {
        var name = TutorialFlagNames.Name(tut);
        if (!TutorialFlagNames.IsSingle(tut))
        {
            Log.Error($"TutorialManager : {name} is not one tutorial; nothing started.");
            return;
        }
        var s = S;
        if (s.InProgress)
        {
            // Asking twice for the same tutorial must not play it twice.
            if (tut == s.Current || _tutorialQueue.Contains(tut)) return;
            _tutorialQueue.Enqueue(tut);
            return;
        }

        StopPopup(hidePanel: true);
        var tutorial = TutorialFor(tut);
        if (tutorial == null || tutorial.Steps.Count == 0)
        {
            Log.Error($"TutorialManager : tutorial {name} has no steps; skipped.");
            StartNextQueued();
            return;
        }
        _currentTutorialSteps = tutorial.Steps;
        s.Current = tut;
        var count = _currentTutorialSteps.Count;
        if (startStep < 0 || startStep >= count)
        {
            // A saved step from a longer version of the tutorial resumes at its end, not nowhere.
            var clamped = Math.Clamp(startStep, 0, count - 1);
            Log.Error($"TutorialManager : invalid starting step {startStep} for {name} ({count} steps); starting at {clamped}.");
            startStep = clamped;
        }
        s.InProgress = true;
        _currentStep = startStep;
        var step = _currentTutorialSteps[startStep];
        step.OnStepStarted.Invoke();
        SetupStep(step);
    }

    private void SetupStep(TutorialStep step)
    {
        var target = step.ArrowTarget;
        if (target != null && target.GameObject.IsGone) target = null;
        _currentTarget = target ?? TutorialTarget.Resolve(step.ArrowTargetId, TargetMarkerTemplate);
        if (_currentTarget != null)
        {
            var arrow = Arrow;
            if (arrow != null)
            {
                arrow.SetTarget(_currentTarget.Transform);
                arrow.SetActive();
            }
            _currentTarget.Show();
        }

        if (step.Timer > 0) _stepTimer = StartCoroutine(TimedComplete(step.Id, step.Timer));

        var panel = Panel;
        if (panel != null)
        {
            if (step.Message.Length > 0)
            {
                panel.Show(autoBlock: false);
                panel.DisplayTutorialMessage(step.Message);
            }
            else panel.Hide(autoBlock: false);
        }

        GameAnalytics.TutorialStepStarted(TutorialFlagNames.Name(S.Current), _currentStep.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator TimedComplete(string id, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _stepTimer = null;
        CompleteStep(id);
    }

    private void Complete(string id)
    {
        var index = -1;
        for (var i = 0; i < _currentTutorialSteps.Count; i++)
            if (_currentTutorialSteps[i].Id == id) { index = i; break; }
        if (index < 0)
        {
            Log.Warning("TutorialManager : couldn't find tutorial step with id " + id);
            return;
        }
        if (index != _currentStep) return;
        CompleteCurrent();
    }

    private void CompleteCurrent()
    {
        var steps = _currentTutorialSteps;
        var index = _currentStep;
        var step = steps[index];
        StopStepTimer();
        _currentTarget?.Hide();
        _currentTarget = null;
        Arrow?.SetInactive();

        GameAnalytics.TutorialStepComplete(TutorialFlagNames.Name(S.Current), index.ToString(CultureInfo.InvariantCulture));
        step.OnStepComplete.Invoke();
        // A reaction that reset or restarted the tutorials has already moved things on.
        if (!S.InProgress || _currentTutorialSteps != steps || _currentStep != index) return;

        if (index == steps.Count - 1)
        {
            FinishTutorial();
            return;
        }
        _currentStep = index + 1;
        var next = steps[_currentStep];
        next.OnStepStarted.Invoke();
        SetupStep(next);
    }

    private void FinishTutorial()
    {
        var s = S;
        s.InProgress = false;
        s.Current = TutorialFlags.none;
        Arrow?.SetInactive();
        Panel?.Hide(autoBlock: false);
        StartNextQueued();
    }

    private void StartNextQueued()
    {
        if (_tutorialQueue.Count > 0) Begin(_tutorialQueue.Dequeue(), 0);
    }

    private void ResetAll()
    {
        var s = S;
        var guard = 0;
        while (s.InProgress)
        {
            if (++guard > MaxResetSteps)
            {
                Log.Error("TutorialManager : tutorials kept starting while resetting; stopped them.");
                break;
            }
            CompleteCurrent();
        }
        StopStepTimer();
        StopPopup(hidePanel: false);
        _currentTarget?.Hide();
        _currentTarget = null;
        _currentTutorialSteps = new List<TutorialStep>();
        _currentStep = 0;
        _tutorialQueue.Clear();
        s.Current = TutorialFlags.none;
        s.InProgress = false;
        Arrow?.SetInactive();
        Panel?.Hide(autoBlock: false);
        foreach (var h in _highlights) h.Zone?.Hide();
    }

    private void Popup(string message, float duration)
    {
        StopPopup(hidePanel: false);
        var panel = Panel;
        if (panel == null) return;
        panel.Show();
        panel.DisplayTutorialMessage(message);
        _currentPopupCoroutine = StartCoroutine(PopupTimer(panel, duration > 0f ? duration : 0f));
    }

    private IEnumerator PopupTimer(TutorialPanel panel, float duration)
    {
        yield return new WaitForSeconds(duration);
        _currentPopupCoroutine = null;
        panel.Hide();
    }

    private void StopPopup(bool hidePanel)
    {
        if (_currentPopupCoroutine == null) return;
        var running = _currentPopupCoroutine.IsRunning;
        _currentPopupCoroutine.Stop();
        _currentPopupCoroutine = null;
        if (hidePanel && running) Panel?.HideImmediately();
    }

    private void StopStepTimer()
    {
        _stepTimer?.Stop();
        _stepTimer = null;
    }

    private HighlightZone? FindHighlight(string id)
    {
        foreach (var h in _highlights)
            if (h.Id == id && h.Zone != null) return h.Zone;
        Log.Error("TutorialManager : couldn't find highlight zone with id " + id);
        return null;
    }
}
