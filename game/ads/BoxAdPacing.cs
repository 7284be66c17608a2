using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.Ads;

namespace Hoofhaven.Game.Ads;

/*
 * When interstitials begin: once the player owns FirstInterHorse boxes on the first ranch (a remote
 * value). The box that reaches the count asks for the first one at once, except when that is the very
 * first box (the tutorial's): a fresh player never meets an ad on the first purchase.
 */
public static class BoxAdPacing
{
    public const string FirstInterPlacement = "first_inter";

    /// <summary>Whether <paramref name="firstRanchBoxesBought"/> boxes earn interstitials (at game start).</summary>
    public static bool Earned(int firstRanchBoxesBought) => firstRanchBoxesBought >= RemoteConfigsManager.FirstInterHorse;

    /// <summary>
    /// A box was bought on the first ranch, bringing its count to <paramref name="firstRanchBoxesBought"/>;
    /// <paramref name="continuation"/> runs once, after the ad or at once.
    /// </summary>
    public static void FirstRanchBoxBought(int firstRanchBoxesBought, Action? continuation)
    {
        if (firstRanchBoxesBought != RemoteConfigsManager.FirstInterHorse || firstRanchBoxesBought == 1)
        {
            continuation?.Invoke();
            return;
        }
        AdsManager.PacingMilestone(FirstInterPlacement, continuation);
    }
}
