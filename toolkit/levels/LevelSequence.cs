/*
 * Chooses which level description belongs to a level index, so that play can continue past the end
 * of the authored list. Two sequences walk an array and then repeat its tail through Looping, one
 * of them reserving negative indices for a hub. The third picks a loop by index range, a step
 * within that loop, and a level from the step's seeded shuffle, caching the answers. All return
 * the authored descriptions, which LevelManager clones before loading.
 */
namespace QuillonTools.Levels;

/// <summary>Maps any level index to a level description.</summary>
public abstract class LevelSequence
{
    public abstract LevelData? GetLevel(int _index);
    /// <summary>
    /// Only scene-based levels are returned; template levels are filtered out by type, and a level
    /// used twice appears twice.
    /// </summary>
    public abstract List<SceneLevelData> GetSceneLevelsData();

    /// <summary>Loops over the tail from the reset index once the list is exhausted.</summary>
    internal static LevelData? Looping(LevelData[] levels, int reset, int index)
    {
        var n = levels.Length;
        if (n == 0 || index < 0) return null;
        if (index < n) return levels[index];
        // A reset index past the end is an authoring error: answer the last level.
        if (reset >= n || reset < 0) return levels[n - 1];
        // With 5 levels and reset 2, the tail is 2, 3, 4: index 5 gives 2 + 0 % 3 = 2, and index 9
        // gives 2 + 4 % 3 = 3.
        return levels[reset + (index - n) % (n - reset)];
    }
}

public sealed class LevelSequenceByLoop : LevelSequence
{
    public LevelData[] m_levelsData = Array.Empty<LevelData>();
    public int m_resetIndex;
    public int NbLevels => m_levelsData.Length;
    public int MaxIndex => NbLevels - 1;

    public override LevelData? GetLevel(int _index) => Looping(m_levelsData, m_resetIndex, _index);
    public override List<SceneLevelData> GetSceneLevelsData() => m_levelsData.OfType<SceneLevelData>().ToList();
}

public sealed class LevelSequenceByLoopAndHub : LevelSequence
{
    public LevelData? m_hubData;
    public LevelData[] m_levelsData = Array.Empty<LevelData>();
    public int m_resetIndex;
    public int NbLevels => m_levelsData.Length;
    public int MaxIndex => NbLevels - 1;

    /// <summary>
    /// Any negative index means the hub, so Looping never sees one from here.
    /// </summary>
    public override LevelData? GetLevel(int _index) => _index < 0 ? m_hubData : Looping(m_levelsData, m_resetIndex, _index);

    public override List<SceneLevelData> GetSceneLevelsData()
    {
        var list = m_levelsData.OfType<SceneLevelData>().ToList();
        if (m_hubData is SceneLevelData hub) list.Add(hub);
        return list;
    }
}

public sealed class LevelSequenceByLoopAndStep : LevelSequence
{
    public sealed class Step
    {
        public List<LevelData> m_levels = new();
        public int LevelCount => m_levels.Count;
        public LevelData GetLevel(int index) => m_levels[index];

        public LevelData? GetLevel(int index, int seed)
        {
            var n = m_levels.Count;
            if (n == 0) return null;
            // Each run of n indices gets its own shuffle, because the run number is added to the
            // seed. With 3 levels, index 4 is in run 1 at position 1, so the order comes from seed
            // + 1 and its second entry is returned.
            var order = ShuffleOrdered(m_levels, seed + FloorDiv(index, n));
            return order[Mod(index, n)];
        }
    }

    public sealed class Loop
    {
        public int m_levelMin;
        public List<Step> m_steps = new();
        public int LevelMin => m_levelMin;
        public int NumberOfStep => m_steps.Count;
        public Step GetStep(int index) => m_steps[index];

        /// <summary>
        /// The step is chosen by distance from m_levelMin, but the step receives the full index.
        /// With m_levelMin 10 and 3 steps, index 14 uses step 4 % 3 = 1 and passes on 14.
        /// </summary>
        public LevelData? GetLevel(int index, int seed) =>
            m_steps.Count == 0 ? null : m_steps[Mod(index - m_levelMin, m_steps.Count)].GetLevel(index, seed);
    }

    public LevelData? m_defaultlevel;
    public int m_seed;
    public List<Loop> m_loops = new();
    /// <summary>
    /// Answers by index. Changing m_seed or m_loops after a lookup does not alter an index already
    /// stored here.
    /// </summary>
    private readonly Dictionary<int, LevelData?> m_cachedLevels = new();
    private LevelData? m_cachedLevel;

    public override LevelData? GetLevel(int _index)
    {
        if (m_cachedLevels.TryGetValue(_index, out var cached)) return m_cachedLevel = cached;
        // Scanned from the end, so the last listed loop whose minimum is reached wins; this
        // expects loops in ascending m_levelMin order.
        for (var i = m_loops.Count - 1; i >= 0; i--)
        {
            if (m_loops[i].m_levelMin > _index) continue;
            var answer = m_loops[i].GetLevel(_index, m_seed) ?? m_defaultlevel;
            m_cachedLevels[_index] = answer;
            return m_cachedLevel = answer;
        }
        if (m_loops.Count == 0) return m_cachedLevel = m_defaultlevel;
        var first = m_loops[0];
        if (first.NumberOfStep == 0) return m_cachedLevel = m_defaultlevel;
        var raised = _index;
        if (raised < first.m_levelMin)
        {
            // Rounds up to the fewest whole cycles of steps that reach the minimum, which keeps
            // the step the same. With minimum 10, 4 steps and index 3, k is (7 + 3) / 4 = 2 and
            // raised is 11, the loop's step 1.
            var k = (first.m_levelMin - raised + first.NumberOfStep - 1) / first.NumberOfStep;
            raised += k * first.NumberOfStep;
        }
        if (!m_cachedLevels.TryGetValue(raised, out var r))
        {
            r = first.GetLevel(raised, m_seed) ?? m_defaultlevel;
            m_cachedLevels[raised] = r;
        }
        return m_cachedLevel = r;
    }

    public override List<SceneLevelData> GetSceneLevelsData() =>
        m_loops.SelectMany(l => l.m_steps).SelectMany(s => s.m_levels).OfType<SceneLevelData>().ToList();

    /// <summary>The first element stays first; the rest follow an order fixed by one number drawn from the seed.</summary>
    public static List<T> ShuffleOrdered<T>(List<T> _list, int _seed)
    {
        var copy = new List<T>(_list);
        var result = new List<T>(copy.Count);
        if (copy.Count == 0) return result;
        // The shift leaves 31 bits, so the cast cannot produce a negative number and the remainder
        // below is always a valid position.
        var a = (int)(new Hoofhaven.Engine.Timing.GameRandom(_seed).NextULong() >> 33);
        result.Add(copy[0]);
        copy.RemoveAt(0);
        while (copy.Count > 0)
        {
            // The same number is reduced by the shrinking count. For A B C D and a = 7, A stays, 7
            // % 3 takes C, 7 % 2 takes D, and B comes last.
            var i = a % copy.Count;
            result.Add(copy[i]);
            copy.RemoveAt(i);
        }
        return result;
    }

    /// <summary>
    /// C# remainders keep the dividend's sign, so n is added back: for -1 and 3 this gives 2, not
    /// -1.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;
    /// <summary>
    /// Rounds down where integer division would round toward zero: -1 over 3 gives -1, which keeps
    /// negative indices in their own run and consistent with Mod.
    /// </summary>
    private static int FloorDiv(int a, int n) => (int)Math.Floor(a / (double)n);
}
