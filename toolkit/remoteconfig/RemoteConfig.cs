using System.Globalization;
using System.Reflection;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;

namespace Hoofhaven.Toolkit.RemoteConfig;

/*
 * One registered tuning value: its key, its field on a holder object, and its value as invariant text.
 * Texts are checked before they are applied: numbers must be invariant-culture numbers within the
 * key's sensible range, and a text that fails falls back to the default with a warning. The received
 * text is remembered in the preferences either way, so the next start sees the same outcome.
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

    public static string Format(object? v) => v switch
    {
        null => "",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public void SetValue(string value)
    {
        var applied = DefaultValue;
        if (!TryConvert(value, Field.FieldType, out var converted))
            Log.Warning($"[RemoteConfig] {Key} : \"{value}\" is not a valid {Type}; using the default {Format(DefaultValue)}.");
        else if (!InRange(converted))
            Log.Warning($"[RemoteConfig] {Key} : {value} is out of range ({RangeText()}); using the default {Format(DefaultValue)}.");
        else
            applied = converted;

        Field.SetValue(Holder, applied);
        Value = Format(applied);
        _preferences.SetString(Key, value);
    }

    /// <summary>Applies the remembered text, if any.</summary>
    public bool ResetToPrefsValue()
    {
        if (!_preferences.HasKey(Key)) return false;
        SetValue(_preferences.GetString(Key));
        return true;
    }

    public void DeletePref() => _preferences.DeleteKey(Key);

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
            if (!float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, inv, out var f) || !float.IsFinite(f)) return false;
            result = f;
            return true;
        }
        if (t == typeof(double))
        {
            if (!double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, inv, out var d) || !double.IsFinite(d)) return false;
            result = d;
            return true;
        }
        return false;
    }

    private bool InRange(object v)
    {
        double n;
        switch (v)
        {
            case int i: n = i; break;
            case float f: n = f; break;
            case double d: n = d; break;
            default: return true;
        }
        return _rule.MinExclusive ? n > _rule.Min : n >= _rule.Min;
    }

    private string RangeText() =>
        (_rule.MinExclusive ? "above " : "at least ") + _rule.Min.ToString(CultureInfo.InvariantCulture);
}
