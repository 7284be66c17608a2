/*
 * Turns an ad network's readiness flags and completion callbacks into change events and callbacks
 * that run once. Awake fixes the build type, Initialize prepares the cover and the timers, and
 * from then on Update copies the network's readiness into fields and raises the matching events.
 * The show methods check those copied fields rather than the network, so what they allow is as
 * fresh as the last Update. The cover and the network's completion share one pending callback per
 * ad, and the first of them to take it clears it. Event subscribers and idle-ad settings live in
 * the world's state, while the banner, readiness and showing flags belong to the component.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Toolkit.Ads;

/// <summary>Which kind of build this is; decides the ad log and whether banner and interstitials show.</summary>
public enum BuildType { Development, UA, SoftLaunch, Launch }

/*
 * The toolkit's facade over the publisher SDK's ads: it polls what the SDK has ready each frame, raises
 * events when that changes, reconciles the banner with what was asked for, covers the screen while
 * an ad is up (the cover's close button is the way out of an ad that never ends), measures the time
 * since the last ad and runs idle ads. Every show ends its callback exactly once: by the SDK's
 * completion or by the player closing the cover, whichever comes first.
 * The build type comes from the preference "build.type" (Development, UA, SoftLaunch, Launch);
 * without one it is DefaultBuild, which the composition root sets (Development unless it does).
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class Advertisement : Singleton<Advertisement>
{
    public const string BuildTypeKey = "build.type";
    public const string Undefined = "Undefined";
    private const string LogPrefix = "[Ads] ";

    /// <summary>
    /// Kept in the current world's state so that the static properties and events below can be used
    /// before a component exists: AdsManager, for one, subscribes through them without touching the
    /// instance.
    /// </summary>
    private sealed class Shared
    {
        /// <summary>
        /// Unix seconds, set by Initialize and again by each completion the network reports,
        /// whether or not the ad was shown to the end.
        /// </summary>
        public long LastAdsAt;
        public BuildType DefaultBuild = BuildType.Development;
        public bool AutoAdsEnable = true;
        /// <summary>
        /// Seconds of game time without a touch before an idle ad may show.
        /// </summary>
        public int AutoAdsEvery = 30;
        public bool AutoAdsForceNoSleep = true;
        public Action? BannerDisplayed, BannerNotDisplayed, InterstitialAvailable, InterstitialNotAvailable,
            InterstitialShow, InterstitialShowSuccess, InterstitialHide, RewardedVideoAvailable, RewardedVideoNotAvailable,
            RewardedShow, RewardedShowSuccess, RewardedHide;
    }

    private static Shared S => World.Current.State<Shared>();

    public bool AutoInitAtStart = true;
    public bool DisplayBackgroundForAds = true;
    public bool ShowBannerAtStart = true;
    public float ShowBannerAtStartDelay = 5f;
    public bool AutoAdsEnabledAtStart;
    public string AutoAdsPlacement = "AutoAds";
    public int AutoAdsEveryAtStart = 30;
    /// <summary>
    /// The banner state last announced through events, which only Update changes.
    /// BIsBannerDisplayed is the state asked for; while the two differ, an announcement is still
    /// due.
    /// </summary>
    private bool _isBannerDisplayed;
    public bool BIsBannerDisplayed;
    /// <summary>
    /// The network's readiness as of the last Update. It can stay true while an ad is up, which is
    /// why IsInterstitialAvailable also checks the showing flag.
    /// </summary>
    public bool InterstitialLoaded;
    public bool RewardedVideoLoaded;
    public LoadingAdsBackground? LoadingAdsBackground;
    public bool AutoAds;
    public float AutoAdsLastInteraction;
    public bool AutoAdsDisplayed;
    public bool DebugEnableLog;
    public bool DebugNoAds;

    private bool _interstitialShowing;
    private bool _rewardedShowing;
    private bool _initialized;

    public BuildType Build { get; private set; }

    public static long LastAdsAt { get => S.LastAdsAt; set => S.LastAdsAt = value; }
    /// <summary>The build type when the preferences name none; set before the facade is first used.</summary>
    public static BuildType DefaultBuild { get => S.DefaultBuild; set => S.DefaultBuild = value; }
    public static bool AutoAdsEnable { get => S.AutoAdsEnable; set => S.AutoAdsEnable = value; }
    public static int AutoAdsEvery { get => S.AutoAdsEvery; set => S.AutoAdsEvery = value; }
    public static bool AutoAdsForceNoSleep { get => S.AutoAdsForceNoSleep; set => S.AutoAdsForceNoSleep = value; }

    public static event Action? OnBannerDisplayed { add => S.BannerDisplayed += value; remove => S.BannerDisplayed -= value; }
    public static event Action? OnBannerNotDisplayed { add => S.BannerNotDisplayed += value; remove => S.BannerNotDisplayed -= value; }
    public static event Action? OnInterstitialAvailable { add => S.InterstitialAvailable += value; remove => S.InterstitialAvailable -= value; }
    public static event Action? OnInterstitialNotAvailable { add => S.InterstitialNotAvailable += value; remove => S.InterstitialNotAvailable -= value; }
    public static event Action? OnInterstitialShow { add => S.InterstitialShow += value; remove => S.InterstitialShow -= value; }
    public static event Action? OnInterstitialShowSuccess { add => S.InterstitialShowSuccess += value; remove => S.InterstitialShowSuccess -= value; }
    public static event Action? OnInterstitialHide { add => S.InterstitialHide += value; remove => S.InterstitialHide -= value; }
    public static event Action? OnRewardedVideoAvailable { add => S.RewardedVideoAvailable += value; remove => S.RewardedVideoAvailable -= value; }
    public static event Action? OnRewardedVideoNotAvailable { add => S.RewardedVideoNotAvailable += value; remove => S.RewardedVideoNotAvailable -= value; }
    public static event Action? OnRewardedShow { add => S.RewardedShow += value; remove => S.RewardedShow -= value; }
    public static event Action? OnRewardedShowSuccess { add => S.RewardedShowSuccess += value; remove => S.RewardedShowSuccess -= value; }
    public static event Action? OnRewardedHide { add => S.RewardedHide += value; remove => S.RewardedHide -= value; }

    public bool IsBannerDisplayed => _isBannerDisplayed;
    public bool IsInterstitialAvailable => InterstitialLoaded && !_interstitialShowing;
    public bool IsRewardedVideoAvailable => RewardedVideoLoaded && !_rewardedShowing;
    /// <summary>The host keeps the screen from sleeping while this is true.</summary>
    public bool KeepScreenAwake => AutoAds && AutoAdsForceNoSleep;

    private static IAdNetwork Sdk => AdNetwork.Current;
    /// <summary>
    /// DateTimeOffset reads a DateTime of unspecified kind as local time, so the kind is forced to
    /// UTC first. Without that, 12:00 on a machine at UTC+2 could come out 7200 seconds too early.
    /// </summary>
    private long NowUnix => new DateTimeOffset(DateTime.SpecifyKind(World.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    protected override void Awake()
    {
        base.Awake();
        // A duplicate that did not become the registered instance leaves its build type and debug
        // flags untouched.
        if (RegisteredInstance != this) return;
        var text = World.Preferences.GetString(BuildTypeKey, "");
        // Case is ignored and numeric text parses too, so "softlaunch" and "2" both give
        // SoftLaunch. Empty text fails to parse and takes the default without a warning.
        if (!Enum.TryParse<BuildType>(text, ignoreCase: true, out var build))
        {
            build = DefaultBuild;
            if (text.Length > 0) Log.Warning($"Advertisement : unknown build type \"{text}\"; using {build}.");
        }
        Build = build;
        DebugEnableLog = build == BuildType.Development;
        // A UA build turns banner and interstitial calls into no-ops, though an interstitial's
        // callback still runs. Rewarded videos do not check this flag and keep working.
        DebugNoAds = build == BuildType.UA;
    }

    protected override void Start()
    {
        // Initialize may already have been called by hand; running it again here would restart the
        // timers and queue a second delayed banner.
        if (AutoInitAtStart && !_initialized) Initialize();
    }

    public void Initialize()
    {
        _initialized = true;
        // A cover already among the children, even an inactive one, is reused before a new one is
        // built. With the option off the field may stay null, so the show methods reach the cover
        // through null-conditional calls.
        if (DisplayBackgroundForAds)
            LoadingAdsBackground = GetComponentInChildren<LoadingAdsBackground>(includeInactive: true) ?? LoadingAdsBackground.Create(GameObject);
        // Counts as an ad having just ended, so the first idle ad has to wait out the full gap.
        LastAdsAt = NowUnix;
        AutoAdsLastInteraction = Time.Time;
        if (ShowBannerAtStart) StartCoroutine(ShowBannerLater(ShowBannerAtStartDelay));
        if (AutoAdsEnabledAtStart) SetAutoAds(true);
    }

    private IEnumerator ShowBannerLater(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        ShowBanner(false);
    }

    /// <summary>The input layer calls this on every touch or click: idle ads wait for the player to be idle.</summary>
    public void OnTouchDown() => AutoAdsLastInteraction = Time.Time;

    protected override void OnApplicationFocus(bool focused)
    {
        // Coming back to the game counts as activity, so an idle ad does not greet the returning
        // player.
        if (focused) AutoAdsLastInteraction = Time.Time;
    }

    // ---- banner ----

    public void ShowBanner(bool force = false)
    {
        // With force the request goes to the network again even when the banner is up, but no
        // second event follows, because both banner flags are already true.
        if (DebugNoAds || (_isBannerDisplayed && !force)) return;
        Write("[Banner] Show");
        Sdk.ShowBanner();
        BIsBannerDisplayed = true;
    }

    public void HideBanner()
    {
        // A banner asked for this frame is not displayed yet but must not appear after a hide.
        if (DebugNoAds || (!_isBannerDisplayed && !BIsBannerDisplayed)) return;
        Write("[Banner] Hide");
        Sdk.HideBanner();
        // If the show was asked for in this same frame, both flags are false again by the next
        // Update and neither banner event is raised.
        BIsBannerDisplayed = false;
    }

    // ---- interstitials ----

    public void ShowInterstitial(Action? callback) => ShowInterstitial(Undefined, callback);

    public void ShowInterstitial(string placement, Action? callback)
    {
        // A refused request still answers its caller, at once and without raising any event, so
        // game flow waiting on the callback goes on.
        if (DebugNoAds || !IsInterstitialAvailable) { callback?.Invoke(); return; }
        Write("[Interstitial] Show -> PLACEMENT " + placement);
        var pending = callback;
        // Clears the variable before invoking, so the callback cannot run twice, even when the
        // player closes the cover and the network completes later, or the callback itself leads
        // back here.
        void RunOnce() { var c = pending; pending = null; c?.Invoke(); }

        _interstitialShowing = true;
        // The cover goes up before the SDK is asked: an SDK that ends at once must find it to take down.
        LoadingAdsBackground?.Activate(RunOnce);
        S.InterstitialShow?.Invoke();
        Sdk.ShowInterstitial(placement, success =>
        {
            _interstitialShowing = false;
            Write("[Interstitial] Completed -> PLACEMENT " + placement);
            LastAdsAt = NowUnix;
            S.InterstitialHide?.Invoke();
            // Must come before RunOnce: AdsManager notes the success in this event, and its
            // callback then reads that note to decide whether the attempt failed and needs a retry
            // delay.
            if (success) S.InterstitialShowSuccess?.Invoke();
            RunOnce();
            LoadingAdsBackground?.Deactivate();
        });
    }

    // ---- rewarded videos ----

    public void ShowRewardedVideo(Action<bool>? callback) => ShowRewardedVideo(Undefined, callback);

    public void ShowRewardedVideo(string placement, Action<bool>? callback)
    {
        if (!IsRewardedVideoAvailable) { callback?.Invoke(false); return; }
        Write("[Rewarded] Show -> PLACEMENT " + placement);
        var pending = callback;
        void RunOnce(bool rewarded) { var c = pending; pending = null; c?.Invoke(rewarded); }

        _rewardedShowing = true;
        // Closing the cover answers false. A result the network reports afterwards still raises
        // the events but no longer reaches this caller.
        LoadingAdsBackground?.Activate(() => RunOnce(false));
        S.RewardedShow?.Invoke();
        Sdk.ShowRewardedVideo(placement, rewarded =>
        {
            _rewardedShowing = false;
            Write((rewarded ? "[Rewarded] Completed -> PLACEMENT " : "[Rewarded] Cancelled -> PLACEMENT ") + placement);
            LastAdsAt = NowUnix;
            S.RewardedHide?.Invoke();
            if (rewarded) S.RewardedShowSuccess?.Invoke();
            RunOnce(rewarded);
            LoadingAdsBackground?.Deactivate();
        });
    }

    public void ProposeRewardedVideo(string placement = Undefined)
    {
        Write("[Rewarded] Propose -> PLACEMENT " + placement);
        Sdk.ProposeRewardedVideo(placement);
    }

    // ---- idle ads ----

    public void SetAutoAds(bool value)
    {
        AutoAds = value;
        // Idle time is counted from the moment of switching on, not from an older touch.
        if (value) AutoAdsLastInteraction = Time.Time;
    }

    protected override void Update()
    {
        var sdk = Sdk;

        if (BIsBannerDisplayed != _isBannerDisplayed)
        {
            _isBannerDisplayed = BIsBannerDisplayed;
            if (_isBannerDisplayed)
            {
                Write("[Banner] Shown");
                // Gives 50 pixels on a phone and 90 on a tablet at density 1. It has to precede
                // the event, because AdsManager answers that event by setting its own height,
                // which this call would otherwise overwrite.
                SafeArea.AdsHeightChanged(sdk.ScreenDensity * (Device.IsTablet ? 90 : 50));
                S.BannerDisplayed?.Invoke();
            }
            else
            {
                Write("[Banner] Hidden");
                S.BannerNotDisplayed?.Invoke();
                // Comes after the event so that 0 is the height that remains, whatever a
                // subscriber did.
                SafeArea.AdsHeightChanged(0);
            }
        }

        var inter = sdk.IsInterstitialReady;
        if (inter != InterstitialLoaded)
        {
            // Stored before the event is raised, so a subscriber that asks for an ad at once sees
            // the new readiness.
            InterstitialLoaded = inter;
            Write(inter ? "[Interstitial] Available" : "[Interstitial] Not Available");
            (inter ? S.InterstitialAvailable : S.InterstitialNotAvailable)?.Invoke();
        }

        var rewarded = sdk.IsRewardedVideoReady;
        if (rewarded != RewardedVideoLoaded)
        {
            RewardedVideoLoaded = rewarded;
            Write(rewarded ? "[Rewarded] Available" : "[Rewarded] Not Available");
            (rewarded ? S.RewardedVideoAvailable : S.RewardedVideoNotAvailable)?.Invoke();
        }

        // Two clocks must both run out. With the default 30s, a touch at game time 100 holds idle
        // ads until past 130, and an ad that ended at Unix second 1000 holds them until 1031,
        // since both comparisons are strict.
        if (AutoAdsEnable && AutoAds && !AutoAdsDisplayed && IsInterstitialAvailable
            && Time.Time - AutoAdsLastInteraction > AutoAdsEvery && LastAdsAt + AutoAdsEveryAtStart < NowUnix)
        {
            // Set before the call because the callback may run inside it; set afterwards, the flag
            // would stay true and block further idle ads.
            AutoAdsDisplayed = true;
            ShowInterstitial(AutoAdsPlacement, () =>
            {
                AutoAdsDisplayed = false;
                AutoAdsLastInteraction = Time.Time;
            });
        }
    }

    private void Write(string message)
    {
        if (DebugEnableLog) Log.Info(LogPrefix + message);
    }
}

/// <summary>The cover behind an ad while it loads; its close button abandons the ad.</summary>
public sealed class LoadingAdsBackground : Component
{
    public Action? Callback;
    public Button? CloseButton;

    internal static LoadingAdsBackground Create(GameObject parent)
    {
        var o = ServiceUi.Child(parent, "LoadingAdsBackground");
        var canvas = o.AddComponent<Canvas>();
        // A high order draws the cover above canvases with lower ones, and the backdrop below
        // takes raycasts so that clicks do not reach what lies behind it.
        canvas.SortingOrder = 31000;
        ServiceUi.Fill(o, "Backdrop", ServiceUi.Dim).RaycastTarget = true;
        var label = ServiceUi.Label(o, "Loading", "Loading…", new Vector2(400, 60), Vector2.Zero, 32, bold: true);
        label.Color = Hoofhaven.Engine.Rendering.Rgba.White;
        var cover = o.AddComponent<LoadingAdsBackground>();
        // The button is made after the component because it needs that component's ButtonClose as
        // its handler.
        cover.CloseButton = ServiceUi.Button(o, "Close", "Close", new Vector2(200, 70), new Vector2(0, -120), ServiceUi.Quiet, cover.ButtonClose);
        o.SetActive(false);
        return cover;
    }

    /// <summary>
    /// Replaces any callback still held, without running it.
    /// </summary>
    public void Activate(Action? action)
    {
        Callback = action;
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Drops the callback unrun; the show methods call this once the network has completed and the
    /// caller has been answered.
    /// </summary>
    public void Deactivate()
    {
        Callback = null;
        GameObject.SetActive(false);
    }

    public void ButtonClose()
    {
        var c = Callback;
        // Cleared before the call, so a second press, or a callback that closes the cover itself,
        // finds nothing left to run.
        Callback = null;
        c?.Invoke();
        Deactivate();
    }
}
