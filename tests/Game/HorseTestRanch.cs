using System.Numerics;
using Hoofhaven.Content.Horses;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game;

namespace Hoofhaven.Tests.Game;

/// <summary>
/// A ranch for horse tests: a walkable meadow, the shipped horse catalogue with real models, the
/// activity tracker, and builders for boxes, workers, food bags, tracks and stations.
/// </summary>
public sealed class HorseTestRanch : IDisposable
{
    public readonly DetectorTestWorld T = new();
    public HorseCatalogue Catalogue { get; private set; } = null!;
    public World World => T.World;

    public HorseTestRanch() => Begin();

    private void Begin()
    {
        var ground = new GameObject("ground").AddComponent<NavSurface>();
        ground.Size = new Vector2(80f, 80f);
        ground.CellSize = 0.5f;
        ground.AgentRadius = 0.3f;
        HorseModels.Install();
        Catalogue = HorseCatalogue.Load();
        Catalogue.ApplyTo(ActivityTracker.Instance!);
    }

    public void Restart()
    {
        T.Restart();
        Begin();
    }

    public void Dispose() => T.Dispose();

    public HorseData Data(string id) => Catalogue.FindHorse(id) ?? throw new ArgumentException(id);

    /// <summary>A horse in a box at <paramref name="box"/>, set up as a box loaded from the save.</summary>
    public Horse Horse(string id = "horse1", Vector3? box = null, bool setup = true)
    {
        var stall = new GameObject("box." + id);
        stall.Transform.Position = box ?? Vector3.Zero;
        var horse = Catalogue.Spawn(Data(id), stall.Transform);
        if (setup) horse.BeginSetup(true);
        return horse;
    }

    public Worker Worker(Vector3 at, bool player = true, int maxHorses = 3)
    {
        var go = DetectorTestWorld.Walker(player ? "player" : "worker", at, player ? "Player" : "Untagged");
        go.Layer = GameLayers.Character;
        var worker = go.AddComponent<Worker>();
        worker.MaxHorsesFollowing = maxHorses;
        return worker;
    }

    public static FoodBag Bag(Worker worker, string food, int count)
    {
        var holder = new GameObject("bag");
        holder.Transform.SetParent(worker.Transform, false);
        var bag = holder.AddComponent<FoodBag>();
        bag.Food = food;
        bag.Count = count;
        return bag;
    }

    /// <summary>A straight track of <paramref name="length"/> metres starting at <paramref name="origin"/>, heading +Z.</summary>
    public static Spline Track(Vector3 origin, float length = 30f)
    {
        var spline = new GameObject("track").AddComponent<Spline>();
        spline.Transform.Position = origin;
        spline.Knots = new List<Vector3> { Vector3.Zero, new(0f, 0f, length) };
        return spline;
    }

    public static Transform Spot(Vector3 at, string name = "spot")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }

    /// <summary>Walks the horse through ready into a worker's chain.</summary>
    public static void Lead(Horse horse, Worker worker) => horse.ReadyState!.StartFollowing(worker.GameObject);
}

/// <summary>A carried stack holding some pieces of one food; each piece flies for 0.3 s.</summary>
public sealed class FoodBag : Component, IFoodCarrier
{
    public string Food = "hay";
    public int Count;
    public int Taken, Returned;

    public IFoodItem? TakeFood(string foodId)
    {
        if (foodId != Food || Count == 0) return null;
        Count--;
        Taken++;
        var piece = new GameObject("food." + foodId);
        piece.Transform.Position = Transform.Position;
        return new Piece(this, piece);
    }

    private sealed class Piece(FoodBag bag, GameObject obj) : IFoodItem
    {
        public Transform Transform => obj.Transform;

        public void AnimateTransfer(Vector3 from, Vector3 to, Action<IFoodItem> landed) =>
            obj.Transform.TweenMove(to, 0.3f).OnComplete(() => landed(this));

        public void ReturnToPool()
        {
            bag.Returned++;
            GameObject.Destroy(obj);
        }
    }
}
