using System.Text.Json.Serialization;
using System.Text.Json;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Content.Activities.Clients;

/// <summary>The look of a desk at one level.</summary>
public sealed class DeskLook
{
    [JsonPropertyName("tint")]
    public string Tint = "#FFFFFF";
    [JsonPropertyName("scale")]
    public float Scale = 1f;
}

/// <summary>The authored tuning of one renting desk.</summary>
public sealed class DeskTuning
{
    [JsonPropertyName("id")]
    public string Id = "default";
    [JsonPropertyName("ranch")]
    public Ranch Ranch = Ranch.ranch1;
    [JsonPropertyName("clientSizeInQueue")]
    public float ClientSizeInQueue = 2f;
    [JsonPropertyName("clientLooks")]
    public string[] ClientLooks = { "kid", "rider", "tourist", "granny", "artist", "sporty" };
    [JsonPropertyName("levels")]
    public List<ClientSpawnData> Levels = new() { new ClientSpawnData() };
    [JsonPropertyName("upgradePrices")]
    public int[] UpgradePrices = { 0, 300, 800 };
    [JsonPropertyName("looks")]
    public List<DeskLook> Looks = new() { new DeskLook() };
}

/// <summary>The pace the ranch's prices are held to (PACING.md).</summary>
public sealed class DeskPacing
{
    [JsonPropertyName("ranch")]
    public Ranch Ranch = Ranch.ranch1;
    /// <summary>Most rounds of renting every horse already bought that the next box or area may cost.</summary>
    [JsonPropertyName("maxRoundsPerPurchase")]
    public int MaxRoundsPerPurchase = 5;
    /// <summary>Later ranches: most minutes of the pacing model's income (PACING-LATER.md) the next box or area may cost.</summary>
    [JsonPropertyName("maxMinutesPerPurchase")]
    public float MaxMinutesPerPurchase = 10f;
    /// <summary>Later ranches: most minutes of the ranch before's full income its first box may cost.</summary>
    [JsonPropertyName("maxMinutesToEnter")]
    public float MaxMinutesToEnter = 10f;
}

/*
 * The desks' tuning from data/activities/desks.json. A missing or damaged file is one warning and
 * the built-in default desk; a desk id not in the file gets the file's default entry.
 */
public sealed class DeskCatalog
{
    public const string FileName = "desks.json";

    /// <summary>
    /// The tuning classes hold public fields, which the serializer ignores unless IncludeFields is
    /// set; without it the file's values would be dropped silently. The enum converter lets a ranch
    /// be written by name.
    /// </summary>
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    [JsonPropertyName("default")] public DeskTuning Fallback = new();
    [JsonPropertyName("desks")]
    public List<DeskTuning> Desks = new();
    [JsonPropertyName("pacing")]
    public DeskPacing Pacing = new();
    /// <summary>The pace of the ranches after the first, one entry each.</summary>
    [JsonPropertyName("laterPacing")]
    public List<DeskPacing> LaterPacing = new();

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "activities");

    public DeskTuning Get(string id) => Desks.Find(d => d.Id == id) ?? Fallback;

    public static DeskCatalog Load(string? folder = null)
    {
        var path = Path.Combine(folder ?? DefaultFolder, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"DeskCatalog : {path} could not be read ({e.Message}); using the built-in desk.");
            return new DeskCatalog();
        }
        return Parse(text, path);
    }

    public static DeskCatalog Parse(string json, string source = FileName)
    {
        DeskCatalog? catalog;
        try { catalog = JsonSerializer.Deserialize<DeskCatalog>(json, _options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"DeskCatalog : {source} is damaged ({e.Message}); using the built-in desk.");
            return new DeskCatalog();
        }
        if (catalog == null) return new DeskCatalog();
        catalog.Desks.RemoveAll(d => d == null);
        catalog.Fallback ??= new DeskTuning();
        catalog.Pacing ??= new DeskPacing();
        catalog.LaterPacing ??= new List<DeskPacing>();
        catalog.LaterPacing.RemoveAll(p => p == null);
        foreach (var d in catalog.Desks) Tidy(d, source);
        Tidy(catalog.Fallback, source);
        return catalog;
    }

    // Odd values would stall the queue or let clients stack up without end.
    private static void Tidy(DeskTuning d, string source)
    {
        d.Levels ??= new List<ClientSpawnData>();
        d.Levels.RemoveAll(l => l == null);
        d.Looks ??= new List<DeskLook>();
        d.Looks.RemoveAll(l => l == null);
        d.ClientLooks ??= Array.Empty<string>();
        d.UpgradePrices ??= Array.Empty<int>();
        if (d.Levels.Count == 0)
        {
            Log.Warning($"DeskCatalog : desk {d.Id} in {source} has no levels; using one default level.");
            d.Levels.Add(new ClientSpawnData());
        }
        foreach (var l in d.Levels)
        {
            if (!(l.Interval > 0f) || !float.IsFinite(l.Interval))
            {
                Log.Warning($"DeskCatalog : desk {d.Id} in {source} has interval {l.Interval}; using 10.");
                l.Interval = 10f;
            }
            if (l.MaxClientsInQueue < 1)
            {
                Log.Warning($"DeskCatalog : desk {d.Id} in {source} holds {l.MaxClientsInQueue} clients; using 1.");
                l.MaxClientsInQueue = 1;
            }
        }
        if (!(d.ClientSizeInQueue > 0f) || !float.IsFinite(d.ClientSizeInQueue)) d.ClientSizeInQueue = 2f;
        for (var i = 0; i < d.UpgradePrices.Length; i++)
        {
            if (d.UpgradePrices[i] >= 0) continue;
            Log.Warning($"DeskCatalog : desk {d.Id} in {source} has upgrade price {d.UpgradePrices[i]}; using 0.");
            d.UpgradePrices[i] = 0;
        }
    }
}
