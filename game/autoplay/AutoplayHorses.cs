using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Resources;

namespace Hoofhaven.Game.Autoplay;

/// <summary>What a horse asks of the player right now.</summary>
public enum AutoplayHorseNeed
{
    /// <summary>Away, in an activity, walking home: nothing to do for it.</summary>
    Busy,
    /// <summary>In its box waiting for food.</summary>
    Hungry,
    /// <summary>In its box, can be led out.</summary>
    Ready,
    /// <summary>Walking behind the player.</summary>
    Following,
}

/// <summary>A horse as the headless player reads it; nothing here changes the horse.</summary>
public interface IAutoplayHorse
{
    Vector3 Position { get; }
    AutoplayHorseNeed Need { get; }
    bool Dirty { get; }
    /// <summary>Sad enough to show it (the meditation area takes that away).</summary>
    bool Sad { get; }
    /// <summary>The food it eats.</summary>
    Resource.EType Food { get; }
    /// <summary>Units still to eat in the current meal (0 unless hungry).</summary>
    int FoodStillNeeded { get; }
    /// <summary>Where to stand to feed it (its feed zone).</summary>
    Vector3 FeedSpot { get; }
    /// <summary>Where to stand for it to start following (its follow zone).</summary>
    Vector3 FollowSpot { get; }
    /// <summary>Where a rider sits, above its own position.</summary>
    float SaddleHeight { get; }
}

/*
 * Where the headless player finds the ranch's horses: the horse components of the world unless
 * another finder is set for the world (tests put their own test horses here).
 */
public static class AutoplayHorses
{
    private sealed class Slot
    {
        public Func<World, IEnumerable<IAutoplayHorse>>? Finder;
        public readonly Dictionary<Horse, HorseAutoplayView> Views = new();
    }

    public static void Use(World world, Func<World, IEnumerable<IAutoplayHorse>>? finder) => world.State<Slot>().Finder = finder;

    /// <summary>The horses of the finder set for the world, else every set-up horse among <paramref name="found"/>, each under one lasting view.</summary>
    internal static void Fill(World world, List<IAutoplayHorse> into, List<Horse> found)
    {
        into.Clear();
        var slot = world.State<Slot>();
        if (slot.Finder != null)
        {
            foreach (var h in slot.Finder(world)) into.Add(h);
            return;
        }
        foreach (var horse in found)
        {
            if (horse.IsDestroyed || !horse.Setup) continue;
            if (!slot.Views.TryGetValue(horse, out var view)) slot.Views[horse] = view = new HorseAutoplayView(horse);
            into.Add(view);
        }
    }
}
