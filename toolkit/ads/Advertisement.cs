/*
 * Passes ad requests from game code to an IZoloAdsSdk and reports results through callbacks and
 * static events. Awake reads the build type, Start runs Initialize unless that is switched off or
 * already done, and Update compares the SDK's readiness and the requested banner state with the
 * values kept from the frame before. A show goes through an availability check, the cover and then
 * the SDK, with its callback wrapped so that cover and SDK can both try to end it. Static
 * settings, events and the last ad time live in a Shared object of the current World; the rest
 * belongs to the instance.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using QuillonTools.Ads;
using QuillonTools.Core;
using QuillonTools.Menus;

namespace QuillonTools.ZoloManager;

/// <summary>Which kind of build this is; decides the ad log and whether banner and interstitials show.</summary>
public enum BuildType { Development, UA, SoftLaunch, Launch }

/*
 * The toolkit's facade over the Zolo SDK's ads: it polls what the SDK has ready each frame, raises
 * events when that changes, reconciles the banner with what was asked for, covers the screen while
 * an ad is up (the cover's close button is the way out of an ad that never ends), measures the time
 * since the last ad and runs idle ads. Every show ends its callback exactly once: by the SDK's
 * completion or by the player closing the cover, whichever comes first.
 * The build type comes from the preference "build.type" (Development, UA, SoftLaunch, Launch);
 * without one it is Development: every ad flow on, with the ad log.
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class Advertisement : Singleton<Advertisement>
{
    public const string BuildTypeKey = "build.type";
    public const string Undefined = "Undefined";
    private const string LogPrefix = "[ZoloManager.Advertisement] ";

    /// <summary>
    /// Held by the World and reached through S, so the static members work without an Advertisement
    /// instance. Subscribers stay in these delegates until they remove themselves.
    /// </summary>
    private sealed class Shared
    {
        public long LastAdsAt;
        public bool AutoAdsEnable = true;
        public int AutoAdsEvery = 30;
        public bool AutoAdsForceNoSleep = true;
        public Action? BannerDisplayed, BannerNotDisplayed, InterstitialAvailable, InterstitialNotAvailable,
            InterstitialShow, InterstitialShowSuccess, InterstitialHide, RewardedVideoAvailable, RewardedVideoNotAvailable,
            RewardedShow, RewardedShowSuccess, RewardedHide;
    }

    private static Shared S => World.Current.State<Shared>();

    public bool m_autoInitAtStart = true;
    public bool m_displayBackgroundForAds = true;
    public bool m_showBannerAtStart = true;
    public float m_showBannerAtStartDelay = 5f;
    /// <summary>
    /// Read once, in Initialize; to switch idle ads later, call SetAutoAds, which sets autoAds.
    /// </summary>
    public bool m_autoAdsEnable;
    public string m_autoAdsPlacement = "AutoAds";
    /// <summary>
    /// Least number of wall-clock seconds between the last ad and an idle ad. The static
    /// autoAdsEvery is a separate limit, on how long the player has been idle; Update requires
    /// both.
    /// </summary>
    public int m_autoAdsEvery = 30;
    /// <summary>
    /// The banner state last announced by Update. It trails m_bIsBannerDisplayed, the state asked
    /// for, until the next Update copies it over and raises the event.
    /// </summary>
    public bool m_isBannerDisplayed;
    public bool m_bIsBannerDisplayed;
    public bool m_isInterstitialAvailable;
    public bool m_isRewardedVideoAvailable;
    public LoadingAdsBackground? m_loadingAdsBackground;
    public bool autoAds;
    public float autoAdsLastInteraction;
    public bool autoAdsDisplayed;
    /// <summary>
    /// Awake overwrites this and debugNoAds from the build type, so values set before then are
    /// lost.
    /// </summary>
    public bool debugEnableLog;
    public bool debugNoAds;

    private bool _interstitialShowing;
    private bool _rewardedShowing;
    private bool _initialized;

    public BuildType Build { get; private set; }

    public static long m_lastAdsAt { get => S.LastAdsAt; set => S.LastAdsAt = value; }
    public static bool autoAdsEnable { get => S.AutoAdsEnable; set => S.AutoAdsEnable = value; }
    public static int autoAdsEvery { get => S.AutoAdsEvery; set => S.AutoAdsEvery = value; }
    public static bool autoAdsForceNoSleep { get => S.AutoAdsForceNoSleep; set => S.AutoAdsForceNoSleep = value; }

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

    public bool IsBannerDisplayed => m_isBannerDisplayed;
    /// <summary>
    /// Readiness comes from the last Update, but the showing flag changes at once, so a second show
    /// in the same frame is turned away even though the polled value is still true.
    /// </summary>
    public bool IsInterstitialAvailable => m_isInterstitialAvailable && !_interstitialShowing;
    public bool IsRewardedVideoAvailable => m_isRewardedVideoAvailable && !_rewardedShowing;
    /// <summary>The host keeps the screen from sleeping while this is true.</summary>
    public bool KeepScreenAwake => autoAds && autoAdsForceNoSleep;

    private static IZoloAdsSdk Sdk => QuillonSDK.Advertisement;
    /// <summary>
    /// The clock value is marked as UTC because DateTimeOffset treats an unspecified kind as local
    /// time, which would shift the seconds by the machine's time zone.
    /// </summary>
    private long NowUnix => new DateTimeOffset(DateTime.SpecifyKind(World.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    protected override void Awake()
    {
        base.Awake();
        // A duplicate instance stops here and keeps the field defaults; only the registered one
        // takes its settings from the preference.
        if (RegisteredInstance != this) return;
        var text = World.Preferences.GetString(BuildTypeKey, "");
        // Case is ignored, so "softlaunch" gives SoftLaunch. Empty text fails to parse as well,
        // but falls back to Development without the warning.
        if (!Enum.TryParse<BuildType>(text, ignoreCase: true, out var build))
        {
            if (text.Length > 0) Log.Warning($"Advertisement : unknown build type \"{text}\"; using Development.");
            build = BuildType.Development;
        }
        Build = build;
        debugEnableLog = build == BuildType.Development;
        debugNoAds = build == BuildType.UA;
    }

    protected override void Start()
    {
        if (m_autoInitAtStart && !_initialized) Initialize();
    }

    public void Initialize()
    {
        // Set first so that a call made by hand before Start keeps Start from initializing again.
        _initialized = true;
        // Inactive children are searched too, since a cover is inactive between ads. With the
        // option off and no cover assigned, the field stays null and shows run without one, ending
        // only by the SDK's completion.
        if (m_displayBackgroundForAds)
            m_loadingAdsBackground = GetComponentInChildren<LoadingAdsBackground>(includeInactive: true) ?? LoadingAdsBackground.Create(GameObject);
        // No ad has run yet, but counting from now makes the first idle ad wait m_autoAdsEvery
        // seconds after initialization.
        m_lastAdsAt = NowUnix;
        autoAdsLastInteraction = Time.Time;
        if (m_showBannerAtStart) StartCoroutine(ShowBannerLater(m_showBannerAtStartDelay));
        if (m_autoAdsEnable) SetAutoAds(true);
    }

    private IEnumerator ShowBannerLater(float seconds)
    {
        // Real time, so a paused or slowed game does not hold the banner back.
        yield return new WaitForSecondsRealtime(seconds);
        ShowBanner(false);
    }

    /// <summary>The input layer calls this on every touch or click: idle ads wait for the player to be idle.</summary>
    public void OnTouchDown() => autoAdsLastInteraction = Time.Time;

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) autoAdsLastInteraction = Time.Time;
    }

    // ---- banner ----

    public void ShowBanner(bool force = false)
    {
        // With force, the SDK is asked again even if the banner is up; the requested state is then
        // already true, so Update raises no second event.
        if (debugNoAds || (m_isBannerDisplayed && !force)) return;
        Write("[Banner] Show");
        Sdk.ShowBanner();
        m_bIsBannerDisplayed = true;
    }

    public void HideBanner()
    {
        // A banner asked for this frame is not displayed yet but must not appear after a hide.
        if (debugNoAds || (!m_isBannerDisplayed && !m_bIsBannerDisplayed)) return;
        Write("[Banner] Hide");
        Sdk.HideBanner();
        // A show and a hide before the same Update leave both flags false, so neither banner event
        // is raised.
        m_bIsBannerDisplayed = false;
    }

    // ---- interstitials ----

    public void ShowInterstitial(Action? callback) => ShowInterstitial(Undefined, callback);

    public void ShowInterstitial(string placement, Action? callback)
    {
        // A refused show still runs the callback, at once and before this method returns, so
        // callers that wait for it carry on. UA builds take this path for interstitials.
        if (debugNoAds || !IsInterstitialAvailable) { callback?.Invoke(); return; }
        Write("[Interstitial] Show -> PLACEMENT " + placement);
        var pending = callback;
        // The callback is cleared before it runs, so a later or nested call finds null and does
        // nothing. If the player closes the cover first, the SDK's completion still raises its
        // events but not the callback.
        void RunOnce() { var c = pending; pending = null; c?.Invoke(); }

        _interstitialShowing = true;
        // The cover goes up before the SDK is asked: an SDK that ends at once must find it to take down.
        m_loadingAdsBackground?.Activate(RunOnce);
        S.InterstitialShow?.Invoke();
        Sdk.ShowInterstitial(placement, success =>
        {
            // Cleared before the events and the callback, so this flag no longer blocks a handler
            // that asks for availability.
            _interstitialShowing = false;
            Write("[Interstitial] Completed -> PLACEMENT " + placement);
            // Stamped whether or not the ad succeeded, so a failed show also restarts the wait for
            // the next idle ad.
            m_lastAdsAt = NowUnix;
            S.InterstitialHide?.Invoke();
            if (success) S.InterstitialShowSuccess?.Invoke();
            RunOnce();
            m_loadingAdsBackground?.Deactivate();
        });
    }

    // ---- rewarded videos ----

    public void ShowRewardedVideo(Action<bool>? callback) => ShowRewardedVideo(Undefined, callback);

    public void ShowRewardedVideo(string placement, Action<bool>? callback)
    {
        // debugNoAds is not consulted here: rewarded videos stay on in UA builds. Without a ready
        // video the callback gets false immediately.
        if (!IsRewardedVideoAvailable) { callback?.Invoke(false); return; }
        Write("[Rewarded] Show -> PLACEMENT " + placement);
        var pending = callback;
        void RunOnce(bool rewarded) { var c = pending; pending = null; c?.Invoke(rewarded); }

        _rewardedShowing = true;
        // Closing the cover settles the callback as false. A completion with a reward after that
        // raises RewardedShowSuccess but no longer reaches the callback.
        m_loadingAdsBackground?.Activate(() => RunOnce(false));
        S.RewardedShow?.Invoke();
        Sdk.ShowRewardedVideo(placement, rewarded =>
        {
            _rewardedShowing = false;
            Write((rewarded ? "[Rewarded] Completed -> PLACEMENT " : "[Rewarded] Cancelled -> PLACEMENT ") + placement);
            m_lastAdsAt = NowUnix;
            S.RewardedHide?.Invoke();
            if (rewarded) S.RewardedShowSuccess?.Invoke();
            RunOnce(rewarded);
            m_loadingAdsBackground?.Deactivate();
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
        autoAds = value;
        // Restarts the idle count, so time spent idle before switching on does not bring up an ad
        // straight away.
        if (value) autoAdsLastInteraction = Time.Time;
    }

    protected override void Update()
    {
        var sdk = Sdk;

        if (m_bIsBannerDisplayed != m_isBannerDisplayed)
        {
            m_isBannerDisplayed = m_bIsBannerDisplayed;
            if (m_isBannerDisplayed)
            {
                Write("[Banner] Shown");
                // The height follows the requested banner, not a size reported by the SDK: at
                // density 2 a phone gives 100 and a tablet 180. It is passed on before the event
                // here, while on hiding the event comes before the reset to 0.
                SafeArea.AdsHeightChanged(sdk.ScreenDensity * (Device.IsTablet ? 90 : 50));
                S.BannerDisplayed?.Invoke();
            }
            else
            {
                Write("[Banner] Hidden");
                S.BannerNotDisplayed?.Invoke();
                SafeArea.AdsHeightChanged(0);
            }
        }

        // Events are raised only on a change. The kept flag starts false, so an SDK that is not
        // ready at first raises nothing until it becomes ready.
        var inter = sdk.IsInterstitialReady;
        if (inter != m_isInterstitialAvailable)
        {
            m_isInterstitialAvailable = inter;
            Write(inter ? "[Interstitial] Available" : "[Interstitial] Not Available");
            (inter ? S.InterstitialAvailable : S.InterstitialNotAvailable)?.Invoke();
        }

        var rewarded = sdk.IsRewardedVideoReady;
        if (rewarded != m_isRewardedVideoAvailable)
        {
            m_isRewardedVideoAvailable = rewarded;
            Write(rewarded ? "[Rewarded] Available" : "[Rewarded] Not Available");
            (rewarded ? S.RewardedVideoAvailable : S.RewardedVideoNotAvailable)?.Invoke();
        }

        // Both waits must be strictly exceeded. With the defaults and a last ad at second 1000,
        // the wall clock must reach 1031, and the player must have been idle for more than 30
        // seconds of engine time.
        if (autoAdsEnable && autoAds && !autoAdsDisplayed && IsInterstitialAvailable
            && Time.Time - autoAdsLastInteraction > autoAdsEvery && m_lastAdsAt + m_autoAdsEvery < NowUnix)
        {
            // Must be set before the show: a refused show runs the callback inside the call, and
            // setting the flag afterwards would leave it true and stop idle ads.
            autoAdsDisplayed = true;
            ShowInterstitial(m_autoAdsPlacement, () =>
            {
                autoAdsDisplayed = false;
                autoAdsLastInteraction = Time.Time;
            });
        }
    }

    private void Write(string message)
    {
        if (debugEnableLog) Log.Info(LogPrefix + message);
    }
}

/// <summary>The cover behind an ad while it loads; its close button abandons the ad.</summary>
public sealed class LoadingAdsBackground : Component
{
    public Action? callback;
    public Button? closeButton;

    internal static LoadingAdsBackground Create(GameObject parent)
    {
        var o = ServiceUi.Child(parent, "LoadingAdsBackground");
        var canvas = o.AddComponent<Canvas>();
        // Lies between the numbers used for the local banner (30500) and the local ad card
        // (32000).
        canvas.SortingOrder = 31000;
        ServiceUi.Fill(o, "Backdrop", ServiceUi.Dim).RaycastTarget = true;
        var label = ServiceUi.Label(o, "Loading", "Loading…", new Vector2(400, 60), Vector2.Zero, 32, bold: true);
        label.Color = Hoofhaven.Engine.Rendering.Rgba.White;
        var cover = o.AddComponent<LoadingAdsBackground>();
        // The button is made after the cover component because its click handler is a method of
        // that component.
        cover.closeButton = ServiceUi.Button(o, "Close", "Close", new Vector2(200, 70), new Vector2(0, -120), ServiceUi.Quiet, cover.ButtonClose);
        o.SetActive(false);
        return cover;
    }

    public void Activate(Action? action)
    {
        callback = action;
        GameObject.SetActive(true);
    }

    public void Deactivate()
    {
        // Drops the callback without running it; whoever ends the ad has to run it first.
        callback = null;
        GameObject.SetActive(false);
    }

    public void ButtonClose()
    {
        var c = callback;
        // Cleared before the call, so a second click while the action runs cannot run it again.
        callback = null;
        c?.Invoke();
        Deactivate();
    }
}
