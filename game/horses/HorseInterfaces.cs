using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Game.Horses;

/// <summary>One piece of food in flight from a carried stack to a horse (a resource of the stack).</summary>
public interface IFoodItem
{
    Transform Transform { get; }
    /// <summary>Flies the piece to <paramref name="to"/>; <paramref name="landed"/> runs once when it arrives.</summary>
    void AnimateTransfer(Vector3 from, Vector3 to, Action<IFoodItem> landed);
    /// <summary>The eaten piece goes back to its pool.</summary>
    void ReturnToPool();
}

/// <summary>A carried stack of food on a worker or the player (or among their children).</summary>
public interface IFoodCarrier
{
    /// <summary>Takes the topmost piece of the kind with that id, or none.</summary>
    IFoodItem? TakeFood(string foodId);
}

/// <summary>A client riding the horse, found among its children when the horse brings it back.</summary>
public interface IHorseRider
{
    void DropOffAndLeave();
}

/// <summary>Moments of a horse that its look shows, raised by the rules.</summary>
public enum HorseCue
{
    /// <summary>A neigh.</summary>
    Noise = 0,
    /// <summary>A bite of food: the munching sound and the crumbs.</summary>
    Eating = 1,
    /// <summary>Up a level (or freshly set up): the lunge and the upgrade sparkle.</summary>
    LevelUp = 2,
    /// <summary>Standing up happy from a meditation.</summary>
    Happy = 3,
    /// <summary>An animator trigger, named with the cue.</summary>
    Trigger = 4,
}

/// <summary>How a station washes, which is what the horse's look shows of it.</summary>
public enum WashKind
{
    /// <summary>Brushed: the dirt rises to full and is brushed away with the wash.</summary>
    Dirt = 0,
    /// <summary>Melted by a heater: the snow drips and its piles go.</summary>
    Snow = 1,
    /// <summary>Blown away by a bellows: nothing shows on the horse.</summary>
    Cloud = 2,
    /// <summary>An ice cream: the horse eats it.</summary>
    IceCream = 3,
}

/// <summary>A washing station as the horse sees it.</summary>
public interface IHorseWashingStation
{
    Transform Transform { get; }
    WashKind Kind { get; }
    /// <summary>The wash timer runs (the horse is in place and not yet done).</summary>
    bool WashRunning { get; }
    /// <summary>How far the running wash is, 0..1.</summary>
    float Progress { get; }
    /// <summary>The horse's end-of-wash animation, run by the station when the wash is over.</summary>
    IEnumerator? HorseEndWashingAnimation { get; set; }
    /// <summary>Raised when the wash and its tip are done.</summary>
    event Action? OnWashingOver;
}

/// <summary>Gives each horse look its model id; the content's model factory is the one source.</summary>
public interface IHorseModelSource
{
    string ModelIdFor(HorseAppearance look);
}

/// <summary>The model source of the current world, set at the composition root.</summary>
public static class HorseModelSource
{
    private sealed class Slot { public IHorseModelSource? Source; public bool Warned; }

    public static IHorseModelSource? Current
    {
        get => World.Current.State<Slot>().Source;
        set => World.Current.State<Slot>().Source = value;
    }

    /// <summary>The model id of a look; none (an invisible horse, said once in the log) while no source is set.</summary>
    public static string ModelIdFor(HorseAppearance look)
    {
        var slot = World.Current.State<Slot>();
        if (slot.Source != null) return slot.Source.ModelIdFor(look);
        if (!slot.Warned) Hoofhaven.Engine.Diagnostics.Log.Warning("Horse : no horse models are installed; horses stay invisible.");
        slot.Warned = true;
        return "";
    }
}
