using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Game;

/// <summary>
/// The content's model ids for the few props the rules build themselves (money piles, price signs).
/// The content names its models; the composition root fills these in per world, before any ranch loads.
/// </summary>
public sealed class GameModelIds
{
    public string MoneyBundle = "";
    public string Banknote = "";
    public string ZoneRing = "";
    public string ZoneSign = "";

    public static GameModelIds Current => World.Current.State<GameModelIds>();
}
