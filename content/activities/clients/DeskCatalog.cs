/*
 * Turns the desks' JSON into tuning that ClientDeskFactory can build from. Load reads the text and
 * passes it to Parse, which deserializes it, fills in null sections and runs Tidy over each desk
 * and the fallback. Get then finds a desk by id in the cleaned list.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Hoofhaven.Activities;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Save;

namespace Hoofhaven.Content.Activities.Clients;

/// <summary>The look of a desk at one level.</summary>
public sealed class DeskLook
{
    public string tint = "#FFFFFF";
    public float scale = 1f;
}

/// <summary>The authored tuning of one renting desk.</summary>
public sealed class DeskTuning
{
    public string id = "default";
    public Level ranch = Level.ranch1;
    public float clientSizeInQueue = 2f;
    public string[] clientLooks = { "kid", "rider", "tourist", "granny", "artist", "sporty" };
    /// <summary>
    /// The longest queue here places the spawn point: at 2 per client and 5 clients it lies 2 * 5 +
    /// 2 = 12 beyond the queue's origin.
    /// </summary>
    public List<ClientSpawnData> levels = new() { new ClientSpawnData() };
    public int[] upgradePrices = { 0, 300, 800 };
    public List<DeskLook> looks = new() { new DeskLook() };
}

/// <summary>The pace the ranch's prices are held to (PACING.md).</summary>
public sealed class DeskPacing
{
    public Level ranch = Level.ranch1;
    /// <summary>Most rounds of renting every horse already bought that the next box or area may cost.</summary>
    public int maxRoundsPerPurchase = 5;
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

    [JsonPropertyName("default")] public DeskTuning fallback = new();
    public List<DeskTuning> desks = new();
    public DeskPacing pacing = new();

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "activities");

    /// <summary>
    /// Ids match exactly, case included, and the first of two duplicates wins. The result is the
    /// catalog's own object, not a copy, so a change to it reaches later callers.
    /// </summary>
    public DeskTuning Get(string id) => desks.Find(d => d.id == id) ?? fallback;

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
        // The JSON literal null deserializes to null without throwing, so it gets the defaults
        // with no warning.
        if (catalog == null) return new DeskCatalog();
        catalog.desks.RemoveAll(d => d == null);
        catalog.fallback ??= new DeskTuning();
        catalog.pacing ??= new DeskPacing();
        foreach (var d in catalog.desks) Tidy(d, source);
        Tidy(catalog.fallback, source);
        return catalog;
    }

    // Odd values would stall the queue or let clients stack up without end.
    private static void Tidy(DeskTuning d, string source)
    {
        // An explicit null in the JSON overrides a field's initializer, hence these checks. Null
        // entries go before the count, so levels of [null] end up with one default level.
        d.levels ??= new List<ClientSpawnData>();
        d.levels.RemoveAll(l => l == null);
        d.looks ??= new List<DeskLook>();
        d.looks.RemoveAll(l => l == null);
        d.clientLooks ??= Array.Empty<string>();
        d.upgradePrices ??= Array.Empty<int>();
        if (d.levels.Count == 0)
        {
            Log.Warning($"DeskCatalog : desk {d.id} in {source} has no levels; using one default level.");
            d.levels.Add(new ClientSpawnData());
        }
        foreach (var l in d.levels)
        {
            // The negated comparison makes NaN fail too; IsFinite then rejects infinity.
            if (!(l.interval > 0f) || !float.IsFinite(l.interval))
            {
                Log.Warning($"DeskCatalog : desk {d.id} in {source} has interval {l.interval}; using 10.");
                l.interval = 10f;
            }
            if (l.maxClientsInQueue < 1)
            {
                Log.Warning($"DeskCatalog : desk {d.id} in {source} holds {l.maxClientsInQueue} clients; using 1.");
                l.maxClientsInQueue = 1;
            }
        }
        // The spawn distance depends on this: -1 with 3 clients would give -1 * 3 + 2 = -1, behind
        // the queue's head.
        if (!(d.clientSizeInQueue > 0f) || !float.IsFinite(d.clientSizeInQueue)) d.clientSizeInQueue = 2f;
        for (var i = 0; i < d.upgradePrices.Length; i++)
        {
            // Negative prices are zeroed in place, not removed, so later ones keep their index: {
            // 0, -5, 800 } becomes { 0, 0, 800 }.
            if (d.upgradePrices[i] >= 0) continue;
            Log.Warning($"DeskCatalog : desk {d.id} in {source} has upgrade price {d.upgradePrices[i]}; using 0.");
            d.upgradePrices[i] = 0;
        }
    }
}
