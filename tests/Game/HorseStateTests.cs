/*
 * Drives horses through their state machine in a HorseTestRanch world and checks the state
 * reached, the worker's chain, positions, moods and what was saved. A test brings a horse to a
 * starting state, triggers a change by calling the horse or its state, or by moving a worker onto
 * a detector, and then steps simulated time until the result shows. Walking and tweens need those
 * frames, so checks wait with FramesUntil, whose number is a limit and not an expected duration.
 * Tutorials, saves and input are reached through static classes, while the ranch belongs to the
 * test instance.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using static Hoofhaven.Game.Horses.Horse;

namespace Hoofhaven.Tests.Game;

public sealed class HorseStateTests : IDisposable
{
    private readonly HorseTestRanch _r = new();
    public void Dispose() => _r.Dispose();

    private static readonly Vector3 _far = new(20f, 0f, -20f);

    /// <summary>
    /// Feeding through FeedFromRV takes the freshly set up, hungry horse to Ready without a worker
    /// or a bag. Without a box position the stall stands at the world origin.
    /// </summary>
    private Horse ReadyHorse(string id = "horse1", Vector3? box = null)
    {
        var horse = _r.Horse(id, box);
        horse.FeedFromRV();
        return horse;
    }

    /// <summary>
    /// Counts the calls instead of recording a flag, so a test can tell a single drop-off from a
    /// repeated one.
    /// </summary>
    private sealed class Rider : Component, IHorseRider
    {
        public int DropOffs;
        public void DropOffAndLeave() => DropOffs++;
    }

    /// <summary>
    /// Stands in for a washing stall: the horse writes its closing animation here during
    /// SetupWashing, and a test calls Over to raise the event that ends the wash.
    /// </summary>
    private sealed class Station : Component, IHorseWashingStation
    {
        public IEnumerator? HorseEndWashingAnimation { get; set; }
        public WashKind Kind { get; set; }
        public bool WashRunning { get; set; }
        public float Progress { get; set; }
        public event Action? OnWashingOver;
        public void Over() => OnWashingOver?.Invoke();
    }

    /// <summary>
    /// Refuses each exit, which lets a test see what the State setter does when the current state
    /// will not let go.
    /// </summary>
    private sealed class StubbornState : HorseStateBehavior
    {
        public override void EnterStateAbstract() { }
        public override void UpdateState() { }
        public override bool TryExitState() => false;
    }

    // ---- the transition table ----

    public static TheoryData<string, HorseState, HorseState> Transitions => new()
    {
        { "meal complete", HorseState.Hungry, HorseState.Ready },
        { "rewarded farmer", HorseState.Hungry, HorseState.Ready },
        { "worker takes it", HorseState.Ready, HorseState.Following },
        { "desk takes it", HorseState.Following, HorseState.None },
        { "chain re-links", HorseState.Following, HorseState.Following },
        { "activity starts", HorseState.None, HorseState.ObstacleCourse },
        { "race starts", HorseState.None, HorseState.Race },
        { "rodeo starts", HorseState.None, HorseState.Rodeo },
        { "player mounts", HorseState.None, HorseState.Riding },
        { "washing station", HorseState.Following, HorseState.Washing },
        { "customization", HorseState.Following, HorseState.Styling },
        { "meditation zone", HorseState.Following, HorseState.Meditating },
        { "breeding zone", HorseState.Following, HorseState.Breed },
        { "wash over", HorseState.Washing, HorseState.ReturnToBox },
        { "ride over", HorseState.Riding, HorseState.ReturnToBox },
        { "rewarded horse shows up", HorseState.None, HorseState.Roaming },
        { "player comes close", HorseState.Roaming, HorseState.None },
        // Refused: nothing changes.
        { "feeding worker may not take it", HorseState.Ready, HorseState.Ready },
        { "full chain may not take it", HorseState.Ready, HorseState.Ready },
        { "box return before leaving the box", HorseState.Following, HorseState.Following },
    };

    /// <summary>
    /// The cause text selects the action in the second switch, so it must match a case label there
    /// exactly. A cause without a case does nothing, and a row whose from and to are equal would
    /// still pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void TransitionsFollowTheTable(string cause, HorseState from, HorseState to)
    {
        var horse = _r.Horse("horse1", _far);
        var worker = _r.Worker(_far + new Vector3(0, 0, 12));
        // Hungry needs no case because a horse that has been set up starts hungry. Washing has to
        // pass through Ready and Following first, while None is reached from Hungry by
        // StopFollowing alone.
        switch (from)
        {
            case HorseState.Ready: horse.FeedFromRV(); break;
            case HorseState.Following: horse.FeedFromRV(); HorseTestRanch.Lead(horse, worker); break;
            case HorseState.None: horse.StopFollowing(); break;
            case HorseState.Washing: horse.FeedFromRV(); HorseTestRanch.Lead(horse, worker); horse.SetupWashing(new GameObject("st").AddComponent<Station>(), null); break;
            case HorseState.Riding: horse.StopFollowing(); horse.StartRiding(); break;
            case HorseState.Roaming: horse.StopFollowing(); horse.StartRoaming(); break;
        }
        // Checks the starting point, so a broken setup fails here and is not mistaken for a wrong
        // transition.
        Assert.Equal(from, horse.State);
        var track = HorseTestRanch.Track(_far + new Vector3(5, 0, 0));
        var spot = HorseTestRanch.Spot(_far + new Vector3(-4, 0, 0));
        switch (cause)
        {
            // Half a second covers the 0.3 s flight of the one piece of hay that completes this
            // meal.
            case "meal complete": HorseTestRanch.Bag(worker, "hay", 1); horse.HungryState!.Feed(worker.GameObject); _r.T.Seconds(0.5f); break;
            case "rewarded farmer": horse.FeedFromRV(); break;
            case "worker takes it": HorseTestRanch.Lead(horse, worker); break;
            case "desk takes it": horse.StopFollowing(); break;
            case "chain re-links": worker.UpdateHorseFollowingList(); break;
            case "activity starts": horse.StartObstacleCourse(track); break;
            case "race starts": horse.StartRace(track, null); break;
            case "rodeo starts": horse.StartRodeo(spot.Position, null); break;
            case "player mounts": horse.StartRiding(); break;
            case "washing station": horse.SetupWashing(new GameObject("st").AddComponent<Station>(), null); break;
            case "customization": horse.StartCustomizing(spot, out _); break;
            case "meditation zone": horse.StartMeditating(spot); break;
            case "breeding zone": horse.StartBreed(spot, null); break;
            case "wash over": horse.WashingState!.EndWashing(); break;
            case "ride over": horse.StopRiding(); break;
            case "rewarded horse shows up": horse.StartRoaming(); break;
            case "player comes close": horse.StopRoaming(); break;
            case "feeding worker may not take it":
                worker.FeedsHorses = true;
                Assert.False(horse.ReadyState!.ValidateFollowPlayerDetectorEnterer(worker.GameObject));
                // Leading is tried even though validation said no: StartFollowing must refuse by
                // itself, since the row expects the horse to stay Ready.
                HorseTestRanch.Lead(horse, worker);
                break;
            case "full chain may not take it":
                // A limit of zero makes even an empty chain count as full, so no other horses are
                // needed.
                worker.MaxHorsesFollowing = 0;
                Assert.False(horse.ReadyState!.ValidateFollowPlayerDetectorEnterer(worker.GameObject));
                HorseTestRanch.Lead(horse, worker);
                break;
            // LeaveBox was not called, so the return is ignored. The two seconds would expose a
            // change that came late.
            case "box return before leaving the box": horse.ReturnToBox(horse.GameObject); _r.T.Seconds(2f); break;
        }
        Assert.Equal(to, horse.State);
        // The State value, the active state component and the worker's list must agree. After
        // "desk takes it", for example, the state is None and the horse is gone from the list.
        Assert.Same(horse.StateFor(to), horse.CurrentState);
        Assert.Equal(to == HorseState.Following, worker.HorsesFollowing.Contains(horse));
    }

    [Fact]
    public void FoodTutorialsAndQueuedShowsKeepHorsesInTheirBoxes()
    {
        var horse = ReadyHorse();
        var worker = _r.Worker(new Vector3(0, 0, 3));
        var ready = horse.ReadyState!;
        Assert.True(ready.ValidateFollowPlayerDetectorEnterer(worker.GameObject));
        foreach (var flag in new[] { TutorialFlags.carrots, TutorialFlags.apples, TutorialFlags.candy })
        {
            RunningTutorial.Start(flag);
            Assert.False(ready.ValidateFollowPlayerDetectorEnterer(worker.GameObject));
            // Each tutorial is stopped before the next starts. The check after the loop then shows
            // that the refusals came from the running tutorial and do not outlast it.
            RunningTutorial.Stop();
        }
        Assert.True(ready.ValidateFollowPlayerDetectorEnterer(worker.GameObject));
        // An object without a Worker is turned down with false, not with an exception.
        Assert.False(ready.ValidateFollowPlayerDetectorEnterer(new GameObject("no worker")));
    }

    [Fact]
    public void AStateThatRefusesToExitBlocksTheSwitch()
    {
        var horse = _r.Horse();
        var stubborn = horse.GameObject.AddComponent<StubbornState>();
        // The component is swapped in directly, so State still reads Hungry. The assignment that
        // follows has to ask this component to exit, and on its refusal both the component and the
        // State value stay as they were.
        horse.CurrentState = stubborn;
        horse.State = HorseState.Ready;
        Assert.Same(stubborn, horse.CurrentState);
        Assert.Equal(HorseState.Hungry, horse.State);
        Assert.True(_r.T.Log.Contains("Horse : Cannot exit current state. Current state : StubbornState"));
    }

    // ---- hunger ----

    [Fact]
    public void ACharacterInTheFeedZoneFeedsOnePieceAtATimeUntilTheMealIsDone()
    {
        var horse = _r.Horse("horse4");
        horse.HorseData.Level = 4;
        horse.State = HorseState.Hungry;
        var hungry = horse.HungryState!;
        Assert.Equal(("0/2", true), (hungry.HungerText, hungry.PanelShown));

        var worker = _r.Worker(_far);
        var bag = HorseTestRanch.Bag(worker, "carrot", 5);
        // Standing on the detector is enough to start the meal; Feed is not called here.
        worker.Transform.Position = hungry.FeedPlayerDetector!.Transform.Position;
        Assert.True(_r.T.FramesUntil(() => bag.Taken == 1, 60));
        // Timing starts when the first piece leaves the bag. Two flights of 0.3 s make 0.6 s, and
        // the range allows some frames around that.
        var first = _r.T.Frame;
        Assert.True(_r.T.FramesUntil(() => hungry.HungerText == "1/2", 60));
        // Reads the save back from disk: a piece is recorded as soon as it lands, not when the
        // meal ends.
        Assert.Equal(1, _r.T.OnDisk().GetRanchSave(Ranch.ranch1).GetHorseSaveData("horse4")!.FoodEaten);
        Assert.True(_r.T.FramesUntil(() => horse.State == HorseState.Ready, 60));
        // Two flights of 0.3 s each, one after the other.
        Assert.InRange((_r.T.Frame - first) * DetectorTestWorld.Dt, 0.55f, 0.7f);
        // Two pieces taken and two returned show that each landed piece was released, and five
        // less two leaves three in the bag.
        Assert.Equal((2, 2, 3), (bag.Taken, bag.Returned, bag.Count));
        Assert.False(hungry.PanelShown);
        var record = _r.T.OnDisk().GetRanchSave(Ranch.ranch1).GetHorseSaveData("horse4")!;
        // Finishing the meal resets the eaten count along with the hungry flag, so the next meal
        // cannot start partly eaten.
        Assert.Equal((false, 0), (record.Hungry, record.FoodEaten));
    }

    [Fact]
    public void WrongFoodOnlyShakesThePanel()
    {
        var horse = _r.Horse("horse1");
        var worker = _r.Worker(_far);
        // This horse eats hay, and a FoodBag returns null for a food it does not hold, so the
        // count stays at three.
        var bag = HorseTestRanch.Bag(worker, "apple", 3);
        var panel = horse.HungryState!.HungryCanvas!.Transform;
        // The resting position is kept to prove that the shake ends exactly where it began;
        // otherwise repeated shakes would move the panel away.
        var rest = panel.LocalPosition;
        horse.HungryState.Feed(worker.GameObject);
        _r.T.Frames(3);
        Assert.NotEqual(rest, panel.LocalPosition);
        _r.T.Seconds(0.3f);
        Assert.Equal(rest, panel.LocalPosition);
        Assert.Equal((HorseState.Hungry, 3, "0/1"), (horse.State, bag.Count, horse.HungryState.HungerText));
    }

    [Fact]
    public void AnInterruptedMealContinuesAfterARestartAndAFedHorseStartsAFreshOne()
    {
        var horse = _r.Horse("horse4");
        horse.HorseData.Level = 4;
        horse.State = HorseState.Hungry;
        var worker = _r.Worker(_far);
        // One carrot for a meal of two leaves it half eaten at 1/2 when the bag runs out.
        HorseTestRanch.Bag(worker, "carrot", 1);
        horse.HungryState!.Feed(worker.GameObject);
        _r.T.Seconds(0.5f);

        // The restart builds a new world, so the horse is spawned again and its progress can come
        // only from the save.
        _r.Restart();
        var again = _r.Horse("horse4");
        Assert.Equal((HorseState.Hungry, "1/2"), (again.State, again.HungryState!.HungerText));

        // Feeding completes the half-eaten meal. Entering Hungry again must therefore show 0/2 and
        // not carry on from 1/2.
        again.FeedFromRV();
        again.State = HorseState.Hungry;
        Assert.Equal("0/2", again.HungryState.HungerText);
    }

    // ---- following ----

    [Fact]
    public void HorsesQueueBehindTheWorkerAndCloseUpWhenOneLeaves()
    {
        var worker = _r.Worker(new Vector3(0, 0, 10));
        var horses = new[] { ReadyHorse("horse1", new Vector3(-6, 0, 0)), ReadyHorse("horse2", new Vector3(0, 0, 0)), ReadyHorse("horse3", new Vector3(6, 0, 0)) };
        // The order of these calls fixes the order of the queue: the first horse follows the
        // worker, and each later one follows the horse ahead of it.
        foreach (var h in horses) HorseTestRanch.Lead(h, worker);
        Assert.Equal(horses, worker.HorsesFollowing.Cast<Horse>());
        Assert.Same(worker.Transform, horses[0].FollowingState!.Follow);
        Assert.Same(horses[0].Transform, horses[1].FollowingState!.Follow);

        worker.Transform.Position = new Vector3(0, 0, 25);
        // Eight seconds let the queue walk up and settle. The gaps are then 2.1 behind the worker
        // and 2.6 between horses, each within 0.25.
        _r.T.Seconds(8f);
        Assert.Equal(2.1f, MathX.DistanceXZ(horses[0].Transform.Position, worker.Transform.Position), 0.25f);
        Assert.Equal(2.6f, MathX.DistanceXZ(horses[1].Transform.Position, horses[0].Transform.Position), 0.25f);
        Assert.Equal(2.6f, MathX.DistanceXZ(horses[2].Transform.Position, horses[1].Transform.Position), 0.25f);

        // Drops the neighs from the first joining, so the count below covers the re-linking alone.
        _r.T.Sounds.Clear();
        // Taking out the front horse is the hardest case, because both remaining horses move up
        // and the second must switch from following a horse to following the worker.
        horses[0].StopFollowing();
        _r.T.Frames(1);
        // Each remaining horse re-joins once (one neigh each), not once per link of the chain.
        Assert.Equal(2, _r.T.Sounds.Count(s => s.Contains("Horse")));
        Assert.Equal(new[] { horses[1], horses[2] }, worker.HorsesFollowing.Cast<Horse>());
        Assert.All(horses[1..], h => Assert.Equal(HorseState.Following, h.State));
        Assert.Same(worker.Transform, horses[1].FollowingState!.Follow);
        Assert.Same(horses[1].Transform, horses[2].FollowingState!.Follow);
        worker.Transform.Position = new Vector3(10, 0, 25);
        _r.T.Seconds(8f);
        Assert.Equal(2.1f, MathX.DistanceXZ(horses[1].Transform.Position, worker.Transform.Position), 0.25f);
        Assert.Equal(2.6f, MathX.DistanceXZ(horses[2].Transform.Position, horses[1].Transform.Position), 0.25f);
        // The horse that left must stop steering, or its agent would go on walking after the
        // worker.
        Assert.False(horses[0].NavAgent!.Enabled);
    }

    [Fact]
    public void ALedHorseGoesHomeOnlyAfterItHasOnceLeftTheBox()
    {
        var home = new Vector3(4, 0, 4);
        var horse = ReadyHorse("horse1", home);
        var worker = _r.Worker(home + new Vector3(0, 0, 3));
        HorseTestRanch.Lead(horse, worker);

        // The horse is still in its box, so this return is ignored.
        horse.ReturnToBox(horse.GameObject);
        Assert.Equal(HorseState.Following, horse.State);

        // Leaving the box makes a return possible, yet the running tutorial still holds it back
        // until it is stopped.
        horse.LeaveBox(horse.GameObject);
        RunningTutorial.Start(TutorialFlags.ftue_barn);
        horse.ReturnToBox(horse.GameObject);
        Assert.Equal(HorseState.Following, horse.State);
        RunningTutorial.Stop();

        // The argument is the object that entered the box. The worker stepping in does not send
        // the horse home; the horse itself does.
        horse.ReturnToBox(worker.GameObject);
        Assert.Equal(HorseState.Following, horse.State);
        horse.ReturnToBox(horse.GameObject);
        Assert.Equal(HorseState.None, horse.State);
        Assert.Empty(worker.HorsesFollowing);
        // The horse leaves the chain at once with state None, and after 1.6 s it stands in its box
        // as Ready.
        _r.T.Seconds(1.6f);
        Assert.Equal(HorseState.Ready, horse.State);
        Assert.Equal(0f, MathX.DistanceXZ(horse.Transform.Position, home), 2);
    }

    // ---- rented activities ----

    [Fact]
    public void ALapEndsByTimeBringsTheClientBackAndGoesHomeHungry()
    {
        var desk = new Vector3(0, 0, -5);
        var horse = _r.Horse("horse1");
        horse.StopFollowing();
        // The client is brought back to where the horse stood when the activity began, so the
        // horse is moved to the desk before the start.
        horse.Transform.Position = desk;
        var rider = new GameObject("client").AddComponent<Rider>();
        rider.Transform.SetParent(horse.RiderSpot, false);
        // At 200 units the track is far too long to finish in the two seconds measured below, so
        // the lap can end only by time.
        var track = HorseTestRanch.Track(new Vector3(8, 0, -5), 200f);
        var wash = new WashingStallSaveData("wash") { Bought = true };
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).AddUnlockableSaveData(wash);
        RunningTutorial.Start(TutorialFlags.ftue_barn);

        horse.StartObstacleCourse(track);
        var state = horse.ObstacleCourseState!;
        Assert.True(_r.T.FramesUntil(() => state.ReachedTrackStart, 600));
        // The clock starts at the track start, because the walk there is not part of the lap time.
        var started = _r.T.Frame;
        Assert.True(horse.SplineController!.Enabled);
        Assert.True(_r.T.FramesUntil(() => horse.State == HorseState.DropOffClient, 600));
        Assert.Equal(2f, (_r.T.Frame - started) * DetectorTestWorld.Dt, 1);
        Assert.False(horse.SplineController.Enabled);
        // One lap adds one dirt and no sadness, with a bought washing stall in the save.
        Assert.Equal((1, 0), (horse.DirtAmount, horse.SadnessAmount));
        Assert.Empty(ActivityTracker.Instance!.Records);

        Assert.True(_r.T.FramesUntil(() => horse.State == HorseState.ReturnToBox, 1200));
        Assert.Equal(1, rider.DropOffs);
        Assert.True(MathX.DistanceXZ(horse.Transform.Position, desk) <= 3.1f);
        // The state to take up at home is already fixed when the walk back begins; the horse turns
        // Hungry on arrival.
        Assert.Equal(HorseState.Hungry, horse.ReturnToBoxState!.NextState);
        Assert.True(_r.T.FramesUntil(() => horse.State == HorseState.Hungry, 1200));
        Assert.True(MathX.DistanceXZ(horse.Transform.Position, Vector3.Zero) <= 1.1f);
    }

    [Fact]
    public void ASecondHorseWaitsAtTheTrackOriginUntilTheStartIsClear()
    {
        var track = HorseTestRanch.Track(new Vector3(0, 0, 5), 100f);
        var a = _r.Horse("horse1", new Vector3(-2, 0, 0));
        var b = _r.Horse("horse2", new Vector3(2, 0, 0));
        a.StopFollowing();
        b.StopFollowing();
        a.StartRace(track, null);
        // The first horse must be on the track before the second sets out, or nothing would block
        // the start.
        Assert.True(_r.T.FramesUntil(() => a.RaceState!.ReachedTrackStart, 600));
        b.StartRace(track, null);
        Assert.True(_r.T.FramesUntil(() => MathX.DistanceXZ(b.Transform.Position, track.Transform.Position) < 0.3f, 600));
        // The second horse has come within 0.3 of the origin but has not started, so it is waiting
        // there.
        Assert.False(b.RaceState!.ReachedTrackStart);
        Assert.True(_r.T.FramesUntil(() => b.RaceState.ReachedTrackStart, 600));
        // The start is clear once the first horse is at least 0.04 of the way round, which is 4
        // units on this 100-unit track.
        Assert.True(a.SplineController!.NormalizedPosition >= 0.04f);
        // Lap positions of obstacle courses are counted apart from races.
        Assert.False(new GameObject("x").AddComponent<ObstacleCourseState>().HorsesNearbyOnSpline());
    }

    [Fact]
    public void RaceAndRodeoReportTheirEndOnceAndForgetTheirListeners()
    {
        RunningTutorial.Start(TutorialFlags.ftue_barn);
        var racer = _r.Horse("horse1", new Vector3(-3, 0, 0));
        var bucker = _r.Horse("horse2", new Vector3(3, 0, 0));
        racer.StopFollowing();
        bucker.StopFollowing();
        var track = HorseTestRanch.Track(new Vector3(-3, 0, 6), 50f);
        var ended = new List<object>();
        racer.StartRace(track, t => ended.Add(t));
        var bucked = Vector3.Zero;
        // The position is taken inside the callback, because the horse walks away once the rodeo
        // is over. The callback itself receives the spot that was passed in.
        bucker.StartRodeo(new Vector3(6, 0, 2), p => { ended.Add(p); bucked = bucker.Transform.Position; });
        Assert.True(_r.T.FramesUntil(() => ended.Count == 2, 1500));
        Assert.NotEqual(HorseState.Race, racer.State);
        Assert.NotEqual(HorseState.Rodeo, bucker.State);
        Assert.Contains(track, ended);
        Assert.Contains(new Vector3(6, 0, 2), ended);
        // Tricks hop about within 2 units of the spot.
        Assert.True(MathX.DistanceXZ(bucked, new Vector3(6, 0, 2)) <= 2.3f);

        // The states are entered again without the Start methods, so no new listeners are given. A
        // count still at two proves that the old ones were dropped after their one report.
        racer.State = HorseState.Race;
        bucker.State = HorseState.Rodeo;
        Assert.True(_r.T.FramesUntil(() => racer.State != HorseState.Race && bucker.State != HorseState.Rodeo, 1500));
        Assert.Equal(2, ended.Count);
    }

    // ---- stations and riding ----

    [Fact]
    public void WashingWalksToTheStationAndGoesHomeReadyWhenTheWashIsOver()
    {
        var horse = ReadyHorse("horse1");
        HorseTestRanch.Lead(horse, _r.Worker(new Vector3(0, 0, 3)));
        var station = new GameObject("station").AddComponent<Station>();
        station.Transform.Position = new Vector3(6, 0, 6);
        var reached = 0;
        horse.SetupWashing(station, () => reached++);
        // The station gets the closing animation during setup, before the horse has walked there.
        Assert.NotNull(station.HorseEndWashingAnimation);
        Assert.True(_r.T.FramesUntil(() => reached == 1, 900));
        _r.T.Seconds(0.6f);
        Assert.Equal(0f, MathX.DistanceXZ(horse.Transform.Position, station.Transform.Position), 2);

        // The wash ends through the station's event, not through a call on the horse, so this also
        // checks that the horse is subscribed.
        station.Over();
        Assert.Equal((HorseState.ReturnToBox, HorseState.Ready), (horse.State, horse.ReturnToBoxState!.NextState));
        Assert.True(_r.T.FramesUntil(() => horse.State == HorseState.Ready, 900));
        // The arrival callback must not run again during the walk home.
        Assert.Equal(1, reached);
    }

    [Fact]
    public void MeditationLiftsTheSadnessOnTheSpotAndStandsUpASecondAfterTheEnd()
    {
        var horse = ReadyHorse("horse6");
        horse.SadnessAmount = 1;
        horse.StartMeditating(HorseTestRanch.Spot(new Vector3(-6, 0, 6)));
        // Waits for the sadness to clear, which shows the horse is on the spot, before the
        // meditation is stopped.
        Assert.True(_r.T.FramesUntil(() => horse.SadnessAmount == 0, 900));
        horse.StopMeditating();
        // The checks at 0.9 s and 1.1 s bracket the one-second delay between the stop and the walk
        // home.
        _r.T.Seconds(0.9f);
        Assert.Equal(HorseState.Meditating, horse.State);
        _r.T.Seconds(0.2f);
        Assert.Equal((HorseState.ReturnToBox, HorseState.Ready), (horse.State, horse.ReturnToBoxState!.NextState));
    }

    [Fact]
    public void RidingSteersAShortWayAheadAndGoesHomeToTheLastReturnState()
    {
        GameManager.EnableInput();
        var horse = _r.Horse("horse1");
        // StopRiding takes no state to go home to, so it reuses the last one given here. This must
        // come before riding starts, as the final check expects Hungry again.
        horse.EnterReturnToBoxState(HorseState.Hungry);
        horse.StopFollowing();
        horse.StartRiding();
        var riding = horse.RidingState!;
        var agent = horse.NavAgent!;
        // Riding turns off the agent's own rotation, and leaving the state has to turn it back on,
        // which is checked at the end.
        Assert.False(agent.UpdateRotation);
        Assert.Equal(riding.Speed, agent.Speed);

        riding.Move(new System.Numerics.Vector2(1f, 0f), 99f, 99f);
        _r.T.Frames(2);
        // The destination stays about one unit ahead of the horse in spite of the large values
        // passed to Move, so it moves along as the horse walks.
        Assert.Equal(1f, Vector3.Distance(riding.Destination, horse.Transform.Position), 0.3f);
        _r.T.Seconds(2f);
        Assert.True(horse.Transform.Position.X > 3f);

        riding.Move(System.Numerics.Vector2.Zero, 0f, 0f);
        // One second lets the horse come to rest; the next half second proves that it stays there.
        _r.T.Seconds(1f);
        var stopped = horse.Transform.Position;
        _r.T.Seconds(0.5f);
        Assert.Equal(0f, Vector3.Distance(stopped, horse.Transform.Position), 2);

        horse.StopRiding();
        Assert.Equal((HorseState.ReturnToBox, HorseState.Hungry), (horse.State, horse.ReturnToBoxState!.NextState));
        Assert.True(agent.UpdateRotation);
    }
}
