/*
 * Checks a crop's cycle of harvest and regrowth against game time, pooled models, stack room,
 * tutorials, effects and allocations. Tests either call HarvestCrop directly or go through Raise,
 * which walks a body into the crop's zone until the stay completes. GrownCarrot supplies the usual
 * start: a ripe crop and a carrier's stack standing well away from it. Time moves only when a test
 * steps the kit, so frame counts decide what has happened by each check.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Resources;
using static Hoofhaven.Game.Resources.Resource;

namespace Hoofhaven.Tests.Game;

public sealed class CropTests : IDisposable
{
    private readonly ResourceTestKit _kit = new();
    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The carrier waits at (30, 0, 30), the same place Raise uses as outside the zone, so nothing
    /// is picked until a test asks for it. One frame is stepped before the crop is handed over.
    /// </summary>
    private (Crop Crop, ResourceData Kind, ResourceStack Stack) GrownCarrot(float respawnTime = 5f, Func<GameObject, CropAnimationBase?>? animation = null)
    {
        var kind = ResourceTestKit.Kind("carrot", EType.Carrot, respawnTime);
        var farm = _kit.Farm(kind, animation: animation);
        var stack = _kit.Carrier(new Vector3(30, 0, 30));
        _kit.Frames(1);
        return (farm.Crops[0], kind, stack);
    }

    // ---- regrowth ----

    public static TheoryData<float, float> RegrowthCases() => new()
    {
        { 5f, 0.02f },
        { 5f, 1f / 60f },
        { 5f, 0.1f },
        { 2.5f, 0.25f },
        { 0.5f, 1f / 30f },
    };

    /// <summary>
    /// The cases need 250, 300, 50, 10 and 15 frames. Checking one frame before and then on the
    /// last one pins regrowth to an exact frame at fine and coarse steps alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(RegrowthCases))]
    public void HarvestedCropRegrowsOnTheFrameItsRespawnTimeIsReached(float respawnTime, float dt)
    {
        var (crop, _, stack) = GrownCarrot(respawnTime);
        crop.HarvestCrop(stack);
        // Rounded, because a float quotient can land just under a whole number and a plain cast
        // would then lose a frame.
        var frames = (int)MathF.Round(respawnTime / dt);

        _kit.Frames(frames - 1, dt);
        Assert.True(crop.IsHarvested, $"regrew before {frames} frames");
        _kit.Frames(1, dt);
        Assert.False(crop.IsHarvested);
    }

    [Fact]
    public void RegrowthFollowsGameTimeNotRealTime()
    {
        var (crop, _, stack) = GrownCarrot();
        crop.HarvestCrop(stack);
        _kit.World.Time.TimeScale = 0.5f;

        // At half speed 9.9 seconds count as 4.95 of the 5 needed, and the next 0.2 bring the
        // total to 5.05.
        _kit.Seconds(9.9f);
        Assert.True(crop.IsHarvested);
        _kit.Seconds(0.2f);
        Assert.False(crop.IsHarvested);
    }

    // ---- harvesting ----

    [Fact]
    public void HarvestSwapsPooledModelsAndRegrowthSwapsThemBack()
    {
        var (crop, kind, stack) = GrownCarrot();
        // Ten of each model are made up front. The ripe crop wears one plant, which leaves 9
        // waiting, while all 10 harvested models are still unused. The same counts at the end show
        // that the cycle gave back what it took.
        Assert.Equal(9, ObjectPooler.WaitingCount(kind.UnharvestedModel!));
        Assert.Equal(10, ObjectPooler.WaitingCount(kind.HarvestedModel!));
        var plant = crop.UnharvestedModel!;
        Assert.Equal(crop.MeshesContainer, plant.Transform.Parent);

        crop.HarvestCrop(stack);

        Assert.False(plant.ActiveSelf);
        Assert.Null(crop.UnharvestedModel);
        Assert.Equal(crop.MeshesContainer, crop.HarvestedModel!.Transform.Parent);
        Assert.Equal(1, stack.Count);
        Assert.Equal(EType.Carrot, stack.Items[0].Type);

        _kit.Seconds(5f);

        Assert.Null(crop.HarvestedModel);
        Assert.True(crop.UnharvestedModel!.ActiveInHierarchy);
        Assert.Equal(crop.MeshesContainer, crop.UnharvestedModel.Transform.Parent);
        Assert.Equal(9, ObjectPooler.WaitingCount(kind.UnharvestedModel!));
        Assert.Equal(10, ObjectPooler.WaitingCount(kind.HarvestedModel!));
    }

    [Fact]
    public void OnlyARipeCropGivesFoodAndOnlyIntoAStackWithRoom()
    {
        var (crop, _, stack) = GrownCarrot();
        var zone = crop.Trigger!;
        // Room for one, filled by the direct harvest below. The limit is then raised to 5 before
        // the zone is tried, so that only the unripe crop can explain why the count stays at 1.
        stack.MaxSize = 1;

        // A completed stay on a harvested spot gives nothing.
        crop.HarvestCrop(stack);
        stack.MaxSize = 5;
        Raise(zone, stack);
        Assert.Equal(1, stack.Count);

        // Ripe again, but the stack is full.
        _kit.Seconds(5f);
        stack.MaxSize = 1;
        Raise(zone, stack);
        Assert.Equal(1, stack.Count);
        Assert.False(crop.IsHarvested);

        // A body without a stack.
        var nobody = new GameObject("nobody") { Tag = "Player" };
        Raise(zone, nobody);
        Assert.False(crop.IsHarvested);
        // Takes the empty-handed body out of the zone before the stack has its turn.
        nobody.Transform.Position = new Vector3(-30, 0, -30);

        // One item held and room for two: now both conditions are met, and the same kind of stay
        // that was refused before harvests the crop.
        stack.MaxSize = 2;
        Raise(zone, stack);
        Assert.Equal(2, stack.Count);
        Assert.True(crop.IsHarvested);
    }

    // Steps out of the spot's zone, then in and stays until the zone completes.
    private void Raise(Hoofhaven.Game.Characters.Detector zone, Component who) => Raise(zone, who.Transform.Root.GameObject);

    /// <summary>
    /// Starts from outside so that each call is a fresh stay, even if the body was left standing in
    /// the zone by an earlier call. A body without a collider gets a small sphere, which stays on
    /// it for later calls. The closing check on the zone matters for tests that expect a refusal:
    /// it proves the stay did complete and that the crop turned it down.
    /// </summary>
    private void Raise(Hoofhaven.Game.Characters.Detector zone, GameObject who)
    {
        if (who.GetComponent<Hoofhaven.Engine.Physics.Collider>() == null) who.AddComponent<Hoofhaven.Engine.Physics.SphereCollider>().Radius = 0.3f;
        who.Transform.Position = new Vector3(30, 0, 30);
        _kit.Frames(2);
        who.Transform.Position = zone.Transform.Position;
        _kit.Frames(10);
        Assert.True(zone.IsComplete);
    }

    /// <summary>
    /// The running tutorial decides which crop kinds may be picked. With none running, or with
    /// "wash", picking is open and no step is expected; with a farm tutorial, only its own food can
    /// be picked, and that harvest completes a step.
    /// </summary>
    public static TheoryData<string?, string, bool, string?> TutorialCases() => new()
    {
        // running tutorial, crop kind, may be picked, step completed
        { null, "apple", true, null },
        { "carrots", "apple", false, null },
        { "carrots", "carrot", true, "carrot_harvest" },
        { "apples", "apple", true, "apple_harvest" },
        { "apples", "carrot", false, null },
        { "candy", "candy", true, "candy_harvest" },
        { "candy", "hay", false, null },
        { "ftue_barn", "hay", true, "hay_harvest" },
        { "wash", "pumpkin", true, null },
    };

    [Theory]
    [MemberData(nameof(TutorialCases))]
    public void FarmTutorialsLimitPickingToTheirFoodAndHearOfTheHarvest(string? tutorial, string id, bool allowed, string? step)
    {
        // The type is Apple in each case, so the differing outcomes can only come from the id.
        var kind = ResourceTestKit.Kind(id, EType.Apple);
        var crop = _kit.Farm(kind).Crops[0];
        var stack = _kit.Carrier(new Vector3(30, 0, 30));
        stack.TutorialMaxSize = 5;
        _kit.Frames(1);
        _kit.RunTutorial(tutorial, step == null ? Array.Empty<string>() : new[] { step });

        Assert.Equal(allowed, crop.ResourcePickupAllowed());
        Raise(crop.Trigger!, stack);

        Assert.Equal(allowed, crop.IsHarvested);
        Assert.Equal(step == null ? Array.Empty<string>() : new[] { step }, _kit.CompletedSteps);
    }

    [Fact]
    public void HarvestPlaysTheFarmPopAndTheSpotParticles()
    {
        var (crop, _, stack) = GrownCarrot();
        var sparks = new GameObject("sparks");
        sparks.Transform.SetParent(crop.Transform, false);
        var fx = sparks.AddComponent<Hoofhaven.Engine.Effects.ParticleEffect>();
        // Off, so that a playing effect at the end can't be one that started by itself.
        fx.PlayOnAwake = false;
        crop.GetComponent<CropLook>()!.HarvestParticles = fx;
        // Empties the sound record before ShowCrop, so the final check also proves that showing
        // the crop adds no sound of its own and the harvest adds exactly one.
        _kit.DrainSounds();
        crop.ShowCrop();

        crop.HarvestCrop(stack);
        _kit.Frames(1);

        Assert.True(fx.IsPlaying);
        Assert.Equal(new[] { "pop" }, _kit.DrainSounds());
    }

    // ---- pooling ----

    [Fact]
    public void HarvestAndDumpCyclesReusePooledObjectsAfterWarmUp()
    {
        var kind = ResourceTestKit.Kind("hay", EType.Hay, respawnTime: 0.5f);
        var farm = _kit.Farm(kind, crops: 3);
        var stack = _kit.Carrier(new Vector3(30, 0, 30));
        _kit.Frames(1);

        // Runs one full round and returns the distinct objects it met: food in the stack,
        // harvested models, then regrown plants. The 0.6 seconds outlast the 0.5 second respawn,
        // so the plants are back when they are collected. The food goes back to its pool last,
        // ready for the next round to reuse.
        HashSet<GameObject> Cycle()
        {
            var seen = new HashSet<GameObject>();
            foreach (var crop in farm.Crops) crop.HarvestCrop(stack);
            foreach (var r in stack.Items) seen.Add(r.GameObject);
            foreach (var crop in farm.Crops) seen.Add(crop.HarvestedModel!);
            _kit.Seconds(0.6f);
            foreach (var crop in farm.Crops) seen.Add(crop.UnharvestedModel!);
            foreach (var r in stack.DumpResources()!) ObjectPooler.Destroy(r);
            return seen;
        }

        // The first round may create objects; the component count is taken after it. Six more
        // rounds must leave that count unchanged, inactive objects included, since pooled objects
        // waiting for use are inactive.
        var seen = Cycle();
        var objects = _kit.World.FindObjectsOfType<Component>(includeInactive: true).Count;
        for (var i = 0; i < 6; i++) seen.UnionWith(Cycle());

        Assert.Equal(objects, _kit.World.FindObjectsOfType<Component>(includeInactive: true).Count);
        // Three pieces of food made once; the plant models come from the ten made up front.
        Assert.Equal(3, seen.Count(o => o.Name.StartsWith("food.")));
        // Waiting and in use are added together because crops hold some of the models at this
        // moment; only the sum shows that the pool hasn't grown past its ten.
        Assert.Equal(10, ObjectPooler.WaitingCount(kind.HarvestedModel!) + ObjectPooler.InUseCount(kind.HarvestedModel!));
        Assert.Equal(10, ObjectPooler.WaitingCount(kind.UnharvestedModel!) + ObjectPooler.InUseCount(kind.UnharvestedModel!));
        Assert.Equal(0, ObjectPooler.InUseCount(kind.ResourceTemplate!.GameObject));
    }

    [Fact]
    public void FramesOfRegrowingCropsAndFlyingFoodAllocateNothing()
    {
        var kind = ResourceTestKit.Kind("hay", EType.Hay, respawnTime: 3f);
        var farm = _kit.Farm(kind, crops: 4, animation: spot => spot.AddComponent<CropBounceScale>());
        var stack = _kit.Carrier(new Vector3(30, 0, 30));
        _kit.Frames(30);
        foreach (var crop in farm.Crops) crop.HarvestCrop(stack);
        // Lets the harvest and the frames right after it do their one-off work before measuring
        // starts. The 3 second respawn keeps the crops regrowing all through the 10 measured
        // frames.
        _kit.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _kit.Frames(10);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // Comes after the second reading because the assertion allocates too. It confirms that no
        // crop regrew inside the measured window.
        Assert.All(farm.Crops, c => Assert.True(c.IsHarvested));
    }
}
