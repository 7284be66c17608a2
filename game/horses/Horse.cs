/*
 * Turns a horse's saved progress into a visible model and one active behaviour at a time. Awake
 * collects the state components, BeginSetup builds the model, FinishSetup picks the first state,
 * and from then on Update measures speed and hands the frame to CurrentState. The methods that
 * start an activity follow one pattern: put the inputs on the state component, then assign State,
 * which runs the exit and entry code inside that assignment through SwitchState. LevelUp,
 * FreeLevelUp and StyleHorse change HorseData, save it and refresh the model if there is one.
 * LeaveBox and ReturnToBox work as a pair through HasLeftBox to bring a led horse home.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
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
 * A horse of a ranch: the rules. It builds its model from its HorseData, holds one component per
 * behaviour state and switches between them (the current one runs every frame), counts dirt and
 * sadness since the last wash and meditation, levels up, and offers the small operations through
 * which zones, clients, workers and menus start its activities. What it looks and sounds like is
 * its HorseView's, which reads this state every frame; moments the look cannot read from state
 * (a neigh, an animator trigger) go out as cues. Nothing runs per frame before BeginSetup. Writing
 * `state` asks the current state to exit first; the new value is stored only after the new
 * state's entry has run.
 */
public sealed class Horse : Component, IHorseFollower, Hoofhaven.Game.Activities.IRentableHorse
{
    // Activity areas and renting desks see the horse through their own interfaces.
    Transform? Hoofhaven.Game.Activities.IActivityHorse.GetDownSpot => GetDownSpot;
    bool Hoofhaven.Game.Activities.IActivityHorse.CarerIsPlayer => CarerIsPlayer;
    void Hoofhaven.Game.Activities.IActivityHorse.SetupWashing(Hoofhaven.Game.Activities.WashingStation washingStation, Action callbackOnPositionReached) =>
        SetupWashing(washingStation, callbackOnPositionReached);

    /// <summary>
    /// Apart from None, a value needs a component field, a Find call in Awake and an arm in
    /// StateFor; without the arm, switching to it leaves CurrentState null and nothing runs.
    /// </summary>
    public enum HorseState
    {
        /// <summary>
        /// No behaviour: StateFor gives null, so Update only measures speed. The walk home in
        /// ReturnToBox relies on this value to tell that nobody has taken the horse.
        /// </summary>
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

    /// <summary>
    /// Speeds written to the spline follower by Sprint and StopSprinting; movement through the
    /// NavAgent does not use them.
    /// </summary>
    public const float SprintSpeed = 10f, CruiseSpeed = 3f;

    /// <summary>A moment the look shows: a sound, an effect, or (Trigger) the animator trigger named with it.</summary>
    public event Action<HorseCue, string>? Cued;

    public HorseData HorseData = new();
    public HorseStyleCatalog StyleCatalog = new();
    public NavAgent? NavAgent;
    public SplineFollower? SplineController;
    private Animator? _animator;
    private ModelRenderer? _horseRenderer;
    private HorseModel? _horseModel;
    /// <summary>
    /// Set once the horse has been led out of its box, so that the box's return trigger does not
    /// catch a horse that is still on its way out.
    /// </summary>
    public bool HasLeftBox;
    private int _dirtAmt;
    private int _sadnessAmount;
    public bool CarerIsPlayer;
    public Transform? HorseModelParent;
    /// <summary>
    /// World speed that counts as 1 in NormalizedSpeed. Faster movement gives more than 1, as
    /// nothing clamps it; zero or less makes the measured speed 0.
    /// </summary>
    public float SpeedForRunAnimation = 10f;
    public Transform? GetDownSpot;
    public int NbOfActivitiesBeforeFullyDirty = 3;
    private int _sadThreshold = 1;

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
    /// <summary>
    /// Gate for Update, raised at the end of BeginSetup when the model, the starting position and,
    /// in an entire setup, the first state are in place.
    /// </summary>
    public bool Setup;
    public Vector3 PrevPos, CurrPos;
    /// <summary>
    /// The previous frame's unsmoothed speed. Storing the averaged value here instead would turn
    /// the two-frame mean into a long trailing one.
    /// </summary>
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
    /// <summary>
    /// Where a rider sits: the model's rider origin, or the horse's own transform while there is no
    /// model.
    /// </summary>
    public Transform? RiderSpot => _horseModel?.RiderOrigin ?? Transform;
    public int DirtyThreshold => NbOfActivitiesBeforeFullyDirty;
    public int SadThreshold { get => _sadThreshold; set => _sadThreshold = value; }
    public float NormalizedSpeed => _normalizedSpeed;
    /// <summary>Dirt over the activities it takes to be fully dirty, from 0 (clean) up.</summary>
    public float DirtRatio => NbOfActivitiesBeforeFullyDirty > 0 ? (float)_dirtAmt / NbOfActivitiesBeforeFullyDirty : (_dirtAmt > 0 ? 1f : 0f);
    /// <summary>
    /// With a threshold of 3, an amount of 2 gives 0.67 and is not sad, while 3 gives 1 and is. A
    /// threshold of zero or less skips the division and lets any positive amount count.
    /// </summary>
    public bool IsSad => _sadThreshold > 0 ? (float)_sadnessAmount / _sadThreshold >= 1f : _sadnessAmount > 0;
    /// <summary>The station washing the horse now, if it is in its washing state.</summary>
    public IHorseWashingStation? WashStation => _state == HorseState.Washing ? WashingState?.Station : null;

    protected override void Awake()
    {
        // References assigned before Awake are kept; only empty ones are looked up on this object.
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
        // Loads here as well as in BeginSetup, so level, hunger and styles can be read before the
        // model exists. A horse without a record gets one written from its current values.
        HorseData.TryLoadDataFromSave();
    }

    /// <summary>
    /// A missing state is logged and stays null rather than throwing; the methods that start
    /// activities therefore check for null before writing to their state.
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
        HorseData.TryLoadDataFromSave();
        if (_horseModel != null) GameObject.Destroy(_horseModel.GameObject);
        _horseModel = HorseModel.Create(HorseModelParent ?? Transform);
        // Must come before the skin and style calls, because Setup replaces the whole look with
        // the breed's and would wipe the saddle, mane, tail and hat they set.
        _horseModel.Setup(HorseData.TypeData);
        _horseModel.ShowHorseSkin(HorseData.GetSkinForLevel(HorseData.Level));
        ShowStyle();
        _horseModel.SetDirtyMaterial(HorseData.DirtyMaterial);
        _animator = _horseModel.Animator;
        _horseRenderer = _horseModel.Renderer;
        // Raised after the animator and renderer are replaced, so a listener that reads them from
        // the horse gets those of the new model.
        Cue(HorseCue.LevelUp);
        // Both positions start at the current place; otherwise the first Update would measure a
        // jump from the old position and report a burst of speed.
        PrevPos = CurrPos = Transform.Position;
        if (entireSetup) FinishSetup();
        Setup = true;
    }

    public void FinishSetup()
    {
        State = HorseData.Hungry ? HorseState.Hungry : HorseState.Ready;
        // Unlock only changes the live data, so the save has to follow it.
        HorseData.Unlock();
        HorseData.SaveHorseData();
    }

    /// <summary>The first states some horses start in when their box is bought: "horse3" dirty, "horse6" sad.</summary>
    public void ApplyScriptedFirstState()
    {
        // Filling the counter up to its threshold gives a DirtRatio of exactly 1 (3 of 3 by
        // default), and in the same way makes IsSad true for the other horse.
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
        // The next skin that puts the saddle on (or takes it off) gets its model now, not at the level-up.
        var saddled = HorseData.CurrentSkin.ShowSaddle;
        // Takes only the nearest change of saddle. At level 3, with bare skins at 1 and 5 and a
        // saddled one at 10, it passes over 5, prepares the saddled look for 10 and stops.
        foreach (var skin in HorseData.Skins)
            if (skin.Level > HorseData.Level && skin.ShowSaddle != saddled) { _horseModel.PrepareSaddle(skin.ShowSaddle); break; }
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (!Setup) return;
        PrevPos = CurrPos;
        CurrPos = Transform.Position;
        var dt = Time.DeltaTime;
        // Distance per second as a share of the run speed: 0.1 units in 0.02 s is 5 per second, or
        // 0.5 with the default of 10. A frame of zero length counts as standing still instead of
        // dividing by zero.
        var raw = dt > 0f && SpeedForRunAnimation > 0f ? Vector3.Distance(PrevPos, CurrPos) / dt / SpeedForRunAnimation : 0f;
        // Mean of this frame and the last, which softens single-frame jumps: going from rest to a
        // steady 0.5 reads 0.25 first, then 0.5.
        _normalizedSpeed = (raw + PrevNormalizedSpeed) / 2f;
        PrevNormalizedSpeed = raw;
        CurrentState?.UpdateState();
    }

    // ---- states ----

    public HorseState State
    {
        get => _state;
        set => SwitchState(value);
    }

    /// <summary>
    /// Assigning the current value again is not skipped: the state exits and enters once more. A
    /// refused exit leaves both CurrentState and the value as they were and only logs, so a caller
    /// that must know has to read State afterwards.
    /// </summary>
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

    /// <summary>
    /// The leader is stored first because EnterState runs inside the State assignment and must find
    /// it in place.
    /// </summary>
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

    /// <summary>
    /// Links horse and station both ways before the switch: the state learns its station and place,
    /// and the station receives the end animation to run and calls EndWashing when the wash is
    /// over. The callback replaces any earlier one, and null clears it.
    /// </summary>
    public void SetupWashing(IHorseWashingStation washingStation, Action? callbackOnPositionReached)
    {
        if (WashingState != null)
        {
            WashingState.Station = washingStation;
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

    /// <summary>
    /// Goes home through ReturnToBox without touching NextState, so the value already held there
    /// applies; EnterReturnToBoxState is the call that chooses it.
    /// </summary>
    public void StopRiding()
    {
        State = HorseState.ReturnToBox;
        SetLayers(HorseLookNames.HorseLayer, HorseLookNames.HorseMeshLayer);
    }

    private void SetLayers(string objectLayer, string meshLayer)
    {
        // A negative index means the layer name is unknown; that layer is then left alone while
        // the other can still be set.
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

    /// <summary>
    /// The animation is handed to the caller to run, and is null when the horse has no styling
    /// state.
    /// </summary>
    public void StartCustomizing(Transform pos, out IEnumerator? horseDoneCustomizinganimation)
    {
        horseDoneCustomizinganimation = StylingState?.StylingDoneAnimation();
        if (StylingState != null) StylingState.StylingSpot = pos;
        State = HorseState.Styling;
    }

    public void StartMeditating(Transform restingSpot)
    {
        if (MeditationState != null) MeditationState.RestingSpot = restingSpot;
        State = HorseState.Meditating;
    }

    /// <summary>
    /// Leaves State alone and passes the request to the meditation state, unlike StopRoaming, which
    /// switches to None directly.
    /// </summary>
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

    /// <summary>
    /// Only stores the point; DropOffClient itself is entered separately through State.
    /// </summary>
    public void SetClientDeskPosition(Vector3 pos)
    {
        if (DropOffClientState != null) DropOffClientState.WelcomeDeskPosition = pos;
    }

    // ---- upgrades and styles ----

    public bool LevelUp(IWallet wallet)
    {
        // The price is that of the current level. A failed purchase returns before anything
        // changes.
        if (!wallet.TryBuy(HorseData.UpgradeCost)) return false;
        wallet.Save();
        FreeLevelUp();
        return true;
    }

    public void FreeLevelUp()
    {
        // Reported before the increment because UpgradeCost depends on Level: going from 3 to 4
        // must log level 4 with the price paid at 3, not the price of level 5.
        GameAnalytics.HorseUpgraded(HorseData.UniqueId, HorseData.Ranch.ToString(), HorseData.Level + 1, HorseData.UpgradeCost);
        HorseData.Level++;
        _horseModel?.ShowHorseSkin(HorseData.GetSkinForLevel(HorseData.Level));
        // The food a meal needs grows with the level, so a hunger display already showing has to
        // be refreshed.
        if (_state == HorseState.Hungry) HungryState?.UpdateHungerDisplay();
        HorseData.SaveHorseData();
        Cue(HorseCue.LevelUp);
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) TutorialManager.CompleteStep(TutorialStepIds.HorseUpgrade);
        HapticsManager.Haptic(HapticTypes.HeavyImpact);
    }

    /// <summary>
    /// Works without a model too: the choice is saved, and the next BeginSetup shows it.
    /// </summary>
    public void StyleHorse(int styleId, int colorId, int hatId)
    {
        HorseData.StyleId = styleId;
        HorseData.HairColorId = colorId;
        HorseData.HatId = hatId;
        HorseData.SaveHorseData();
        ShowStyle();
    }

    /// <summary>
    /// Records hunger without switching state; FinishSetup reads the flag when it picks between
    /// Hungry and Ready.
    /// </summary>
    public void SetHungry()
    {
        HorseData.Hungry = true;
        HorseData.SaveHorseData();
    }

    // ---- dirt and sadness ----

    public int DirtAmount { get => _dirtAmt; set => _dirtAmt = value; }

    public int SadnessAmount { get => _sadnessAmount; set => _sadnessAmount = value; }

    // ---- moves and cues ----

    public void Sprint()
    {
        if (SplineController != null) SplineController.Speed = SprintSpeed;
    }

    public void StopSprinting()
    {
        if (SplineController != null) SplineController.Speed = CruiseSpeed;
    }

    public void Cue(HorseCue cue) => Cued?.Invoke(cue, "");

    /// <summary>Asks the look for an animator trigger (HorseLookNames).</summary>
    public void Trigger(string trigger) => Cued?.Invoke(HorseCue.Trigger, trigger);

    public void PlayBreedAnimation() => Trigger(HorseLookNames.Lunge);

    // ---- the box's return trigger ----

    public void ReturnToBox(GameObject obj)
    {
        if (_state != HorseState.Following || TutorialManager.Active(TutorialFlags.ftue_barn)) return;
        // The trigger may report other objects, so only this horse counts, and only after LeaveBox
        // has seen it go out.
        if (obj != GameObject || !HasLeftBox) return;
        // Must come before the tween: it drops the following behaviour, which would otherwise keep
        // running during the walk, and sets the None that the closing callback checks.
        StopFollowing();
        var home = Transform.Parent;
        // Home is the parent's position; a horse without a parent stays where it is and only
        // turns.
        var target = home?.Position ?? Transform.Position;
        // Ends an earlier walk home so that two sequences never move the horse at once. The new
        // one takes 1 s to walk and 0.5 s to turn, so Ready comes after 1.5 s.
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
        // Leaving the box in any other state does not count, as only a led horse is brought back
        // by the trigger.
        if (_state == HorseState.Following && obj == GameObject) HasLeftBox = true;
    }

    /// <summary>
    /// Stops a walk still under way, so its callback cannot switch the state of a destroyed horse.
    /// </summary>
    protected override void OnDestroy() => _returnTween.AsTween.Kill();
}
