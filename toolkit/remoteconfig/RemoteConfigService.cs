using System.Text.Json;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;

namespace Hoofhaven.Toolkit.RemoteConfig;

/// <summary>What the master needs of a remote-config service.</summary>
public interface IRemoteConfigService
{
    bool IsReady { get; }
    event Action? Updated;
    string GetValue(string key, string defaultValue);
    string AbTestingId { get; }
    string AbTestingVariantId { get; }
}

/*
 * The desktop build's remote-config service: a JSON object of key → value in the data folder
 * (strings, numbers or booleans). A missing or unreadable file means no values, as with no network;
 * an entry whose text is not valid Unicode is skipped on its own.
 * The optional keys "abTestingId" and "abTestingVariantId" give the A/B-testing ids.
 */
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    public const string FileName = "remote-config.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    public string Path { get; }
    public bool IsReady { get; private set; }
    public string AbTestingId => _values.GetValueOrDefault("abTestingId", "");
    public string AbTestingVariantId => _values.GetValueOrDefault("abTestingVariantId", "");
    public event Action? Updated;

    public LocalRemoteConfigService(string path)
    {
        Path = path;
        IsReady = Read();
    }

    public static LocalRemoteConfigService InFolder(string dataFolder) => new(System.IO.Path.Combine(dataFolder, FileName));

    public string GetValue(string key, string defaultValue) => _values.GetValueOrDefault(key, defaultValue);

    /// <summary>Reads the file again and, when it reads, tells the subscribers; a damaged file changes nothing.</summary>
    public void Fetch()
    {
        if (!Read()) return;
        IsReady = true;
        Updated?.Invoke();
    }

    // A text the game can not hold (a lone surrogate escape such as "\ud800") costs that one entry:
    // its key keeps the value in force, the other entries load.
    private void ReadEntry(JsonProperty p)
    {
        string name;
        try { name = p.Name; }
        catch (InvalidOperationException)
        {
            Log.Warning($"[RemoteConfig] {Path}: a key is not valid text ({p.Value.GetRawText()}); that entry is ignored.");
            return;
        }
        try
        {
            _values[name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => p.Value.GetRawText(),
            };
        }
        catch (InvalidOperationException)
        {
            Log.Warning($"[RemoteConfig] {name} : {p.Value.GetRawText()} in {Path} is not valid text; the value in force stays.");
        }
    }

    private bool Read()
    {
        // Never blocks: a pipe or anything but a regular file at the name is refused.
        if (!SafeFile.TryReadAllText(Path, out var text, out var refused))
        {
            if (refused != null) Log.Warning($"[RemoteConfig] {Path} is not read ({refused}); keeping the last known values.");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            _values.Clear();
            foreach (var p in doc.RootElement.EnumerateObject()) ReadEntry(p);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[RemoteConfig] {Path} is unreadable ({e.Message}); keeping the last known values.");
            return false;
        }
    }
}
