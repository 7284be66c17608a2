using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Stubs;

/// <summary>
/// Stand-in for the ad facade's interstitial request until it lands: no ad is shown and the
/// player's action continues at once, as it must whether or not an ad plays.
/// </summary>
public static class Interstitials
{
    public static void Request(string placement, Action? continuation)
    {
        _ = placement;
        continuation?.Invoke();
    }
}
