/*
 * Checks the guide arrow, the highlight zones and the starter money pile of the tutorials by
 * running a small game world frame by frame. A test builds its scene with the helpers here, starts
 * a tutorial or calls TutorialManager, steps the fixture's world, then reads transforms, active
 * flags or the save data. Objects have to be in place before the world runs, because the arrow and
 * the pile take their state from what they find there. The manager, the save and the world are
 * shared through the fixture, and its Restart is how a test shows that a result outlives the
 * session.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using static Hoofhaven.Tests.Game.TutorialFixture;

namespace Hoofhaven.Tests.Game;

public sealed class TutorialPointerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own fixture and
    /// disposes it afterwards.
    /// </summary>
    private readonly TutorialFixture _f = new();
    public void Dispose() => _f.Dispose();

    private static GameObject Player(Vector3 at)
    {
        var p = new GameObject("Player") { Tag = "Player" };
        p.Transform.Position = at;
        // The arrow finds the player by his component.
        p.AddComponent<Hoofhaven.Game.Characters.Player>();
        return p;
    }

    /// <summary>Starts a one-step tutorial whose step points at a new object at <paramref name="at"/>.</summary>
    private Transform AimAt(Vector3 at)
    {
        // The object's name and the step's ArrowTargetId are the same string, and nothing else
        // here ties the two together. Both are set before StartTutorial, so the step has its
        // target when it begins.
        var target = new GameObject("target_spot");
        target.Transform.Position = at;
        var t = _f.Add(TutorialFlags.ride, "get_horse_ride");
        t.Steps[0].ArrowTargetId = "target_spot";
        TutorialManager.StartTutorial(TutorialFlags.ride);
        return target.Transform;
    }

    /// <summary>
    /// Yaw is in degrees with 0 along +Z: a target towards +X gives 90 and one towards -Z gives
    /// 180.
    /// </summary>
    private static float YawOf(Transform t) => MathX.Yaw(t.Forward);

    // ---- the arrow ----

    [Fact]
    public void InOpenGroundTheArrowRidesWithThePlayerPointsStraightAndShrinksNearTheTarget()
    {
        var player = Player(new Vector3(1f, 0f, 1f));
        AimAt(new Vector3(3f, 0f, 1f));
        _f.World.Run(1);

        var arrow = _f.Arrow.Transform;
        Assert.Equal(player.Transform.Position, arrow.Position);
        Assert.Equal(90f, YawOf(arrow), 1);
        // The target is 2 m from the player, inside the 3 m at which the arrow is full size, and
        // 4/9 is 2/3 squared. Length (Z) gets its own check because the pulse may add up to 0.1 to
        // it.
        Assert.Equal(4f / 9f, arrow.LocalScale.X, 3);
        Assert.Equal(4f / 9f, arrow.LocalScale.Y, 3);
        Assert.InRange(arrow.LocalScale.Z - arrow.LocalScale.X, 0f, 0.1f);

        // Beyond 3 m it is full size; the pulse only lengthens it.
        player.Transform.Position = new Vector3(-5f, 0f, 1f);
        _f.World.Run(1);
        // The player now stands 8 m from the target, so the shrinking no longer applies and the
        // width is exactly 1.
        Assert.Equal(1f, arrow.LocalScale.X, 3);
        Assert.Equal(player.Transform.Position, arrow.Position);
    }

    [Fact]
    public void BehindAFenceTheArrowPointsAlongThePathNotThroughTheFence()
    {
        var surface = new GameObject("ground").AddComponent<NavSurface>();
        surface.Size = new Vector2(30f, 30f);
        surface.CellSize = 0.5f;
        surface.AgentRadius = 0.4f;
        var fence = new GameObject("fence").AddComponent<NavObstacle>();
        // The fence is 12 m wide and centred on the origin, so it spans x from -6 to 6 and cuts
        // the straight line from z = -4 to z = 4. Without Carve the navigation surface would not
        // have to lead round it.
        fence.Size = new Vector3(12f, 1f, 0.4f);
        fence.Carve = true;
        Player(new Vector3(0f, 0f, -4f));
        var target = AimAt(new Vector3(0f, 0f, 4f));
        _f.World.Run(1);

        var path = new NavPath();
        // The path is worked out again from where the arrow stands, so the expected yaw follows
        // the navigation code instead of a fixed number.
        Assert.True(_f.World.Navigation.CalculatePath(_f.Arrow.Transform.Position, target.Position, path));
        Assert.True(path.Corners.Count >= 3);
        // Corner 0 is the start, and the arrow aims at the middle between corners 1 and 2. That
        // needs at least three corners, which a straight path of two would not have.
        var mid = (path.Corners[1] + path.Corners[2]) * 0.5f;
        var expected = MathX.Yaw(mid - _f.Arrow.Transform.Position);
        Assert.Equal(expected, YawOf(_f.Arrow.Transform), 1);
        // Straight at the target would be yaw 0; the path leads round an end of the fence.
        Assert.True(MathF.Abs(YawOf(_f.Arrow.Transform)) > 20f);
    }

    [Fact]
    public void WithoutAPlayerTheArrowStaysPutAndStillPointsAtTheTarget()
    {
        _f.Arrow.Transform.Position = new Vector3(0f, 0f, 0f);
        AimAt(new Vector3(0f, 0f, -6f));
        _f.World.Run(3);
        Assert.Equal(Vector3.Zero, _f.Arrow.Transform.Position);
        // Straight back can come out as 180 or -180, and Wrap360 folds both to 180 before
        // comparing.
        Assert.Equal(180f, MathX.Wrap360(YawOf(_f.Arrow.Transform)), 1);
        Assert.Null(_f.Arrow.Follow);
    }

    [Fact]
    public void FollowingThePlayerRoundAFenceAllocatesNothingOnceRunning()
    {
        var surface = new GameObject("ground").AddComponent<NavSurface>();
        surface.Size = new Vector2(30f, 30f);
        var fence = new GameObject("fence").AddComponent<NavObstacle>();
        fence.Size = new Vector3(12f, 1f, 0.4f);
        fence.Carve = true;
        var player = Player(new Vector3(0f, 0f, -4f));
        AimAt(new Vector3(0f, 0f, 4f));
        // Thirty frames of warm-up let buffers grow and first-use work finish before the counter
        // is read.
        _f.World.Run(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // A new start each frame keeps the path changing. x runs from -3 to 2.9, which stays
            // within the fence's 6 m half width, so the way is blocked throughout.
            player.Transform.Position = new Vector3(-3f + 0.1f * i, 0f, -4f);
            _f.World.Run(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // ---- highlight zones ----

    private HighlightZone Zone(string id)
    {
        // Builds a whole zone by hand: arrow, glow, label with text, and a detector with its
        // collider, then registers it with the manager under the id that ShowHighlight and
        // HideHighlight look up.
        var go = new GameObject("Highlight " + id);
        var zone = go.AddComponent<HighlightZone>();
        zone.Message = "Breed your horses here!";
        zone.Arrow = new GameObject("Arrow");
        zone.Arrow.Transform.SetParent(go.Transform, false);
        zone.Highlight = new GameObject("Glow");
        zone.Highlight.Transform.SetParent(go.Transform, false);
        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, false);
        // The text sits one level below the label, because it is the text's parent whose active
        // flag AllShown and NoneShown read.
        var text = new GameObject("Text");
        text.Transform.SetParent(label.Transform, false);
        zone.TextMesh = text.AddComponent<Text>();
        var trigger = new GameObject("Detector");
        trigger.Transform.SetParent(go.Transform, false);
        trigger.AddComponent<BoxCollider>();
        zone.Detector = trigger.AddComponent<TutorialTrigger>();
        // New objects start active, so the zone is hidden here to give each test a hidden starting
        // state.
        zone.Hide();
        _f.Manager.Highlights.Add(new TutorialManager.Highlight { Id = id, Zone = zone });
        return zone;
    }

    /// <summary>
    /// AllShown and NoneShown are not opposites: a zone with some parts on and others off fails
    /// both. Tests that assert the two together therefore catch a half-hidden zone.
    /// </summary>
    private static bool AllShown(HighlightZone z) =>
        z.Arrow!.ActiveSelf && z.Highlight!.ActiveSelf && z.TextMesh!.Transform.Parent!.GameObject.ActiveSelf && z.Detector!.GameObject.ActiveSelf;

    private static bool NoneShown(HighlightZone z) =>
        !z.Arrow!.ActiveSelf && !z.Highlight!.ActiveSelf && !z.TextMesh!.Transform.Parent!.GameObject.ActiveSelf && !z.Detector!.GameObject.ActiveSelf;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AHighlightShowsAtItsPositionAndHidesOnCompletionOnlyWithAutoHide(bool autoHide, bool shownAfter)
    {
        var zone = Zone("breed");
        var at = new Vector3(4f, 0f, 7f);
        TutorialManager.ShowHighlight("breed", at, autoHide);
        Assert.True(AllShown(zone));
        Assert.Equal(at, zone.Transform.Position);
        Assert.Equal("Breed your horses here!", zone.TextMesh!.Value);

        ((TutorialTrigger)zone.Detector!).Complete(Player(at));
        Assert.Equal(shownAfter, AllShown(zone));
        Assert.Equal(!shownAfter, NoneShown(zone));
    }

    [Fact]
    public void HighlightsHideByIdAndAllHideOnResetAndAnUnknownIdIsAnError()
    {
        var breed = Zone("breed");
        var upgrade = Zone("player_upgrade");
        TutorialManager.ShowHighlight("breed", Vector3.Zero, false);
        TutorialManager.ShowHighlight("player_upgrade", Vector3.One, false);
        TutorialManager.HideHighlight("breed");
        Assert.True(NoneShown(breed) && AllShown(upgrade));

        // Only the upgrade zone is still showing at this point, so the reset is what hides it.
        TutorialManager.ResetTutorials();
        Assert.True(NoneShown(upgrade));

        // No zone was registered under this id; the call is expected to log an error and not to
        // throw.
        TutorialManager.ShowHighlight("horse_shop", Vector3.Zero, true);
        Assert.True(_f.Log.Contains("TutorialManager : couldn't find highlight zone with id horse_shop"));
    }

    [Fact]
    public void AShownHighlightArrowBobsBetweenItsHeightsAndSquashesAsItGoes()
    {
        var zone = Zone("breed");
        TutorialManager.ShowHighlight("breed", Vector3.Zero, false);
        var heights = new List<float>();
        for (var i = 0; i < 180; i++)
        {
            _f.World.Run(1);
            var a = zone.Arrow!.Transform;
            heights.Add(a.LocalPosition.Y);
            Assert.InRange(a.LocalScale.X, 1f, 1.2f);
            // Width and depth trade off against each other: at X = 1.2 the arrow has Z = 0.8, and
            // at rest both are 1.
            Assert.Equal(2f, a.LocalScale.X + a.LocalScale.Z, 4);
        }
        // The bob runs between 2.5 and 3. Frames sample it at separate moments and may miss the
        // very ends, hence the 0.05 of slack.
        Assert.InRange(heights.Min(), 2.5f, 2.55f);
        Assert.InRange(heights.Max(), 2.95f, 3f);
    }

    // ---- the starter money pile ----

    private TutorialMoneyPile Pile(int amount = 50)
    {
        var go = new GameObject("tutorial_money_pile");
        var pile = go.AddComponent<TutorialMoneyPile>();
        pile.Amount = amount;
        pile.MoneyPile = new GameObject("Pile");
        pile.MoneyPile.Transform.SetParent(go.Transform, false);
        var trigger = new GameObject("Trigger");
        trigger.Transform.SetParent(go.Transform, false);
        trigger.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        trigger.AddComponent<TutorialTrigger>();
        var puff = new GameObject("Particles");
        puff.Transform.SetParent(go.Transform, false);
        pile.Particles = puff.AddComponent<ParticleEffect>();
        // The effect must not start by itself, or IsPlaying would say nothing about the payment.
        pile.Particles.PlayOnAwake = false;
        // One frame lets the pile start and read from the save whether it was collected, so
        // callers can check it straight away.
        _f.World.Run(1);
        return pile;
    }

    /// <summary>
    /// Reads the live save on each use, so it gives the reloaded amount after a Restart.
    /// </summary>
    private static int Money => SaveManager.SaveData.PlayerSave.Money;

    [Fact]
    public void StandingOnThePilePaysOnceCompletesGetMoneyAndSaves()
    {
        _f.Add(TutorialFlags.ftue_barn, "get_money", "box_buy");
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn);
        var pile = Pile(120);
        Assert.True(pile.MoneyPile!.ActiveSelf);

        // The player walks onto it and stays for the trigger's time.
        var player = Player(new Vector3(0f, 0f, -6f));
        player.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        player.AddComponent<Rigidbody>().IsKinematic = true;
        // The trigger reaches 1 m from the origin and the player starts 6 m off, so these frames
        // pass outside it and the move below is a real entry.
        _f.World.Run(2);
        player.Transform.Position = Vector3.Zero;
        _f.World.RunSeconds(0.5f);

        Assert.Equal(120, Money);
        Assert.Equal("ftue_barn@box_buy", Where());
        Assert.False(pile.MoneyPile.ActiveSelf);
        Assert.True(pile.Particles!.IsPlaying);
        // Through the sound list, as every other money sound.
        var clip = Hoofhaven.Game.Settings.AudioManager.Instance!.Catalogue.Get(Hoofhaven.Game.Settings.SFX.MoneyGet).Clip;
        Assert.Contains(_f.World.Effects.Audio.Playing, s => s.Clip == clip);

        // Calls the pile directly, past the trigger, to show that the pile itself refuses a second
        // payment.
        pile.TriggerValid(player);
        Assert.Equal(120, Money);

        _f.Restart();
        Assert.Equal(120, Money);
    }

    [Fact]
    public void ThePilePaysOncePerSaveNotOncePerLoadOfTheRanch()
    {
        var first = Pile(50);
        first.TriggerValid(Player(Vector3.Zero));
        Assert.Equal(50, Money);

        // The ranch loads again, in this session and in a later one: no pile, no second payment.
        GameObject.Destroy(first.GameObject);
        var again = Pile(50);
        Assert.False(again.MoneyPile!.ActiveSelf);
        // Even a direct call on a pile that started as collected must leave the money at 50.
        again.TriggerValid(Player(Vector3.Zero));
        Assert.Equal(50, Money);

        _f.Restart();
        var later = Pile(50);
        Assert.True(later.Collected);
        Assert.False(later.MoneyPile!.ActiveSelf);
        Assert.Equal(50, Money);
    }

    [Fact]
    public void AFirstTutorialBackAtItsMoneyStepAfterThePaymentPassesItAtOnce()
    {
        // A Bought record under the pile's DefaultId is what marks it as collected. It goes into
        // the save before Pile() runs, since the pile reads it on starting.
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).AddUnlockableSaveData(new UnlockableSaveData(TutorialMoneyPile.DefaultId) { Bought = true });
        Pile();
        _f.Add(TutorialFlags.ftue_barn, "get_money", "box_buy");
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn);
        _f.World.Run(1);
        Assert.Equal("ftue_barn@box_buy", Where());
        // The record was seeded without any money, so 0 shows that passing the step does not pay
        // out.
        Assert.Equal(0, Money);
    }
}
