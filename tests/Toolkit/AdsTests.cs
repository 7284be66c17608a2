/*
 * Tests when ads may show and what happens around them, using an ad SDK whose readiness and
 * results the test sets. AdsTests puts FakeAdsSdk into AdNetwork.Current before it first asks for
 * the facade and the manager, so their calls end up in the fake's lists and counters. Advance
 * moves the manual clock and the world together, and Trigger asks for an interstitial and counts
 * how often the continuation ran. The manager, the network and the tuning are reached through
 * statics, so one world has to be disposed before the next is built. RecordingAppSink catches the
 * revenue events.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Timing;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Ads;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Menus;
using Hoofhaven.Toolkit.RemoteConfig;


namespace Hoofhaven.Tests.Toolkit;

/// <summary>An ad SDK the test drives: what is ready, and how each show ends.</summary>
public sealed class FakeAdsSdk : IAdNetwork
{
    /// <summary>
    /// Success and Failure call back inside the show call itself. Hold parks the callback in Held,
    /// so the ad stays on screen until the test invokes it.
    /// </summary>
    public enum Outcome { Success, Failure, Hold }

    public bool IsInterstitialReady { get; set; } = true;
    public bool IsRewardedVideoReady { get; set; } = true;
    public string MediationPlatform => "Fake";
    public float ScreenDensity => 1f;
    public float BannerBackgroundSize { get; set; }
    public Outcome InterOutcome = Outcome.Success;
    public Outcome RewardedOutcome = Outcome.Success;
    public readonly List<string> InterShows = new();
    public readonly List<Action<bool>> Held = new();
    public int BannerShows, BannerHides;

    public void ShowBanner() => BannerShows++;
    public void HideBanner() => BannerHides++;
    /// <summary>
    /// The placement is recorded before the outcome is applied, so InterShows counts attempts,
    /// including failed and held ones.
    /// </summary>
    public void ShowInterstitial(string placement, Action<bool> onComplete) { InterShows.Add(placement); End(InterOutcome, onComplete); }
    public void ShowRewardedVideo(string placement, Action<bool> onComplete) => End(RewardedOutcome, onComplete);
    public void ProposeRewardedVideo(string placement) { }

    private void End(Outcome outcome, Action<bool> onComplete)
    {
        if (outcome == Outcome.Hold) Held.Add(onComplete);
        else onComplete(outcome == Outcome.Success);
    }

    public event Action<string, AdRevenueInfo>? InterstitialRevenuePaid;
    /// <summary>
    /// The empty accessors accept a subscription and store nothing, because the tests raise revenue
    /// only for interstitials.
    /// </summary>
    public event Action<string, AdRevenueInfo>? RewardedRevenuePaid { add { } remove { } }
    public event Action<string, AdRevenueInfo>? BannerRevenuePaid { add { } remove { } }
    public event Action<string, AdRevenueInfo>? MRecRevenuePaid { add { } remove { } }
    public void PayInterstitial(AdRevenueInfo info) => InterstitialRevenuePaid?.Invoke(info.AdUnitIdentifier, info);
}

public sealed class AdsTests : IDisposable
{
    private readonly ManualWallClock _clock = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly World _world;
    private readonly FakeAdsSdk _sdk = new();
    private readonly StandaloneAdsGameBridge _game = new();
    private readonly Advertisement _facade;
    private readonly AdsManager _ads;

    public AdsTests() : this("Launch") { }

    /// <summary>
    /// The order matters: the build type is in the preferences before the world gets them, and the
    /// fake network and the bridge are in place before Advertisement.Instance and
    /// AdsManager.Instance are first touched. The single short step gives the new objects one
    /// frame, so tests start at 0.02 s of game time.
    /// </summary>
    private AdsTests(string buildType)
    {
        var prefs = new Preferences();
        prefs.SetString(Advertisement.BuildTypeKey, buildType);
        _world = new World(new WorldOptions { Clock = _clock, Preferences = prefs });
        AdNetwork.Current = _sdk;
        AdsManager.Game = _game;
        _facade = Advertisement.Instance!;
        _facade.ShowBannerAtStart = false;
        _ads = AdsManager.Instance!;
        _world.Step(0.02f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Game time and the wall clock move together, in frames of a quarter second.</summary>
    private void Advance(float seconds)
    {
        // The last frame is cut to what is left: 0.6 s runs as 0.25, 0.25 and 0.1. The small
        // tolerance keeps a float remainder from adding a nearly empty frame. The clock moves
        // before the step, so the frame already sees the new time.
        for (var left = seconds; left > 1e-4f; left -= 0.25f)
        {
            var dt = MathF.Min(0.25f, left);
            _clock.Advance(TimeSpan.FromSeconds(dt));
            _world.Step(dt);
        }
    }

    /// <summary>
    /// Returns how often the continuation had run by the time TryShowInter came back. With a held
    /// ad that is 0, and a later run no longer changes the returned number.
    /// </summary>
    private int Trigger(string placement = "horse_follow")
    {
        var ran = 0;
        AdsManager.TryShowInter(placement, () => ran++);
        return ran;
    }

    /// <summary>
    /// A row holds an arrange action instead of doing the work here, because the fixture and its
    /// world exist only once the test runs. Together the rows put the default wait between 30 and
    /// 46 s.
    /// </summary>
    public static IEnumerable<object[]> PacingCases()
    {
        object[] Row(string name, bool expectAd, Action<AdsTests> arrange) => new object[] { name, expectAd, arrange };
        yield return Row("not started yet", false, t => t.Advance(50));
        yield return Row("46 s after start", true, t => { AdsManager.StartShowingInters(); t.Advance(46); });
        yield return Row("30 s after start: the cool-down runs from creation", false, t => { AdsManager.StartShowingInters(); t.Advance(30); });
        yield return Row("a tutorial is running", false, t => { AdsManager.StartShowingInters(); t._game.TutorialActive = true; t.Advance(46); });
        yield return Row("no interstitial ready", false, t => { AdsManager.StartShowingInters(); t._sdk.IsInterstitialReady = false; t.Advance(46); });
        yield return Row("ads switched off", false, t => { AdsManager.StartShowingInters(); t._ads.AdsEnabled = false; t.Advance(46); });
        yield return Row("30 s after a shown interstitial", false, t => { AdsManager.StartShowingInters(); t.Advance(46); t.Trigger(); t.Advance(30); });
        yield return Row("46 s after a shown interstitial", true, t => { AdsManager.StartShowingInters(); t.Advance(46); t.Trigger(); t.Advance(46); });
        // A rewarded video watched to the end restarts the wait, so 30 s later is too early. The
        // next row closes it early, which leaves the wait alone: 76 s have then passed without an
        // ad.
        yield return Row("30 s after a rewarded video watched to the end", false, t =>
        {
            AdsManager.StartShowingInters(); t.Advance(46); AdsManager.ShowRV("ui", _ => { }); t.Advance(30);
        });
        yield return Row("30 s after a rewarded video closed early", true, t =>
        {
            AdsManager.StartShowingInters(); t.Advance(46); t._sdk.RewardedOutcome = FakeAdsSdk.Outcome.Failure;
            AdsManager.ShowRV("ui", _ => { }); t.Advance(30);
        });
        // The first interstitial is held and never ended, so the test's own trigger meets an ad on
        // screen and must go on without a second show.
        yield return Row("another interstitial is on screen", false, t =>
        {
            AdsManager.StartShowingInters(); t.Advance(46); t._sdk.InterOutcome = FakeAdsSdk.Outcome.Hold; t.Trigger();
        });
        yield return Row("a remote InterEvery of 20, 25 s after start", true, t =>
        {
            ServiceTuning.Current.InterEvery = () => 20; AdsManager.StartShowingInters(); t.Advance(25);
        });
    }

    [Theory]
    [MemberData(nameof(PacingCases))]
    public void InterstitialPacing(string name, bool expectAd, Action<AdsTests> arrange)
    {
        arrange(this);
        // Taken after arrange, because some rows already showed an interstitial. Whether or not an
        // ad is expected, the continuation must have run when Trigger returns.
        var showsBefore = _sdk.InterShows.Count;
        var ran = Trigger();
        Assert.True(expectAd == (_sdk.InterShows.Count == showsBefore + 1), name);
        Assert.True(ran == 1, name + ": the continuation runs once");
    }

    /// <summary>
    /// Interstitials start only when the box count equals the threshold. With a threshold of 2, box
    /// 1 is too early and box 3 does not start them either.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(1, 1, false)] // the very first box never shows an ad
    [InlineData(3, 3, true)]
    public void TheBoxThatReachesTheFirstInterstitialThresholdStartsInterstitials(int firstInterHorse, int boxes, bool starts)
    {
        // The value has to be stored before Initialize, which makes it available as
        // FirstInterHorse; the assert below confirms that it arrived.
        _world.Preferences.SetString("FirstInter", firstInterHorse.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var remote = new GameObject("remote").AddComponent<RemoteConfigMaster>();
        RemoteConfigsManager.AddTo(remote);
        remote.Initialize();
        Assert.Equal(firstInterHorse, RemoteConfigsManager.FirstInterHorse);
        // Gets past the wait first, so that the threshold alone decides whether the ad shows.
        Advance(46);
        var ran = 0;
        BoxAdPacing.FirstRanchBoxBought(boxes, () => ran++);
        Assert.Equal(starts, AdsManager.StartShowingInterstitials);
        Assert.Equal(starts ? new[] { "first_inter" } : Array.Empty<string>(), _sdk.InterShows);
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData(FakeAdsSdk.Outcome.Success, true)]
    [InlineData(FakeAdsSdk.Outcome.Failure, true)]
    [InlineData(FakeAdsSdk.Outcome.Hold, true)]   // the player closes the cover; the SDK ends later
    [InlineData(FakeAdsSdk.Outcome.Success, false)]
    [InlineData(FakeAdsSdk.Outcome.Hold, false)]
    public void TheContinuationRunsOnceAndInputComesBackAsItWas(FakeAdsSdk.Outcome outcome, bool inputBefore)
    {
        _facade.Initialize();
        AdsManager.StartShowingInters();
        Advance(46);
        // The rows with false check that an ad restores the earlier state and does not simply
        // switch input on.
        _game.InputEnabled = inputBefore;
        _sdk.InterOutcome = outcome;
        var ran = 0;
        AdsManager.TryShowInter("horse_ride", () => ran++);
        Assert.Single(_sdk.InterShows);

        if (outcome == FakeAdsSdk.Outcome.Hold)
        {
            Assert.Equal(0, ran);
            Assert.False(_game.InputEnabled);
            Assert.True(AdsManager.AdShowing);
            // Closing the cover releases the player and runs the continuation. The SDK's late
            // answer below must not run it a second time.
            _facade.LoadingAdsBackground!.ButtonClose();
            Assert.Equal(1, ran);
            _sdk.Held[0](true);
        }
        Assert.Equal(1, ran);
        Assert.Equal(inputBefore, _game.InputEnabled);
        Assert.False(AdsManager.AdShowing);
        Assert.False(_facade.LoadingAdsBackground!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheForcedInterstitialComesAfterTheDelayAndOneThatFailsWaitsAPacingWindow()
    {
        AdsManager.StartShowingInters();
        // The forced ad is due at about 600 s, so 599 s shows none and 601 s shows one. The next
        // is due at about 1200 s, and Advance(590) stops at about 1191 s.
        Advance(599);
        Assert.Empty(_sdk.InterShows);
        Advance(2);
        Assert.Equal(new[] { "forced_inter" }, _sdk.InterShows);

        // Shown: the next forced one is 600 s later.
        Advance(590);
        Assert.Single(_sdk.InterShows);

        // The SDK says it is ready but every show fails: one try per window, not one per frame.
        _sdk.InterOutcome = FakeAdsSdk.Outcome.Failure;
        // Reaches about 1203 s, with the failed try at about 1200 s. After 40 s more only 43 s
        // have passed since it, so nothing is tried; the last 6 s make it 49 s, and the third try
        // comes.
        Advance(12);
        Assert.Equal(2, _sdk.InterShows.Count);
        Advance(40);
        Assert.Equal(2, _sdk.InterShows.Count);
        Assert.Equal(1, Trigger()); // a player's action during the wait goes on without an ad
        Assert.Equal(2, _sdk.InterShows.Count);
        Advance(6);
        Assert.Equal(3, _sdk.InterShows.Count);
        // A failure does not count as an ad: the forced timer still runs from the last success.
        Assert.True(_ads.LastAdTime < _world.Time.Time - 600);
    }

    [Fact]
    public void TheBannerReportsItsHeightToTheSafeAreaAndAHideInTheSameFrameWins()
    {
        AdsManager.ShowBanner();
        _world.Step(0.02f);
        Assert.True(_facade.IsBannerDisplayed);
        Assert.Equal(90f, SafeArea.AdsHeight); // a 1280×720 window at the fallback density counts as a tablet
        Assert.Equal(90f, _sdk.BannerBackgroundSize);

        AdsManager.HideBanner();
        _world.Step(0.02f);
        Assert.False(_facade.IsBannerDisplayed);
        Assert.Equal(0f, SafeArea.AdsHeight);

        // No frame runs between the two calls, so the hide must win. The SDK's shows and hides
        // have to balance as well, or a banner would be left up.
        AdsManager.ShowBanner();
        AdsManager.HideBanner();
        _world.Step(0.02f);
        Assert.False(_facade.IsBannerDisplayed);
        Assert.Equal(0f, SafeArea.AdsHeight);
        Assert.Equal(_sdk.BannerShows, _sdk.BannerHides);
    }

    [Fact]
    public void AUserAcquisitionBuildShowsNoBannerOrInterstitialButKeepsRewardedVideos()
    {
        // The fixture's world must go before a second one is built, since both use the same
        // statics. The test framework disposes the fixture afterwards too, so this test relies on
        // World.Dispose accepting a second call.
        _world.Dispose();
        using var t = new AdsTests("UA");
        AdsManager.StartShowingInters();
        AdsManager.ShowBanner();
        t.Advance(46);
        Assert.Equal(1, t.Trigger());
        Assert.Empty(t._sdk.InterShows);
        Assert.Equal(0, t._sdk.BannerShows);
        bool? watched = null;
        AdsManager.ShowRV("ui", w => watched = w);
        Assert.True(watched);
    }

    [Fact]
    public void IdleAdsWaitForAnIdlePlayerAndForTimeSinceTheLastAd()
    {
        // Set before Initialize. StartShowingInters is not called here, so idle ads do not depend
        // on it.
        _facade.AutoAdsEnabledAtStart = true;
        _facade.Initialize();
        Advance(29);
        // The touch at 29 s restarts the idle count: at 58 s the player has been idle for only 29
        // s, and at 60 s for 31 s, so the ad has come by then.
        _facade.OnTouchDown();
        Advance(29);
        Assert.Empty(_sdk.InterShows);
        Advance(2);
        Assert.Equal(new[] { "AutoAds" }, _sdk.InterShows);
        // The ad just ended: the next idle ad needs both another idle spell and time since that ad.
        Advance(25);
        Assert.Single(_sdk.InterShows);
        Advance(6);
        Assert.Equal(2, _sdk.InterShows.Count);
    }

    [Fact]
    public void AdRevenueIsReportedAsAnAdImpression()
    {
        var sink = new Hoofhaven.Tests.Toolkit.RecordingAppSink();
        var services = Hoofhaven.Toolkit.Analytics.AnalyticsServices.Current;
        services.AddAppSink(sink);
        // Collection is switched on by hand, because this test does not go through the consent
        // step.
        services.SetCollectionEnabled(true);
        _sdk.PayInterstitial(new AdRevenueInfo("House", "unit-7", "INTER", 0.0125));
        var (name, p) = Assert.Single(sink.Events);
        Assert.Equal("ad_impression", name);
        // The platform comes from the SDK's MediationPlatform and the rest from the revenue info,
        // except the currency, which the info does not carry.
        Assert.Equal(new Dictionary<string, object>
        {
            ["ad_platform"] = "Fake", ["ad_source"] = "House", ["ad_unit_name"] = "unit-7",
            ["ad_format"] = "INTER", ["value"] = 0.0125, ["currency"] = "USD",
        }, p);
    }
}

public sealed class RecordingAppSink : Hoofhaven.Toolkit.Analytics.IAppAnalyticsSink
{
    public readonly List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events = new();
    /// <summary>
    /// Drops the stamp and keeps the dictionary it was handed without copying it, so a caller that
    /// changed it later would change the record too.
    /// </summary>
    public void LogEvent(in Hoofhaven.Toolkit.Analytics.AnalyticsStamp stamp, string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add((eventName, parameters));
}
