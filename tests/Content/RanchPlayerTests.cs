/*
 * Boots the game into a headless world and checks what the player, camera and routes do there.
 * Each test calls Play first, which starts the game and waits for a player; then it changes the
 * key sample, advances time with Frames and reads positions back. The world and the key sample are
 * shared by the helpers of one test, and a key stays down until the test releases it.
 */
using System.Numerics;
using Hoofhaven.Content.Boot;
using Hoofhaven.Content.Levels;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Resources;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;
using Ranch = Hoofhaven.Game.Save.Ranch;

namespace Hoofhaven.Tests.Content;

/// <summary>The shipped game booted headless into ranch 1 with play started, fed keys as the host feeds them.</summary>
public sealed class RanchPlayerTests : IDisposable
{
    private readonly BootFixture _g = new();
    private readonly InputSample _sample = new();
    private readonly LevelFile _ranch1 = LevelCatalog.Read(LevelFile.DefaultFolder, "ranch1")!;

    public void Dispose() => _g.Dispose();

    private World World => _g.World;
    /// <summary>
    /// Looked up anew on each use, and throws if read before Play has brought a player into the
    /// world.
    /// </summary>
    private Player Player => World.FindObjectOfType<Player>() ?? throw new InvalidOperationException("no player");
    private Transform Rig => World.Find(PlayerRig.RigName)!.Transform;
    /// <summary>
    /// Drops the height, so that distances are measured on the ground only.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            var input = World.State<InputState>();
            // Input goes in before the step that should see it. The edges are cleared once
            // applied, so a press is not fed again next frame, while held keys stay in the sample.
            // Sixty calls make one second of game time.
            input.Apply(_sample);
            _sample.ClearEdges();
            World.Step(1f / 60f);
        }
    }

    private void Play()
    {
        GameBootstrap.Start(World, new GameBootOptions { RegisterModels = false, AutoStart = true });
        _g.RunUntil(() => GameManager.IsPlaying && World.FindObjectOfType<Player>() != null);
        // Half a second more lets the scene settle before a test takes its starting measurements.
        Frames(30);
    }

    [Fact]
    public void ThePlayerAppearsAtTheRanchSpawnFullyEquippedAndWalksUpScreenWithTheUpKey()
    {
        Play();
        var spawn = new Vector3(_ranch1.PlayerSpawn[0], 0, _ranch1.PlayerSpawn[2]);
        var player = Player;
        Assert.True(Vector3.Distance(spawn, Flat(player.Transform.Position)) < 0.05f, $"player at {player.Transform.Position}, spawn {spawn}");
        Assert.Equal("Player", player.GameObject.Tag);
        Assert.NotNull(player.GetComponent<CharacterController>());
        Assert.Equal("person.player", player.GetComponentInChildren<ModelRenderer>()!.ModelId);
        Assert.NotNull(player.Animator);
        Assert.NotNull(player.GetComponentInChildren<Wallet>());
        Assert.Equal(PlayerUpgradeFile.Shipped.StackSize.GetValueAtLevelAsInt(1), player.GetComponentInChildren<ResourceStack>()!.MaxSize);
        // The stack the player uses must sit on the very object found among his children, not on a
        // second one.
        Assert.Same(player.GetComponentInChildren<ResourceStack>()!.GameObject, ((Component)player.Stack!).GameObject);
        var joystick = World.FindObjectOfType<VirtualJoystick>()!;
        Assert.IsType<Default>(joystick.GetComponent<Skin>());
        Assert.Equal(0f, joystick.GetComponent<Default>()!.Opacity);

        // One second of walking, then five frames with the key up. The distance below is therefore
        // close to his speed in metres per second, and up the screen is +Z.
        _sample.KeysDown[(int)Key.Up] = true;
        Frames(60);
        _sample.KeysDown[(int)Key.Up] = false;
        Frames(5);

        var moved = Flat(player.Transform.Position) - spawn;
        Assert.InRange(moved.Z, 4f, 5.5f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.05f);
        // Checked again after walking, since steering by keys must not bring the joystick into
        // view.
        Assert.Equal(0f, joystick.GetComponent<Default>()!.Opacity);
    }

    [Fact]
    public void KeysDoNothingWhileInputIsOff()
    {
        Play();
        var before = Player.Transform.Position;
        GameManager.DisableInput();
        _sample.KeysDown[(int)Key.Right] = true;
        Frames(30);
        // Compared exactly, without tolerance, so even a slight drift fails.
        Assert.Equal(before, Player.Transform.Position);
    }

    [Fact]
    public void TheViewFollowsThePlayerFromAboveAtTheFixedYawAndFramesCloserInTheBarn()
    {
        Play();
        var camera = Camera.Main!;
        Assert.Equal(PlayerRigDefaults.FieldOfView, camera.FieldOfView, 1);
        var euler = MathX.ToEuler(camera.Transform.Rotation);
        Assert.InRange(euler.X, 50f, 54f);
        // Brings the yaw into -180..180 before comparing: 359.8 becomes -0.2 and passes, where the
        // raw angle would miss the range.
        Assert.InRange(MathX.Wrap360(euler.Y + 180f) - 180f, -0.5f, 0.5f);
        AssertLooksAt(camera, Player.Transform.Position, 0.3f);
        // Has to be measured before he walks, as the distance in the barn is judged against it.
        var outside = Vector3.Distance(camera.Transform.Position, Player.Transform.Position);

        // Into the barn through its east door, along the aisle.
        _sample.KeysDown[(int)Key.Left] = true;
        var barn = _ranch1.Objects.First(o => o.Prefab == "stableBarn").PositionVector;
        // Gives up after 1200 frames, 20 seconds of game time, so a stuck player ends in a failed
        // assertion and not an endless loop.
        var guard = 0;
        while (Player.Transform.Position.X > barn.X + 3 && guard++ < 1200)
        {
            var p = Player.Transform.Position;
            // The 0.3 m band on either side of the aisle line keeps him from switching between up
            // and down each frame.
            _sample.KeysDown[(int)Key.Up] = p.Z < barn.Z - 0.3f;
            _sample.KeysDown[(int)Key.Down] = p.Z > barn.Z + 0.3f;
            // Goes left freely until 12 m east of the barn, then only within 1 m of the aisle
            // line. At 11 m out and 5 m off the line he moves sideways first, so he meets the
            // doorway and not the wall beside it.
            _sample.KeysDown[(int)Key.Left] = MathF.Abs(p.Z - barn.Z) < 1f || p.X > barn.X + 12;
            Frames(1);
        }
        Array.Clear(_sample.KeysDown);
        // Two seconds standing still, for the camera to finish moving in.
        Frames(120);

        var inside = Vector3.Distance(camera.Transform.Position, Player.Transform.Position);
        Assert.True(inside < outside - 3f, $"camera {inside:0.0} m away in the barn, {outside:0.0} m outside");
        AssertLooksAt(camera, Player.Transform.Position, 0.6f);
        var roof = World.FindObjectOfType<BarnRoofToggler>()!;
        Assert.False(roof.RoofShown);
    }

    [Fact]
    public void TheWalkFromTheHayFieldToTheFirstBoxKeepsClearOfTheDumpster()
    {
        // Walking through the dumpster's zone throws the carried hay away before it reaches the horse.
        Play();
        var zone = World.FindObjectOfType<Dumpster>()!.Trigger!;
        // The zone is grown by 0.4 m on each side for the player's width, so the path can be
        // tested as a line of points: a zone 2 m wide gives a half width of 1.4.
        var half = ((BoxCollider)zone.Collider!).Size / 2 + new Vector3(0.4f, 0, 0.4f);
        var centre = zone.Transform.Position;
        var box = World.Find("box_1")!.GetComponent<HorseBox>()!;
        var path = new NavPath();
        foreach (var crop in World.FindObjectsOfType<Crop>())
        {
            if (FoodOf(crop) != "hay") continue;
            Assert.True(World.Navigation.CalculatePath(crop.Transform.Position, box.BuyDetector!.Transform.Position, path));
            // Each pair of neighbouring corners is one straight leg, sampled about fifty times; on
            // a 10 m leg that is a point every 0.2 m.
            for (var i = 1; i < path.Corners.Count; i++)
                for (var t = 0f; t <= 1f; t += 0.02f)
                {
                    var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t);
                    Assert.False(MathF.Abs(p.X - centre.X) < half.X && MathF.Abs(p.Z - centre.Z) < half.Z, $"{crop.GameObject.Name}: the path crosses the dumpster at {p}");
                }
        }
    }

    /// <summary>
    /// A crop without a farm or resource gives an empty id, which is not "hay", so the test passes
    /// over it.
    /// </summary>
    private static string FoodOf(Crop c) => c.Farm?.Resource?.Id ?? "";

    private static void AssertLooksAt(Camera camera, Vector3 point, float metres)
    {
        var ray = camera.Transform.Forward;
        var to = point - camera.Transform.Position;
        // With a forward vector of length one, the cross product's length is the distance from the
        // point to the line of sight. A player 20 m away and 1 degree off the line gives about
        // 0.35 m.
        var miss = Vector3.Cross(ray, to).Length();
        Assert.True(miss < metres, $"view misses the player by {miss:0.00} m (camera {camera.Transform.Position}, player {point})");
    }
}
