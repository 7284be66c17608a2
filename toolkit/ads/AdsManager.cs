using Hoofhaven.Core;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Toolkit.Ads;

/// <summary>What the ads need of the game: whether a tutorial runs, and the player's input switch.</summary>
public interface IAdsGameBridge
{
    bool TutorialActive { get; }
    bool InputEnabled { get; }
    void SetInputEnabled(bool enabled);
}

/// <summary>Until the game hands over its own: no tutorial, and an input switch that only remembers.</summary>
public sealed class StandaloneAdsGameBridge : IAdsGameBridge
{
    public bool TutorialActive { get; set; }
    public bool InputEnabled { get; set; } = true;
    public void SetInputEnabled(bool enabled) => InputEnabled = enabled;
}

/*
 * Decides when an interstitial may show (pacing), holds the player's input while an ad is up,
 * publishes rewarded-video availability and reports ad revenue. Interstitials start when the game
 * says the player has come far enough (its own rule); then one shows at most every InterEvery
 * seconds of game time after the last successful ad (interstitial or rewarded), and one is forced
 * after ForcedInterDelay seconds without one. Every request carries the caller's continuation, which runs exactly once, ad or not.
 * An interstitial that ends without being shown does not restart that cool-down, but no new one is
 * asked for until InterEvery seconds later: otherwise the forced one would be retried every frame.
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class AdsManager : Singleton<AdsManager>
{
    public const string ForcedInterPlacement = "forced_inter";

    private sealed class Shared
    {
        public bool BannerActive;
        public bool StartShowingInterstitials;
        public bool AdShowing;
        public Action? RVAvailable, RVUnavailable;
        public IAdsGameBridge Game = new StandaloneAdsGameBridge();
    }

    private static Shared S => World.Current.State<Shared>();

    public bool AdsEnabled = true;
    public bool RvsEnabled = true;
    private bool _rvAvailableCache;
    private float _lastAdTime;
    private float _failedInterRetryAt = float.NegativeInfinity;
    private bool _succeededDuringAd;
    private IAdNetwork? _revenueSource;

    public static bool BannerActive { get => S.BannerActive; private set => S.BannerActive = value; }
    public static bool StartShowingInterstitials => S.StartShowingInterstitials;
    public static bool AdShowing => S.AdShowing;
    public static event Action? OnRVAvailable { add => S.RVAvailable += value; remove => S.RVAvailable -= value; }
    public static event Action? OnRVUnavailable { add => S.RVUnavailable += value; remove => S.RVUnavailable -= value; }

    /// <summary>The game's tutorial state and input switch; set by the game at start.</summary>
    public static IAdsGameBridge Game { get => S.Game; set => S.Game = value ?? new StandaloneAdsGameBridge(); }
    public bool RVsEnabled => RvsEnabled;
    public float LastAdTime => _lastAdTime;
    /// <summary>Game time before which no interstitial is asked for after one failed to show.</summary>
    public float FailedInterRetryAt => _failedInterRetryAt;

    private static Advertisement? Facade => Advertisement.Instance;

    protected override void Awake()
    {
        base.Awake();
        if (RegisteredInstance != this) return;
        Advertisement.OnInterstitialShowSuccess += AdShown;
        Advertisement.OnRewardedShowSuccess += AdShown;
        Advertisement.OnBannerDisplayed += OverrideBannerBackgroundHeight;
        _revenueSource = AdNetwork.Current;
        _revenueSource.InterstitialRevenuePaid += OnAdRevenuePaidEvent;
        _revenueSource.RewardedRevenuePaid += OnAdRevenuePaidEvent;
        _revenueSource.BannerRevenuePaid += OnAdRevenuePaidEvent;
        _revenueSource.MRecRevenuePaid += OnAdRevenuePaidEvent;
        _lastAdTime = Time.Time;
    }

    protected override void OnDestroy()
    {
        if (RegisteredInstance == this)
        {
            Advertisement.OnInterstitialShowSuccess -= AdShown;
            Advertisement.OnRewardedShowSuccess -= AdShown;
            Advertisement.OnBannerDisplayed -= OverrideBannerBackgroundHeight;
            if (_revenueSource != null)
            {
                _revenueSource.InterstitialRevenuePaid -= OnAdRevenuePaidEvent;
                _revenueSource.RewardedRevenuePaid -= OnAdRevenuePaidEvent;
                _revenueSource.BannerRevenuePaid -= OnAdRevenuePaidEvent;
                _revenueSource.MRecRevenuePaid -= OnAdRevenuePaidEvent;
            }
        }
        base.OnDestroy();
    }

    private void AdShown()
    {
        _lastAdTime = Time.Time;
        _succeededDuringAd = true;
    }

    // ---- interstitials ----

    /// <summary>Shows an interstitial when pacing allows; <paramref name="callback"/> runs once either way.</summary>
    public static void TryShowInter(string placement, Action? callback)
    {
        var manager = Instance;
        var facade = Facade;
        if (manager == null || facade == null || !manager.CanShowInter()) { callback?.Invoke(); return; }
        manager.ShowInter(facade, placement, callback);
    }

    private void ShowInter(Advertisement facade, string placement, Action? callback)
    {
        var game = Game;
        var inputWasEnabled = game.InputEnabled;
        game.SetInputEnabled(false);
        S.AdShowing = true;
        _succeededDuringAd = false;
        facade.ShowInterstitial(placement, () =>
        {
            if (!_succeededDuringAd) _failedInterRetryAt = Time.Time + ServiceTuning.Current.InterEvery();
            callback?.Invoke();
            if (inputWasEnabled) game.SetInputEnabled(true);
            S.AdShowing = false;
        });
    }

    public bool CanShowInter() =>
        !Game.TutorialActive && AdsEnabled && !AdCooldownInProgress() && StartShowingInterstitials && !AdShowing
        && Time.Time >= _failedInterRetryAt && (Facade?.IsInterstitialAvailable ?? false);

    public bool AdCooldownInProgress() => Time.Time < _lastAdTime + ServiceTuning.Current.InterEvery();

    public static void StartShowingInters() => S.StartShowingInterstitials = true;

    /// <summary>
    /// The player has just come as far as the game's rule asks: interstitials start, and one is asked
    /// for at <paramref name="placement"/>; <paramref name="continuation"/> runs once, after the ad or at once.
    /// </summary>
    public static void PacingMilestone(string placement, Action? continuation)
    {
        StartShowingInters();
        TryShowInter(placement, continuation);
    }

    // ---- rewarded videos ----

    /// <summary>Shows a rewarded video; <paramref name="callback"/> gets true only when it was watched to the end.</summary>
    public static void ShowRV(string placement, Action<bool>? callback)
    {
        var facade = Facade;
        if (Instance == null || facade == null) { callback?.Invoke(false); return; }
        var game = Game;
        var inputWasEnabled = game.InputEnabled;
        game.SetInputEnabled(false);
        S.AdShowing = true;
        facade.ShowRewardedVideo(placement, rewarded =>
        {
            callback?.Invoke(rewarded);
            if (inputWasEnabled) game.SetInputEnabled(true);
            S.AdShowing = false;
        });
    }

    public static bool IsRVAvailable() => Facade?.RewardedVideoLoaded ?? false;

    public static void NotifyRVOpportunity(string placement)
    {
        var manager = Instance;
        if (manager != null && manager.RVsEnabled) Facade?.ProposeRewardedVideo(placement);
    }

    // ---- banner ----

    public static void ShowBanner()
    {
        var manager = Instance;
        if (manager == null || !manager.AdsEnabled) return;
        BannerActive = true;
        Facade?.ShowBanner(false);
    }

    public static void HideBanner()
    {
        BannerActive = false;
        Facade?.HideBanner();
    }

    private void OverrideBannerBackgroundHeight()
    {
        var sdk = AdNetwork.Current;
        var size = sdk.ScreenDensity * Device.ResolutionDownScale * (Device.IsTablet ? 90 : 62);
        sdk.BannerBackgroundSize = size;
        SafeArea.AdsHeightChanged(size);
    }

    private void OnAdRevenuePaidEvent(string adUnitId, AdRevenueInfo adInfo) =>
        AnalyticsManager.AdImpression(AdNetwork.Current.MediationPlatform, adInfo.NetworkName, adUnitId, adInfo.AdFormat, adInfo.Revenue, "USD");

    protected override void Update()
    {
        var available = IsRVAvailable();
        if (available != _rvAvailableCache)
        {
            _rvAvailableCache = available;
            (available ? S.RVAvailable : S.RVUnavailable)?.Invoke();
        }

        if (BannerActive && !AdsEnabled) HideBanner();

        if (Time.Time > _lastAdTime + ServiceTuning.Current.ForcedInterDelay() && CanShowInter())
            TryShowInter(ForcedInterPlacement, null);
    }
}
