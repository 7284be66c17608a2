using Hoofhaven.Engine.Scene;
using Hoofhaven.Toolkit.Analytics;


namespace Hoofhaven.Toolkit.Ads;

/// <summary>What an ad network reports when an ad earned money.</summary>
public readonly record struct AdRevenueInfo(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue);

/// <summary>The publisher SDK's advertisement manager: readiness flags polled every frame and show calls that end exactly once.</summary>
public interface IAdNetwork
{
    bool IsInterstitialReady { get; }
    bool IsRewardedVideoReady { get; }
    /// <summary>The name of the mediation platform behind the SDK (reported with ad revenue).</summary>
    string MediationPlatform { get; }
    /// <summary>Screen density the mediation reports (1 on the desktop).</summary>
    float ScreenDensity { get; }
    /// <summary>Height in pixels of the strip behind the banner.</summary>
    float BannerBackgroundSize { get; set; }

    void ShowBanner();
    void HideBanner();
    /// <summary>Shows an interstitial; <paramref name="onComplete"/> runs once with whether one was shown.</summary>
    void ShowInterstitial(string placement, Action<bool> onComplete);
    /// <summary>Shows a rewarded video; <paramref name="onComplete"/> runs once with whether it was watched to the end.</summary>
    void ShowRewardedVideo(string placement, Action<bool> onComplete);
    /// <summary>A rewarded offer with this placement is on screen.</summary>
    void ProposeRewardedVideo(string placement);

    event Action<string, AdRevenueInfo>? InterstitialRevenuePaid;
    event Action<string, AdRevenueInfo>? RewardedRevenuePaid;
    event Action<string, AdRevenueInfo>? BannerRevenuePaid;
    event Action<string, AdRevenueInfo>? MRecRevenuePaid;
}

public static class AdNetwork
{
    private sealed class Slots
    {
        public IAdNetwork? Advertisement;
    }

    /// <summary>The world's ad network: the desktop build's local ad network unless one was set before first use.</summary>
    public static IAdNetwork Current
    {
        get
        {
            var slots = World.Current.State<Slots>();
            if (slots.Advertisement is Component c && c.GameObject.IsGone) slots.Advertisement = null;
            return slots.Advertisement ??= LocalAdsSdk.Create();
        }
        set => World.Current.State<Slots>().Advertisement = value;
    }
}
