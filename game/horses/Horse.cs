/*
 * Builds a horse's model from its saved data and runs one behaviour at a time on it. Awake gathers
 * the state components, BeginSetup makes the model and caches its parts, FinishSetup picks the
 * first state, and from then on Update feeds the animator a speed and runs the current state. The
 * Start and Setup methods share one order: they hand their arguments to the target state component
 * first and assign `state` last, because the component's entry runs inside that assignment. Dirt
 * and sadness are plain counters whose setters redraw the model at once.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Save;
using Hoofhaven.Settings;
using QuillonTools.Analytics;

namespace Hoofhaven.Horses;

/*
 * A horse of a ranch. It turns its HorseData into a visible, animated model, holds one component
 * per behaviour state and switches between them (the current one runs every frame), counts dirt
 * and sadness since the last wash and meditation and shows them, levels up, and offers the small
 * operations through which zones, clients, workers and menus start its activities. Nothing runs
 * per frame before BeginSetup. Writing `state` asks the current state to exit first; the new value
 * is stored only after the new state's entry has run.
 */
public sealed class Horse : Component, IHorseFollower, Hoofhaven.Activities.IRentableHorse
{
    // Activity areas and renting desks see the horse through their own interfaces.
    Transform? Hoofhaven.Activities.IActivityHorse.getDownSpot => getDownSpot;
    bool Hoofhaven.Activities.IActivityHorse.carerIsPlayer => carerIsPlayer;
    void Hoofhaven.Activities.IActivityHorse.SetupWashing(Hoofhaven.Activities.WashingStation washingStation, Action callbackOnPositionReached) =>
        SetupWashing(washingStation, callbackOnPositionReached);

    public enum HorseState
    {
        none = 0,
        hungry = 1,
        ready = 2,
        following = 3,
        obstacleCourse = 4,
        dropOffClient = 5,
        washing = 6,
        returnToBox = 7,
        riding = 8,
        styling = 9,
        roaming = 10,
        meditating = 11,
        rodeo = 12,
        race = 13,
        breed = 14,
    }

    public const float SprintSpeed = 10f, CruiseSpeed = 3f;

    public HorseData horseData = new();
    public HorseStyleCatalog styleCatalog = new();
    public NavAgent? navAgent;
    public SplineFollower? splineController;
    public Animator? animator;
    private ModelRenderer? _horseRenderer;
    private HorseModel? _horseModel;
    /// <summary>
    /// Set once the horse goes out while following. ReturnToBox ignores its trigger until then, so
    /// a horse that starts following inside its box is not sent straight back in.
    /// </summary>
    public bool hasLeftBox;
    private float _dirtAlpha;
    private int _dirtAmt;
    private int _sadnessAmount;
    public bool carerIsPlayer;
    public Transform? _horseModelParent;
    /// <summary>
    /// The speed, in units per second, that counts as 1 for the animator. Zero or less makes the
    /// measured speed 0 instead of dividing by it.
    /// </summary>
    public float _speedForRunAnimation = 10f;
    public Transform? getDownSpot;
    public ParticleEffect? _upgradeParticles;
    public int nbOfActivitiesBeforeFullyDirty = 3;
    private ParticleEffect? _cleanFX, _dirtyFX, _waterDripFX, _snowFX, _sadFX, _happyFX;
    /// <summary>
    /// Sadness count at which the horse looks sad; with 1, a single count is enough.
    /// </summary>
    private int _sadThreshold = 1;
    public SFX horseNoises = SFX.HorseNoises3D;
    public SFX horseEating = SFX.HorseEating3D;

    public ReturnToBoxState? returnToBoxState;
    public WashingState? washingState;
    public DropOffClientState? dropOffClientState;
    public ObstacleCourseState? obstacleCourseState;
    public FollowingState? followingState;
    public ReadyState? readyState;
    public HungryState? hungryState;
    public RidingState? ridingState;
    public StylingState? stylingState;
    public RoamingState? roamingState;
    public MeditationState? meditationState;
    public RodeoState? rodeoState;
    public RaceState? raceState;
    public BreedState? breedState;

    public HorseStateBehavior? currentState;
    /// <summary>
    /// Becomes true at the end of BeginSetup and gates Update, so the first state is entered before
    /// any frame work runs.
    /// </summary>
    public bool setup;
    public Vector3 prevPos, currPos;
    /// <summary>
    /// Holds the last frame's raw speed, not the smoothed one, so each average spans exactly two
    /// frames.
    /// </summary>
    public float prevNormalizedSpeed;
    /// <summary>
    /// The stored state name. It is written only in SwitchState and can differ from currentState
    /// while a new state is being entered.
    /// </summary>
    private HorseState _state = HorseState.none;
    private float _normalizedSpeed;
    private Sequence _returnTween;

    // ---- reading ----

    public HorseModel? Model => _horseModel;
    public ModelRenderer? Renderer => _horseRenderer;
    public Animator? Animator => animator;
    public string uniqueId => horseData.uniqueId;
    public Level ranch => horseData.ranch;
    public int Revenue => horseData.Revenue;
    public bool IsFollowing => _state == HorseState.following;
    /// <summary>
    /// Without a model, or with a model that has no rider origin, the rider sits at the horse's own
    /// transform.
    /// </summary>
    public Transform? RiderSpot => _horseModel?.riderOrigin ?? Transform;
    public int dirtyThreshold => nbOfActivitiesBeforeFullyDirty;
    /// <summary>
    /// Setting the threshold does not redraw anything; the new limit counts from the next write to
    /// SadnessAmount.
    /// </summary>
    public int sadThreshold { get => _sadThreshold; set => _sadThreshold = value; }
    public float normalizedSpeed => _normalizedSpeed;
    /// <summary>The dirt overlay's alpha as last written (may run just past 0..1 at the ends of a fade).</summary>
    public float DirtGlobalAlpha => _dirtAlpha;
    public ParticleEffect? DirtyFX => _dirtyFX;
    public ParticleEffect? SnowFX => _snowFX;
    public ParticleEffect? SadFX => _sadFX;
    public ParticleEffect? HappyFX => _happyFX;

    /// <summary>
    /// References that are already assigned are kept and only the gaps are filled from the
    /// components on this object. The data is loaded here so that the id and ranch can be read
    /// before BeginSetup, which loads it again.
    /// </summary>
    protected override void Awake()
    {
        navAgent ??= GetComponent<NavAgent>();
        splineController ??= GetComponent<SplineFollower>();
        returnToBoxState ??= Find<ReturnToBoxState>();
        washingState ??= Find<WashingState>();
        dropOffClientState ??= Find<DropOffClientState>();
        obstacleCourseState ??= Find<ObstacleCourseState>();
        followingState ??= Find<FollowingState>();
        readyState ??= Find<ReadyState>();
        hungryState ??= Find<HungryState>();
        ridingState ??= Find<RidingState>();
        stylingState ??= Find<StylingState>();
        roamingState ??= Find<RoamingState>();
        meditationState ??= Find<MeditationState>();
        rodeoState ??= Find<RodeoState>();
        raceState ??= Find<RaceState>();
        breedState ??= Find<BreedState>();
        horseData.TryLoadDataFromSave();
    }

    /// <summary>
    /// A missing state is logged and left null rather than stopping the horse. Callers therefore
    /// test each state field before handing it arguments, and switching to that state leaves no
    /// current behaviour.
    /// </summary>
    private T? Find<T>() where T : HorseStateBehavior
    {
        var s = GetComponent<T>();
        if (s == null) Log.Error($"Horse : Couldn't find state {typeof(T).Name} on {GameObject.Name}.");
        return s;
    }

    // ---- setup ----

    public void BeginSetup(bool entireSetup)
    {
        horseData.TryLoadDataFromSave();
        // Setup may run again on the same horse, so the earlier model goes first; otherwise two
        // would stand on one parent.
        if (_horseModel != null) GameObject.Destroy(_horseModel.GameObject);
        _horseModel = HorseModel.Create(_horseModelParent ?? Transform);
        _horseModel.Setup(horseData.TypeData);
        _horseModel.ShowHorseSkin(horseData.GetSkinForLevel(horseData.level));
        ShowStyle();
        _horseModel.SetDirtyMaterial(horseData.dirtyMaterial);
        // These caches must be refilled from the new model before the overlay, animator and effect
        // calls below, which go through them.
        animator = _horseModel.animator;
        _horseRenderer = _horseModel.renderer;
        _cleanFX = _horseModel.cleanFX;
        _dirtyFX = _horseModel.dirtyFX;
        _sadFX = _horseModel.sadFX;
        _happyFX = _horseModel.happyFX;
        _snowFX = _horseModel.snowFX;
        _waterDripFX = _horseModel.waterDripFX;
        // The counters start clean with every load; show that on the new model.
        SetDirtGlobalAlpha(0f);
        ShowSadness(false);
        animator?.SetTrigger(HorseLookNames.Lunge);
        _upgradeParticles?.Play();
        // Both positions start equal, so the first frame measures only movement made since setup
        // and not a jump from the zero vector.
        prevPos = currPos = Transform.Position;
        // With false, the model is shown but no state is chosen; the horse then has no behaviour
        // until FinishSetup or another state change.
        if (entireSetup) FinishSetup();
        setup = true;
    }

    public void FinishSetup()
    {
        // The saved hunger flag alone decides the start: hungry if it is set, ready if not. The
        // state is entered before the horse is unlocked and saved.
        state = horseData.hungry ? HorseState.hungry : HorseState.ready;
        horseData.Unlock();
        horseData.SaveHorseData();
    }

    /// <summary>The first states some horses start in when their box is bought: "horse3" dirty, "horse6" sad.</summary>
    public void ApplyScriptedFirstState()
    {
        // Going through the counters draws the effect as well. The model must already exist:
        // without it the drawing calls do nothing, and a later BeginSetup shows the horse clean.
        if (horseData.uniqueId == "horse3") dirtAmount = nbOfActivitiesBeforeFullyDirty;
        else if (horseData.uniqueId == "horse6") SadnessAmount = sadThreshold;
    }

    private void ShowStyle()
    {
        if (_horseModel == null) return;
        var style = styleCatalog.GetStyle(horseData.styleId);
        var color = styleCatalog.GetColor(horseData.hairColorId);
        var hat = styleCatalog.GetHat(horseData.hatId);
        _horseModel.ShowHorseStyle(style.tailStyle, style.maneStyle, style.tailAccessory, style.maneAccessory, color.material, hat.hat);
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (!setup) return;
        prevPos = currPos;
        currPos = Transform.Position;
        var dt = Time.DeltaTime;
        // Distance over time, scaled by the run speed: 0.1 units in 0.02 s is 5 units per second,
        // and 5 / 10 gives 0.5. A frame with no elapsed time counts as standing still. There is no
        // upper limit, so 20 units per second gives 2.
        var raw = dt > 0f && _speedForRunAnimation > 0f ? Vector3.Distance(prevPos, currPos) / dt / _speedForRunAnimation : 0f;
        // Averaging with the previous raw value softens jumps: going from rest to a raw 0.5 gives
        // 0.25 on the first frame and 0.5 on the next.
        _normalizedSpeed = (raw + prevNormalizedSpeed) / 2f;
        prevNormalizedSpeed = raw;
        animator?.SetFloat(HorseLookNames.Speed, _normalizedSpeed);
        // Runs after the position was sampled, so movement the state makes here shows in the speed
        // of the next frame.
        currentState?.UpdateState();
    }

    // ---- states ----

    public HorseState state
    {
        get => _state;
        set => SwitchState(value);
    }

    /// <summary>
    /// There is no test for an unchanged value: assigning the state the horse is already in exits
    /// and enters it again. With no current component nothing can refuse the change.
    /// </summary>
    private void SwitchState(HorseState next)
    {
        if (currentState != null && !currentState.TryExitState())
        {
            // A refused switch keeps both the old component and the old name. The caller gets no
            // result, so one that depends on the change has to read `state` afterwards.
            Log.Warning("Horse : Cannot exit current state. Current state : " + currentState.StateName);
            return;
        }
        currentState = StateFor(next);
        currentState?.EnterState(this);
        // Until this line `state` still reads as the state being left, which EnterState can see.
        // It also overwrites any value stored during that entry, so an entry must not switch state
        // itself.
        _state = next;
    }

    /// <summary>
    /// `none`, and a number outside the enum, gives null: the horse then has no component to update
    /// and the next switch needs no permission.
    /// </summary>
    public HorseStateBehavior? StateFor(HorseState value) => value switch
    {
        HorseState.hungry => hungryState,
        HorseState.ready => readyState,
        HorseState.following => followingState,
        HorseState.obstacleCourse => obstacleCourseState,
        HorseState.dropOffClient => dropOffClientState,
        HorseState.washing => washingState,
        HorseState.returnToBox => returnToBoxState,
        HorseState.riding => ridingState,
        HorseState.styling => stylingState,
        HorseState.roaming => roamingState,
        HorseState.meditating => meditationState,
        HorseState.rodeo => rodeoState,
        HorseState.race => raceState,
        HorseState.breed => breedState,
        _ => null,
    };

    public void StartFollowing(Worker worker)
    {
        if (followingState != null) followingState.leader = worker;
        state = HorseState.following;
    }

    public void StopFollowing()
    {
        // Leaves the horse idle with no behaviour; whoever stopped it chooses what comes next, as
        // ReturnToBox does after its walk.
        state = HorseState.none;
        if (carerIsPlayer) HapticsManager.Haptic(HapticTypes.Selection);
    }

    public void StartObstacleCourse(Spline track)
    {
        if (obstacleCourseState != null) obstacleCourseState.Track = track;
        state = HorseState.obstacleCourse;
    }

    public void StartRace(Spline track, Action<Spline>? callbackOnRaceActivityEnd)
    {
        if (raceState != null)
        {
            // Added beside the handlers already on the event, whereas the track below is replaced.
            // A null callback adds nothing.
            if (callbackOnRaceActivityEnd != null) raceState.RaceActivityEndedEvent += callbackOnRaceActivityEnd;
            raceState.Track = track;
        }
        state = HorseState.race;
    }

    public void StartRodeo(Vector3 position, Action<Vector3>? callbackOnRodeoEnd)
    {
        if (rodeoState != null)
        {
            rodeoState.RodeoSpot = position;
            if (callbackOnRodeoEnd != null) rodeoState.RodeoEndEvent += callbackOnRodeoEnd;
        }
        state = HorseState.rodeo;
    }

    public void SetupWashing(IHorseWashingStation washingStation, Action? callbackOnPositionReached)
    {
        if (washingState != null)
        {
            washingState.washingPosition = washingStation.Transform;
            // Assigned rather than added, so it replaces the callback of an earlier washing, even
            // with null.
            washingState.onWashingPositionReached = callbackOnPositionReached;
            // The link also runs the other way: the station receives the animation that ends the
            // wash and reports the end to the state through onWashingOver.
            washingStation.horseEndWashingAnimation = washingState.WashingDoneAnimation();
            washingStation.onWashingOver += washingState.EndWashing;
        }
        state = HorseState.washing;
    }

    public void StartRiding()
    {
        state = HorseState.riding;
        SetLayers(HorseLookNames.RiddenHorseLayer, HorseLookNames.RiddenHorseMeshLayer);
    }

    public void StopRiding()
    {
        // Riding ends with the way home, not in ready. nextState is left as it stands here, unlike
        // in ReturnToBoxState.
        state = HorseState.returnToBox;
        SetLayers(HorseLookNames.HorseLayer, HorseLookNames.HorseMeshLayer);
    }

    private void SetLayers(string objectLayer, string meshLayer)
    {
        var o = Layers.NameToLayer(objectLayer);
        var m = Layers.NameToLayer(meshLayer);
        // A negative number means the name gave no usable layer; the object or mesh then keeps the
        // one it has.
        if (o >= 0) GameObject.Layer = o;
        if (m >= 0) _horseModel?.SetLayer(m);
    }

    public void StartBreed(Transform breedSpot, Action? callbackOnSpotReached)
    {
        if (breedState != null)
        {
            if (callbackOnSpotReached != null) breedState.onBreedSpotReached += callbackOnSpotReached;
            breedState.breedSpot = breedSpot;
        }
        state = HorseState.breed;
    }

    public void StartCustomizing(Transform pos, out IEnumerator? horseDoneCustomizinganimation)
    {
        // Null when there is no styling state, so the caller must check before running it.
        horseDoneCustomizinganimation = stylingState?.StylingDoneAnimation();
        if (stylingState != null) stylingState.stylingSpot = pos;
        state = HorseState.styling;
    }

    public void StartMeditating(Transform restingSpot)
    {
        if (meditationState != null)
        {
            meditationState.RestingSpot = restingSpot;
            // The effect belongs to the current model, so it is handed over at each start; before
            // BeginSetup it is null.
            meditationState.HappyFX = _happyFX;
        }
        state = HorseState.meditating;
    }

    /// <summary>
    /// Only tells the component to stop. Unlike StopRoaming it assigns no state here.
    /// </summary>
    public void StopMeditating() => meditationState?.StopMeditating();

    public void StartRoaming() => state = HorseState.roaming;
    public void StopRoaming() => state = HorseState.none;

    /// <summary>
    /// Walks the horse home through its state component, which is given the state to follow.
    /// ReturnToBox, by contrast, is the trigger handler and moves the horse with a tween.
    /// </summary>
    public void ReturnToBoxState(HorseState nextState)
    {
        if (returnToBoxState != null) returnToBoxState.nextState = nextState;
        state = HorseState.returnToBox;
    }

    public void FeedFromRV()
    {
        // The hunger data is cleared before the switch, so the entry of ready already sees a fed
        // horse.
        horseData.foodEaten = 0;
        horseData.hungry = false;
        state = HorseState.ready;
    }

    public void SetClientDeskPosition(Vector3 pos)
    {
        if (dropOffClientState != null) dropOffClientState.welcomeDeskPosition = pos;
    }

    // ---- upgrades and styles ----

    public bool LevelUp(IWallet wallet)
    {
        // A failed purchase changes nothing on the horse. The price is taken at the current level,
        // before FreeLevelUp raises it.
        if (!wallet.TryBuy(horseData.UpgradeCost)) return false;
        wallet.Save();
        FreeLevelUp();
        return true;
    }

    public void FreeLevelUp()
    {
        // Reported before the increment, so level + 1 is the level being reached: a horse at 2
        // reports 3.
        AnalyticsManager.HorseUpgraded(horseData.uniqueId, horseData.ranch.ToString(), horseData.level + 1, horseData.UpgradeCost);
        horseData.level++;
        _horseModel?.ShowHorseSkin(horseData.GetSkinForLevel(horseData.level));
        animator?.SetTrigger(HorseLookNames.Lunge);
        if (_state == HorseState.hungry) hungryState?.UpdateHungerDisplay();
        horseData.SaveHorseData();
        _upgradeParticles?.Play();
        HorseServices.CompleteStepIfActive(HorseTutorials.Barn, "horse_upgrade");
        HapticsManager.Haptic(HapticTypes.HeavyImpact);
    }

    public void StyleHorse(int styleId, int colorId, int hatId)
    {
        horseData.styleId = styleId;
        horseData.hairColorId = colorId;
        horseData.hatId = hatId;
        // ShowStyle reads the ids back from horseData, so they are stored first. With no model yet
        // the choice is still saved, and BeginSetup shows it.
        horseData.SaveHorseData();
        ShowStyle();
    }

    public void SetHungry()
    {
        // Sets and saves the flag without changing state; FinishSetup turns it into the hungry
        // state at the next full setup.
        horseData.hungry = true;
        horseData.SaveHorseData();
    }

    // ---- dirt and sadness ----

    public int dirtAmount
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
        // Share of the way to fully dirty: with a threshold of 3, counts 1, 2 and 3 give 0.33,
        // 0.67 and 1. With a threshold of 0 or less, any dirt at all counts as full.
        var r = nbOfActivitiesBeforeFullyDirty > 0 ? (float)_dirtAmt / nbOfActivitiesBeforeFullyDirty : (_dirtAmt > 0 ? 1f : 0f);
        var full = r >= 1f;
        // ranch3 and ranch4 show only an on-or-off effect when full and return early, so the
        // overlay's alpha is left alone there.
        switch (horseData.ranch)
        {
            case Level.ranch3:
                if (full) _horseModel?.ShowHoovesFX();
                else _horseModel?.HideHoovesFX();
                return;
            case Level.ranch4:
                if (full) _horseModel?.ShowHotFX();
                else _horseModel?.HideHotFX();
                return;
        }
        // The overlay stops at 0.7 even when full: counts 1, 2 and 3 of 3 draw 0.33, 0.67 and 0.7.
        // The stored count itself is not limited.
        SetDirtGlobalAlpha(Math.Clamp(r, 0f, 0.7f));
        if (horseData.ranch == Level.ranch2)
        {
            if (full)
            {
                // Falling below full stops the snow effect but leaves this pile in place; it goes
                // through HideSnowPile.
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
            // Sad from the threshold upwards. A threshold of 0 or less makes any positive count
            // sad, which also avoids dividing by zero.
            ShowSadness(_sadThreshold > 0 ? (float)value / _sadThreshold >= 1f : value > 0);
        }
    }

    // A sad horse hangs its head under a small cloud; the view reads both from the model.
    private void ShowSadness(bool sad)
    {
        if (sad) _sadFX?.Play();
        else _sadFX?.Stop();
        _horseRenderer?.SetOverlay(HorseLookNames.SadOverlay, sad ? 1f : 0f);
        animator?.SetFloat(HorseLookNames.SadParameter, sad ? 1f : 0f);
    }

    public void SetDirtGlobalAlpha(float amt)
    {
        _dirtAlpha = amt;
        _horseRenderer?.SetOverlay(_horseModel?.dirtOverlay ?? HorseLookNames.DirtOverlay, amt);
    }

    public IEnumerator FadeOutGlobalAlpha(bool fromMax)
    {
        var a = fromMax ? 1f : _dirtAlpha;
        // Steps before writing, once per frame, so the length depends on the frame rate. From 0.12
        // it writes 0.07, 0.02 and -0.03, then ends; a start below zero writes nothing. The dirt
        // count is not changed.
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
        // The mirror of the fade out: from 0 to a target of 0.12 it writes 0.05, 0.1 and 0.15. An
        // alpha already above the target is left as it is.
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
        // Affects movement along a spline only; the navigation agent's speed is not touched.
        if (splineController != null) splineController.Speed = SprintSpeed;
    }

    public void StopSprinting()
    {
        if (splineController != null) splineController.Speed = CruiseSpeed;
    }

    public void PlayCleanParticles() => _cleanFX?.Play();
    public void PlaySnowMeltParticles() => _waterDripFX?.Play();
    public void StopSnowMeltParticles() => _waterDripFX?.Stop();
    public void HideSnowPile() => _horseModel?.HideSnowPile();
    public void PlayBreedAnimation() => animator?.SetTrigger(HorseLookNames.Lunge);

    public void PlayHorseNoisesSFX() => AudioManager.Instance?.Play(horseNoises);
    public void PlayHorseEatingSFX() => AudioManager.Instance?.Play(horseEating);

    // ---- the box's return trigger ----

    public void ReturnToBox(GameObject obj)
    {
        if (_state != HorseState.following || HorseServices.TutorialActive(HorseTutorials.Barn)) return;
        // The trigger can report other objects, and only this horse's own object may end its
        // following.
        if (obj != GameObject || !hasLeftBox) return;
        StopFollowing();
        var home = Transform.Parent;
        // The parent's position is the home spot. Without a parent the target is where the horse
        // stands, so only the turn is seen.
        var target = home?.Position ?? Transform.Position;
        // An earlier walk in must end first, or two tweens would move the same transform. The new
        // one takes 1 s to move and 0.5 s to turn, so ready comes after about 1.5 s.
        _returnTween.AsTween.Kill();
        _returnTween = Tweens.Sequence()
            .Append(Transform.TweenMove(target, 1f))
            .Append(Transform.TweenRotateLocal(Quaternion.Identity, 0.5f))
            .AppendCallback(() =>
            {
                // Someone else may have taken the horse during the walk in.
                if (_state == HorseState.none) state = HorseState.ready;
            })
            .SetTarget(Transform);
    }

    public void LeaveBox(GameObject obj)
    {
        if (_state == HorseState.following && obj == GameObject) hasLeftBox = true;
    }

    /// <summary>
    /// Stops a walk in progress, so its callback can not switch the state of a destroyed horse.
    /// </summary>
    protected override void OnDestroy() => _returnTween.AsTween.Kill();
}
