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
 * as an int gives the default, as a phone's preference store does. A damaged file is logged,
 * moved aside, and play goes on with defaults.
 */
public sealed class Preferences : IPreferences
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;

    /// <summary>In-memory only (tests).</summary>
    public Preferences() { }

    public Preferences(string path)
    {
        _path = path;
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && !v.GetRawText().Contains('.') ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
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
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in _values) { w.WritePropertyName(k); v.WriteTo(w); }
                w.WriteEndObject();
                w.Flush();
                fs.Flush(true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e)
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
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (IsReadable(p)) _values[p.Name] = p.Value.Clone();
        }
        catch (Exception e)
        {
            var aside = _path + ".damaged";
            Log.Warning($"Preferences : {_path} is unreadable ({e.Message}); moved to {aside}, using defaults.");
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { }
            _values.Clear();
        }
    }
}
