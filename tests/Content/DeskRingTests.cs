using System.Numerics;
using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Tests.Content;

/*
 * Ranch 1 booted headless at the tutorial's desk step with a horse following the player, who
 * walks with the arrow keys into the ring the tutorial shows by the desk and stands still there.
 * Every frame the fixture notes how close two people on foot (clients walking or queuing, and the
 * player) came, so each test also shows that nobody walks through anybody.
 */
public sealed class DeskRingTests : IDisposable
{
    private const int HorseActivityStep = 6;
    private readonly BootFixture _g = new();
    private readonly InputSample _sample = new();
    /// <summary>Two people's bodies are this far apart at the least (two radii of 0.4 m, a centimetre spared).</summary>
    private const float Apart = 0.79f;
    private float _closest = float.PositiveInfinity;
    private string _closestAt = "";

    public void Dispose() => _g.Dispose();

    private World World => _g.World;
    private Player Player => World.FindObjectOfType<Player>() ?? throw new InvalidOperationException("no player");
    private ClientDesk Desk => World.Find("desk_1")!.GetComponent<ClientDesk>()!;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            World.State<InputState>().Apply(_sample);
            _sample.ClearEdges();
            World.Step(1f / 60f);
            WatchBodies();
        }
    }

    private void WatchBodies()
    {
        var player = World.FindObjectOfType<Player>();
        var onFoot = World.FindObjectsOfType<Client>().Where(c => c.NavAgent is { IsActiveAndEnabled: true }).ToList();
        for (var i = 0; i < onFoot.Count; i++)
        {
            var p = onFoot[i].Transform.Position;
            if (player != null) Note(MathX.DistanceXZ(p, player.Transform.Position), $"client at {p}, player at {player.Transform.Position}");
            for (var j = i + 1; j < onFoot.Count; j++) Note(MathX.DistanceXZ(p, onFoot[j].Transform.Position), $"clients at {p} and {onFoot[j].Transform.Position}");
        }
    }

    private void Note(float distance, string where)
    {
        if (distance >= _closest) return;
        _closest = distance;
        _closestAt = where;
    }

    private void AssertNobodyOverlapped() =>
        Assert.True(_closest >= Apart, $"bodies {_closest:0.00} m apart: {_closestAt}");

    private void Play(int boxes, bool tutorialDone)
    {
        _g.Seed(save =>
        {
            if (tutorialDone) save.FTUESave.Complete = true;
            else save.FTUESave.Step = HorseActivityStep;
            var ranch = save.GetRanchSave(Ranch.ranch1);
            for (var n = 1; n <= boxes; n++) ranch.AddUnlockableSaveData(new HorseBoxSaveData("box_" + n) { Bought = true });
            ranch.RefreshBoughtBoxesCount();
        });
        GameBootstrap.Start(World, new GameBootOptions { RegisterModels = false, AutoStart = true });
        _g.RunUntil(() => GameManager.IsPlaying && World.FindObjectOfType<Player>() != null);
        Frames(30);
    }

    private Horse TakeHorse(int index)
    {
        var horse = World.FindObjectsOfType<Horse>().OrderBy(h => h.GameObject.Name, StringComparer.Ordinal).ElementAt(index);
        horse.StartFollowing(Player);
        Player.TakeOutHorse(horse);
        return horse;
    }

    /// <summary>Walks with the arrow keys until the player stands within 0.25 m of <paramref name="goal"/>, then lets go.</summary>
    private void WalkTo(Vector3 goal)
    {
        for (var guard = 0; guard < 1800; guard++)
        {
            var d = goal - Player.Transform.Position;
            if (new Vector2(d.X, d.Z).Length() < 0.25f) break;
            _sample.KeysDown[(int)Key.Right] = d.X > 0.15f;
            _sample.KeysDown[(int)Key.Left] = d.X < -0.15f;
            _sample.KeysDown[(int)Key.Up] = d.Z > 0.15f;
            _sample.KeysDown[(int)Key.Down] = d.Z < -0.15f;
            Frames(1);
        }
        Array.Clear(_sample.KeysDown);
        Frames(2);
    }

    /// <summary>Frames the head client waited at the desk before the player's <paramref name="horse"/> was taken; -1 if never.</summary>
    private int FramesUntilRented(Horse horse, int max)
    {
        var waited = 0;
        for (var f = 0; f < max; f++)
        {
            if (!Player.HorsesFollowing.Contains(horse)) return waited;
            if (Desk.WaitsForHorse) waited++;
            Frames(1);
        }
        return -1;
    }

    /// <summary>Walks into <paramref name="ring"/> from 4 m west of it and stands there; the frames the head client waited.</summary>
    private int RentFromRing(Horse horse, Vector3 ring)
    {
        Player.Transform.Position = ring + new Vector3(-4f, 0, 0);
        Frames(2);
        var look = World.Find("desk_1_horse")!.GetComponent<DeskRingLook>()!;
        Assert.Equal(Desk.WaitsForHorse, look.Lit);
        WalkTo(ring);
        var waited = FramesUntilRented(horse, 1800);
        Assert.True(waited >= 0, $"no rental with the player at {Player.Transform.Position}, ring at {ring}");
        // The client gets to the horse past the player standing in the ring and rides off.
        var walk = 0;
        while (Desk.HandOverInProgress && walk < 1800) { Frames(1); walk++; }
        Assert.True(walk < 300, $"the client took {walk} frames to mount");
        Assert.Contains(World.FindObjectsOfType<Client>(), c => ReferenceEquals(c.Horse, horse) && c.Transform.Parent != null);
        return waited;
    }

    [Fact]
    public void StandingInTheRingTheTutorialShowsByTheDeskStartsTheRentalAtOnce()
    {
        Play(boxes: 1, tutorialDone: false);
        Assert.Equal(ClientDesk.HandOverStep, TutorialManager.GetCurrentStep()?.Id);
        Assert.Contains("ring", TutorialManager.GetCurrentStep()!.Message);
        var marker = World.Find("TutorialMarker");
        Assert.NotNull(marker);
        var ring = marker!.Transform.Position;
        // The tutorial's ring is the desk's own ring, which stays after the tutorial.
        Assert.Equal(World.Find("desk_1_horse")!.Transform.Position, ring);

        var horse = TakeHorse(0);
        Assert.InRange(RentFromRing(horse, ring), 0, 30);
        Assert.Equal("activity_reward", TutorialManager.GetCurrentStep()?.Id);
        AssertNobodyOverlapped();
    }

    [Fact]
    public void AfterTheTutorialEveryRentalStartsAtOnceWithThePlayerInTheDesksRing()
    {
        Play(boxes: 2, tutorialDone: true);
        Assert.False(TutorialManager.InProgress);
        var spot = World.Find("desk_1_horse")!;
        Assert.Equal("Bring a horse", spot.GetComponentInChildren<Text>()!.Value);
        var ring = spot.Transform.Position;
        for (var i = 0; i < 2; i++)
        {
            var horse = TakeHorse(i);
            // The player is in the ring before the next client has reached the head of the queue.
            Assert.InRange(RentFromRing(horse, ring), 0, 30);
        }
        Assert.Equal(2, World.FindObjectsOfType<Client>().Count(c => c.Horse != null));
        // The queue filled behind, moved up twice, and the riders' clients went by the player.
        Frames(60 * 30);
        Assert.True(Desk.Queue.Count >= 2, $"{Desk.Queue.Count} queued");
        AssertNobodyOverlapped();
    }

    [Fact]
    public void ThePlayerWalkingIntoAWaitingClientStopsAtItsEdge()
    {
        Play(boxes: 1, tutorialDone: true);
        Frames(60 * 25);
        Assert.True(Desk.WaitsForHorse);
        var head = Desk.Queue.First();
        var client = head.Transform.Position;
        var ring = World.Find("desk_1_horse")!.Transform.Position;
        // From the ring side, straight at the head of the queue, holding the key well past it.
        var along = Vector3.Normalize(MathX.Flat(client - ring));
        Player.Transform.Position = client + along * 4f;
        Frames(2);
        var keyX = along.X < 0 ? Key.Right : Key.Left;
        var keyZ = along.Z < 0 ? Key.Up : Key.Down;
        var useX = MathF.Abs(along.X) >= MathF.Abs(along.Z);
        _sample.KeysDown[(int)(useX ? keyX : keyZ)] = true;
        var start = Player.Transform.Position;
        Frames(120);
        Array.Clear(_sample.KeysDown);
        Frames(2);
        var gap = MathX.DistanceXZ(Player.Transform.Position, head.Transform.Position);
        Assert.True(MathX.DistanceXZ(start, Player.Transform.Position) > 2.5f, "the player did not walk");
        Assert.InRange(gap, Apart, 1.3f);
        // The client kept its place at the head of the queue.
        Assert.True(MathX.DistanceXZ(head.Transform.Position, client) < 0.05f, $"the client moved to {head.Transform.Position}");
        AssertNobodyOverlapped();
    }
}
