using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Game.Economy;

/// <summary>How a box's horse starts the first time it is brought in.</summary>
public enum BoxHorseFirstState
{
    None = 0,
    /// <summary>Fully dirty: the first wash is shown with it.</summary>
    Dirty = 1,
    /// <summary>Sad: the first meditation is shown with it.</summary>
    Sad = 2,
}

/// <summary>What a box needs to know of its horse before the horse exists: its id, number and earnings.</summary>
public interface IBoxHorseData
{
    string UniqueId { get; }
    Ranch Ranch { get; }
    /// <summary>Rank among every horse of the ranch sequence; the box price follows it.</summary>
    int GlobalHorseNumber { get; }
    /// <summary>What the horse earns at its current level.</summary>
    int Revenue { get; }
}

/// <summary>The horse standing in a box, as the box drives it.</summary>
public interface IBoxHorse
{
    GameObject GameObject { get; }
    IBoxHorseData Data { get; }
    /// <summary>Builds the horse's look; <paramref name="entireSetup"/> also puts it in its first state (a restore).</summary>
    void BeginSetup(bool entireSetup);
    /// <summary>Puts it in its first state once the purchase show is over.</summary>
    void FinishSetup();
    void ApplyFirstState(BoxHorseFirstState state);
    /// <summary>The horse has stood at its stall door long enough: it goes in.</summary>
    void ReturnToBox();
    /// <summary>The horse has left the stall door.</summary>
    void LeaveBox();
}

/// <summary>Brings a box's horse into the world. The horses feature provides the real one.</summary>
public interface IHorseSpawner
{
    /// <summary>The horse of a box, described before it is brought in.</summary>
    IBoxHorseData Describe(string horseId, Ranch ranch, int horseNumber);
    /// <summary>Brings the horse in, standing at <paramref name="stall"/> (its parent).</summary>
    IBoxHorse Spawn(IBoxHorseData horse, Transform stall);
}

/// <summary>The spawner boxes use, per world; the composition root sets the game's own. None until then.</summary>
public static class HorseSpawners
{
    private sealed class Slot { public IHorseSpawner? Spawner; }

    public static IHorseSpawner? Current
    {
        get => World.Current.State<Slot>().Spawner;
        set => World.Current.State<Slot>().Spawner = value;
    }
}
