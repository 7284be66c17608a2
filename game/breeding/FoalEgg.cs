using System.Collections;
using System.Numerics;
using Hoofhaven.Core;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.Menus;
using Animator = Hoofhaven.Engine.Animation.Animator;

namespace Hoofhaven.Game.Breeding;

/*
 * An egg laid by the breeding zone. It incubates on the wall clock from its start time for a
 * duration fixed when it was laid (kept in its record, so a restart or a tuning change never moves
 * a running egg), then waits for the player to stand on it; the hatching is a queued moment that
 * turns it into a foal. A rewarded video skips the wait. Its look reads Progress and the flags.
 */
public sealed class FoalEgg : Component
{
    public const float FirstEggSeconds = 10f;
    public const string HatchingTrigger = "Hatching", ReadyTrigger = "Ready", OpenTrigger = "Open";
    /// <summary>Where a new foal without a paddock first walks to, from the egg.</summary>
    public static readonly Vector3 FoalWalkOffset = new(0, 0, 5);

    public Detector? PlayerDetector;
    public Transform? CameraTarget;
    public ManagedCamera? ManagedCamera;
    public GameObject? Mesh;
    /// <summary>Makes a foal under the given parent (none = the scene root).</summary>
    public Func<Transform?, Foal>? FoalFactory;
    public BuyWithRVButton? RVButton;
    public FoalSpawner? Spawner;

    private float _duration;
    private DateTime _startTimestamp;
    private DateTime _endTimestampCache = DateTime.MinValue;
    private bool _timerRunning, _timerDone, _hatching, _hatched;
    private HorseTypeData? _parent1, _parent2;
    private Animator? _animator;
    private Action<string, string>? _onHatch;
    private Action? _onRvBought;
    private Action<GameObject>? _onPlayer;

    public event Action<string, string>? OnHatch { add => _onHatch += value; remove => _onHatch -= value; }

    public float Duration => _duration;
    public DateTime StartTimestamp => _startTimestamp;
    public bool TimerRunning => _timerRunning;
    public bool TimerDone => _timerDone;
    public bool Hatching => _hatching;
    public bool Hatched => _hatched;
    public HorseTypeData? Parent1 => _parent1;
    public HorseTypeData? Parent2 => _parent2;
    public bool SkipOffered => RVButton != null && RVButton.GameObject.ActiveSelf;

    public DateTime EndTimestamp
    {
        get
        {
            if (_endTimestampCache == DateTime.MinValue) _endTimestampCache = _startTimestamp.AddSeconds(_duration);
            return _endTimestampCache;
        }
    }

    public float TimeRemaining => (float)(EndTimestamp - World.Clock.Now).TotalSeconds;
    /// <summary>0..1 of the incubation gone by; the bar starts at a sliver.</summary>
    public float Progress => _timerDone ? 1f : _duration <= 0f ? 0f : Math.Clamp(1f - TimeRemaining / _duration, 0f, 1f);
    /// <summary>"mm:ss" of the whole seconds left.</summary>
    public string TimerText => FormatRemaining(_timerDone ? 0f : TimeRemaining);

    private Animator? Anim => _animator ??= Mesh?.GetComponentInChildren<Animator>(includeInactive: true) ?? GetComponentInChildren<Animator>(includeInactive: true);

    public static string FormatRemaining(float seconds)
    {
        var whole = Math.Max(0, (int)seconds);
        return $"{whole / 60:00}:{whole % 60:00}";
    }

    /// <summary>Starts incubating; a positive stored duration wins over the formula.</summary>
    public void SetupTimer(HorseTypeData parent1, HorseTypeData parent2, DateTime startTimestamp, float storedDuration = 0f)
    {
        PlayerDetector?.Deactivate();
        _parent1 = parent1;
        _parent2 = parent2;
        _duration = storedDuration > 0f && float.IsFinite(storedDuration) ? storedDuration : ComputeHatchDuration(parent1, parent2);
        _startTimestamp = startTimestamp;
        _endTimestampCache = DateTime.MinValue;
        Anim?.SetTrigger(HatchingTrigger);
        _onHatch = null;
        _timerDone = false;
        _timerRunning = true;
    }

    /// <summary>
    /// The very first egg of the game takes 10 s (and marks the first breeding done); any other
    /// (stars summed) × 60 × (modifier × ranch level + 1), halved once the pair has been bred.
    /// </summary>
    public static float ComputeHatchDuration(HorseTypeData parent1, HorseTypeData parent2)
    {
        var save = SaveManager.SaveData;
        if (!save.FTUESave.FirstBreedDone)
        {
            save.FTUESave.FirstBreedDone = true;
            SaveManager.SaveToDisk();
            return FirstEggSeconds;
        }
        var ranch = save.GetCurrentRanchSave();
        var bred = ranch.GetFoalSaveData(parent1.Id, parent2.Id) is { Count: > 0 };
        return HatchDuration(parent1.Stars + parent2.Stars, Math.Max(0, (int)ranch.Level), RemoteConfigsManager.BreedTimerRanchModifier, bred);
    }

    public static float HatchDuration(int stars, int ranchLevel, float modifier, bool bredBefore) =>
        stars * 60f * (modifier * ranchLevel + 1f) * (bredBefore ? 0.5f : 1f);

    public void ShowRVButton()
    {
        if (_duration <= FirstEggSeconds || RVButton == null || !_timerRunning) return;
        RVButton.GameObject.SetActive(true);
        _onRvBought ??= RVButton_onBought;
        RVButton.OnBought += _onRvBought;
    }

    public void RVButton_onBought()
    {
        if (_timerRunning) SetTimerDone();
    }

    public void SetFoalSpawner(FoalSpawner? spawner) => Spawner = spawner;

    private void SetTimerDone()
    {
        if (!_timerRunning) return;
        _timerRunning = false;
        _timerDone = true;
        if (PlayerDetector != null)
        {
            _onPlayer ??= Unlock;
            PlayerDetector.OnDetectorCompleteEvent -= _onPlayer;
            PlayerDetector.OnDetectorCompleteEvent += _onPlayer;
            PlayerDetector.Activate();
        }
        Anim?.SetTrigger(ReadyTrigger);
        if (RVButton != null)
        {
            if (_onRvBought != null) RVButton.OnBought -= _onRvBought;
            RVButton.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (_timerRunning && TimeRemaining < 0f) SetTimerDone();
    }

    /// <summary>The player stood on the ready egg: queue the hatching, once.</summary>
    public void Unlock(GameObject obj)
    {
        if (!_timerDone || _hatching || _hatched) return;
        _hatching = true;
        CoroutineQueue.Enqueue(UnlockAnimation(), this);
    }

    private IEnumerator UnlockAnimation()
    {
        GameManager.DisableInput();
        var menus = new CutsceneUtils.MenuHider();
        menus.CloseShownMenus();
        var camera = new CutsceneUtils.CameraTransitioner(ManagedCamera, CameraTarget);
        camera.ToggleTransitionFov(true);
        yield return camera.TransitionToTargetCoroutine();
        yield return new WaitForSeconds(0.2f);
        Anim?.SetTrigger(OpenTrigger);
        yield return new WaitForSeconds(1f);

        Foal? foal = null;
        if (_parent1 != null && _parent2 != null)
        {
            var pair = new HorsePair(_parent1, _parent2);
            var record = BreedingCatalog.FoalRecord(pair, out _);
            record.Count++;
            SaveManager.SaveToDisk();
            foal = FoalFactory?.Invoke(null);
            if (foal != null)
            {
                foal.Transform.Position = Transform.Position;
                foal.Transform.Rotation = MathX.FromEuler(0, 90, 0);
                foal.Setup(record);
                foal.PlayAppearAnimation();
                Spawner?.RegisterFoal(foal);
            }
            MenuManager.Instance?.GetMenu<BreedMenu>()?.UnlockEntry(pair);
            GameAnalytics.FoalBred(SaveManager.SaveData.GetCurrentRanchSave().Level.ToString(), _parent1.Id, _parent1.Stars, _parent2.Id, _parent2.Stars, record.Count == 1);
        }
        else Log.Warning("FoalEgg : an egg without parents hatched; no foal comes out.");
        yield return new WaitForSeconds(2f);

        // Into the paddock when there is one; otherwise a few steps on from the egg.
        foal?.GoToPosition(Spawner != null && !Spawner.IsDestroyed ? Spawner.Transform.Position : Transform.Position + FoalWalkOffset);
        Mesh?.SetActive(false);
        yield return camera.TransitionBackCoroutine(true);
        menus.ShowClosedMenus();
        if (PlayerDetector != null)
        {
            if (_onPlayer != null) PlayerDetector.OnDetectorCompleteEvent -= _onPlayer;
            PlayerDetector.Deactivate();
        }
        _hatched = true;
        _hatching = false;
        _onHatch?.Invoke(_parent1?.Id ?? "", _parent2?.Id ?? "");
        foal?.StartRoaming();
        GameObject.Destroy(GameObject);
    }
}
