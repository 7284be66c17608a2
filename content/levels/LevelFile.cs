using System.Numerics;
using System.Text.Json.Serialization;
using System.Text.Json;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Content.Levels;

/// <summary>One object placed in a level: which prefab, where, and its settings.</summary>
public sealed class PlacedObject
{
    public string Id { get; set; } = "";
    public string Prefab { get; set; } = "";
    public float[] Position { get; set; } = { 0, 0, 0 };
    /// <summary>Yaw in degrees.</summary>
    public float Rotation { get; set; }
    public float Scale { get; set; } = 1f;
    /// <summary>Ids of other objects in the same level this one refers to.</summary>
    public string[] Refs { get; set; } = Array.Empty<string>();
    /// <summary>Prefab-specific values (sizes, prices, colours), kept as JSON for the builder to read.</summary>
    public Dictionary<string, JsonElement> Settings { get; set; } = new();

    [JsonIgnore] public Vector3 PositionVector => Position.Length >= 3 ? new Vector3(Position[0], Position[1], Position[2]) : Vector3.Zero;

    public float GetFloat(string key, float fallback) =>
        Settings.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : fallback;

    public int GetInt(string key, int fallback) =>
        Settings.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public string GetString(string key, string fallback) =>
        Settings.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public bool GetBool(string key, bool fallback) =>
        Settings.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    public Vector3 GetVector3(string key, Vector3 fallback)
    {
        if (!Settings.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 3) return fallback;
        foreach (var e in v.EnumerateArray())
            if (e.ValueKind != JsonValueKind.Number) return fallback;
        return new Vector3((float)v[0].GetDouble(), (float)v[1].GetDouble(), (float)v[2].GetDouble());
    }

    /// <summary>A list of texts; empty when missing or not a list of texts.</summary>
    public string[] GetStrings(string key)
    {
        if (!Settings.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Array) return Array.Empty<string>();
        var list = new List<string>();
        foreach (var e in v.EnumerateArray())
            if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString()!);
        return list.ToArray();
    }

    public Vector2 GetVector2(string key, Vector2 fallback)
    {
        if (!Settings.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 2) return fallback;
        return new Vector2((float)v[0].GetDouble(), (float)v[1].GetDouble());
    }
}

/// <summary>A ranch (or the hub) as authored: its ground, walkable area and placed objects.</summary>
public sealed class LevelFile
{
    /// <summary>The scene name: "hub", "ranch1" … "ranch7".</summary>
    public string Name { get; set; } = "";
    /// <summary>The level index: -1 for the hub, 0 for ranch1 … 6 for ranch7.</summary>
    public int Level { get; set; }
    /// <summary>Ground size in metres (x, z), centred on the origin.</summary>
    public float[] GroundSize { get; set; } = { 60, 60 };
    public string GroundColor { get; set; } = "#7CC36A";
    /// <summary>Where the player appears, x y z.</summary>
    public float[] PlayerSpawn { get; set; } = { 0, 0, 0 };
    public List<PlacedObject> Objects { get; set; } = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    public static LevelFile Parse(string json) =>
        JsonSerializer.Deserialize<LevelFile>(json, JsonOptions) ?? throw new JsonException("empty level file");

    /// <summary>The shipped level files' folder beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "levels");
}
