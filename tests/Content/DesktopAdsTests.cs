using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Ads;

namespace Hoofhaven.Tests.Content;

/// <summary>The desktop game as the composition root builds it: no ad network, rewarded bonuses by choice.</summary>
public sealed class DesktopAdsTests : IDisposable
{
    private readonly BootFixture _g = new();
    public void Dispose() => _g.Dispose();

    private LocalAdsSdk BootAndWait()
    {
        _g.BootToPlay();
        // Everything that would bring an ad on: the banner asked for, interstitials started, and
        // well past the cool-down and the banner's start delay.
        AdsManager.ShowBanner();
        AdsManager.StartShowingInters();
        _g.World.RunSeconds(50f, 0.1f);
        return (LocalAdsSdk)AdNetwork.Current;
    }

    [Fact]
    public void NoBannerAndNoInterstitialShowAndEveryContinuationRunsAtOnce()
    {
        var sdk = BootAndWait();
        Assert.Equal(BuildType.UA, Advertisement.Instance!.Build);
        Assert.False(sdk.IsBannerShown);
        Assert.False(Advertisement.Instance.IsBannerDisplayed);

        var continued = 0;
        foreach (var placement in new[] { "horse_follow", "horse_ride", "upgrade:horse", "first_inter" })
            AdsManager.TryShowInter(placement, () => continued++);
        Assert.Equal(4, continued);
        Assert.Null(sdk.ShowingCard);
        // Nor does the forced one come after the long wait without any ad.
        _g.World.RunSeconds(620f, 0.5f);
        Assert.Null(sdk.ShowingCard);
        Assert.False(sdk.IsBannerShown);
    }

    [Fact]
    public void ARewardedOfferIsAShortBonusCardThatPaysWhenItRunsOutOrNothingWhenClosed()
    {
        var sdk = BootAndWait();
        Assert.True(AdsManager.IsRVAvailable());
        var results = new List<bool>();
        AdsManager.ShowRV("farmer", results.Add);
        var card = sdk.ShowingCard!;
        Assert.True(card.Rewarded);
        Assert.Equal(AdCardBuilder.BonusTitle, card.GetComponentsInChildren<Text>().Select(t => t.Value).First());
        // The way out is always there and pressable, never greyed out.
        Assert.True(card.CloseButton.IsActiveAndEnabled && card.CloseButton.IsInteractableInHierarchy);
        Assert.Equal(UiPalette.Info, card.CloseButton.TargetGraphic!.Color);
        _g.World.RunSeconds(sdk.RewardedVideoSeconds + 0.2f, 0.1f);
        Assert.Equal(new[] { true }, results);
        Assert.Null(sdk.ShowingCard);

        _g.World.RunSeconds(2f, 0.1f); // the next offer "loads"
        AdsManager.ShowRV("farmer", results.Add);
        sdk.ShowingCard!.CloseButton.Click();
        Assert.Equal(new[] { true, false }, results);
    }
}
