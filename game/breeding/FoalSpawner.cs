/*
 * Rebuilds the ranch's foals from the save: SpawnFoals destroys the current ones, fills a pool
 * from the saved records, then draws distinct pool slots and sets up a foal for each. RegisterFoal
 * adds a foal made elsewhere to the same FoalsInLevel list, which RemoveAllFoals empties.
 * FoalFactory must be set before SpawnFoals runs, or the old foals go and none replace them. The
 * shuffler pad starts a new draw when its detector completes.
 */
using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Breeding;

/*
 * Puts the ranch's foals in their paddock: every saved pair is in the draw as many times as it was
 * bred, and at most MaxFoalsInLevel are drawn, so often-bred pairs show more often and no pair more
 * often than it was bred. A newly hatched foal over the limit sends a random one away.
 */
public sealed class FoalSpawner : Component
{
    public int MaxFoalsInLevel = 20;
    /// <summary>Makes a foal under the given parent.</summary>
    public Func<Transform?, Foal>? FoalFactory;
    public readonly List<Foal> FoalsInLevel = new();

    private readonly List<FoalSaveData> _pool = new();
    /// <summary>
    /// Holds pool indexes rather than records, so a pair bred several times can be drawn once for
    /// each of its slots.
    /// </summary>
    private readonly List<int> _picked = new();

    protected override void OnCloned(Component source) { }

    public void SpawnFoals()
    {
        RemoveAllFoals();
        _pool.Clear();
        foreach (var record in SaveManager.SaveData.GetCurrentRanchSave().Foals)
        {
            if (BreedingCatalog.Horses.GetTypeFromId(record.Parent1) == null || BreedingCatalog.Horses.GetTypeFromId(record.Parent2) == null)
            {
                if (record.Count > 0) Log.Warning($"FoalSpawner : foals of {record.Parent1} and {record.Parent2} name a horse type that is gone; they are not shown.");
                continue;
            }
            // Counts of 3 and 1 give four slots, three of them the first pair's; a count of zero
            // adds none.
            for (var i = 0; i < record.Count; i++) _pool.Add(record);
        }
        _picked.Clear();
        var n = Math.Min(MaxFoalsInLevel, _pool.Count);
        var random = World.Random;
        for (var i = 0; i < n; i++)
        {
            int index;
            // Redraws until the slot is new. This can end because n never exceeds the pool size,
            // so an unused slot is left on every turn.
            do index = random.Range(0, _pool.Count); while (_picked.Contains(index));
            _picked.Add(index);
            var foal = FoalFactory?.Invoke(Transform);
            // Ends the whole draw; foals already placed stay listed.
            if (foal == null) return;
            foal.Setup(_pool[index]);
            foal.Transform.Position = FindRandomSpawnPosition();
            foal.Transform.Rotation = MathX.FromEuler(0, random.Range(0, 360), 0);
            FoalsInLevel.Add(foal);
            foal.StartRoaming();
        }
    }

    public void RemoveAllFoals()
    {
        foreach (var f in FoalsInLevel)
            if (f != null && !f.IsDestroyed) GameObject.Destroy(f.GameObject);
        FoalsInLevel.Clear();
    }

    public void RegisterFoal(Foal foal)
    {
        // The second test keeps the random pick off an empty list when the limit is zero or less;
        // the new foal is still added then.
        if (FoalsInLevel.Count >= MaxFoalsInLevel && FoalsInLevel.Count > 0)
        {
            var i = World.Random.Range(0, FoalsInLevel.Count);
            var gone = FoalsInLevel[i];
            FoalsInLevel.RemoveAt(i);
            if (gone != null && !gone.IsDestroyed) GameObject.Destroy(gone.GameObject);
        }
        FoalsInLevel.Add(foal);
    }

    public Vector3 FindRandomSpawnPosition()
    {
        var p = Foal.FindOnFoalArea(World, Transform.Position, out var found);
        if (found) return p;
        var d = World.Random.InsideUnitCircle();
        // The offset is flat and scaled by at most 3, so the foal lands within 3 units at the
        // spawner's own height.
        return Transform.Position + new Vector3(d.X, 0, d.Y) * World.Random.Range(1f, 3f);
    }

    protected override void OnDestroy() => RemoveAllFoals();
}

/// <summary>A pad that rerolls which foals roam the ranch, behind the black screen.</summary>
public sealed class FoalShufflerButton : Component
{
    public FoalSpawner? Spawner;
    public Detector? Detector;
    private Action<GameObject>? _onComplete;

    public int Shuffles { get; private set; }

    protected override void OnEnable()
    {
        Detector ??= GetComponentInChildren<Detector>(includeInactive: true);
        if (Detector == null) return;
        _onComplete ??= Shuffle;
        Detector.OnDetectorCompleteEvent += _onComplete;
    }

    protected override void OnDisable()
    {
        if (Detector != null && _onComplete != null) Detector.OnDetectorCompleteEvent -= _onComplete;
    }

    public void Shuffle(GameObject obj)
    {
        var black = MenuManager.Instance?.MenuList.BlackScreen;
        if (black == null)
        {
            Reroll();
            return;
        }
        // The reroll waits for Show's callback, and hiding comes last, so the swap is done before
        // the screen clears.
        black.Show(() =>
        {
            Reroll();
            black.Hide();
        });
    }

    private void Reroll()
    {
        Shuffles++;
        Spawner?.SpawnFoals();
    }
}
