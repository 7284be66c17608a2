using System.Text.Json.Serialization;
using System.Text.Json;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Storage;

/*
 * The built-in resources folder: data assets shipped with the game, loaded by name.
 * "<Root>/<name>.json" (the root is the world's) is read with System.Text.Json (public fields included, comments and
 * trailing commas allowed, enums by name or number). A missing file is no asset; a damaged one is
 * one warning and no asset. Names may hold sub-folders but never leave the root.
 */
public static class Resources
{
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The folder shipped beside the game.</summary>
    public static string DefaultRoot { get; } = Path.Combine(AppContext.BaseDirectory, "data", "resources");

    /// <summary>The current world's resources folder (<see cref="WorldOptions.ResourcesFolder"/>); the shipped one with no world.</summary>
    public static string Root => World.HasCurrent ? World.Current.ResourcesFolder : DefaultRoot;

    public static T? Load<T>(string name) where T : class => Load(name, typeof(T)) as T;

    public static object? Load(string name, Type type)
    {
        var text = ReadFile(name, ".json");
        if (text == null) return null;
        try
        {
            return JsonSerializer.Deserialize(text, type, _options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Resources : {name} could not be read as {type.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The text of "name.json", "name.txt" or "name" as given; none when there is no such file.</summary>
    public static string? LoadText(string name) => ReadFile(name, ".json") ?? ReadFile(name, ".txt") ?? ReadFile(name, "");

    private static string? ReadFile(string name, string extension)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var root = Root;
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(root, name + extension));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"Resources : '{name}' is not a usable resource name: {e.Message}");
            return null;
        }
        if (!DataFolder.IsInside(root, path))
        {
            Log.Warning($"Resources : '{name}' points outside the resources folder; ignored.");
            return null;
        }
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resources : {name} could not be read: {e.Message}");
            return null;
        }
    }
}
