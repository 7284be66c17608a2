/*
 * Computes a game stat's value and price for a level and stores the level reached. Value and Cost
 * read Level, then go through the shared Evaluate, which picks curve, ease or formula.
 * EvaluateExpression reads the Value of each stat the formula names, so one read can recurse
 * through several stats; a per-thread depth counter bounds that. Parsed formulas are shared by all
 * stats, while recent results are remembered per stat. After a change to settings, RefreshContent
 * must be called for the preview arrays and curves to follow.
 */
using System.Text;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Expressions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;

namespace Hoofhaven.Toolkit.Stats;

/// <summary>
/// Value and cost each pick one independently; Evaluate logs an error and returns 0 for a number
/// outside these three.
/// </summary>
public enum ProgressionType
{
    Formula = 0,
    Ease = 1,
    Curve = 2,
}

public struct LevelValue
{
    public int Level;
    public double Value;

    public LevelValue(int level, double value)
    {
        this.Level = level;
        this.Value = value;
    }
}

/// <summary>Height of a curve field in an inspector.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CurveAttribute : Attribute
{
    public float Height;
    public CurveAttribute(float height = 100f) => this.Height = height;
}

/*
 * Maps a level (1, 2, 3...) to a value and to a cost, each by a formula over "Level" (and the names
 * of other stats, which stand for their current values), an eased blend between a minimum and a
 * maximum, or a curve over the level ratio (level - 1) / (maxLevel - 1). "^" in a formula is a power.
 * The current level may live in the preferences under prefsPrefix + prefsKey. A stat that names
 * itself, directly or through others, would never finish: such a chain is cut and gives 0.
 */
public sealed class IncrementalStat
{
    /// <summary>
    /// Counts nested evaluations, not only circles: a chain of distinct stats that nests a 17th
    /// formula is cut in the same way.
    /// </summary>
    public const int MaxFormulaDepth = 16;

    public static readonly ExpressionEvaluator Evaluator = ExpressionEvaluator.Shared;

    /// <summary>
    /// Keyed by the exact formula text and shared by all stats, so access needs the lock in
    /// Prepare. The name sets are read outside that lock and must not be changed once stored.
    /// </summary>
    private static readonly Dictionary<string, (string Rewritten, HashSet<string> Names)> _formulas = new(StringComparer.Ordinal);
    /// <summary>
    /// Static because a chain passes through several stats, and per thread so that evaluations
    /// running in parallel do not add to each other's depth.
    /// </summary>
    [ThreadStatic] private static int _depth;

    private int _maxLevel = 100;
    /// <summary>
    /// Limits the circle error to one log per stat, as a value may be read very often.
    /// </summary>
    private bool _reportedCircle;

    /// <summary>The asset's name, by which other stats' formulas use this one.</summary>
    public string Name = "";
    public string PrefsPrefix = "StatRamp_";
    public bool SaveLevelInPrefs = true;
    public string PrefsKey = "";
    public int UnsavedLevel = 1;
    /// <summary>
    /// A name in a formula resolves to a stat only if that stat is listed here.
    /// </summary>
    public IncrementalStat[] StatsUsedInFormulas = Array.Empty<IncrementalStat>();
    public bool ClampMaxLevelForFormulas;

    public ProgressionType ValueProgressionType = ProgressionType.Formula;
    public string ValueFormula = "Level ^ 2";
    public bool ClampMinMaxValue;
    public Ease ValueEase = Ease.OutQuad;
    [Curve] public AnimationCurve ValueCurve = DefaultCurve();
    public bool LerpValueCurve = true;
    public float MinValue;
    public float MaxValue = 100f;

    public ProgressionType CostProgressionType = ProgressionType.Formula;
    public string CostFormula = "Level ^ 3";
    public bool ClampMinMaxCost;
    public Ease CostEase = Ease.OutQuad;
    [Curve] public AnimationCurve CostCurve = DefaultCurve();
    public bool LerpCostCurve = true;
    public float MinCost;
    public float MaxCost = 100f;

    // Editor previews, rebuilt by RefreshContent.
    public AnimationCurve ValueCurvePreview = new();
    public AnimationCurve CostCurvePreview = new();
    public LevelValue[] ValueByLevel = Array.Empty<LevelValue>();
    public LevelValue[] CostByLevel = Array.Empty<LevelValue>();

    /// <summary>
    /// Raised on every set of Level, even to the same number, with the level after clamping.
    /// </summary>
    public event Action<int>? OnLevelUpdated;

    /// <summary>Last level of eased and curve progressions; never below 2, so the level ratio is defined.</summary>
    public int MaxLevel
    {
        get => _maxLevel;
        set => _maxLevel = Math.Max(2, value);
    }

    /// <summary>Two keys (0, 0) and (1, 1) with flat tangents.</summary>
    public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    // ---- levels ----

    public string PrefsEntry
    {
        get
        {
            // Asked at every read of a saved level: the joined key is kept while its parts stay the same.
            if (_entry == null || !ReferenceEquals(_entryPrefix, PrefsPrefix) || !ReferenceEquals(_entryKey, PrefsKey))
            {
                // The parts are compared by reference, which is cheap; an equal string in another
                // object only costs one rebuild.
                _entryPrefix = PrefsPrefix;
                _entryKey = PrefsKey;
                _entry = PrefsPrefix + PrefsKey;
            }
            return _entry;
        }
    }

    private string? _entry, _entryPrefix, _entryKey;

    /// <summary>
    /// Reads and writes the preferences directly, without the clamping and the event that Level
    /// adds. It needs a current World.
    /// </summary>
    public int SavedLevel
    {
        get => World.Current.Preferences.GetInt(PrefsEntry, 1);
        set
        {
            var prefs = World.Current.Preferences;
            prefs.SetInt(PrefsEntry, value);
            prefs.Save();
        }
    }

    public int Level
    {
        get => SaveLevelInPrefs ? SavedLevel : UnsavedLevel;
        set
        {
            var v = value;
            // With a MaxLevel of 100 in force, -3 becomes 1 and 130 becomes 100. Without a maximum
            // only the lower limit applies.
            if (v <= 0) v = 1;
            else if (HasMaxLevel) v = Math.Min(v, MaxLevel);
            // Both stores are written before the event, so a handler that reads Level, Value or
            // Cost already gets the new level.
            UnsavedLevel = v;
            if (SaveLevelInPrefs) SavedLevel = v;
            OnLevelUpdated?.Invoke(v);
        }
    }

    public float Value => GetValueAtLevel(Level);
    public float Cost => GetCostAtLevel(Level);

    public bool UsingFormulas => ValueProgressionType == ProgressionType.Formula || CostProgressionType == ProgressionType.Formula;
    /// <summary>
    /// One eased or curve side is enough to cap the level for both, since value and cost share it.
    /// </summary>
    public bool NeedsMaxLevel => ValueProgressionType != ProgressionType.Formula || CostProgressionType != ProgressionType.Formula;
    public bool HasMaxLevel => ClampMaxLevelForFormulas || NeedsMaxLevel;
    public bool NeedsMinMaxValue => NeedsBounds(ValueProgressionType, ClampMinMaxValue, LerpValueCurve);
    public bool NeedsMinMaxCost => NeedsBounds(CostProgressionType, ClampMinMaxCost, LerpCostCurve);

    /// <summary>
    /// Tells whether the minimum and maximum affect the result: an ease needs them for its blend, a
    /// formula only when clamped, a curve only when its output is a blend factor.
    /// </summary>
    private static bool NeedsBounds(ProgressionType type, bool clamp, bool lerpCurve) => type switch
    {
        ProgressionType.Formula => clamp,
        ProgressionType.Curve => lerpCurve,
        _ => true,
    };

    /// <summary>
    /// With MaxLevel 100, level 1 gives 0, level 34 gives 33 / 99 = 0.333 and level 100 or more
    /// gives 1.
    /// </summary>
    public float GetLevelRatio(int atLevel) => Math.Clamp((atLevel - 1f) / (MaxLevel - 1f), 0f, 1f);

    // ---- values ----

    public float GetValueAtLevel(int atLevel) =>
        Evaluate(ValueProgressionType, ValueFormula, ClampMinMaxValue, ValueEase, ValueCurve, LerpValueCurve, MinValue, MaxValue, atLevel);

    public float GetCostAtLevel(int atLevel) =>
        Evaluate(CostProgressionType, CostFormula, ClampMinMaxCost, CostEase, CostCurve, LerpCostCurve, MinCost, MaxCost, atLevel);

    private float Evaluate(ProgressionType type, string formula, bool clamp, Ease ease, AnimationCurve? curve, bool lerpCurve, float min, float max, int atLevel)
    {
        switch (type)
        {
            case ProgressionType.Curve:
                {
                    // A missing curve counts as 0, which the blend below turns into the minimum.
                    var c = curve?.Evaluate(GetLevelRatio(atLevel)) ?? 0f;
                    return lerpCurve ? min + (max - min) * c : c;
                }
            case ProgressionType.Ease:
                {
                    var e = Easing.Evaluate(ease, GetLevelRatio(atLevel));
                    // From 0 to 100, an eased 0.75 gives 75. A maximum below the minimum makes the
                    // progression fall.
                    return min + (max - min) * e;
                }
            case ProgressionType.Formula:
                {
                    // Only the top is capped here; a level below 1 reaches the formula unchanged.
                    var at = ClampMaxLevelForFormulas && atLevel > MaxLevel ? MaxLevel : atLevel;
                    var v = (float)EvaluateExpression(formula, at);
                    // The bounds are sorted because Math.Clamp throws when its minimum exceeds its
                    // maximum. Bounds of 100 and 0 still limit 130 to 100.
                    return clamp ? Math.Clamp(v, Math.Min(min, max), Math.Max(min, max)) : v;
                }
            default:
                Log.Error(type + " not handled");
                return 0f;
        }
    }

    /// <summary>The formula's value at a level; 0 when it does not parse or names something without a value.</summary>
    public double EvaluateExpression(string formula, int atLevel)
    {
        if (string.IsNullOrWhiteSpace(formula)) return 0d;
        // Tested before the counter is raised, so this return needs no decrement. Only the
        // innermost call yields 0 and the outer ones compute on from it: a stat named A with the
        // formula "A + 1" ends at 16.
        if (_depth >= MaxFormulaDepth)
        {
            if (!_reportedCircle) Log.Error($"IncrementalStat : the formulas of {Name} use each other in a circle; using 0.");
            _reportedCircle = true;
            return 0d;
        }
        var (rewritten, names) = Prepare(formula);
        // Must come before the loop below, because other.Value can re-enter this method.
        _depth++;
        try
        {
            var used = StatsUsedInFormulas;
            Span<double> inputs = stackalloc double[MaxRememberedInputs];
            var count = 0;
            // Judged on the whole list, not on the names used, so the inputs can never overflow
            // their 16 places.
            var memo = used.Length <= MaxRememberedInputs;
            // Other stats are read afresh even when the answer is remembered; that is how a change
            // in their level is noticed.
            foreach (var other in used)
            {
                if (other == null || string.IsNullOrEmpty(other.Name) || !names.Contains(other.Name)) continue;
                var value = other.Value;
                if (memo) inputs[count++] = value;
            }
            inputs = inputs[..count];
            if (memo && TryRecall(formula, used, atLevel, inputs, out var known)) return known;
            var parameters = new Dictionary<string, double>(StringComparer.Ordinal);
            var k = 0;
            foreach (var other in used)
            {
                // This filter and order must match the first loop, or inputs[k] would belong to
                // another stat.
                if (other == null || string.IsNullOrEmpty(other.Name) || !names.Contains(other.Name)) continue;
                parameters[other.Name] = memo ? inputs[k++] : other.Value;
            }
            // Set after the stats, so the level wins over a stat of the same name.
            if (names.Contains("Level")) parameters["Level"] = atLevel;
            if (names.Contains("level")) parameters["level"] = atLevel;
            var result = Evaluator.Evaluate(rewritten, parameters, 0d);
            if (memo) Remember(formula, used, atLevel, inputs, result);
            return result;
        }
        finally
        {
            // Runs on exceptions too; otherwise the thread would keep the extra depth and later
            // cut chains that are fine.
            _depth--;
        }
    }

    // A formula's value depends only on its text, the level and the stats it names, and revenue or
    // food are asked for at every rental and meal: the last few answers are kept and checked against those.
    private sealed class FormulaMemo
    {
        public string Formula = "";
        public IncrementalStat[] Used = Array.Empty<IncrementalStat>();
        public int Level;
        public readonly double[] Inputs = new double[MaxRememberedInputs];
        /// <summary>
        /// Only this many leading Inputs are valid; the rest may be left from an earlier use of the
        /// entry.
        /// </summary>
        public int InputCount;
        public double Result;
    }

    /// <summary>
    /// Value and cost formulas share these entries.
    /// </summary>
    private const int MemoSize = 8;
    private const int MaxRememberedInputs = 16;
    private FormulaMemo?[]? _memo;
    private int _memoNext;

    private bool TryRecall(string formula, IncrementalStat[] used, int atLevel, ReadOnlySpan<double> inputs, out double result)
    {
        result = 0;
        if (_memo == null) return false;
        foreach (var m in _memo)
        {
            if (m == null || m.Level != atLevel || !ReferenceEquals(m.Used, used) || m.InputCount != inputs.Length ||
                !string.Equals(m.Formula, formula, StringComparison.Ordinal)) continue;
            if (!inputs.SequenceEqual(m.Inputs.AsSpan(0, m.InputCount))) continue;
            result = m.Result;
            return true;
        }
        return false;
    }

    private void Remember(string formula, IncrementalStat[] used, int atLevel, ReadOnlySpan<double> inputs, double result)
    {
        _memo ??= new FormulaMemo?[MemoSize];
        // Entries are reused once the ring is full, the oldest first, so every field has to be
        // overwritten below.
        var m = _memo[_memoNext] ??= new FormulaMemo();
        _memoNext = (_memoNext + 1) % MemoSize;
        m.Formula = formula;
        m.Used = used;
        m.Level = atLevel;
        inputs.CopyTo(m.Inputs);
        m.InputCount = inputs.Length;
        m.Result = result;
    }

    // "^" is the power operator of stat formulas; the evaluator spells it "**". Names are the formula's identifiers.
    private static (string Rewritten, HashSet<string> Names) Prepare(string formula)
    {
        lock (_formulas)
        {
            if (_formulas.TryGetValue(formula, out var known)) return known;
            var names = new HashSet<string>(StringComparer.Ordinal);
            var text = new StringBuilder(formula.Length + 4);
            for (var i = 0; i < formula.Length;)
            {
                var ch = formula[i];
                // Copies a whole identifier at once: "Level ^ 2" becomes "Level ** 2" with the
                // single name Level.
                if (char.IsLetter(ch) || ch == '_')
                {
                    var start = i;
                    while (i < formula.Length && (char.IsLetterOrDigit(formula[i]) || formula[i] == '_')) i++;
                    // A stat whose name holds a space can't be matched, as "Hay Price" is
                    // collected as Hay and Price.
                    names.Add(formula[start..i]);
                    text.Append(formula, start, i - start);
                    continue;
                }
                text.Append(ch == '^' ? "**" : ch.ToString());
                i++;
            }
            known = (text.ToString(), names);
            _formulas[formula] = known;
            return known;
        }
    }

    // ---- content ----

    /// <summary>After editing: keeps the level within range and rebuilds the previews.</summary>
    public void RefreshContent()
    {
        // Level may come from the preferences of the current World, hence the check. Lowering it
        // here also saves it and raises OnLevelUpdated.
        if (HasMaxLevel && World.HasCurrent && Level > MaxLevel) Level = MaxLevel;
        var values = new LevelValue[MaxLevel];
        var costs = new LevelValue[MaxLevel];
        var valuePreview = new AnimationCurve();
        var costPreview = new AnimationCurve();
        for (var l = 1; l <= MaxLevel; l++)
        {
            var v = GetValueAtLevel(l);
            var c = GetCostAtLevel(l);
            // Arrays start at 0 and levels at 1, so level 1 sits at index 0; the preview curves
            // use the level itself as their time.
            values[l - 1] = new LevelValue(l, v);
            costs[l - 1] = new LevelValue(l, c);
            valuePreview.AddKey(l, v);
            costPreview.AddKey(l, c);
        }
        // Assigned only once complete, so an exception while evaluating leaves the former previews
        // whole.
        ValueByLevel = values;
        CostByLevel = costs;
        ValueCurvePreview = valuePreview;
        CostCurvePreview = costPreview;
    }
}
