using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Toolkit.Ads;

/*
 * The tuning values the ads and the review prompt read, each read at the moment it is needed.
 * They start at the built-in defaults; the game points them at its remote-configuration values
 * at start. One set per world.
 */
public sealed class ServiceTuning
{
    public static ServiceTuning Current => World.Current.State<ServiceTuning>();

    /// <summary>Least seconds of game time between two interstitials ("InterEvery").</summary>
    public Func<int> InterEvery = () => 45;
    /// <summary>Seconds without an ad after which one is forced ("ForcedInter").</summary>
    public Func<int> ForcedInterDelay = () => 600;
    /// <summary>Seconds of play before the review prompt; -1 leaves the moment to the game.</summary>
    public Func<int> ReviewTimer = () => 240;
}
