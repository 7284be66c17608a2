/*
 * Answers which level description belongs to an index, through interchangeable strategies. Two
 * walk a plain array and then repeat its tail, one of them with a separate level for negative
 * indexes. The third picks a loop by index, then a step in that loop, then a level from the step's
 * seeded shuffle, and caches the answer.
 */
namespace Hoofhaven.Toolkit.Levels;

/// <summary>Maps any level index to a level description.</summary>
public abstract class LevelSequence
{
    public abstract LevelData? GetLevel(int index);
    public abstract List<SceneLevelData> GetSceneLevelsData();

    /// <summary>Loops over the tail from the reset index once the list is exhausted.</summary>
    internal static LevelData? Looping(LevelData[] levels, int reset, int index)
    {
        var n = levels.Length;
        if (n == 0 || index < 0) return null;
        if (index < n) return levels[index];
        // A reset index past the end is an authoring error: answer the last level.
        if (reset >= n || reset < 0) return levels[n - 1];
        // With 5 levels and reset 2, index 5 gives level 2, index 7 level 4 and index 8 level 2
        // again; the guard above keeps the divisor at 1 or more.
        return levels[reset + (index - n) % (n - reset)];
    }
}

public sealed class LevelSequenceByLoop : LevelSequence
{
    public LevelData[] LevelsData = Array.Empty<LevelData>();
    public int ResetIndex;
    public int NbLevels => LevelsData.Length;
    public int MaxIndex => NbLevels - 1;

    public override LevelData? GetLevel(int index) => Looping(LevelsData, ResetIndex, index);
    public override List<SceneLevelData> GetSceneLevelsData() => LevelsData.OfType<SceneLevelData>().ToList();
}

public sealed class LevelSequenceByLoopAndHub : LevelSequence
{
    public LevelData? HubData;
    public LevelData[] LevelsData = Array.Empty<LevelData>();
    public int ResetIndex;
    public int NbLevels => LevelsData.Length;
    public int MaxIndex => NbLevels - 1;

    public override LevelData? GetLevel(int index) => index < 0 ? HubData : Looping(LevelsData, ResetIndex, index);

    public override List<SceneLevelData> GetSceneLevelsData()
    {
        var list = LevelsData.OfType<SceneLevelData>().ToList();
        if (HubData is SceneLevelData hub) list.Add(hub);
        return list;
    }
}

public sealed class LevelSequenceByLoopAndStep : LevelSequence
{
    public sealed class Step
    {
        public List<LevelData> Levels = new();
        public int LevelCount => Levels.Count;
        public LevelData GetLevel(int index) => Levels[index];

        public LevelData? GetLevel(int index, int seed)
        {
            var n = Levels.Count;
            if (n == 0) return null;
            // Indexes go in blocks of n, each with its own seed: for n = 3 and seed 10, index 4 is
            // slot 1 of the order for seed 11.
            var order = ShuffleOrdered(Levels, seed + FloorDiv(index, n));
            return order[Mod(index, n)];
        }
    }

    public sealed class Loop
    {
        public int LevelMin;
        public List<Step> Steps = new();
        public int NumberOfStep => Steps.Count;
        public Step GetStep(int index) => Steps[index];

        /// <summary>
        /// With LevelMin 10 and 3 steps, index 14 uses step 1; the step still receives the full
        /// index, not the offset.
        /// </summary>
        public LevelData? GetLevel(int index, int seed) =>
            Steps.Count == 0 ? null : Steps[Mod(index - LevelMin, Steps.Count)].GetLevel(index, seed);
    }

    public LevelData? Defaultlevel;
    public int Seed;
    public List<Loop> Loops = new();
    /// <summary>
    /// Holds null answers too; changing Loops or Seed later does not alter an index already stored.
    /// </summary>
    private readonly Dictionary<int, LevelData?> _cachedLevels = new();
    private LevelData? _cachedLevel;

    public override LevelData? GetLevel(int index)
    {
        if (_cachedLevels.TryGetValue(index, out var cached)) return _cachedLevel = cached;
        // Searched from the end, so the last listed loop starting at or below the index wins: with
        // starts 0, 10 and 20, index 14 uses the second.
        for (var i = Loops.Count - 1; i >= 0; i--)
        {
            if (Loops[i].LevelMin > index) continue;
            var answer = Loops[i].GetLevel(index, Seed) ?? Defaultlevel;
            _cachedLevels[index] = answer;
            return _cachedLevel = answer;
        }
        if (Loops.Count == 0) return _cachedLevel = Defaultlevel;
        var first = Loops[0];
        if (first.NumberOfStep == 0) return _cachedLevel = Defaultlevel;
        var raised = index;
        if (raised < first.LevelMin)
        {
            // Rounds up to whole rounds of steps, so the step stays the same: LevelMin 10, 3 steps
            // and index 2 give k = 3 and raised = 11, step 1.
            var k = (first.LevelMin - raised + first.NumberOfStep - 1) / first.NumberOfStep;
            raised += k * first.NumberOfStep;
        }
        if (!_cachedLevels.TryGetValue(raised, out var r))
        {
            r = first.GetLevel(raised, Seed) ?? Defaultlevel;
            _cachedLevels[raised] = r;
        }
        return _cachedLevel = r;
    }

    public override List<SceneLevelData> GetSceneLevelsData() =>
        Loops.SelectMany(l => l.Steps).SelectMany(s => s.Levels).OfType<SceneLevelData>().ToList();

    /// <summary>The first element stays first; the rest follow an order fixed by one number drawn from the seed.</summary>
    public static List<T> ShuffleOrdered<T>(List<T> list, int seed)
    {
        var copy = new List<T>(list);
        var result = new List<T>(copy.Count);
        if (copy.Count == 0) return result;
        // The shift leaves 31 bits, so the cast cannot go negative and the remainder below is a
        // valid position. With a = 7, A B C D becomes A C D B.
        var a = (int)(new Hoofhaven.Engine.Timing.GameRandom(seed).NextULong() >> 33);
        result.Add(copy[0]);
        copy.RemoveAt(0);
        while (copy.Count > 0)
        {
            var i = a % copy.Count;
            result.Add(copy[i]);
            copy.RemoveAt(i);
        }
        return result;
    }

    /// <summary>
    /// A C# remainder takes the sign of the dividend, so -1 % 3 is -1; adding n brings it to 2.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;
    private static int FloorDiv(int a, int n) => (int)Math.Floor(a / (double)n);
}
