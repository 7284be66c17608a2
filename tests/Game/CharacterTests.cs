/*
 * Plays the character through simulated input and checks walking, upgrades, carrying, riding, the
 * line of following horses and bone remapping. Most tests make a player with CharacterRig, feed
 * keys or a finger into its input, run frames and read the transform, animator, wallet or save.
 * Saved levels live in the static SaveManager, so tests write them before making the player.
 * Signals are static events and are subscribed to before the action that should raise them.
 */
using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Save;

namespace Hoofhaven.Tests.Game;

public sealed class CharacterTests : IDisposable
{
    private const float R = 160f / 2.54f;
    /// <summary>
    /// The length of one simulated frame, so 60 frames make one second of walking.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly CharacterRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The key is let go without running another frame, so the character notices only on the next
    /// one. Two calls in a row with the same key therefore act as one unbroken press.
    /// </summary>
    private void Hold(Key key, int frames)
    {
        _rig.Input.Sample.KeysDown[(int)key] = true;
        _rig.Input.Frames(frames);
        _rig.Input.Sample.KeysDown[(int)key] = false;
    }

    // ---- walking ----

    [Fact]
    public void A_half_stick_walks_at_half_speed_and_letting_go_stops_at_once_without_turning()
    {
        var p = _rig.MakePlayer();
        _rig.Input.Press(new Vector2(640, 360));
        _rig.Input.DragTo(new Vector2(640 + 0.5f * R, 360));
        var from = p.Transform.Position;
        _rig.Input.Frames(60);
        // Half the stick for 60 frames covers half the speed in units: at speed 4 that is 0.5 * 4
        // * 1 = 2.
        Assert.Equal(0.5f * p.speed * 60 * Dt, p.Transform.Position.X - from.X, 3);
        Assert.Equal(0f, p.Transform.Position.Z - from.Z, 4);

        _rig.Input.Release();
        // Taken straight after the release, so any gliding on or turning back in the next ten
        // frames would show.
        var stoppedAt = p.Transform.Position;
        var facing = p.Transform.Forward;
        _rig.Input.Frames(10);
        Assert.Equal(stoppedAt, p.Transform.Position);
        Assert.True(Vector3.Distance(facing, p.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, facing) < 1e-4f); // screen right is world +X
    }

    [Fact]
    public void The_player_walks_through_his_controller_so_walls_stop_him()
    {
        var wall = new GameObject("fence") { Layer = Layers.Environment };
        wall.Transform.Position = new Vector3(3, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 6);
        // He starts 0.4 above the ground so that the test also sees him brought down to it.
        // Without the fence, 120 frames at speed 4 would carry him 8 units.
        var p = _rig.MakePlayer(at: new Vector3(0, 0.4f, 0));
        Hold(Key.D, 120);
        Assert.Equal(2f, p.Transform.Position.X, 2); // the fence face at 2.5, less his radius
        Assert.Equal(0f, p.Transform.Position.Y, 3);  // pressed down onto the ground
    }

    [Fact]
    public void Turning_round_at_2160_degrees_a_second_takes_a_twelfth_of_a_second()
    {
        var p = _rig.MakePlayer();
        Hold(Key.W, 2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, p.Transform.Forward) < 1e-4f); // screen up is world +Z
        // Set directly instead of through Hold, because the key has to stay down across both
        // checks.
        _rig.Input.Sample.KeysDown[(int)Key.S] = true;
        // At 2160 degrees a second a frame turns 36 degrees. Four frames make 144, where forward Z
        // is about -0.81; the fifth completes 180.
        _rig.Input.Frames(4);
        Assert.True(p.Transform.Forward.Z > -0.99f);
        _rig.Input.Frame(); // 5 frames = 1/12 s
        Assert.True(Vector3.Distance(-Vector3.UnitZ, p.Transform.Forward) < 1e-4f);
    }

    [Theory]
    [InlineData(1, 4f)]
    [InlineData(2, 6f)]
    [InlineData(3, 8f)]
    public void Walking_speed_comes_from_the_saved_speed_level(int level, float expected)
    {
        SaveManager.SaveData.playerSave.moveSpeedLevel = level;
        var p = _rig.MakePlayer();
        Assert.Equal(expected, p.speed);
        // One frame of walking is left out of the measurement. The next 60 last one second, so the
        // distance covered equals the speed.
        Hold(Key.D, 1);
        var from = p.Transform.Position.X;
        Hold(Key.D, 60);
        Assert.Equal(expected, p.Transform.Position.X - from, 3);
    }

    [Fact]
    public void Walking_with_the_keys_allocates_nothing_once_running()
    {
        var p = _rig.MakePlayer();
        _rig.Input.Sample.KeysDown[(int)Key.D] = true;
        // The first 30 frames let one-time allocations happen before counting starts. The position
        // check at the end proves that he was really walking while nothing was allocated.
        _rig.Input.Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Input.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(p.Transform.Position.X > 1f);
    }

    [Fact]
    public void A_saved_level_beyond_the_table_plays_on_at_the_last_level()
    {
        // The table ends at level 3, so a saved 9 must be cut to 3 with its speed of 8, and the
        // log must mention the odd value.
        SaveManager.SaveData.playerSave.moveSpeedLevel = 9;
        var p = _rig.MakePlayer();
        Assert.Equal(8f, p.speed);
        Assert.Equal(3, p.MoveSpeedLevel);
        Assert.True(_rig.Input.Log.Contains("Player : saved move speed level 9"));
    }

    [Fact]
    public void The_animator_hears_the_walking_speed_without_a_spike_on_the_first_frame()
    {
        // He starts far from the origin: a speed measured from a zero last position would see a
        // jump of about 57 units in the first frame.
        var p = _rig.MakePlayer(at: new Vector3(40, 0, 40));
        _rig.Input.Frame();
        Assert.Equal(0f, p.animator!.GetFloat("Speed"));
        Hold(Key.W, 10);
        // The parameter is 1 at full walking speed, so it is a share of the speed and not units a
        // second.
        Assert.Equal(1f, p.animator.GetFloat("Speed"), 2);
        _rig.Input.Frames(3); // measured before each move, averaged over two frames
        Assert.Equal(0f, p.animator.GetFloat("Speed"), 3);
    }

    // ---- upgrades ----

    public static TheoryData<int, int, bool, int, float, int> SpeedPurchases => new()
    {
        // money, start level, bought, level after, speed after, money after
        { 250, 1, true, 2, 6f, 50 },
        { 199, 1, false, 1, 4f, 199 },
        { 500, 2, true, 3, 8f, 0 },
        { 9999, 3, false, 3, 8f, 9999 },
    };

    /// <summary>
    /// Level 2 costs 200, so 250 leaves 50 and 199 buys nothing. Level 3 costs 500 and may take the
    /// last coin. From level 3 there is no next row, so even 9999 stays untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeedPurchases))]
    public void Buying_speed_pays_the_next_level_and_saves_it(int money, int startLevel, bool bought, int level, float speed, int moneyAfter)
    {
        SaveManager.SaveData.playerSave.moveSpeedLevel = startLevel;
        var p = _rig.MakePlayer(money);
        var upgrades = new List<string>();
        CharacterSignals.PlayerUpgraded += (stat, l, price) => upgrades.Add($"{stat} {l} {price}");

        Assert.Equal(bought, p.UpgradeSpeed());
        Assert.Equal(level, p.MoveSpeedLevel);
        Assert.Equal(speed, p.speed);
        Assert.Equal(moneyAfter, CharacterRig.WalletOf(p).money);
        Assert.Equal(level, SaveManager.SaveData.playerSave.moveSpeedLevel);
        // A purchase saves the wallet exactly once, and a refused one must neither save nor raise
        // the signal.
        Assert.Equal(bought ? 1 : 0, CharacterRig.WalletOf(p).saves);
        Assert.Equal(bought ? new[] { $"speed {level} {CharacterRig.Speeds.GetPriceForLevel(level)}" } : Array.Empty<string>(), upgrades);
    }

    [Fact]
    public void Carry_upgrades_set_the_stack_size()
    {
        // The two purchases cost 200 and 500, which leaves 300. The third is refused because the
        // table has ended.
        var p = _rig.MakePlayer(1000);
        Assert.Equal(4, CharacterRig.StackOf(p).maxSize);
        Assert.True(p.UpgradeCarry());
        Assert.True(p.UpgradeCarry());
        Assert.False(p.UpgradeCarry());
        Assert.Equal(8, CharacterRig.StackOf(p).maxSize);
        Assert.Equal(3, SaveManager.SaveData.playerSave.stackSizeLevel);
        Assert.Equal(300, CharacterRig.WalletOf(p).money);
    }

    [Fact]
    public void Horse_follow_needs_enough_boxes_over_all_ranches_before_any_money_is_taken()
    {
        var p = _rig.MakePlayer(1000);
        Assert.Equal(1, p.maxHorsesFollowing);
        // Three boxes are short of the 5 that level 2 needs, so the call must fail before the
        // wallet is asked, although 1000 would cover the price of 100.
        BuyBoxes(Level.ranch1, 3);
        Assert.False(p.UpgradeHorseFollow());
        Assert.Equal(1000, CharacterRig.WalletOf(p).money);
        Assert.Equal(1, p.HorseFollowLevel);

        // Two more on another ranch make 3 + 2 = 5, so the count runs over all ranches. Level 3 is
        // then refused for its boxes, as the remaining 900 would pay its 300.
        BuyBoxes(Level.ranch2, 2);
        Assert.True(p.UpgradeHorseFollow());
        Assert.Equal(2, p.maxHorsesFollowing);
        Assert.Equal(900, CharacterRig.WalletOf(p).money);
        Assert.False(p.UpgradeHorseFollow()); // level 3 needs 8
    }

    private static void BuyBoxes(Level ranch, int count)
    {
        var save = SaveManager.SaveData.GetRanchSave(ranch);
        // The current list length goes into each name, so a ranch can be filled in several calls
        // without repeating one. The bought count is refreshed afterwards because the boxes are
        // added straight to the list.
        for (var i = 0; i < count; i++) save.unlockables.Add(new HorseBoxSaveData($"{ranch}-box{save.unlockables.Count}") { bought = true });
        save.RefreshBoughtBoxesCount();
    }

    // ---- carrying, riding, following ----

    [Fact]
    public void Carrying_arms_show_with_a_full_stack_but_not_on_horseback()
    {
        var p = _rig.MakePlayer();
        var stack = CharacterRig.StackOf(p);
        var horse = new GameObject("horse").AddComponent<TestHorse>();
        // While he rides, the player must steer this component in place of his own, so the horse
        // needs one.
        var horseMovement = horse.GameObject.AddComponent<CharacterControllerMovement>();
        stack.IsCarrying = true;
        _rig.Input.Frame();
        Assert.Equal(1f, p.animator!.GetLayerWeight(1));

        // Where the stack rests on foot, kept to check the shift on mounting and its full return.
        // The keys held in between move only the horse, so the rider's own position does not
        // disturb the comparison.
        var stackAt = stack.Transform.Position;
        p.StartRiding(horse, RVhorse: false);
        p.StartRiding(horse, RVhorse: true); // mounting twice moves the stack once
        Hold(Key.D, 30);
        Assert.Equal(0f, p.animator.GetLayerWeight(1));
        Assert.True(p.animator.GetBool("HorseRiding"));
        Assert.Same(horseMovement, p.Movement);
        Assert.True(horse.Transform.Position.X > 1f);             // the horse walks
        Assert.Equal(0f, p.Transform.Position.X, 4);               // the rider does not walk by himself
        // A second shift would show here as (0, -1, -3.2).
        Assert.True(Vector3.Distance(stackAt + new Vector3(0, -0.5f, -1.6f), stack.Transform.Position) < 1e-4f);

        // Stopping twice must undo the shift only once. No frame runs before the checks, so the
        // arms and the riding flag have to change within the call.
        p.StopRiding();
        p.StopRiding();
        Assert.Equal(1f, p.animator.GetLayerWeight(1));
        Assert.False(p.animator.GetBool("HorseRiding"));
        Assert.True(Vector3.Distance(stackAt, stack.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Pickups_animate_on_foot_and_always_buzz()
    {
        var p = _rig.MakePlayer();
        var buzz = 0;
        CharacterSignals.HapticRequested += type => { if (type == "MediumImpact") buzz++; };
        CharacterRig.StackOf(p).Pickup();
        Assert.True(p.animator!.ConsumeTrigger("Pickup"));
        // From here on he is mounted, so the putdown must leave its trigger unset but still buzz,
        // which makes two in all.
        p.StartRiding(new GameObject("horse").AddComponent<TestHorse>(), RVhorse: false);
        CharacterRig.StackOf(p).Putdown();
        Assert.False(p.animator.ConsumeTrigger("Putdown"));
        Assert.Equal(2, buzz);
    }

    [Fact]
    public void Releasing_the_middle_horse_makes_the_last_follow_the_first()
    {
        var p = _rig.MakePlayer();
        var horses = new[] { "a", "b", "c" }.Select(n => new GameObject(n).AddComponent<TestHorse>()).ToArray();
        // Following comes before joining the line: each horse takes the current last place as its
        // target, and TakeOutHorse then makes that horse the new last place.
        foreach (var h in horses)
        {
            h.StartFollowing(p);
            p.TakeOutHorse(h);
        }
        Assert.Same(horses[1].Transform, horses[2].target);

        // Horse c was following b, so it has to be given a new target. Horse a keeps the player,
        // and the next horse to join would follow c.
        p.ReleaseHorse(horses[1]);
        Assert.Equal(new IHorseFollower[] { horses[0], horses[2] }, p.HorsesFollowing);
        Assert.Same(p.Transform, horses[0].target);
        Assert.Same(horses[0].Transform, horses[2].target);
        Assert.Same(horses[2].Transform, p.nextFollowTransform);
    }

    [Fact]
    public void Remapping_bones_onto_a_rig_missing_one_keeps_the_old_bones()
    {
        var mesh = new GameObject("mesh").AddComponent<BonesCopier>();
        var hip = new GameObject("hip").Transform;
        var head = new GameObject("head").Transform;
        mesh.bones = new Transform?[] { hip, head };
        var rig = new GameObject("rig").Transform;
        var rigHip = new GameObject("hip").Transform;
        rigHip.SetParent(rig);
        mesh.rig = rig;

        // Bones are matched by name. The hip could be mapped but the head could not, and then
        // neither may change, so the mesh never ends up split between two skeletons.
        Assert.False(mesh.Remap());
        Assert.Equal(new Transform?[] { hip, head }, mesh.bones);
        Assert.True(_rig.Input.Log.Contains("Unable to map bone \"head\" to target skeleton."));

        var rigHead = new GameObject("head").Transform;
        // The new head hangs below the hip and not directly below the rig, so the search has to go
        // deeper than the first children.
        rigHead.SetParent(rigHip);
        Assert.True(mesh.Remap());
        Assert.Equal(new Transform?[] { rigHip, rigHead }, mesh.bones);
    }
}
