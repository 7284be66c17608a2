using System.Numerics;
using System.Text.Json;
using Hoofhaven.Content.Boot;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Workers;

namespace Hoofhaven.Content.Workers;

/// <summary>One hireable worker as the data file gives it.</summary>
public sealed class WorkerEntry
{
    public string Id { get; set; } = "";
    public string Type { get; set; } = "";
    public string Ranch { get; set; } = nameof(Hoofhaven.Game.Save.Ranch.ranch1);
    public string Name { get; set; } = "";
    /// <summary>The worker model's look ("feeder", "renter", "washer").</summary>
    public string Look { get; set; } = "";
    public int Price { get; set; }
    public List<PriceVariantEntry> PriceVariants { get; set; } = new();
    public string Dependency { get; set; } = "";
}

public sealed class PriceVariantEntry
{
    public int Variant { get; set; }
    public int Price { get; set; }
}

/// <summary>A ranch whose worker area opens at its own box count rather than the remote one.</summary>
public sealed class WorkerAreaEntry
{
    public string Ranch { get; set; } = "";
    public int BoxesNeeded { get; set; }
}

/*
 * The shipped worker data (workers.json): who can be hired on each ranch, their kinds, names,
 * prices and dependencies; the stack a worker carries; and the ranches whose worker area opens at
 * their own box count. A file that is missing or damaged is logged and treated as empty; Check is
 * the lint.
 */
public sealed class WorkerCatalog
{
    public const string FileName = "workers.json";

    public int StackSize { get; set; } = 4;
    public List<WorkerAreaEntry> Areas { get; set; } = new();
    public List<WorkerEntry> Workers { get; set; } = new();

    private static readonly JsonSerializerOptions _json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "workers");

    public static WorkerCatalog Load(string? folder = null)
    {
        var path = Path.Combine(folder ?? DefaultFolder, FileName);
        try
        {
            return JsonSerializer.Deserialize<WorkerCatalog>(File.ReadAllText(path), _json) ?? new WorkerCatalog();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"WorkerCatalog : couldn't read {FileName} ({e.Message}); no workers can be hired.");
            return new WorkerCatalog();
        }
    }

    public static bool TryType(string text, out WorkerType type) => Enum.TryParse(text, ignoreCase: true, out type) && Enum.IsDefined(type);

    /// <summary>The box count the ranch's worker area opens at; 0 takes the remote value.</summary>
    public int OwnBoxesNeeded(Ranch ranch)
    {
        foreach (var a in Areas)
            if (Enum.TryParse<Ranch>(a.Ranch, out var r) && r == ranch) return Math.Max(0, a.BoxesNeeded);
        return 0;
    }

    /// <summary>The ranch's workers as the game uses them, dependencies linked; entries that do not read are logged and left out.</summary>
    public WorkerDatas For(Ranch ranch, Func<WorkerEntry, WorkerType, GameObject?> template, Func<string, string>? portrait = null)
    {
        var datas = new WorkerDatas();
        var byId = new Dictionary<string, (WorkerData Data, string Dependency)>(StringComparer.Ordinal);
        foreach (var e in Workers)
        {
            if (!Enum.TryParse<Ranch>(e.Ranch, out var r) || r != ranch) continue;
            if (!TryType(e.Type, out var type))
            {
                Log.Warning($"WorkerCatalog : worker '{e.Id}' has unknown type '{e.Type}'; left out.");
                continue;
            }
            if (e.Id.Length == 0 || byId.ContainsKey(e.Id))
            {
                Log.Warning($"WorkerCatalog : worker id '{e.Id}' is empty or listed twice; left out.");
                continue;
            }
            var data = new WorkerData
            {
                Id = e.Id,
                Type = type,
                Ranch = ranch,
                Name = e.Name,
                BasePrice = Math.Max(0, e.Price),
                PriceVariants = e.PriceVariants.Select(v => new WorkerData.PriceVariant(v.Variant, Math.Max(0, v.Price))).ToList(),
                Template = template(e, type),
                Portrait = portrait?.Invoke(e.Look) ?? "",
            };
            byId[e.Id] = (data, e.Dependency);
            datas.Of(type).Add(data);
        }
        foreach (var (data, dependency) in byId.Values)
        {
            if (dependency.Length == 0) continue;
            if (byId.TryGetValue(dependency, out var d)) data.Dependency = d.Data;
            else Log.Warning($"WorkerCatalog : worker '{data.Id}' waits for unknown worker '{dependency}'; it can be hired at once.");
        }
        return datas;
    }

    /// <summary>Everything wrong with the data, one line each; empty when sound.</summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (StackSize < 1) problems.Add($"workers carry a stack of {StackSize}");
        foreach (var e in Workers)
        {
            var name = $"worker '{e.Id}'";
            if (string.IsNullOrWhiteSpace(e.Id) || !ids.Add(e.Id)) problems.Add($"{name} has no id or is listed twice");
            if (!TryType(e.Type, out _)) problems.Add($"{name} has unknown type '{e.Type}'");
            if (!Enum.TryParse<Ranch>(e.Ranch, out var r) || r is Ranch.none or Ranch.hub) problems.Add($"{name} is on unknown ranch '{e.Ranch}'");
            if (string.IsNullOrWhiteSpace(e.Name)) problems.Add($"{name} has no name");
            if (!PersonModels.Workers.Any(w => w.Name == e.Look)) problems.Add($"{name} has unknown look '{e.Look}'");
            if (e.Price <= 0 || e.PriceVariants.Any(v => v.Price <= 0)) problems.Add($"{name} has a price of nothing or less");
        }
        foreach (var e in Workers)
        {
            if (e.Dependency.Length == 0) continue;
            var dep = Workers.Find(w => w.Id == e.Dependency);
            if (dep == null) problems.Add($"worker '{e.Id}' waits for unknown worker '{e.Dependency}'");
            else if (dep.Ranch != e.Ranch) problems.Add($"worker '{e.Id}' waits for a worker of another ranch");
            // A chain that comes back to itself can never be hired.
            var seen = new HashSet<string>(StringComparer.Ordinal) { e.Id };
            for (var d = dep; d != null && d.Dependency.Length > 0; d = Workers.Find(w => w.Id == d.Dependency))
                if (!seen.Add(d.Id)) { problems.Add($"worker '{e.Id}' waits in a circle"); break; }
        }
        foreach (var a in Areas)
            if (!Enum.TryParse<Ranch>(a.Ranch, out _) || a.BoxesNeeded < 1) problems.Add($"worker area of '{a.Ranch}' opens at {a.BoxesNeeded} boxes");
        return problems;
    }
}

/// <summary>The hired worker as it is made in a ranch: body, agent, model with its animator, carried stack and the kind's rules.</summary>
public static class WorkerRig
{
    public const float Radius = 0.4f, Height = 1.8f;
    public static readonly Vector3 StackAt = new(0, 1.05f, -0.4f);

    public static GameObject Template(WorkerType type, string look, int stackSize)
    {
        var go = GameObject.CreateTemplate("Worker." + type);
        go.Tag = ControlRoom.WorkerTag;
        go.Layer = GameLayers.Character;
        // A trigger body: zones notice it, nobody bumps into it.
        var body = go.AddComponent<CapsuleCollider>();
        body.Radius = Radius;
        body.Height = Height;
        body.Center = AIWorker.WorkingCentre;
        body.IsTrigger = true;
        var agent = go.AddComponent<NavAgent>();
        agent.Radius = Radius;
        agent.Enabled = false;

        var model = GameObject.CreateTemplate("Model");
        model.Layer = GameLayers.Character;
        model.Transform.SetParent(go.Transform, false);
        var renderer = model.AddComponent<ModelRenderer>();
        renderer.ModelId = ModelIds.Worker(look);
        renderer.BlobShadowRadius = 0.45f;
        var animator = model.AddComponent<Animator>();

        var stack = GameObject.CreateTemplate("Stack");
        stack.Transform.SetParent(go.Transform, false);
        stack.Transform.LocalPosition = StackAt;
        stack.AddComponent<ResourceStack>().MaxSize = Math.Max(1, stackSize);
        stack.AddComponent<CarriedStackLink>();

        AIWorker worker = type switch
        {
            WorkerType.Feeder => go.AddComponent<FeederAIWorker>(),
            WorkerType.Renter => go.AddComponent<RenterAIWorker>(),
            _ => go.AddComponent<WasherAIWorker>(),
        };
        worker.Animator = animator;
        return go;
    }
}
