/*
 * Tests the riding zone from both sides: a player leading a horse is walked to the marks and
 * mounted, and a later visit puts him down again. Build wires a zone to two marks and a
 * hand-driven TestZone, so the tests decide when the player has stood long enough. The rig's world
 * has to be stepped for the walk to happen, while the refusals are asked of the zone directly.
 */
using System.Numerics;
using Hoofhaven.Activities;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Save;

namespace Hoofhaven.Tests.Game;

public sealed class ActivityRidingZoneTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private (HorseRidingZone Zone, TestZone Detector) Build(Level ranch)
    {
        var go = new GameObject("riding");
        // Kept inactive until the data, marks and detector are set, so the zone does not come
        // alive half filled.
        go.SetActive(false);
        var zone = go.AddComponent<HorseRidingZone>();
        zone.Data = new RidingZoneData { uniqueId = "riding", ranch = ranch };
        zone.horsePosition = new GameObject("horseMark").Transform;
        zone.horsePosition.Position = new Vector3(3, 0, 0);
        zone.horsePosition.Rotation = MathX.FromEuler(0, 90, 0);
        zone.playerPosition = new GameObject("playerMark").Transform;
        zone.playerPosition.Position = new Vector3(3, 0, -1);
        var detector = new GameObject("zone").AddComponent<TestZone>();
        zone._playerDetector = detector;
        go.SetActive(true);
        _rig.World.Run(1, 0.02f);
        zone.Buy(false);
        return (zone, detector);
    }

    [Fact]
    public void The_led_horse_is_mounted_after_the_walk_to_the_marks_and_standing_in_the_zone_again_gets_off()
    {
        var (zone, detector) = Build(Level.ranch2);
        var player = _rig.MakePlayer();
        var horse = ActivityTestHorse.Create("mount", at: new Vector3(0, 0, -2));
        player.TakeOutHorse(horse);

        detector.Complete(player.GameObject);
        // Input is off for the length of the walk and must be back once the player is mounted.
        Assert.False(GameManager.inputEnabled);
        _rig.World.RunSeconds(1.1f);

        Assert.True(player.riding);
        Assert.Same(horse, player.mount);
        Assert.Same(horse.Transform, player.Transform.Parent);
        // The horse starts at (0, 0, -2) and has to stand exactly on the mark, not merely near it.
        Assert.Equal(new Vector3(3, 0, 0), horse.Transform.Position);
        Assert.Contains("riding", horse.Calls);
        Assert.True(GameManager.inputEnabled);
        Assert.Equal(new[] { HorseRidingZone.UnlockedMessage }, ActivitySeams.PopUps);

        // The exit comes first: getting off takes a new visit to the zone, not the same stay that
        // mounted him.
        detector.Exit(player.GameObject);
        detector.Complete(player.GameObject);
        Assert.False(player.riding);
        Assert.Null(player.Transform.Parent);
        Assert.Equal("stopRiding", horse.Calls[^1]);
    }

    [Fact]
    public void The_zone_refuses_a_player_with_no_horse_and_the_rider_of_the_rewarded_horse()
    {
        var (zone, _) = Build(Level.ranch1);
        var player = _rig.MakePlayer();
        Assert.False(zone.ValidatePlayer(player.GameObject));
        // Leaving with nothing mounted must pass without an exception.
        zone.DetectorExit(player.GameObject);

        var horse = ActivityTestHorse.Create("rv");
        player.StartRiding(horse, true);
        Assert.False(zone.ValidatePlayer(player.GameObject));
        Assert.Contains("StartTutorial:ride@0", FlowSeams.Calls);
    }
}
