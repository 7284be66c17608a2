/*
 * Moves a ranch-built horse from outside into the origin, where a tagged detector zone and a
 * sprint gate overlap, and checks that both react. The world runs before and after the move, so
 * the physics sees the horse first outside and then inside.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;

namespace Hoofhaven.Tests.Game;

/// <summary>A horse as the ranch builds it is seen by the zones that wait for horses, and blocks nobody.</summary>
public sealed class HorseBodyTests : IDisposable
{
    private readonly HorseTestRanch _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ARanchHorseWalkingThroughAHorseZoneAndASprintGateIsNoticedByBoth()
    {
        var horse = _t.Horse("horse1", new Vector3(-6f, 0f, 0f));
        // The zone is told to look for the horse tag, so the horse is noticed only if its builder
        // tagged it.
        var zone = Detector.CreateZone("HorseZone", null, new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f), HorseObjectBuilder.HorseTag);
        var entered = new List<GameObject>();
        zone.OnDetectorEnterEvent += entered.Add;
        var gate = new GameObject("gate");
        gate.Transform.Position = new Vector3(0f, 0f, 0f);
        var box = gate.AddComponent<Hoofhaven.Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 2f, 4f);
        var sprint = gate.AddComponent<HorseRaceSprintZone>();
        _t.World.Run(2);
        Assert.Empty(entered);

        horse.Transform.Position = Vector3.Zero;
        _t.World.Run(3);

        // The equality also demands a single entry event, so a horse reported twice would fail.
        Assert.Equal(new[] { horse.GameObject }, entered);
        // The gate's effect is read from the horse's spline follower, whose speed must now be the
        // sprint speed.
        Assert.Equal(Horse.SprintSpeed, horse.GetComponent<Hoofhaven.Engine.Splines.SplineFollower>()!.Speed);
    }
}
