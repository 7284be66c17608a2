/*
 * Drives a HorseRidingZone from getting on a led horse to getting off again, with a TestZone in
 * place of its physical detector. Build wires the zone while its object is inactive, then
 * activates it, steps the world once and buys it. From there the tests complete or leave the
 * detector by hand and let the world run for the walk to the marks.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Tests.Game;

public sealed class ActivityRidingZoneTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private (HorseRidingZone Zone, TestZone Detector) Build(Ranch ranch)
    {
        var go = new GameObject("riding");
        // Kept inactive until data, marks and detector are all assigned, so that code which runs
        // on activation finds them in place.
        go.SetActive(false);
        var zone = go.AddComponent<HorseRidingZone>();
        zone.Data = new RidingZoneData { UniqueId = "riding", Ranch = ranch };
        zone.HorsePosition = new GameObject("horseMark").Transform;
        // Away from where the horse starts, (0, 0, -2), so the test can tell that the horse was
        // really brought to its mark.
        zone.HorsePosition.Position = new Vector3(3, 0, 0);
        zone.HorsePosition.Rotation = MathX.FromEuler(0, 90, 0);
        zone.PlayerPosition = new GameObject("playerMark").Transform;
        zone.PlayerPosition.Position = new Vector3(3, 0, -1);
        var detector = new GameObject("zone").AddComponent<TestZone>();
        zone.PlayerDetector = detector;
        go.SetActive(true);
        _rig.World.Run(1, 0.02f);
        zone.Buy(false);
        return (zone, detector);
    }

    [Fact]
    public void TheLedHorseIsMountedAfterTheWalkToTheMarksAndStandingInTheZoneAgainGetsOff()
    {
        var (panel, _, _, _) = TutorialFixture.BuildPanelAndManager();
        var (zone, detector) = Build(Ranch.ranch2);
        var player = _rig.MakePlayer();
        var horse = ActivityTestHorse.Create("mount", at: new Vector3(0, 0, -2));
        player.TakeOutHorse(horse);

        detector.Complete(player.GameObject);
        // Input is off as soon as the walk begins and must be back on once the player is mounted;
        // otherwise he could steer away halfway.
        Assert.False(GameManager.InputEnabled);
        _rig.World.RunSeconds(1.1f);

        Assert.True(player.Riding);
        Assert.Same(horse, player.Mount);
        Assert.Same(horse.Transform, player.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 0), horse.Transform.Position);
        Assert.Contains("riding", horse.Calls);
        Assert.True(GameManager.InputEnabled);
        Assert.True(panel.IsDisplayed);
        Assert.Equal(HorseRidingZone.UnlockedMessage, panel.TutorialMessageText!.Value);

        // The player is still in the zone after mounting, so he has to leave it once before
        // completing it again counts as wanting to get off.
        detector.Exit(player.GameObject);
        detector.Complete(player.GameObject);
        Assert.False(player.Riding);
        // While riding, the player is a child of the horse. Getting off must undo that, or he
        // would go on moving with it.
        Assert.Null(player.Transform.Parent);
        Assert.Equal("stopRiding", horse.Calls[^1]);
    }

    [Fact]
    public void TheZoneRefusesAPlayerWithNoHorseAndTheRiderOfTheRewardedHorse()
    {
        RunningTutorial.Register(TutorialFlags.ride);
        var (zone, _) = Build(Ranch.ranch1);
        var player = _rig.MakePlayer();
        Assert.False(zone.ValidatePlayer(player.GameObject));
        // Leaving without ever having mounted must do no harm: the tutorial is still "ride" at the
        // end.
        zone.DetectorExit(player.GameObject);

        var horse = ActivityTestHorse.Create("rv");
        // Here the player is riding already, so the refusal has another cause than the missing
        // horse above.
        player.StartRiding(horse, true);
        Assert.False(zone.ValidatePlayer(player.GameObject));
        Assert.Equal("ride", RunningTutorial.Current);
    }
}
