/*
 * Drives the local ad SDK's cards through AdsManager in a World stepped in frames of 0.1 s, and
 * checks callbacks, player input, availability and allocations. The constructor depends on its
 * order: the World comes first as a field, then the build type, the SDK's durations and the game
 * bridge, and only then the facade and the manager. A test shows an ad, takes the card from
 * _sdk.ShowingCard, and then clicks it or lets time run.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;


namespace Hoofhaven.Tests.Toolkit;

/// <summary>The local ad cards, end to end through the facade and the pacing.</summary>
public sealed class AdsCardTests : IDisposable
{
    private readonly World _world = new();
    private readonly LocalAdsSdk _sdk;
    private readonly StandaloneAdsGameBridge _game = new();

    public AdsCardTests()
    {
        _world.Preferences.SetString(Advertisement.BuildTypeKey, "Launch");
        _sdk = (LocalAdsSdk)AdNetwork.Current;
        _sdk.RewardedVideoSeconds = 3f;
        _sdk.InterstitialCloseDelay = 3f;
        AdsManager.Game = _game;
        Advertisement.Instance!.ShowBannerAtStart = false;
        _ = AdsManager.Instance;
        Run(2f); // the first ads "load"
    }

    public void Dispose() => _world.Dispose();

    private void Run(float seconds) => _world.RunSeconds(seconds, 0.1f);

    [Fact]
    public void ARewardedVideoRewardsOnlyWhenWatchedToTheEndAndOnlyOnce()
    {
        var results = new List<bool>();
        AdsManager.ShowRV("farmer", results.Add);
        var card = _sdk.ShowingCard!;
        Assert.True(card.Rewarded);
        Assert.Equal("Reward in 3 s", card.Countdown.Value);
        Assert.False(_game.InputEnabled);
        Run(1f);
        card.CloseButton.Click();
        Assert.Equal(new[] { false }, results);
        Assert.True(_game.InputEnabled);

        Assert.False(AdsManager.IsRVAvailable()); // the next one is loading
        Run(2f);
        Assert.True(AdsManager.IsRVAvailable());
        AdsManager.ShowRV("farmer", results.Add);
        Run(3.1f);
        Assert.Equal(new[] { false, true }, results);
        Assert.Null(_sdk.ShowingCard);
        // The card has already ended by itself, so this second close must not deliver a third
        // result.
        card.Close();
        Assert.Equal(new[] { false, true }, results);
    }

    [Fact]
    public void AnInterstitialCardClosesOnlyAfterItsDelayAndThenTheActionGoesOn()
    {
        AdsManager.StartShowingInters();
        // With the 2 s from the constructor this makes 47 s of game time, which is past the
        // default wait between interstitials.
        Run(45f);
        var ran = 0;
        AdsManager.TryShowInter("upgrade:horse", () => ran++);
        var card = _sdk.ShowingCard!;
        Assert.False(card.CloseButton.GameObject.ActiveSelf);
        // Closing before the 3 s delay is up has to be ignored: the action stays pending, and the
        // same card is clicked once its button appears.
        card.Close();
        Assert.Equal(0, ran);
        Run(3.1f);
        Assert.True(card.CloseButton.GameObject.ActiveSelf);
        card.CloseButton.Click();
        Assert.Equal(1, ran);
        Assert.True(_game.InputEnabled);
        Assert.Equal(_world.Time.Time, AdsManager.Instance!.LastAdTime, 3);
    }

    private BuyWithRVButton MakeBuyButton()
    {
        var o = new GameObject("RvBuy");
        var child = new GameObject("Button");
        child.Transform.SetParent(o.Transform, false);
        child.AddComponent<Button>();
        return o.AddComponent<BuyWithRVButton>();
    }

    [Fact]
    public void TheBuyWithVideoButtonBuysOnAWatchedVideoAndForgetsSubscribersWhenDisabled()
    {
        var rv = MakeBuyButton();
        var bought = 0;
        rv.OnBought += () => bought++;
        Assert.True(rv.Button!.Interactable);

        rv.Button.Click();
        _sdk.ShowingCard!.CloseButton.Click(); // closed early
        Assert.Equal(0, bought);
        Run(0.2f);
        Assert.False(rv.Button.Interactable); // the next video is loading

        Run(2f);
        Assert.True(rv.Button.Interactable);
        Assert.Equal(1, rv.Button.OnClick.Count); // availability flipped twice; still one listener
        rv.Button.Click();
        Run(3.1f);
        Assert.Equal(1, bought);

        var pay = new GameObject("Pay");
        // A swap with canPay true drops the OnBought subscribers and the click listener. Swapping
        // again with canPay false hides pay but leaves the old subscriber gone, so the video below
        // keeps bought at 1.
        rv.SwapIn(pay, canPay: true);
        Assert.False(rv.HasSubscribers);
        Assert.Equal(0, rv.Button.OnClick.Count);
        rv.SwapIn(pay, canPay: false);
        Assert.False(pay.ActiveSelf);
        Run(2f);
        rv.Button.Click();
        Run(3.1f);
        Assert.Equal(1, bought);
    }

    [Fact]
    public void AdFramesWithTheBannerUpAndNothingShowingAllocateNothing()
    {
        AdsManager.StartShowingInters();
        AdsManager.ShowBanner();
        MakeBuyButton();
        // Twenty frames, 2 s, go by unmeasured so that the banner is up and first-use allocations
        // are over. The 100 measured frames must then add zero bytes on this thread.
        _world.Run(20, 0.1f);
        Assert.True(_sdk.IsBannerShown);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Run(100, 0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
