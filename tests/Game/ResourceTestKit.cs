/*
 * Provides the shared setup for farming tests and the means to move time on and read results.
 * Constructing it attaches the log sink and registers the farm tutorials; a test then builds
 * objects, steps the world with Frames or Seconds, and looks at the log, the drained effects or
 * the objects themselves. The builders hand back components ready for use, and Farm activates its
 * root only after everything is attached. Dispose must run at the end of a test, or the sink stays
 * attached and the world stays alive.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Tests.Game;

/// <summary>A piece of food that counts its landings.</summary>
public sealed class TestFood : Resource
{
    /// <summary>
    /// Can be set per piece, so one class serves for any type of food.
    /// </summary>
    public Resource.EType Kind = Resource.EType.Carrot;
    public int Landings;
    public override EType Type => Kind;
    public override void ResourceInStack() => Landings++;
}

/*
 * A world for farming tests: one fixed step per 0.02 s frame, captured log lines, the tutorial
 * manager with the farm tutorials (a test may start any tutorial by name), and builders for
 * carriers, food templates, farms and a dumpster.
 */
public sealed class ResourceTestKit : IDisposable
{
    public const float Dt = 0.02f;

    public readonly World World = new(new WorldOptions { FixedDeltaTime = Dt });
    public readonly CaptureLogSink Log = new();
    public readonly List<(string Text, float Seconds)> Messages = new();
    /// <summary>
    /// The list that RunningTutorial.Start returned. It begins empty, so CompletedSteps can be read
    /// before a tutorial has been started.
    /// </summary>
    private List<string> _tutorialTrace = new();

    public ResourceTestKit()
    {
        // Written in full because the field Log hides the class of the same name inside this type.
        Hoofhaven.Engine.Diagnostics.Log.AddThreadSink(Log);
        foreach (var farm in new[] { TutorialFlags.carrots, TutorialFlags.apples, TutorialFlags.candy })
            RunningTutorial.Register(farm, TutorialStepIds.For(farm).ToArray());
    }

    /// <summary>Starts the tutorial of that name with those steps (none for no name).</summary>
    public void RunTutorial(string? name, params string[] steps)
    {
        // Replaced first, so a null name leaves an empty trace and not the steps of an earlier
        // run.
        _tutorialTrace = new List<string>();
        if (name == null) return;
        // An unknown name fails the test here, with the name as the message, instead of starting
        // nothing unnoticed.
        Assert.True(TutorialFlagNames.TryParse(name, out var flag), name);
        _tutorialTrace = RunningTutorial.Start(flag, steps);
    }

    /// <summary>The steps of the tutorial started by RunTutorial completed so far.</summary>
    public IEnumerable<string> CompletedSteps => RunningTutorial.Completed(_tutorialTrace);

    public void Dispose()
    {
        // Detached before the world goes down, so anything logged during teardown isn't captured.
        Hoofhaven.Engine.Diagnostics.Log.RemoveThreadSink(Log);
        World.Dispose();
    }

    public void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>
    /// Rounds up to whole frames: 0.4 s gives 20 and 0.41 s gives 21. The small subtraction keeps a
    /// quotient that float rounding pushed just above a whole number from costing an extra frame.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt - 1e-3f));

    /// <summary>
    /// Matches the whole text at error level, not a part of it.
    /// </summary>
    public int Errors(string text) => Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == text);

    /// <summary>
    /// Draining takes the waiting commands out, so a second call reports just what came after the
    /// first. Commands other than Play are dropped with them.
    /// </summary>
    public List<string> DrainSounds()
    {
        var commands = new List<AudioCommand>();
        World.Effects.DrainAudio(commands);
        return commands.Where(c => c.Kind == AudioCommandKind.Play).Select(c => c.Clip ?? "").ToList();
    }

    /// <summary>
    /// Like DrainSounds, but keeps the pulses; other haptic commands are removed and not reported.
    /// </summary>
    public List<string> DrainHaptics()
    {
        var commands = new List<HapticCommand>();
        World.Effects.DrainHaptics(commands);
        return commands.Where(c => c.Kind == HapticCommandKind.Pulse).Select(c => c.Name).ToList();
    }

    /// <summary>A tagged walker with a small collider and a stack on its back.</summary>
    public ResourceStack Carrier(Vector3 at, int maxSize = 10, string tag = "Player")
    {
        var body = new GameObject("carrier") { Tag = tag };
        body.Transform.Position = at;
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        var back = new GameObject("stack");
        back.Transform.SetParent(body.Transform, false);
        // A carrier at (2, 0, 3) therefore has its stack at (2, 1, 2.7). Tests that move the
        // carrier must move this object's parent, which holds the collider and the tag.
        back.Transform.LocalPosition = new Vector3(0, 1f, -0.3f);
        var stack = back.AddComponent<ResourceStack>();
        stack.MaxSize = maxSize;
        return stack;
    }

    /// <summary>
    /// Makes a template for the pool or a ResourceData to copy from, unlike Piece, which makes an
    /// object standing in the world.
    /// </summary>
    public static TestFood FoodTemplate(Resource.EType kind = Resource.EType.Carrot, float height = 0.3f)
    {
        var go = GameObject.CreateTemplate("food." + kind);
        go.AddComponent<ModelRenderer>().ModelId = "food." + kind;
        var food = go.AddComponent<TestFood>();
        food.Kind = kind;
        food.HeightInStack = height;
        return food;
    }

    /// <summary>A piece out of nothing (not pooled), standing at <paramref name="at"/>.</summary>
    public static TestFood Piece(Resource.EType kind, float height, Vector3 at)
    {
        var go = new GameObject("piece." + kind);
        go.Transform.Position = at;
        var food = go.AddComponent<TestFood>();
        food.Kind = kind;
        food.HeightInStack = height;
        return food;
    }

    /// <summary>
    /// The display name is the id with a capital first letter, as in "hay" to "Hay", so the id must
    /// not be empty.
    /// </summary>
    public static ResourceData Kind(string id, Resource.EType type, float respawnTime = 5f) => new()
    {
        Id = id,
        DisplayName = char.ToUpperInvariant(id[0]) + id[1..],
        ResourceTemplate = FoodTemplate(type),
        HarvestedModel = Model("crop.harvested"),
        UnharvestedModel = Model("crop." + id),
        RespawnTime = respawnTime,
    };

    private static GameObject Model(string id)
    {
        var go = GameObject.CreateTemplate(id);
        go.AddComponent<ModelRenderer>().ModelId = id;
        return go;
    }

    /// <summary>A farm of <paramref name="crops"/> spots 2 m apart along +X, each with a 1.2 m zone.</summary>
    public Farm Farm(ResourceData kind, int crops = 1, bool bought = true, bool unlockable = true, Vector3 at = default,
        string id = "farm", Func<GameObject, CropAnimationBase?>? animation = null)
    {
        var root = new GameObject(id);
        // Kept inactive until the crops, the kind and the farm data are set, so nothing goes live
        // with half its fields missing.
        root.SetActive(false);
        root.Transform.Position = at;
        for (var i = 0; i < crops; i++)
        {
            var spot = new GameObject("crop" + i);
            spot.Transform.SetParent(root.Transform, false);
            // Spots 2 m apart with zones 1.2 m wide leave 0.8 m between neighbours, so a carrier
            // standing on one spot doesn't reach the next zone.
            spot.Transform.LocalPosition = new Vector3(i * 2f, 0, 0);
            var meshes = new GameObject("meshes");
            meshes.Transform.SetParent(spot.Transform, false);
            var crop = spot.AddComponent<Crop>();
            crop.MeshesContainer = meshes.Transform;
            Detector.CreateZone("zone", spot.Transform, new Vector3(0, 0.5f, 0), new Vector3(1.2f, 2f, 1.2f)).TimeToDetectorComplete = 0.1f;
            // Runs before CropLook is added, so an animation component is already on the spot by
            // then. The result is ignored: the callback has to attach the component itself.
            animation?.Invoke(spot);
            spot.AddComponent<CropLook>();
        }
        var farm = root.AddComponent<Farm>();
        farm.Resource = kind;
        farm.Data = new FarmData { UniqueId = id, UnlockableFlag = unlockable, Bought = bought };
        root.SetActive(true);
        return farm;
    }
}
