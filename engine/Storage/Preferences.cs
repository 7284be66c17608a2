using System.Globalization;
using System.Text.Json;
using Hoofhaven.Engine.Diagnostics;

namespace Hoofhaven.Engine.Storage;

/// <summary>A key-value store of small settings: ints, floats and strings.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void Save();
}

/*
 * Preferences kept in memory and written as one JSON object. Values keep their kind: a float read
 * as an int gives the default, as a phone's preference store does. A damaged file (or anything but
 * a regular file at its name) is logged, moved aside under a dated name, the last few kept, and play
 * goes on with defaults. Writes go through SafeFile, so never through a link.
 */
public sealed class Preferences : IPreferences
{
    public const string DamagedMarker = ".damaged-";
    public const int DamagedCopiesKept = 5;

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _now = () => DateTime.UtcNow;
    private readonly string? _path;
    private bool _dirty;

    /// <summary>In-memory only (tests).</summary>
    public Preferences() { }

    public Preferences(string path, Func<DateTime>? now = null)
    {
        _path = path;
        if (now != null) _now = now;
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// SetInt(3) is stored as 3 and reads back here; SetFloat(3f) is stored as 3.0, so the dot
    /// makes this return the default. GetFloat accepts both.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && !v.GetRawText().Contains('.') ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    /// <summary>
    /// The format forces a decimal point, which is what marks the number as a float for GetInt, and
    /// keeps at most ten decimals. The invariant culture keeps that point a dot, as JSON requires.
    /// </summary>
    public void SetFloat(string key, float value) =>
        Set(key, JsonDocument.Parse(((double)value).ToString("0.0#########", CultureInfo.InvariantCulture)).RootElement.Clone());
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    private void Set(string key, JsonElement value) { _values[key] = value; _dirty = true; }

    public void Save()
    {
        if (_path is null || !_dirty) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(SafeFile.OpenWrite(tmp, FileMode.Create), FileAccess.Write))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in _values) { w.WritePropertyName(k); v.WriteTo(w); }
                w.WriteEndObject();
                w.Flush();
                fs.Flush(true);
            }
            SafeFile.Move(tmp, _path);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences : can not write {_path}: {e.Message}");
        }
    }

    // An entry whose key or text is not valid Unicode (a lone surrogate escape) is dropped on its own:
    // its setting reads as the default, the others load.
    private bool IsReadable(JsonProperty p)
    {
        try
        {
            _ = p.Name;
            if (p.Value.ValueKind == JsonValueKind.String) _ = p.Value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            Log.Warning($"Preferences : an entry of {_path} is not valid text ({p.Value.GetRawText()}); it reads as the default.");
            return false;
        }
    }

    private void Load()
    {
        if (_path is null) return;
        string? problem;
        try
        {
            if (SafeFile.TryReadAllText(_path, out var text, out problem))
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (IsReadable(p)) _values[p.Name] = p.Value.Clone();
                return;
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
        }
        if (problem == null) return;
        _values.Clear();
        string kept;
        try { kept = Path.GetFileName(SafeFile.MoveAside(_path, DamagedMarker, _now(), DamagedCopiesKept)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = $"it could not be moved aside ({e.Message})"; }
        Log.Warning($"Preferences : {_path} is unreadable ({problem}); kept as {kept}, using defaults.");
    }
}
