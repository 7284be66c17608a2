using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses.States;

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

/// <summary>A washing station as the horse sees it.</summary>
public interface IHorseWashingStation
{
    Transform Transform { get; }
    /// <summary>The horse's end-of-wash animation, run by the station when the wash is over.</summary>
    IEnumerator? HorseEndWashingAnimation { get; set; }
    /// <summary>Raised when the wash and its tip are done.</summary>
    event Action? OnWashingOver;
}

/*
 * What the horses need from services that live elsewhere: the model look of a horse (built by
 * the content's model factory), the collection book's unlock, and the question whether a worker
 * is a feeding AI worker. Per world, so every world starts from the
 * defaults; the integrator points them at the real services.
 */
public static class HorseServices
{
    private sealed class State
    {
        public Func<HorseAppearance, string>? ModelIdFor;
        public Action<HorseTypeData>? BreedUnlocked;
        public Func<Worker, bool>? IsFeederWorker;
        public bool WarnedNoModels;
    }

    private static State S => World.Current.State<State>();

    /// <summary>Sets the answers; an argument left null keeps what was set before.</summary>
    public static void Configure(
        Func<HorseAppearance, string>? modelIdFor = null,
        Action<HorseTypeData>? breedUnlocked = null,
        Func<Worker, bool>? isFeederWorker = null)
    {
        var s = S;
        if (modelIdFor != null) s.ModelIdFor = modelIdFor;
        if (breedUnlocked != null) s.BreedUnlocked = breedUnlocked;
        if (isFeederWorker != null) s.IsFeederWorker = isFeederWorker;
    }

    public static string ModelIdFor(HorseAppearance look)
    {
        var s = S;
        if (s.ModelIdFor != null) return s.ModelIdFor(look);
        if (!s.WarnedNoModels) Log.Warning("Horse : no horse models are installed; horses stay invisible.");
        s.WarnedNoModels = true;
        return "";
    }

    internal static void BreedUnlocked(HorseTypeData type) => S.BreedUnlocked?.Invoke(type);

    public static bool IsFeederWorker(Worker worker) => S.IsFeederWorker?.Invoke(worker) ?? false;
}
