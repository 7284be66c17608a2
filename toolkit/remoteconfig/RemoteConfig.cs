using System.Globalization;
using System.Reflection;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;

namespace Hoofhaven.Toolkit.RemoteConfig;

/*
 * One registered tuning value: its key, its field on a holder object, and its value as invariant text.
 * Texts are checked before they are applied: numbers must be plain invariant-culture numbers within
 * the key's range, and a text that fails falls back to the default with one warning (below the minimum
 * of a key that clamps, the minimum applies). The received text is remembered in the preferences
 * either way, so the next start sees the same outcome.
 */
public sealed class RemoteConfig
{
    public string Key { get; }
    public string Description { get; }
    public string Type { get; }
    /// <summary>The value in force, as text.</summary>
    public string Value { get; private set; }
    public FieldInfo Field { get; }
    public object Holder { get; }
    public object DefaultValue { get; }

    private readonly RemoteConfigAttribute _rule;
    private readonly IPreferences _preferences;
    private string? _lastRejected;

    public RemoteConfig(object holder, FieldInfo field, RemoteConfigAttribute rule, object defaultValue, IPreferences preferences)
    {
        this.Holder = holder;
        this.Field = field;
        _rule = rule;
        _preferences = preferences;
        Key = rule.Key;
        Description = rule.Description;
        Type = TypeName(field.FieldType);
        this.DefaultValue = defaultValue;
        Value = Format(field.GetValue(holder));
    }

    public static string TypeName(Type t) =>
        t == typeof(int) ? "Int" : t == typeof(float) ? "Float" : t == typeof(bool) ? "Bool" : t.Name;

    /// <summary>
    /// Invariant culture keeps the text the same on every machine: 1.25 becomes "1.25" even where
    /// the decimal sign is a comma.
    /// </summary>
    public static string Format(object? v) => v switch
    {
        null => "",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public void SetValue(string value)
    {
        var applied = Check(value, out var problem);
        // One warning per bad text: the restore and the first fetch usually bring the same one.
        if (problem != null && value != _lastRejected) Log.Warning($"[RemoteConfig] {Key} : {problem}");
        _lastRejected = problem != null ? value : null;

        Field.SetValue(Holder, applied);
        Value = Format(applied);
        _preferences.SetString(Key, value);
    }

    // The value a text gives, and why it is not the text's own value when it is not.
    private object Check(string value, out string? problem)
    {
        problem = null;
        if (!TryConvert(value, Field.FieldType, out var converted))
        {
            var hint = value.Contains(',') && Field.FieldType != typeof(string) ? " (numbers take a decimal point and no thousands separator)" : "";
            problem = $"\"{value}\" is not a valid {Type}{hint}; using the default {Format(DefaultValue)}.";
            return DefaultValue;
        }
        if (!TryNumber(converted, out var n)) return converted;
        if (BelowMin(n) && _rule.ClampToMin && !_rule.MinExclusive)
        {
            var bound = Convert.ChangeType(_rule.Min, Field.FieldType, CultureInfo.InvariantCulture);
            problem = $"{value} is below {Format(bound)}; using {Format(bound)}.";
            return bound;
        }
        if (BelowMin(n) || n > _rule.Max)
        {
            problem = $"{value} is out of range ({RangeText()}); using the default {Format(DefaultValue)}.";
            return DefaultValue;
        }
        return converted;
    }

    /// <summary>Applies the remembered text, if any.</summary>
    public bool ResetToPrefsValue()
    {
        if (!_preferences.HasKey(Key)) return false;
        SetValue(_preferences.GetString(Key));
        return true;
    }

    public void DeletePref() => _preferences.DeleteKey(Key);

    // Sign, digits, a decimal point and an exponent; a comma is never part of a number, so "0,5" is
    // refused rather than read as 5.
    private const NumberStyles PlainNumber = NumberStyles.Float;

    private static bool TryConvert(string text, Type t, out object result)
    {
        result = text;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) return true;
        if (t == typeof(bool))
        {
            if (!bool.TryParse(text.Trim(), out var b)) return false;
            result = b;
            return true;
        }
        if (t == typeof(int))
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, inv, out var i)) return false;
            result = i;
            return true;
        }
        if (t == typeof(float))
        {
            if (!float.TryParse(text, PlainNumber, inv, out var f) || !float.IsFinite(f)) return false;
            result = f;
            return true;
        }
        if (t == typeof(double))
        {
            if (!double.TryParse(text, PlainNumber, inv, out var d) || !double.IsFinite(d)) return false;
            result = d;
            return true;
        }
        return false;
    }

    private static bool TryNumber(object v, out double n)
    {
        switch (v)
        {
            case int i: n = i; return true;
            case float f: n = f; return true;
            case double d: n = d; return true;
            default: n = 0; return false;
        }
    }

    private bool BelowMin(double n) => _rule.MinExclusive ? n <= _rule.Min : n < _rule.Min;

    private string RangeText()
    {
        var inv = CultureInfo.InvariantCulture;
        var low = (_rule.MinExclusive ? "above " : "from ") + _rule.Min.ToString(inv);
        return double.IsPositiveInfinity(_rule.Max) ? low : low + " to " + _rule.Max.ToString(inv);
    }
}
