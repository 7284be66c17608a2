using System.Numerics;
using Hoofhaven.Content.Boot;
using Hoofhaven.Content.Levels;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using HorseState = Hoofhaven.Game.Horses.Horse.HorseState;

namespace Hoofhaven.Tests.Content;

/*
 * Ranch 1 fully bought, booted headless, the player walked with the arrow keys as the host feeds
 * them: fences hold him as walls do, the barn doors let him through, and horses keep their bodies
 * where they belong (a step behind him, and inside their stalls when home).
 */
public sealed class RanchBodiesTests : IDisposable
{
    private readonly BootFixture _g = new();
    private readonly InputSample _sample = new();
    private readonly LevelFile _ranch1 = LevelCatalog.Read(LevelFile.DefaultFolder, "ranch1")!;

    public RanchBodiesTests()
    {
        FullRanchPreset.Apply(_g.World);
        GameBootstrap.Start(_g.World, new GameBootOptions { RegisterModels = false, AutoStart = true });
        _g.RunUntil(() => GameManager.IsPlaying && World.FindObjectOfType<Player>() != null);
        Frames(30);
    }

    public void Dispose() => _g.Dispose();

    private World World => _g.World;
    private Player Player => World.FindObjectOfType<Player>()!;
    private Vector3 At => Player.Transform.Position;

    private void Frames(int n, Action? each = null)
    {
        for (var i = 0; i < n; i++)
        {
            World.State<InputState>().Apply(_sample);
            _sample.ClearEdges();
            World.Step(1f / 60f);
            each?.Invoke();
        }
    }

    private void Hold(Key key, bool down) => _sample.KeysDown[(int)key] = down;

    private void Put(Vector3 at)
    {
        Player.Transform.Position = at;
        Frames(2);
    }

    /// <summary>Holds the keys that steer towards <paramref name="target"/> until he is within 0.3 m or the frames run out.</summary>
    private void WalkTo(Vector3 target, int maxFrames, Action? each = null)
    {
        for (var i = 0; i < maxFrames && MathX.DistanceXZ(At, target) > 0.3f; i++)
        {
            var d = target - At;
            Hold(Key.Right, d.X > 0.2f);
            Hold(Key.Left, d.X < -0.2f);
            Hold(Key.Up, d.Z > 0.2f);
            Hold(Key.Down, d.Z < -0.2f);
            Frames(1, each);
        }
        Array.Clear(_sample.KeysDown);
        Frames(1, each);
    }

    private Vector3 Placed(string id) => _ranch1.Objects.First(o => o.Id == id).PositionVector;

    public static TheoryData<string> Fences => new() { "ranch edge", "road fence", "hay field back", "hay field side", "rodeo ring" };

    [Theory]
    [MemberData(nameof(Fences))]
    public void ThePlayerWalkingStraightAtAFenceStopsOnHisSideOfIt(string fence)
    {
        // Where he starts and the fence's line: a point on it and which way is across.
        Vector3 start, line, across;
        switch (fence)
        {
            case "ranch edge": line = Placed("fence_edge_e"); start = line + new Vector3(-3, 0, 5); across = Vector3.UnitX; break;
            case "road fence": line = Placed("fence_road_w"); start = line + new Vector3(-3, 0, 1); across = Vector3.UnitX; break;
            case "hay field back" or "hay field side":
            {
                var farm = World.Find("farm_hay")!.Transform;
                var panels = farm.GameObject.GetComponentsInChildren<ModelRenderer>().Where(r => r.ModelId == "prop.fence").Select(r => r.Transform.Position).ToList();
                line = fence == "hay field back" ? panels.MaxBy(p => p.Z) : panels.MinBy(p => p.X);
                across = fence == "hay field back" ? -Vector3.UnitZ : Vector3.UnitX;
                start = line - across * 3;
                break;
            }
            default:
            {
                // The rodeo's ring: the "Ring" that holds fence panels (desks have rings of their own).
                var rodeo = World.FindObjectsOfType<ModelRenderer>()
                    .First(r => r.ModelId == "prop.fence" && r.Transform.Parent?.GameObject.Name == "Ring").Transform.Parent!;
                var ring = rodeo.Position;
                var panels = rodeo.GameObject.GetComponentsInChildren<ModelRenderer>().Where(r => r.ModelId == "prop.fence").Select(r => r.Transform.Position).ToList();
                line = panels.MinBy(p => p.X);
                line.Z = ring.Z;
                across = Vector3.UnitX;
                start = line - across * 3;
                break;
            }
        }
        start.Y = 0;
        Put(start);
        WalkTo(start + across * 8, 150);

        var past = Vector3.Dot(At - line, across);
        Assert.True(past < -0.3f, $"{fence}: the player got {past:0.00} m past the fence (at {At}, fence at {line})");
    }

    public static TheoryData<float, float> DoorWays => new() { { 0f, 0f }, { 1.3f, 0f }, { -1.3f, 0f }, { 3.5f, -1f }, { -3.5f, 1f } };

    [Theory]
    [MemberData(nameof(DoorWays))]
    public void WalkingInAtTheBarnDoorPassesWithoutStickingAndTheRoofFadesFromTheDoorwayAndBackWithoutAPop(float offset, float drift)
    {
        var barn = World.Find("barn")!.Transform.Position;
        var door = barn + new Vector3(StableBarnPrefab.Size(_ranch1.Objects.First(o => o.Id == "barn")).X / 2, 0, 0);
        var toggler = World.FindObjectOfType<BarnRoofToggler>()!;
        var roof = toggler.RoofRenderers[0];
        var steps = new List<int>();
        var last = (int)roof.Tint.A;
        void Watch() { steps.Add(Math.Abs(roof.Tint.A - last)); last = roof.Tint.A; }

        // From 5 m out, on the door's line or beside it, heading in (and drifting towards the middle).
        Put(door + new Vector3(5, 0, offset));
        var target = door + new Vector3(-4, 0, offset * 0.3f + drift);
        bool fadingAtDoor = false;
        var frames = 0;
        for (; frames < 240 && At.X > target.X + 0.3f; frames++)
        {
            if (!fadingAtDoor && At.X < door.X + 0.6f) fadingAtDoor = !toggler.RoofShown;
            WalkTo(target, 1, Watch);
        }
        var inside = At.X < door.X - 2f;
        Assert.True(inside, $"stuck at {At} after {frames} frames (door at {door})");
        // Walking 9 m at his speed takes a little over 100 frames; sliding past the door frame costs a few more.
        Assert.True(frames < 140, $"{frames} frames to walk in");
        Assert.True(fadingAtDoor, "the roof was still up as he reached the door");

        // Out again, and back in while the roof is fading up.
        WalkTo(door + new Vector3(-0.5f, 0, 0), 200, Watch);
        Frames(40, Watch);
        WalkTo(door + new Vector3(2.1f, 0, 0), 200, Watch);
        WalkTo(door + new Vector3(-3, 0, 0), 200, Watch);
        Frames(60, Watch);
        // The fade eases out, starting at twice its mean pace; a pop is a jump of most of the way.
        var most = 2f * 255f / (BarnRoofToggler.FadeSeconds * 60f) + 2f;
        Assert.True(steps.Max() <= most, $"the roof's alpha jumped by {steps.Max()} in a frame");
        Assert.False(toggler.RoofShown);
    }

    [Fact]
    public void AHorseLedOutKeepsAStepClearOfThePlayerAndEndsInsideItsStallWhenHeBringsItHome()
    {
        var box = World.Find("box_1")!.GetComponent<HorseBox>()!;
        var horse = box.GetComponentInChildren<Horse>()!;
        // Fed, whatever the preset left it as.
        horse.FeedFromRV();
        Frames(2);
        var stall = box.Transform;
        // In front of the stall, in the follow zone, until the horse takes to him.
        Put(stall.TransformPoint(new Vector3(0, 0, 2.2f)));
        _g.RunUntil(() => horse.State == HorseState.Following, maxFrames: 300);

        var closest = float.MaxValue;
        void Measure() => closest = MathF.Min(closest, MathX.DistanceXZ(horse.Transform.Position, At));
        // Out of the barn by its east door, a turn, a stop, a turn back: the horse behind him all the way.
        var barn = World.Find("barn")!.Transform.Position;
        WalkTo(new Vector3(At.X, 0, barn.Z), 120, Measure);
        WalkTo(barn + new Vector3(12, 0, 0), 400, Measure);
        WalkTo(barn + new Vector3(12, 0, -5), 120, Measure);
        Frames(90, Measure);
        WalkTo(barn + new Vector3(16, 0, -5), 120, Measure);
        Frames(90, Measure);
        // Half the horse's length and his body, and room between them.
        Assert.True(closest >= HorseObjectBuilder.BodySize.Z / 2 + 0.4f + 0.3f, $"the horse came within {closest:0.00} m of him");
        Assert.Equal(HorseState.Following, horse.State);

        // Home through the door and straight into the stall, the horse behind him, then out along the aisle.
        WalkTo(barn + new Vector3(9, 0, 0), 300);
        WalkTo(stall.TransformPoint(new Vector3(0, 0, 4f)), 300);
        WalkTo(stall.TransformPoint(new Vector3(0, 0, -0.6f)), 120);
        Frames(30);
        WalkTo(stall.TransformPoint(new Vector3(0, 0, 4f)), 120);
        WalkTo(stall.TransformPoint(new Vector3(-4, 0, 4f)), 120);
        for (var i = 0; i < 600 && horse.State != HorseState.Ready; i++) Frames(1);
        Assert.True(horse.State == HorseState.Ready, $"the horse is {horse.State} at {stall.InverseTransformPoint(horse.Transform.Position)} in its stall, the player at {stall.InverseTransformPoint(At)}");
        Frames(60);

        var local = stall.InverseTransformPoint(horse.Transform.Position);
        var half = HorseObjectBuilder.BodySize / 2;
        Assert.True(MathF.Abs(local.X) + half.X < 1.44f && local.Z - half.Z > -1.44f && local.Z + half.Z < 1.5f, $"the horse stands at {local} in its stall");
        Assert.True(Vector3.Dot(horse.Transform.Forward, stall.Forward) > 0.95f, "the horse does not face out of its stall");
    }
}
