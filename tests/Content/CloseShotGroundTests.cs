using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Toolkit.Cameras;

namespace Hoofhaven.Tests.Content;

/// <summary>
/// A headless look through every scripted close shot of ranch 1: rays through a grid of the frame
/// from the pose the flight lands on, each counted as sky unless it meets something on a layer
/// that shot's camera draws. The ground of a close shot fills most of its frame.
/// </summary>
public sealed class CloseShotGroundTests : IDisposable
{
    private readonly BootFixture _f = new();
    public void Dispose() => _f.Dispose();

    private static float SkyShare(Transform pose, float fov, int mask, float aspect = 16f / 9f)
    {
        const int cols = 32, rows = 18;
        var tanY = MathF.Tan(fov * MathX.Deg2Rad * 0.5f);
        var sky = 0;
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < cols; x++)
            {
                var sx = ((x + 0.5f) / cols * 2f - 1f) * tanY * aspect;
                var sy = (1f - (y + 0.5f) / rows * 2f) * tanY;
                var dir = Vector3.Transform(Vector3.Normalize(new Vector3(sx, sy, 1f)), pose.Rotation);
                // The nearest solid the ray meets hides what is behind it; it shows when its layer is drawn.
                var hitSomething = World.Current.Physics.Raycast(pose.Position, dir, out var hit, 200f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
                if (!hitSomething || !Layers.InMask(hit.Collider!.GameObject.Layer, mask)) sky++;
            }
        return sky / (float)(cols * rows);
    }

    [Fact]
    public void EveryBoxPurchaseAndUnlockFlightLandsOnAFrameThatShowsTheGround()
    {
        _f.BootToPlay();
        var shots = new List<(string Name, Transform Pose, int Mask)>();
        foreach (var box in World.Current.FindObjectsOfType<HorseBox>(includeInactive: true))
            if (box.BuyAnimationCameraTarget is { } target)
                shots.Add(("buy " + box.GameObject.Name, target, new CutsceneUtils.CameraTransitioner(box.ManagedCamera, target).CullingMask));
        foreach (var area in World.Current.FindObjectsOfType<HorseUnlockable>(includeInactive: true))
            if (area.UnlockAnimationCameraTarget is { } target)
                shots.Add(("unlock " + area.GameObject.Name, target, Layers.Everything));
        Assert.True(shots.Count >= 3, $"only {shots.Count} close shots in ranch 1");
        var fov = CutsceneUtils.SharedCamera()?.VirtualCamera?.FieldOfView ?? 45f;
        foreach (var (name, pose, mask) in shots)
        {
            var sky = SkyShare(pose, fov, mask);
            Assert.True(sky < 0.2f, $"{name}: {sky:P0} of the close shot is sky");
        }
    }
}
