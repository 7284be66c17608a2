/*
 * Grows a single carrot crop, harvests it and samples the scale of its meshes container as frames
 * are stepped by hand. Regrowing brings a crop to the harvested state with a given animation
 * component and hands back the container that moves; After then turns seconds into whole frames.
 * The checks cover the regrowth bounce, the idle breathing with the harvest pop, and the harvest
 * zone staying put.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Resources;
using static Hoofhaven.Game.Resources.Resource;

namespace Hoofhaven.Tests.Game;

public sealed class CropAnimationTests : IDisposable
{
    private readonly ResourceTestKit _kit = new();
    public void Dispose() => _kit.Dispose();

    private (Crop Crop, Transform Meshes) Regrowing<T>(Action<T>? setup = null) where T : CropAnimationBase, new()
    {
        // RipeIdle is off so that the breathing of a ripe plant can't mix with the scale values
        // the regrowth sequence is checked against.
        var farm = _kit.Farm(ResourceTestKit.Kind("carrot", EType.Carrot, respawnTime: 1f), animation: spot =>
        {
            var a = spot.AddComponent<T>();
            a.RipeIdle = false;
            setup?.Invoke(a);
            return a;
        });
        _kit.Frames(1);
        var crop = farm.Crops[0];
        crop.HarvestCrop(_kit.Carrier(new Vector3(30, 0, 30)));
        // The respawn time is 1 second: the crop is still harvested after these 30 frames, and 20
        // more bring it back.
        _kit.Frames(30);
        Assert.True(crop.IsHarvested);
        return (crop, crop.MeshesContainer!);
    }

    // Frames after the regrowth frame (the sequence starts on the next update).
    private void After(float seconds) => _kit.Frames((int)MathF.Round(seconds / ResourceTestKit.Dt));

    [Fact]
    public void BounceScaleSquashesOvershootsDipsAndSettles()
    {
        var (crop, meshes) = Regrowing<CropBounceScale>();
        _kit.Frames(20);
        Assert.False(crop.IsHarvested);
        Assert.Equal(new Vector3(1, 0.5f, 1), meshes.LocalScale);
        _kit.Frames(1); // the crop's look starts the show after the regrowth frame's updates

        After(0.2f);
        Assert.Equal(1.3f, meshes.LocalScale.Y, 2);
        After(0.1f);
        Assert.Equal(0.8f, meshes.LocalScale.Y, 2);
        After(0.2f);
        Assert.Equal(Vector3.One, meshes.LocalScale);
    }

    [Fact]
    public void RipePlantsBreatheAndPickingOnePopsWhatIsLeft()
    {
        var farm = _kit.Farm(ResourceTestKit.Kind("carrot", EType.Carrot), animation: spot => spot.AddComponent<CropBounceScale>());
        _kit.Frames(1);
        var crop = farm.Crops[0];
        var meshes = crop.MeshesContainer!;
        var heights = new List<float>();
        // Samples each frame and not just the end, since the breathing peak can fall on any of the
        // 100 frames.
        for (var i = 0; i < 100; i++) { _kit.Frames(1); heights.Add(meshes.LocalScale.Y); }
        Assert.InRange(heights.Max(), 1.05f, 1.061f);
        Assert.InRange(heights.Min(), 0.999f, 1.01f);

        crop.HarvestCrop(_kit.Carrier(new Vector3(30, 0, 30)));
        var popped = 0f;
        for (var i = 0; i < 13; i++) { _kit.Frames(1); popped = MathF.Max(popped, meshes.LocalScale.Y); }
        Assert.True(popped > 1.1f, $"peak {popped}");
        _kit.Frames(20);

        // The breathing stopped with the harvest.
        Assert.Equal(Vector3.One, meshes.LocalScale);
    }

    [Fact]
    public void AnimationsMoveThePlantNotTheHarvestZone()
    {
        var (crop, _) = Regrowing<CropBounceScale>();
        var zone = crop.Trigger!.Transform;
        var before = (zone.Position, zone.LossyScale);
        // Regrowth comes within the first 20 of these frames, so the last 10 run while the bounce
        // is scaling the meshes.
        _kit.Frames(30);

        Assert.Equal(before, (zone.Position, zone.LossyScale));
    }
}
