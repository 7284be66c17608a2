using System.Text.Json;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Content.Resources;

/// <summary>Tuning of one food kind.</summary>
public sealed class FoodTuning
{
    /// <summary>Text id, lower camel case ("cottonCandy").</summary>
    public string Id { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string Sprite { get; set; } = "";
    /// <summary>Crop regrowth, seconds.</summary>
    public float RespawnTime { get; set; } = ResourceData.DefaultRespawnTime;
    /// <summary>How much one carried piece adds to a stack.</summary>
    public float HeightInStack { get; set; } = Resource.DefaultHeightInStack;
}

/// <summary>One farm of a ranch: its food, field and price.</summary>
public sealed class FarmTuning
{
    public string UniqueId { get; set; } = "";
    public string Ranch { get; set; } = nameof(Hoofhaven.Game.Save.Ranch.ranch1);
    public string Food { get; set; } = "";
    /// <summary>Plant spots in the field: the pieces one full round of growth yields.</summary>
    public int Crops { get; set; } = 6;
    public int Columns { get; set; } = 3;
    /// <summary>Metres between neighbouring spots.</summary>
    public float Spacing { get; set; } = 1.6f;
    public int BuyPrice { get; set; } = 100;
    /// <summary>Open for purchase from the start (a stored flag afterwards).</summary>
    public bool Unlockable { get; set; }
    /// <summary>Bought for free the moment it opens.</summary>
    public bool BuyOnUnlock { get; set; }
}

/*
 * The shipped farming tuning: every food kind (foods.json) and the farms of each ranch
 * (farms.json). A file that is missing or damaged is logged once and treated as empty; values out
 * of range are reported by Check (the lint) and mended with a warning by the builders.
 */
public sealed class ResourceTuning
{
    public const string FoodsFile = "foods.json";
    public const string FarmsFile = "farms.json";

    public List<FoodTuning> Foods { get; set; } = new();
    public List<FarmTuning> Farms { get; set; } = new();

    private sealed class FoodsDocument { public List<FoodTuning> Foods { get; set; } = new(); }
    private sealed class FarmsDocument { public List<FarmTuning> Farms { get; set; } = new(); }

    private static readonly JsonSerializerOptions _json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The shipped files' folder beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "resources");

    public static ResourceTuning Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        return new ResourceTuning
        {
            Foods = Read<FoodsDocument>(Path.Combine(folder, FoodsFile))?.Foods ?? new(),
            Farms = Read<FarmsDocument>(Path.Combine(folder, FarmsFile))?.Farms ?? new(),
        };
    }

    private static T? Read<T>(string path) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), _json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"ResourceTuning : couldn't read {Path.GetFileName(path)} ({e.Message}); using none.");
            return null;
        }
    }

    public FoodTuning? Food(string id) => Foods.Find(f => f.Id == id);

    /// <summary>Everything wrong with this tuning, one line each; empty when sound.</summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        var kinds = Enum.GetValues<Resource.EType>().Where(t => t != Resource.EType.None).Select(ResourceKinds.IdOf).ToList();
        var ids = Foods.Select(f => f.Id).ToList();
        if (!ids.SequenceEqual(kinds)) problems.Add($"foods are [{string.Join(", ", ids)}], not the {kinds.Count} kinds in type order");
        foreach (var f in Foods)
        {
            if (string.IsNullOrWhiteSpace(f.DisplayName)) problems.Add($"food '{f.Id}' has no display name");
            if (string.IsNullOrWhiteSpace(f.Sprite)) problems.Add($"food '{f.Id}' has no sprite");
            if (!(f.RespawnTime > 0f) || !float.IsFinite(f.RespawnTime)) problems.Add($"food '{f.Id}' regrows in {f.RespawnTime} s");
            if (!(f.HeightInStack > 0f) || f.HeightInStack > 1f) problems.Add($"food '{f.Id}' stacks {f.HeightInStack} high");
        }

        var farmIds = new HashSet<string>();
        foreach (var farm in Farms)
        {
            var name = $"farm '{farm.UniqueId}'";
            if (string.IsNullOrWhiteSpace(farm.UniqueId)) problems.Add("a farm has no unique id");
            else if (!farmIds.Add(farm.UniqueId)) problems.Add($"{name} is listed twice");
            if (!Enum.TryParse<Ranch>(farm.Ranch, out var level) || level is Ranch.none or Ranch.hub) problems.Add($"{name} is on unknown ranch '{farm.Ranch}'");
            if (Food(farm.Food) == null) problems.Add($"{name} grows unknown food '{farm.Food}'");
            if (farm.Crops < 1) problems.Add($"{name} has {farm.Crops} crops");
            if (farm.Columns < 1 || farm.Columns > Math.Max(1, farm.Crops)) problems.Add($"{name} has {farm.Columns} columns for {farm.Crops} crops");
            if (!(farm.Spacing >= 1f)) problems.Add($"{name} spaces its crops {farm.Spacing} m apart, closer than a zone");
            if (farm.BuyPrice < 0) problems.Add($"{name} costs {farm.BuyPrice}");
            // A price of nothing can't be paid through a purchase zone.
            if (farm.BuyPrice == 0 && !farm.BuyOnUnlock) problems.Add($"{name} is free but not bought on unlock, so it can never be bought");
        }
        return problems;
    }
}
