using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Game.Horses;

/*
 * A horse of a ranch. It turns its HorseData into a visible, animated model, holds one component
 * per behaviour state and switches between them (the current one runs every frame), counts dirt
 * and sadness since the last wash and meditation and shows them, levels up, and offers the small
 * operations through which zones, clients, workers and menus start its activities. Nothing runs
 * per frame before BeginSetup. Writing `state` asks the current state to exit first; the new value
 * is stored only after the new state's entry has run.
 */
public sealed class Horse : Component, IHorseFollower, Hoofhaven.Game.Activities.IRentableHorse
{
    // Activity areas and renting desks see the horse through their own interfaces.
    Transform? Hoofhaven.Game.Activities.IActivityHorse.GetDownSpot => GetDownSpot;
    bool Hoofhaven.Game.Activities.IActivityHorse.CarerIsPlayer => CarerIsPlayer;
    void Hoofhaven.Game.Activities.IActivityHorse.SetupWashing(Hoofhaven.Game.Activities.WashingStation washingStation, Action callbackOnPositionReached) =>
        SetupWashing(washingStation, callbackOnPositionReached);

    public enum HorseState
    {
        None = 0,
        Hungry = 1,
        Ready = 2,
        Following = 3,
        ObstacleCourse = 4,
        DropOffClient = 5,
        Washing = 6,
        ReturnToBox = 7,
        Riding = 8,
        Styling = 9,
        Roaming = 10,
        Meditating = 11,
        Rodeo = 12,
        Race = 13,
        Breed = 14,
    }

    public const float SprintSpeed = 10f, CruiseSpeed = 3f;

    public HorseData HorseData = new();
    public HorseStyleCatalog StyleCatalog = new();
    public NavAgent? NavAgent;
    public SplineFollower? SplineController;
    private Animator? _animator;
    private ModelRenderer? _horseRenderer;
    private HorseModel? _horseModel;
    public bool HasLeftBox;
    private float _dirtAlpha;
    private int _dirtAmt;
    private int _sadnessAmount;
    public bool CarerIsPlayer;
    public Transform? HorseModelParent;
    public float SpeedForRunAnimation = 10f;
    public Transform? GetDownSpot;
    public ParticleEffect? UpgradeParticles;
    public int NbOfActivitiesBeforeFullyDirty = 3;
    private ParticleEffect? _cleanFX, _dirtyFX, _waterDripFX, _snowFX, _sadFX, _happyFX;
    private int _sadThreshold = 1;
    public SFX HorseNoises = SFX.HorseNoises3D;
    public SFX HorseEating = SFX.HorseEating3D;

    public ReturnToBoxState? ReturnToBoxState;
    public WashingState? WashingState;
    public DropOffClientState? DropOffClientState;
    public ObstacleCourseState? ObstacleCourseState;
    public FollowingState? FollowingState;
    public ReadyState? ReadyState;
    public HungryState? HungryState;
    public RidingState? RidingState;
    public StylingState? StylingState;
    public RoamingState? RoamingState;
    public MeditationState? MeditationState;
    public RodeoState? RodeoState;
    public RaceState? RaceState;
    public BreedState? BreedState;

    public HorseStateBehavior? CurrentState;
    public bool Setup;
    public Vector3 PrevPos, CurrPos;
    public float PrevNormalizedSpeed;
    private HorseState _state = HorseState.None;
    private float _normalizedSpeed;
    private Sequence _returnTween;

    // ---- reading ----

    public HorseModel? Model => _horseModel;
    public ModelRenderer? Renderer => _horseRenderer;
    public Animator? Animator { get => _animator; set => _animator = value; }
    public string UniqueId => HorseData.UniqueId;
    public Ranch Ranch => HorseData.Ranch;
    public int Revenue => HorseData.Revenue;
    public bool IsFollowing => _state == HorseState.Following;
    public Transform? RiderSpot => _horseModel?.RiderOrigin ?? Transform;
    public int DirtyThreshold => NbOfActivitiesBeforeFullyDirty;
    public int SadThreshold { get => _sadThreshold; set => _sadThreshold = value; }
    public float NormalizedSpeed => _normalizedSpeed;
    /// <summary>The dirt overlay's alpha as last written (may run just past 0..1 at the ends of a fade).</summary>
    public float DirtGlobalAlpha => _dirtAlpha;
    public ParticleEffect? DirtyFX => _dirtyFX;
    public ParticleEffect? SnowFX => _snowFX;
    public ParticleEffect? SadFX => _sadFX;
    public ParticleEffect? HappyFX => _happyFX;

    protected override void Awake()
    {
        NavAgent ??= GetComponent<NavAgent>();
        SplineController ??= GetComponent<SplineFollower>();
        ReturnToBoxState ??= Find<ReturnToBoxState>();
        WashingState ??= Find<WashingState>();
        DropOffClientState ??= Find<DropOffClientState>();
        ObstacleCourseState ??= Find<ObstacleCourseState>();
        FollowingState ??= Find<FollowingState>();
        ReadyState ??= Find<ReadyState>();
        HungryState ??= Find<HungryState>();
        RidingState ??= Find<RidingState>();
        StylingState ??= Find<StylingState>();
        RoamingState ??= Find<RoamingState>();
        MeditationState ??= Find<MeditationState>();
        RodeoState ??= Find<RodeoState>();
        RaceState ??= Find<RaceState>();
        BreedState ??= Find<BreedState>();
        HorseData.TryLoadDataFromSave();
    }

    private T? Find<T>() where T : HorseStateBehavior
    {
        var s = GetComponent<T>();
        if (s == null) Log.Error($"Horse : Couldn't find state {typeof(T).Name} on {GameObject.Name}.");
        return s;
    }

    // ---- setup ----

    public void BeginSetup(bool entireSetup)
    {
        HorseData.TryLoadDataFromSave();
        if (_horseModel != null) GameObject.Destroy(_horseModel.GameObject);
        _horseModel = HorseModel.Create(HorseModelParent ?? Transform);
        _horseModel.Setup(HorseData.TypeData);
        _horseModel.ShowHorseSkin(HorseData.GetSkinForLevel(HorseData.Level));
        ShowStyle();
        _horseModel.SetDirtyMaterial(HorseData.DirtyMaterial);
        _animator = _horseModel.Animator;
        _horseRenderer = _horseModel.Renderer;
        _cleanFX = _horseModel.CleanFX;
        _dirtyFX = _horseModel.DirtyFX;
        _sadFX = _horseModel.SadFX;
        _happyFX = _horseModel.HappyFX;
        _snowFX = _horseModel.SnowFX;
        _waterDripFX = _horseModel.WaterDripFX;
        // The counters start clean with every load; show that on the new model.
        SetDirtGlobalAlpha(0f);
        ShowSadness(false);
        _animator?.SetTrigger(HorseLookNames.Lunge);
        UpgradeParticles?.Play();
        PrevPos = CurrPos = Transform.Position;
        if (entireSetup) FinishSetup();
        Setup = true;
    }

    public void FinishSetup()
    {
        State = HorseData.Hungry ? HorseState.Hungry : HorseState.Ready;
        HorseData.Unlock();
        HorseData.SaveHorseData();
    }

    /// <summary>The first states some horses start in when their box is bought: "horse3" dirty, "horse6" sad.</summary>
    public void ApplyScriptedFirstState()
    {
        if (HorseData.UniqueId == "horse3") DirtAmount = NbOfActivitiesBeforeFullyDirty;
        else if (HorseData.UniqueId == "horse6") SadnessAmount = SadThreshold;
    }

    private void ShowStyle()
    {
        if (_horseModel == null) return;
        var style = StyleCatalog.GetStyle(HorseData.StyleId);
        var color = StyleCatalog.GetColor(HorseData.HairColorId);
        var hat = StyleCatalog.GetHat(HorseData.HatId);
        _horseModel.ShowHorseStyle(style.TailStyle, style.ManeStyle, style.TailAccessory, style.ManeAccessory, color.Material, hat.Hat);
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (!Setup) return;
        PrevPos = CurrPos;
        CurrPos = Transform.Position;
        var dt = Time.DeltaTime;
        var raw = dt > 0f && SpeedForRunAnimation > 0f ? Vector3.Distance(PrevPos, CurrPos) / dt / SpeedForRunAnimation : 0f;
        _normalizedSpeed = (raw + PrevNormalizedSpeed) / 2f;
        PrevNormalizedSpeed = raw;
        _animator?.SetFloat(HorseLookNames.Speed, _normalizedSpeed);
        CurrentState?.UpdateState();
    }

    // ---- states ----

    public HorseState State
    {
        get => _state;
        set => SwitchState(value);
    }

    private void SwitchState(HorseState next)
    {
        if (CurrentState != null && !CurrentState.TryExitState())
        {
            Log.Warning("Horse : Cannot exit current state. Current state : " + CurrentState.StateName);
            return;
        }
        CurrentState = StateFor(next);
        CurrentState?.EnterState(this);
        _state = next;
    }

    public HorseStateBehavior? StateFor(HorseState value) => value switch
    {
        HorseState.Hungry => HungryState,
        HorseState.Ready => ReadyState,
        HorseState.Following => FollowingState,
        HorseState.ObstacleCourse => ObstacleCourseState,
        HorseState.DropOffClient => DropOffClientState,
        HorseState.Washing => WashingState,
        HorseState.ReturnToBox => ReturnToBoxState,
        HorseState.Riding => RidingState,
        HorseState.Styling => StylingState,
        HorseState.Roaming => RoamingState,
        HorseState.Meditating => MeditationState,
        HorseState.Rodeo => RodeoState,
        HorseState.Race => RaceState,
        HorseState.Breed => BreedState,
        _ => null,
    };

    public void StartFollowing(Worker worker)
    {
        if (FollowingState != null) FollowingState.Leader = worker;
        State = HorseState.Following;
    }

    public void StopFollowing()
    {
        State = HorseState.None;
        if (CarerIsPlayer) HapticsManager.Haptic(HapticTypes.Selection);
    }

    public void StartObstacleCourse(Spline track)
    {
        if (ObstacleCourseState != null) ObstacleCourseState.Track = track;
        State = HorseState.ObstacleCourse;
    }

    public void StartRace(Spline track, Action<Spline>? callbackOnRaceActivityEnd)
    {
        if (RaceState != null)
        {
            if (callbackOnRaceActivityEnd != null) RaceState.RaceActivityEndedEvent += callbackOnRaceActivityEnd;
            RaceState.Track = track;
        }
        State = HorseState.Race;
    }

    public void StartRodeo(Vector3 position, Action<Vector3>? callbackOnRodeoEnd)
    {
        if (RodeoState != null)
        {
            RodeoState.RodeoSpot = position;
            if (callbackOnRodeoEnd != null) RodeoState.RodeoEndEvent += callbackOnRodeoEnd;
        }
        State = HorseState.Rodeo;
    }

    public void SetupWashing(IHorseWashingStation washingStation, Action? callbackOnPositionReached)
    {
        if (WashingState != null)
        {
            WashingState.WashingPosition = washingStation.Transform;
            WashingState.OnWashingPositionReached = callbackOnPositionReached;
            washingStation.HorseEndWashingAnimation = WashingState.WashingDoneAnimation();
            washingStation.OnWashingOver += WashingState.EndWashing;
        }
        State = HorseState.Washing;
    }

    public void StartRiding()
    {
        State = HorseState.Riding;
        SetLayers(HorseLookNames.RiddenHorseLayer, HorseLookNames.RiddenHorseMeshLayer);
    }

    public void StopRiding()
    {
        State = HorseState.ReturnToBox;
        SetLayers(HorseLookNames.HorseLayer, HorseLookNames.HorseMeshLayer);
    }

    private void SetLayers(string objectLayer, string meshLayer)
    {
        var o = Layers.NameToLayer(objectLayer);
        var m = Layers.NameToLayer(meshLayer);
        if (o >= 0) GameObject.Layer = o;
        if (m >= 0) _horseModel?.SetLayer(m);
    }

    public void StartBreed(Transform breedSpot, Action? callbackOnSpotReached)
    {
        if (BreedState != null)
        {
            if (callbackOnSpotReached != null) BreedState.OnBreedSpotReached += callbackOnSpotReached;
            BreedState.BreedSpot = breedSpot;
        }
        State = HorseState.Breed;
    }

    public void StartCustomizing(Transform pos, out IEnumerator? horseDoneCustomizinganimation)
    {
        horseDoneCustomizinganimation = StylingState?.StylingDoneAnimation();
        if (StylingState != null) StylingState.StylingSpot = pos;
        State = HorseState.Styling;
    }

    public void StartMeditating(Transform restingSpot)
    {
        if (MeditationState != null)
        {
            MeditationState.RestingSpot = restingSpot;
            MeditationState.HappyFX = _happyFX;
        }
        State = HorseState.Meditating;
    }

    public void StopMeditating() => MeditationState?.StopMeditating();

    public void StartRoaming() => State = HorseState.Roaming;
    public void StopRoaming() => State = HorseState.None;

    public void EnterReturnToBoxState(HorseState nextState)
    {
        if (ReturnToBoxState != null) ReturnToBoxState.NextState = nextState;
        State = HorseState.ReturnToBox;
    }

    public void FeedFromRV()
    {
        HorseData.FoodEaten = 0;
        HorseData.Hungry = false;
        State = HorseState.Ready;
    }

    public void SetClientDeskPosition(Vector3 pos)
    {
        if (DropOffClientState != null) DropOffClientState.WelcomeDeskPosition = pos;
    }

    // ---- upgrades and styles ----

    public bool LevelUp(IWallet wallet)
    {
        if (!wallet.TryBuy(HorseData.UpgradeCost)) return false;
        wallet.Save();
        FreeLevelUp();
        return true;
    }

    public void FreeLevelUp()
    {
        GameAnalytics.HorseUpgraded(HorseData.UniqueId, HorseData.Ranch.ToString(), HorseData.Level + 1, HorseData.UpgradeCost);
        HorseData.Level++;
        _horseModel?.ShowHorseSkin(HorseData.GetSkinForLevel(HorseData.Level));
        _animator?.SetTrigger(HorseLookNames.Lunge);
        if (_state == HorseState.Hungry) HungryState?.UpdateHungerDisplay();
        HorseData.SaveHorseData();
        UpgradeParticles?.Play();
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) TutorialManager.CompleteStep(TutorialStepIds.HorseUpgrade);
        HapticsManager.Haptic(HapticTypes.HeavyImpact);
    }

    public void StyleHorse(int styleId, int colorId, int hatId)
    {
        HorseData.StyleId = styleId;
        HorseData.HairColorId = colorId;
        HorseData.HatId = hatId;
        HorseData.SaveHorseData();
        ShowStyle();
    }

    public void SetHungry()
    {
        HorseData.Hungry = true;
        HorseData.SaveHorseData();
    }

    // ---- dirt and sadness ----

    public int DirtAmount
    {
        get => _dirtAmt;
        set
        {
            _dirtAmt = value;
            ShowDirt();
        }
    }

    private void ShowDirt()
    {
        var r = NbOfActivitiesBeforeFullyDirty > 0 ? (float)_dirtAmt / NbOfActivitiesBeforeFullyDirty : (_dirtAmt > 0 ? 1f : 0f);
        var full = r >= 1f;
        switch (HorseData.Ranch)
        {
            case Ranch.ranch3:
                if (full) _horseModel?.ShowHoovesFX();
                else _horseModel?.HideHoovesFX();
                return;
            case Ranch.ranch4:
                if (full) _horseModel?.ShowHotFX();
                else _horseModel?.HideHotFX();
                return;
        }
        SetDirtGlobalAlpha(Math.Clamp(r, 0f, 0.7f));
        if (HorseData.Ranch == Ranch.ranch2)
        {
            if (full)
            {
                _horseModel?.ShowSnowPile();
                _snowFX?.Play();
            }
            else _snowFX?.Stop();
            return;
        }
        if (full) _dirtyFX?.Play();
        else _dirtyFX?.Stop();
    }

    public int SadnessAmount
    {
        get => _sadnessAmount;
        set
        {
            _sadnessAmount = value;
            ShowSadness(_sadThreshold > 0 ? (float)value / _sadThreshold >= 1f : value > 0);
        }
    }

    // A sad horse hangs its head under a small cloud; the view reads both from the model.
    private void ShowSadness(bool sad)
    {
        if (sad) _sadFX?.Play();
        else _sadFX?.Stop();
        _horseRenderer?.SetOverlay(HorseLookNames.SadOverlay, sad ? 1f : 0f);
        _animator?.SetFloat(HorseLookNames.SadParameter, sad ? 1f : 0f);
    }

    public void SetDirtGlobalAlpha(float amt)
    {
        _dirtAlpha = amt;
        _horseRenderer?.SetOverlay(_horseModel?.DirtOverlay ?? HorseLookNames.DirtOverlay, amt);
    }

    public IEnumerator FadeOutGlobalAlpha(bool fromMax)
    {
        var a = fromMax ? 1f : _dirtAlpha;
        while (a >= 0f)
        {
            a -= 0.05f;
            SetDirtGlobalAlpha(a);
            yield return null;
        }
    }

    public IEnumerator FadeInGlobalAlpha(float target, bool fromMin)
    {
        var a = fromMin ? 0f : _dirtAlpha;
        while (a <= target)
        {
            a += 0.05f;
            SetDirtGlobalAlpha(a);
            yield return null;
        }
    }

    // ---- effects and sounds ----

    public void Sprint()
    {
        if (SplineController != null) SplineController.Speed = SprintSpeed;
    }

    public void StopSprinting()
    {
        if (SplineController != null) SplineController.Speed = CruiseSpeed;
    }

    public void PlayCleanParticles() => _cleanFX?.Play();
    public void PlaySnowMeltParticles() => _waterDripFX?.Play();
    public void StopSnowMeltParticles() => _waterDripFX?.Stop();
    public void HideSnowPile() => _horseModel?.HideSnowPile();
    public void PlayBreedAnimation() => _animator?.SetTrigger(HorseLookNames.Lunge);

    public void PlayHorseNoisesSFX() => AudioManager.Instance?.Play(HorseNoises);
    public void PlayHorseEatingSFX() => AudioManager.Instance?.Play(HorseEating);

    // ---- the box's return trigger ----

    public void ReturnToBox(GameObject obj)
    {
        if (_state != HorseState.Following || TutorialManager.Active(TutorialFlags.ftue_barn)) return;
        if (obj != GameObject || !HasLeftBox) return;
        StopFollowing();
        var home = Transform.Parent;
        var target = home?.Position ?? Transform.Position;
        _returnTween.AsTween.Kill();
        _returnTween = Tweens.Sequence()
            .Append(Transform.TweenMove(target, 1f))
            .Append(Transform.TweenRotateLocal(Quaternion.Identity, 0.5f))
            .AppendCallback(() =>
            {
                // Someone else may have taken the horse during the walk in.
                if (_state == HorseState.None) State = HorseState.Ready;
            })
            .SetTarget(Transform);
    }

    public void LeaveBox(GameObject obj)
    {
        if (_state == HorseState.Following && obj == GameObject) HasLeftBox = true;
    }

    protected override void OnDestroy() => _returnTween.AsTween.Kill();
}
