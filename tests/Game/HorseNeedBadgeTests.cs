/*
 * Runs a horse through its states in a HorseTestRanch world and checks the need, icon and label on
 * the badge of its HorseView. Each test spawns a worker and a horse, sets the horse up by feeding,
 * leading or raising its dirt and sadness, then lets a few frames pass before it reads the badge.
 * The player starts far off, clear of the horse's detectors, until a test moves it onto one. xUnit
 * creates a new instance for each test case, so the ranch is never shared and Dispose tears it
 * down.
 */
using System.Numerics;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses;
using static Hoofhaven.Game.Horses.Horse;

namespace Hoofhaven.Tests.Game;

/// <summary>The bubble over a horse, as the player sees it while the horse's rules run.</summary>
public sealed class HorseNeedBadgeTests : IDisposable
{
    private readonly HorseTestRanch _r = new();
    public void Dispose() => _r.Dispose();

    private static readonly Vector3 _far = new(20f, 0f, -20f);

    private static HorseNeedBadge Badge(Horse horse) => horse.GetComponent<HorseView>()!.NeedBadge!;

    [Fact]
    public void AHungryHorseShowsItsFoodAndTheMealUntilItIsFed()
    {
        var player = _r.Worker(_far);
        var horse = _r.Horse("horse4");
        // The level is set before Hungry is assigned, so the meal the badge reports is the
        // two-piece one, 0/2.
        horse.HorseData.Level = 4;
        horse.State = HorseState.Hungry;
        _r.T.Frames(2);
        var badge = Badge(horse);
        Assert.Equal((true, HorseNeed.Hungry, "icon.food.carrot", "0/2"), (badge.Shown, badge.Need, badge.IconSprite, badge.LabelText));

        var bag = HorseTestRanch.Bag(player, "carrot", 5);
        player.Transform.Position = horse.HungryState!.FeedPlayerDetector!.Transform.Position;
        // Pieces land one at a time, so the label passes through 1/2 before the horse turns Ready.
        // The 120 frames are an upper limit, not the expected time.
        Assert.True(_r.T.FramesUntil(() => badge.LabelText == "1/2", 120));
        Assert.Equal("icon.food.carrot", badge.IconSprite);
        Assert.True(_r.T.FramesUntil(() => horse.State == HorseState.Ready, 120));
        _r.T.Frames(2);
        // Fed: the food is gone from the bubble; the player standing by it with room in the herd sees it ready to follow.
        Assert.NotEqual(HorseNeed.Hungry, badge.Need);
        Assert.NotEqual("icon.food.carrot", badge.IconSprite);
        // Five carrots less the two eaten leave three.
        Assert.Equal(3, bag.Count);
    }

    public static TheoryData<string, HorseState, bool, bool, HorseNeed, string> Needs => new()
    {
        { "fed, in its box", HorseState.Ready, false, false, HorseNeed.Ready, HorseNeedSprites.Follow },
        { "dirty, in its box", HorseState.Ready, true, false, HorseNeed.Dirty, HorseNeedSprites.Dirty },
        { "sad, in its box", HorseState.Ready, false, true, HorseNeed.Sad, HorseNeedSprites.Sad },
        { "dirty and sad: wash first", HorseState.Ready, true, true, HorseNeed.Dirty, HorseNeedSprites.Dirty },
        { "dirty, on the lead", HorseState.Following, true, false, HorseNeed.Dirty, HorseNeedSprites.Dirty },
        { "sad, on the lead", HorseState.Following, false, true, HorseNeed.Sad, HorseNeedSprites.Sad },
        { "clean, on the lead", HorseState.Following, false, false, HorseNeed.None, "" },
    };

    [Theory]
    [MemberData(nameof(Needs))]
    public void TheBubbleSaysWhatTheHorseNeeds(string why, HorseState state, bool dirty, bool sad, HorseNeed need, string icon)
    {
        var player = _r.Worker(_far);
        var horse = _r.Horse("horse1");
        horse.FeedFromRV();
        // An amount equal to its threshold already counts as dirty, and the same holds for sad
        // below.
        if (dirty) horse.DirtAmount = horse.DirtyThreshold;
        if (sad) horse.SadnessAmount = horse.SadThreshold;
        // Leading comes after feeding because it goes through the horse's ReadyState.
        if (state == HorseState.Following) HorseTestRanch.Lead(horse, player);
        _r.T.Frames(2);
        var badge = Badge(horse);
        Assert.True((need, need != HorseNeed.None) == (badge.Need, badge.Shown), why);
        if (need != HorseNeed.None) Assert.Equal(icon, badge.IconSprite);
    }

    [Fact]
    public void AFullHerdSaysSoOverTheReadyHorseThePlayerWalksUpTo()
    {
        // With a limit of one, the single led horse fills the herd.
        var player = _r.Worker(_far, maxHorses: 1);
        var led = _r.Horse("horse1", new Vector3(-6f, 0f, 0f));
        led.FeedFromRV();
        HorseTestRanch.Lead(led, player);
        var horse = _r.Horse("horse2", new Vector3(6f, 0f, 0f));
        horse.FeedFromRV();
        _r.T.Frames(2);
        var badge = Badge(horse);
        // Far away with a full herd: nothing to say yet.
        Assert.False(badge.Shown);

        player.Transform.Position = horse.ReadyState!.FollowPlayerDetector!.Transform.Position;
        _r.T.Frames(2);
        Assert.Equal((true, HorseNeed.HerdFull, HorseNeedSprites.HerdFullText, ""), (badge.Shown, badge.Need, badge.LabelText, badge.IconSprite));
        // Two seconds on the detector show that the horse is refused, not merely slow to join.
        _r.T.Seconds(2f);
        Assert.Equal(HorseState.Ready, horse.State);

        // Room again (the led horse goes home): it is ready to follow and does.
        player.ReleaseHorse(led);
        _r.T.Frames(2);
        // None is accepted too, since the horse may have joined within these two frames and a
        // clean horse on the lead needs nothing.
        Assert.True(badge.Need is HorseNeed.Ready or HorseNeed.None);
        Assert.True(_r.T.FramesUntil(() => horse.State == HorseState.Following, 600));
    }
}
