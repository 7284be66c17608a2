/*
 * Plays the player character through simulated input and checks walking, upgrades, carrying,
 * riding, leading horses and bone remapping. A test sets the saved levels it needs, makes a player
 * on its own CharacterRig, feeds keys or a finger drag, runs frames of a sixtieth of a second and
 * then reads position, animator, wallet or save data. Expected distances follow from the speed
 * table: 4, 6 or 8 units a second for levels 1 to 3. Upgrades go through the player to the test
 * wallet and back into SaveManager, which is static, so levels are written there before the player
 * exists.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Tests.Game;

public sealed class CharacterTests : IDisposable
{
    /// <summary>
    /// Pixels of finger travel that count as a full push, about 63; half of it must give half the
    /// speed.
    /// </summary>
    private const float R = 160f / 2.54f;
    private const float Dt = 1f / 60f;
    private readonly CharacterRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private void Hold(Key key, int frames)
    {
        _rig.Input.Sample.KeysDown[(int)key] = true;
        _rig.Input.Frames(frames);
        // Lets go of the key without running a frame, so the player first notices on the next
        // frame a test runs.
        _rig.Input.Sample.KeysDown[(int)key] = false;
    }

    // ---- walking ----

    [Fact]
    public void AHalfStickWalksAtHalfSpeedAndLettingGoStopsAtOnceWithoutTurning()
    {
        var p = _rig.MakePlayer();
        _rig.Input.Press(new Vector2(640, 360));
        _rig.Input.DragTo(new Vector2(640 + 0.5f * R, 360));
        // Taken after the drag, so that only the 60 frames below count: 0.5 * 4 units a second for
        // one second is 2 units.
        var from = p.Transform.Position;
        _rig.Input.Frames(60);
        Assert.Equal(0.5f * p.Speed * 60 * Dt, p.Transform.Position.X - from.X, 3);
        Assert.Equal(0f, p.Transform.Position.Z - from.Z, 4);

        _rig.Input.Release();
        // Read straight after the release: any gliding during the next ten frames would show as a
        // difference.
        var stoppedAt = p.Transform.Position;
        var facing = p.Transform.Forward;
        _rig.Input.Frames(10);
        Assert.Equal(stoppedAt, p.Transform.Position);
        Assert.True(Vector3.Distance(facing, p.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, facing) < 1e-4f); // screen right is world +X
    }

    [Fact]
    public void ThePlayerWalksThroughHisControllerSoWallsStopHim()
    {
        var wall = new GameObject("fence") { Layer = GameLayers.Environment };
        wall.Transform.Position = new Vector3(3, 1, 0);
        // One unit wide and centred at x = 3, so its near face is at 2.5. Two seconds at speed 4
        // would carry the player 8 units, well past it, if he were not stopped.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 6);
        var p = _rig.MakePlayer(at: new Vector3(0, 0.4f, 0));
        Hold(Key.D, 120);
        Assert.Equal(2f, p.Transform.Position.X, 2); // the fence face at 2.5, less his radius
        Assert.Equal(0f, p.Transform.Position.Y, 3);  // pressed down onto the ground
    }

    [Fact]
    public void TurningRoundAt2160DegreesASecondTakesATwelfthOfASecond()
    {
        var p = _rig.MakePlayer();
        Hold(Key.W, 2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, p.Transform.Forward) < 1e-4f); // screen up is world +Z
        // 2160 degrees a second is 36 a frame, so half a turn takes five frames. After four he has
        // turned 144 degrees and Forward.Z is about -0.81, still above the -0.99 limit.
        _rig.Input.Sample.KeysDown[(int)Key.S] = true;
        _rig.Input.Frames(4);
        Assert.True(p.Transform.Forward.Z > -0.99f);
        _rig.Input.Frame(); // 5 frames = 1/12 s
        Assert.True(Vector3.Distance(-Vector3.UnitZ, p.Transform.Forward) < 1e-4f);
    }

    [Theory]
    [InlineData(1, 4f)]
    [InlineData(2, 6f)]
    [InlineData(3, 8f)]
    public void WalkingSpeedComesFromTheSavedSpeedLevel(int level, float expected)
    {
        SaveManager.SaveData.PlayerSave.MoveSpeedLevel = level;
        var p = _rig.MakePlayer();
        Assert.Equal(expected, p.Speed);
        // One frame of walking before the start point is taken keeps the first step out of the
        // measured second.
        Hold(Key.D, 1);
        var from = p.Transform.Position.X;
        Hold(Key.D, 60);
        Assert.Equal(expected, p.Transform.Position.X - from, 3);
    }

    [Fact]
    public void WalkingWithTheKeysAllocatesNothingOnceRunning()
    {
        var p = _rig.MakePlayer();
        _rig.Input.Sample.KeysDown[(int)Key.D] = true;
        // Warm-up: first-time costs such as compiling methods or growing buffers fall before the
        // count starts.
        _rig.Input.Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Input.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that he really walked, since a player standing still would make the zero above
        // worthless.
        Assert.True(p.Transform.Position.X > 1f);
    }

    [Fact]
    public void ASavedLevelBeyondTheTablePlaysOnAtTheLastLevel()
    {
        // The table ends at level 3, so level 9 must play as level 3 with speed 8 and leave a
        // message in the log.
        SaveManager.SaveData.PlayerSave.MoveSpeedLevel = 9;
        var p = _rig.MakePlayer();
        Assert.Equal(8f, p.Speed);
        Assert.Equal(3, p.MoveSpeedLevel);
        Assert.True(_rig.Input.Log.Contains("Player : saved move speed level 9"));
    }

    [Fact]
    public void TheAnimatorHearsTheWalkingSpeedWithoutASpikeOnTheFirstFrame()
    {
        // Placed far from the origin on purpose: a speed measured from (0, 0, 0) on the first
        // frame would be a jump of over 56 units.
        var p = _rig.MakePlayer(at: new Vector3(40, 0, 40));
        _rig.Input.Frame();
        Assert.Equal(0f, p.Animator!.GetFloat("Speed"));
        Hold(Key.W, 10);
        // The parameter is relative to the walking speed: full speed, 4 units a second here, reads
        // as 1.
        Assert.Equal(1f, p.Animator.GetFloat("Speed"), 2);
        // The first of these frames still measures the last step, the second averages it with a
        // standstill, and the third sees two standstills.
        _rig.Input.Frames(3); // measured before each move, averaged over two frames
        Assert.Equal(0f, p.Animator.GetFloat("Speed"), 3);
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
    /// Level 2 costs 200 and level 3 costs 500, so 250 leaves 50, 199 is one short, and 500 at
    /// level 2 is spent to the last coin. At level 3 there is no next row, so even 9999 buys
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeedPurchases))]
    public void BuyingSpeedPaysTheNextLevelAndSavesIt(int money, int startLevel, bool bought, int level, float speed, int moneyAfter)
    {
        SaveManager.SaveData.PlayerSave.MoveSpeedLevel = startLevel;
        var p = _rig.MakePlayer(money);
        var analytics = new RecordingAnalyticsSink();
        // The sink has to be in place and collection switched on before the purchase, or its event
        // would not be recorded.
        AnalyticsServices.Current.AddGameSink(analytics);
        AnalyticsServices.Current.SetCollectionEnabled(true);

        Assert.Equal(bought, p.UpgradeSpeed());
        Assert.Equal(level, p.MoveSpeedLevel);
        Assert.Equal(speed, p.Speed);
        Assert.Equal(moneyAfter, CharacterRig.WalletOf(p).Money);
        Assert.Equal(level, SaveManager.SaveData.PlayerSave.MoveSpeedLevel);
        // A purchase saves the wallet once, and a refused one does not save it at all.
        Assert.Equal(bought ? 1 : 0, CharacterRig.WalletOf(p).Saves);
        // The event's spend field is the level's price (the analytics tests check the fields).
        Assert.Equal(bought ? new[] { $"player_upgrade:speed:{level}" } : Array.Empty<string>(), analytics.DesignEvents.Where(e => e.StartsWith("player_upgrade")));
    }

    [Fact]
    public void CarryUpgradesSetTheStackSize()
    {
        var p = _rig.MakePlayer(1000);
        Assert.Equal(4, CharacterRig.StackOf(p).MaxSize);
        Assert.True(p.UpgradeCarry());
        Assert.True(p.UpgradeCarry());
        Assert.False(p.UpgradeCarry());
        Assert.Equal(8, CharacterRig.StackOf(p).MaxSize);
        Assert.Equal(3, SaveManager.SaveData.PlayerSave.StackSizeLevel);
        // 1000 less 200 and 500. The third call is refused because the table has no level 4,
        // though 300 is left.
        Assert.Equal(300, CharacterRig.WalletOf(p).Money);
    }

    [Fact]
    public void HorseFollowNeedsEnoughBoxesOverAllRanchesBeforeAnyMoneyIsTaken()
    {
        var p = _rig.MakePlayer(1000);
        Assert.Equal(1, p.MaxHorsesFollowing);
        // Three boxes fall short of the 5 that level 2 needs. Two more on another ranch bring the
        // sum over both to 5, and only then is the 100 taken.
        BuyBoxes(Ranch.ranch1, 3);
        Assert.False(p.UpgradeHorseFollow());
        Assert.Equal(1000, CharacterRig.WalletOf(p).Money);
        Assert.Equal(1, p.HorseFollowLevel);

        BuyBoxes(Ranch.ranch2, 2);
        Assert.True(p.UpgradeHorseFollow());
        Assert.Equal(2, p.MaxHorsesFollowing);
        Assert.Equal(900, CharacterRig.WalletOf(p).Money);
        Assert.False(p.UpgradeHorseFollow()); // level 3 needs 8
    }

    private static void BuyBoxes(Ranch ranch, int count)
    {
        var save = SaveManager.SaveData.GetRanchSave(ranch);
        // The name uses the list's current length, so repeated calls for one ranch go on numbering
        // instead of reusing names.
        for (var i = 0; i < count; i++) save.Unlockables.Add(new HorseBoxSaveData($"{ranch}-box{save.Unlockables.Count}") { Bought = true });
        // Run after the list is filled, so that the stored count of bought boxes takes in the new
        // ones.
        save.RefreshBoughtBoxesCount();
    }

    // ---- carrying, riding, following ----

    [Fact]
    public void CarryingArmsShowWithAFullStackButNotOnHorseback()
    {
        var p = _rig.MakePlayer();
        var stack = CharacterRig.StackOf(p);
        var horse = new GameObject("horse").AddComponent<TestHorse>();
        var horseMovement = horse.GameObject.AddComponent<CharacterControllerMovement>();
        stack.IsCarrying = true;
        _rig.Input.Frame();
        Assert.Equal(1f, p.Animator!.GetLayerWeight(1));

        // Remembered before mounting, as the stack must sit lower and further back by one fixed
        // offset while riding and return to this exact spot afterwards.
        var stackAt = stack.Transform.Position;
        p.StartRiding(horse, rVhorse: false);
        p.StartRiding(horse, rVhorse: true); // mounting twice moves the stack once
        Hold(Key.D, 30);
        Assert.Equal(0f, p.Animator.GetLayerWeight(1));
        Assert.True(p.Animator.GetBool("HorseRiding"));
        Assert.Same(horseMovement, p.Movement);
        Assert.True(horse.Transform.Position.X > 1f);             // the horse walks
        Assert.Equal(0f, p.Transform.Position.X, 4);               // the rider does not walk by himself
        // A second shift from mounting twice would show here. So would a turn of the rider, as the
        // stack is his child and would swing round with him.
        Assert.True(Vector3.Distance(stackAt + new Vector3(0, -0.5f, -1.6f), stack.Transform.Position) < 1e-4f);

        // No frame runs between this and the checks, so StopRiding itself must put back the arms,
        // the flag and the stack. The second call must not move the stack again.
        p.StopRiding();
        p.StopRiding();
        Assert.Equal(1f, p.Animator.GetLayerWeight(1));
        Assert.False(p.Animator.GetBool("HorseRiding"));
        Assert.True(Vector3.Distance(stackAt, stack.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void PickupsAnimateOnFootAndAlwaysBuzzUnlessVibrationIsOff()
    {
        var p = _rig.MakePlayer();
        var haptics = _rig.World.Effects.Haptics;
        var before = haptics.PulseCount;
        CharacterRig.StackOf(p).Pickup();
        Assert.True(p.Animator!.ConsumeTrigger("Pickup"));
        _rig.World.RunSeconds(0.2f); // past the haptics' minimum gap
        p.StartRiding(new GameObject("horse").AddComponent<TestHorse>(), rVhorse: false);
        CharacterRig.StackOf(p).Putdown();
        // On horseback the putdown sets no trigger, yet it still counts as the second pulse.
        Assert.False(p.Animator.ConsumeTrigger("Putdown"));
        Assert.Equal(before + 2, haptics.PulseCount);

        // Waits out the minimum gap again, so that the missing pulse can only come from the
        // switch.
        _rig.World.RunSeconds(0.2f);
        HapticsManager.SetHapticsActive(false);
        CharacterRig.StackOf(p).Pickup();
        Assert.Equal(before + 2, haptics.PulseCount);
    }

    [Fact]
    public void ReleasingTheMiddleHorseMakesTheLastFollowTheFirst()
    {
        var p = _rig.MakePlayer();
        var horses = new[] { "a", "b", "c" }.Select(n => new GameObject(n).AddComponent<TestHorse>()).ToArray();
        foreach (var h in horses)
        {
            // Follow first, then take out: the target is the last horse already out. The other way
            // round, the horse would be given itself to follow.
            h.StartFollowing(p);
            p.TakeOutHorse(h);
        }
        Assert.Same(horses[1].Transform, horses[2].Target);

        p.ReleaseHorse(horses[1]);
        Assert.Equal(new IHorseFollower[] { horses[0], horses[2] }, p.HorsesFollowing);
        Assert.Same(p.Transform, horses[0].Target);
        // The last horse aimed at the middle one, so the release must have told it to follow
        // again, now behind the first.
        Assert.Same(horses[0].Transform, horses[2].Target);
        Assert.Same(horses[2].Transform, p.NextFollowTransform);
    }

    [Fact]
    public void RemappingBonesOntoARigMissingOneKeepsTheOldBones()
    {
        var mesh = new GameObject("mesh").AddComponent<BonesCopier>();
        var hip = new GameObject("hip").Transform;
        var head = new GameObject("head").Transform;
        mesh.Bones = new Transform?[] { hip, head };
        var rig = new GameObject("rig").Transform;
        var rigHip = new GameObject("hip").Transform;
        rigHip.SetParent(rig);
        mesh.Rig = rig;

        Assert.False(mesh.Remap());
        // The hip does have a match in the rig, yet it is not swapped either: one missing bone
        // leaves the whole array as it was.
        Assert.Equal(new Transform?[] { hip, head }, mesh.Bones);
        Assert.True(_rig.Input.Log.Contains("Unable to map bone \"head\" to target skeleton."));

        var rigHead = new GameObject("head").Transform;
        // Placed under the hip and not directly under the rig, so the search by name has to go
        // deeper than the first level.
        rigHead.SetParent(rigHip);
        Assert.True(mesh.Remap());
        Assert.Equal(new Transform?[] { rigHip, rigHead }, mesh.Bones);
    }
}
