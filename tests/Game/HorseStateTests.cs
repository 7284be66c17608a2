/*
 * Drives horses through their states on a simulated ranch and checks what each switch does to the
 * horse, its worker and the save. A transition table covers single causes; the tests after it
 * follow whole courses, such as feeding, queueing behind a worker, a rented lap, a wash or a ride.
 * Tests start a course with a call on the horse or one of its states, let the world run for
 * seconds or until a condition holds, and then compare the state, positions and callbacks. Most
 * courses end in returnToBox, whose nextState tells whether the horse comes home ready or hungry.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Flow;
using Hoofhaven.Horses;
using Hoofhaven.Save;
using Hoofhaven.Stubs;
using static Hoofhaven.Horses.Horse;

namespace Hoofhaven.Tests.Game;

public sealed class HorseStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case gets its own
    /// ranch and disposes it afterwards.
    /// </summary>
    private readonly HorseTestRanch _r = new();
    public void Dispose() => _r.Dispose();

    /// <summary>
    /// About 28 units from the origin, where a horse's box stands by default. Workers that must not
    /// start feeding by standing near the box are created here.
    /// </summary>
    private static readonly Vector3 Far = new(20f, 0f, -20f);

    /// <summary>
    /// Horses come out of setup hungry, and a worker can only lead a ready one. FeedFromRV makes
    /// the horse ready without food or simulated time.
    /// </summary>
    private Horse ReadyHorse(string id = "horse1", Vector3? box = null)
    {
        var horse = _r.Horse(id, box);
        horse.FeedFromRV();
        return horse;
    }

    /// <summary>
    /// Counts the calls, so that a test can prove the client is dropped off exactly once.
    /// </summary>
    private sealed class Rider : Component, IHorseRider
    {
        public int DropOffs;
        public void DropOffAndLeave() => DropOffs++;
    }

    /// <summary>
    /// Over raises the event by hand, which lets a test choose the moment the wash ends instead of
    /// running a real station.
    /// </summary>
    private sealed class Station : Component, IHorseWashingStation
    {
        public IEnumerator? horseEndWashingAnimation { get; set; }
        public event Action? onWashingOver;
        public void Over() => onWashingOver?.Invoke();
    }

    /// <summary>
    /// Refuses to exit, to show that the state in place has a veto over a switch.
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
        { "meal complete", HorseState.hungry, HorseState.ready },
        { "rewarded farmer", HorseState.hungry, HorseState.ready },
        { "worker takes it", HorseState.ready, HorseState.following },
        { "desk takes it", HorseState.following, HorseState.none },
        { "chain re-links", HorseState.following, HorseState.following },
        { "activity starts", HorseState.none, HorseState.obstacleCourse },
        { "race starts", HorseState.none, HorseState.race },
        { "rodeo starts", HorseState.none, HorseState.rodeo },
        { "player mounts", HorseState.none, HorseState.riding },
        { "washing station", HorseState.following, HorseState.washing },
        { "customization", HorseState.following, HorseState.styling },
        { "meditation zone", HorseState.following, HorseState.meditating },
        { "breeding zone", HorseState.following, HorseState.breed },
        { "wash over", HorseState.washing, HorseState.returnToBox },
        { "ride over", HorseState.riding, HorseState.returnToBox },
        { "rewarded horse shows up", HorseState.none, HorseState.roaming },
        { "player comes close", HorseState.roaming, HorseState.none },
        // Refused: nothing changes.
        { "feeding worker may not take it", HorseState.ready, HorseState.ready },
        { "full chain may not take it", HorseState.ready, HorseState.ready },
        { "box return before leaving the box", HorseState.following, HorseState.following },
    };

    /// <summary>
    /// Each row brings a new horse to its starting state, checks that it got there, and then
    /// applies one cause. A row with equal states is either a re-link or a refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_follow_the_table(string cause, HorseState from, HorseState to)
    {
        var horse = _r.Horse("horse1", Far);
        var worker = _r.Worker(Far + new Vector3(0, 0, 12));
        // hungry needs no case because setup already leaves the horse there. StopFollowing leads
        // to none even from hungry, so the none, riding and roaming cases need no worker.
        switch (from)
        {
            case HorseState.ready: horse.FeedFromRV(); break;
            case HorseState.following: horse.FeedFromRV(); HorseTestRanch.Lead(horse, worker); break;
            case HorseState.none: horse.StopFollowing(); break;
            case HorseState.washing: horse.FeedFromRV(); HorseTestRanch.Lead(horse, worker); horse.SetupWashing(new GameObject("st").AddComponent<Station>(), null); break;
            case HorseState.riding: horse.StopFollowing(); horse.StartRiding(); break;
            case HorseState.roaming: horse.StopFollowing(); horse.StartRoaming(); break;
        }
        Assert.Equal(from, horse.state);
        var track = HorseTestRanch.Track(Far + new Vector3(5, 0, 0));
        var spot = HorseTestRanch.Spot(Far + new Vector3(-4, 0, 0));
        switch (cause)
        {
            // One piece of hay is a full meal for horse1. The piece flies for 0.3 s, so 0.5 s is
            // enough for it to land and complete the meal.
            case "meal complete": HorseTestRanch.Bag(worker, "hay", 1); horse.hungryState!.Feed(worker.GameObject); _r.T.Seconds(0.5f); break;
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
            case "wash over": horse.washingState!.EndWashing(); break;
            case "ride over": horse.StopRiding(); break;
            case "rewarded horse shows up": horse.StartRoaming(); break;
            case "player comes close": horse.StopRoaming(); break;
            case "feeding worker may not take it":
                // The refusal is checked twice: once in the validator and once in StartFollowing,
                // which Lead calls directly. A check in the validator alone would let the second
                // call take the horse.
                HorseServices.Configure(isFeederWorker: w => w == worker);
                Assert.False(horse.readyState!.ValidateFollowPlayerDetectorEnterer(worker.GameObject));
                HorseTestRanch.Lead(horse, worker);
                break;
            case "full chain may not take it":
                // With a limit of 0 the chain is full while still empty, so no other horses are
                // needed.
                worker.maxHorsesFollowing = 0;
                Assert.False(horse.readyState!.ValidateFollowPlayerDetectorEnterer(worker.GameObject));
                HorseTestRanch.Lead(horse, worker);
                break;
            // The horse is being led but LeaveBox was not called, so the return is ignored. The 2
            // s give a wrongly started return time to show up.
            case "box return before leaving the box": horse.ReturnToBox(horse.GameObject); _r.T.Seconds(2f); break;
        }
        Assert.Equal(to, horse.state);
        // The enum and the active behaviour must agree, and the worker's list must hold the horse
        // exactly when the horse is following.
        Assert.Same(horse.StateFor(to), horse.currentState);
        Assert.Equal(to == HorseState.following, worker.HorsesFollowing.Contains(horse));
    }

    [Fact]
    public void Food_tutorials_and_queued_shows_keep_horses_in_their_boxes()
    {
        var horse = ReadyHorse();
        var worker = _r.Worker(new Vector3(0, 0, 3));
        var ready = horse.readyState!;
        Assert.True(ready.ValidateFollowPlayerDetectorEnterer(worker.GameObject));
        foreach (var flag in new[] { "carrots", "apples", "candy" })
        {
            TutorialQueries.RunningFlag = flag;
            Assert.False(ready.ValidateFollowPlayerDetectorEnterer(worker.GameObject));
        }
        // The flag is cleared first, so the last refusal can only come from the missing Worker and
        // not from a running tutorial.
        TutorialQueries.RunningFlag = null;
        Assert.False(ready.ValidateFollowPlayerDetectorEnterer(new GameObject("no worker")));
    }

    [Fact]
    public void A_state_that_refuses_to_exit_blocks_the_switch()
    {
        var horse = _r.Horse();
        var stubborn = horse.GameObject.AddComponent<StubbornState>();
        // Putting the behaviour in place directly leaves the state at hungry. The assignment to
        // state then has to ask this behaviour, and its refusal leaves both values as they were
        // and writes a log line.
        horse.currentState = stubborn;
        horse.state = HorseState.ready;
        Assert.Same(stubborn, horse.currentState);
        Assert.Equal(HorseState.hungry, horse.state);
        Assert.True(_r.T.Log.Contains("Horse : Cannot exit current state. Current state : StubbornState"));
    }

    // ---- hunger ----

    [Fact]
    public void A_character_in_the_feed_zone_feeds_one_piece_at_a_time_until_the_meal_is_done()
    {
        var horse = _r.Horse("horse4");
        horse.horseData.level = 4;
        // hungry is entered again after the level change, and the panel must then ask for two
        // pieces. A level 4 horse starts at 0/2, where horse1 elsewhere starts at 0/1.
        horse.state = HorseState.hungry;
        var hungry = horse.hungryState!;
        Assert.Equal(("0/2", true), (hungry.HungerText, hungry.PanelShown));

        var worker = _r.Worker(Far);
        var bag = HorseTestRanch.Bag(worker, "carrot", 5);
        // The worker gets the bag while far away and is then moved onto the detector, so feeding
        // starts through the zone and not through a direct call to Feed.
        worker.Transform.Position = hungry._feedPlayerDetector!.Transform.Position;
        Assert.True(_r.T.FramesUntil(() => bag.Taken == 1, 60));
        var first = _r.T.Frame;
        Assert.True(_r.T.FramesUntil(() => hungry.HungerText == "1/2", 60));
        // Progress reaches the disk after the first piece, not just at the end of the meal; the
        // restart test depends on this.
        Assert.Equal(1, _r.T.OnDisk().GetRanchSave(Level.ranch1).GetHorseSaveData("horse4")!.foodEaten);
        Assert.True(_r.T.FramesUntil(() => horse.state == HorseState.ready, 60));
        // Two flights of 0.3 s each, one after the other.
        Assert.InRange((_r.T.Frame - first) * DetectorTestWorld.Dt, 0.55f, 0.7f);
        // Of five pieces two are taken, both go back to the pool after landing, and three stay in
        // the bag.
        Assert.Equal((2, 2, 3), (bag.Taken, bag.Returned, bag.Count));
        Assert.False(hungry.PanelShown);
        var record = _r.T.OnDisk().GetRanchSave(Level.ranch1).GetHorseSaveData("horse4")!;
        // A finished meal also resets foodEaten, so that the next one does not begin half eaten.
        Assert.Equal((false, 0), (record.hungry, record.foodEaten));
    }

    [Fact]
    public void Wrong_food_only_shakes_the_panel()
    {
        var horse = _r.Horse("horse1");
        var worker = _r.Worker(Far);
        // horse1 eats hay, so a bag of apples hands out nothing and its count stays at 3.
        var bag = HorseTestRanch.Bag(worker, "apple", 3);
        var panel = horse.hungryState!._hungryCanvas!.Transform;
        var rest = panel.LocalPosition;
        horse.hungryState.Feed(worker.GameObject);
        // The panel is sampled while it shakes and again 0.3 s later, when it must be back at its
        // exact rest position. A leftover offset would make it drift with each wrong feeding.
        _r.T.Frames(3);
        Assert.NotEqual(rest, panel.LocalPosition);
        _r.T.Seconds(0.3f);
        Assert.Equal(rest, panel.LocalPosition);
        Assert.Equal((HorseState.hungry, 3, "0/1"), (horse.state, bag.Count, horse.hungryState.HungerText));
    }

    [Fact]
    public void An_interrupted_meal_continues_after_a_restart_and_a_fed_horse_starts_a_fresh_one()
    {
        var horse = _r.Horse("horse4");
        horse.horseData.level = 4;
        horse.state = HorseState.hungry;
        var worker = _r.Worker(Far);
        // One piece for a meal of two stops the horse at 1/2, and that is the progress the restart
        // has to bring back.
        HorseTestRanch.Bag(worker, "carrot", 1);
        horse.hungryState!.Feed(worker.GameObject);
        _r.T.Seconds(0.5f);

        _r.Restart();
        var again = _r.Horse("horse4");
        Assert.Equal((HorseState.hungry, "1/2"), (again.state, again.hungryState!.HungerText));

        // FeedFromRV ends the half-eaten meal without food. Becoming hungry again must then start
        // from 0/2, not from the saved 1/2.
        again.FeedFromRV();
        again.state = HorseState.hungry;
        Assert.Equal("0/2", again.hungryState.HungerText);
    }

    // ---- following ----

    [Fact]
    public void Horses_queue_behind_the_worker_and_close_up_when_one_leaves()
    {
        var worker = _r.Worker(new Vector3(0, 0, 10));
        var horses = new[] { ReadyHorse("horse1", new Vector3(-6, 0, 0)), ReadyHorse("horse2", new Vector3(0, 0, 0)), ReadyHorse("horse3", new Vector3(6, 0, 0)) };
        // The order of these calls is the order of the queue: the first horse follows the worker,
        // and each later one follows the horse ahead of it.
        foreach (var h in horses) HorseTestRanch.Lead(h, worker);
        Assert.Equal(horses, worker.HorsesFollowing.Cast<Horse>());
        Assert.Same(worker.Transform, horses[0].followingState!.follow);
        Assert.Same(horses[0].Transform, horses[1].followingState!.follow);

        worker.Transform.Position = new Vector3(0, 0, 25);
        // Eight seconds let the line catch up and settle. The first horse stops 1.5 behind the
        // worker and the others 2 behind the one ahead, each within a tolerance of 0.25.
        _r.T.Seconds(8f);
        Assert.Equal(1.5f, MathX.DistanceXZ(horses[0].Transform.Position, worker.Transform.Position), 0.25f);
        Assert.Equal(2f, MathX.DistanceXZ(horses[1].Transform.Position, horses[0].Transform.Position), 0.25f);
        Assert.Equal(2f, MathX.DistanceXZ(horses[2].Transform.Position, horses[1].Transform.Position), 0.25f);

        // Earlier neighs are cleared, so the count below covers only what the first horse's
        // leaving causes.
        _r.T.Sounds.Clear();
        horses[0].StopFollowing();
        _r.T.Frames(1);
        // Each remaining horse re-joins once (one neigh each), not once per link of the chain.
        Assert.Equal(2, _r.T.Sounds.Count(s => s.Contains("Horse")));
        Assert.Equal(new[] { horses[1], horses[2] }, worker.HorsesFollowing.Cast<Horse>());
        Assert.All(horses[1..], h => Assert.Equal(HorseState.following, h.state));
        Assert.Same(worker.Transform, horses[1].followingState!.follow);
        Assert.Same(horses[1].Transform, horses[2].followingState!.follow);
        worker.Transform.Position = new Vector3(10, 0, 25);
        _r.T.Seconds(8f);
        Assert.Equal(1.5f, MathX.DistanceXZ(horses[1].Transform.Position, worker.Transform.Position), 0.25f);
        Assert.Equal(2f, MathX.DistanceXZ(horses[2].Transform.Position, horses[1].Transform.Position), 0.25f);
        Assert.False(horses[0].navAgent!.Enabled);
    }

    [Fact]
    public void A_led_horse_goes_home_only_after_it_has_once_left_the_box()
    {
        var home = new Vector3(4, 0, 4);
        var horse = ReadyHorse("horse1", home);
        var worker = _r.Worker(home + new Vector3(0, 0, 3));
        HorseTestRanch.Lead(horse, worker);

        // ReturnToBox works only when three conditions hold, and the calls below fail them one at
        // a time: the horse has left its box, ftue_barn is not running, and the object passed in
        // is the horse's own.
        horse.ReturnToBox(horse.GameObject);
        Assert.Equal(HorseState.following, horse.state);

        horse.LeaveBox(horse.GameObject);
        TutorialQueries.RunningFlag = "ftue_barn";
        horse.ReturnToBox(horse.GameObject);
        Assert.Equal(HorseState.following, horse.state);
        TutorialQueries.RunningFlag = null;

        horse.ReturnToBox(worker.GameObject);
        Assert.Equal(HorseState.following, horse.state);
        // With all three met the horse leaves the chain at once and passes through none. It is
        // ready about 1.6 s later, standing in its box.
        horse.ReturnToBox(horse.GameObject);
        Assert.Equal(HorseState.none, horse.state);
        Assert.Empty(worker.HorsesFollowing);
        _r.T.Seconds(1.6f);
        Assert.Equal(HorseState.ready, horse.state);
        // The last argument is an int, so it means decimal places: the distance must round to
        // 0.00. A float in that place, as in the queue test, is a tolerance.
        Assert.Equal(0f, MathX.DistanceXZ(horse.Transform.Position, home), 2);
    }

    // ---- rented activities ----

    [Fact]
    public void A_lap_ends_by_time_brings_the_client_back_and_goes_home_hungry()
    {
        var desk = new Vector3(0, 0, -5);
        var horse = _r.Horse("horse1");
        horse.StopFollowing();
        // The lap starts from the desk, and the client must be brought back to within about 3
        // units of this position.
        horse.Transform.Position = desk;
        var rider = new GameObject("client").AddComponent<Rider>();
        // The rider hangs under RiderSpot, which is where the horse carries the client it later
        // drops off.
        rider.Transform.SetParent(horse.RiderSpot, false);
        // The track is 200 long and the lap takes two seconds. Reaching the end would need a speed
        // of 100, so it is time that ends the lap.
        var track = HorseTestRanch.Track(new Vector3(8, 0, -5), 200f);
        var wash = new WashingStallSaveData("wash") { bought = true };
        SaveManager.SaveData.GetRanchSave(Level.ranch1).AddUnlockableSaveData(wash);
        TutorialQueries.RunningFlag = "ftue_barn";

        horse.StartObstacleCourse(track);
        var state = horse.obstacleCourseState!;
        Assert.True(_r.T.FramesUntil(() => state.ReachedTrackStart, 600));
        // Timing starts at the track start, so the walk from the desk does not count towards the
        // two seconds.
        var started = _r.T.Frame;
        Assert.True(horse.splineController!.Enabled);
        Assert.True(_r.T.FramesUntil(() => horse.state == HorseState.dropOffClient, 600));
        Assert.Equal(2f, (_r.T.Frame - started) * DetectorTestWorld.Dt, 1);
        Assert.False(horse.splineController.Enabled);
        Assert.Equal((1, 0), (horse.dirtAmount, horse.SadnessAmount));
        Assert.Empty(ActivityTracker.Instance!.records);

        Assert.True(_r.T.FramesUntil(() => horse.state == HorseState.returnToBox, 1200));
        Assert.Equal(1, rider.DropOffs);
        Assert.True(MathX.DistanceXZ(horse.Transform.Position, desk) <= 3.1f);
        Assert.Equal(HorseState.hungry, horse.returnToBoxState!.nextState);
        // The box stands at the origin. On arrival returnToBox hands over to its nextState, here
        // hungry.
        Assert.True(_r.T.FramesUntil(() => horse.state == HorseState.hungry, 1200));
        Assert.True(MathX.DistanceXZ(horse.Transform.Position, Vector3.Zero) <= 1.1f);
    }

    [Fact]
    public void A_second_horse_waits_at_the_track_origin_until_the_start_is_clear()
    {
        var track = HorseTestRanch.Track(new Vector3(0, 0, 5), 100f);
        var a = _r.Horse("horse1", new Vector3(-2, 0, 0));
        var b = _r.Horse("horse2", new Vector3(2, 0, 0));
        a.StopFollowing();
        b.StopFollowing();
        a.StartRace(track, null);
        Assert.True(_r.T.FramesUntil(() => a.raceState!.ReachedTrackStart, 600));
        // The second horse starts only once the first is on the track, so it finds the start
        // occupied. It walks to the origin and waits there without reporting ReachedTrackStart.
        b.StartRace(track, null);
        Assert.True(_r.T.FramesUntil(() => MathX.DistanceXZ(b.Transform.Position, track.Transform.Position) < 0.3f, 600));
        Assert.False(b.raceState!.ReachedTrackStart);
        Assert.True(_r.T.FramesUntil(() => b.raceState.ReachedTrackStart, 600));
        // On a track of 100, a position of 0.04 means the first horse is at least 4 units along
        // before the second may go.
        Assert.True(a.splineController!.NormalizedPosition >= 0.04f);
        // Lap positions of obstacle courses are counted apart from races.
        Assert.False(new GameObject("x").AddComponent<ObstacleCourseState>().HorsesNearbyOnSpline());
    }

    [Fact]
    public void Race_and_rodeo_report_their_end_once_and_forget_their_listeners()
    {
        TutorialQueries.RunningFlag = "ftue_barn";
        var racer = _r.Horse("horse1", new Vector3(-3, 0, 0));
        var bucker = _r.Horse("horse2", new Vector3(3, 0, 0));
        racer.StopFollowing();
        bucker.StopFollowing();
        var track = HorseTestRanch.Track(new Vector3(-3, 0, 6), 50f);
        var ended = new List<object>();
        racer.StartRace(track, t => ended.Add(t));
        var bucked = Vector3.Zero;
        // The position is captured inside the callback because the horse moves on as soon as the
        // rodeo is over.
        bucker.StartRodeo(new Vector3(6, 0, 2), p => { ended.Add(p); bucked = bucker.Transform.Position; });
        Assert.True(_r.T.FramesUntil(() => ended.Count == 2, 1500));
        Assert.NotEqual(HorseState.race, racer.state);
        Assert.NotEqual(HorseState.rodeo, bucker.state);
        Assert.Contains(track, ended);
        Assert.Contains(new Vector3(6, 0, 2), ended);
        // Tricks hop about within 2 units of the spot.
        Assert.True(MathX.DistanceXZ(bucked, new Vector3(6, 0, 2)) <= 2.3f);

        // Both states are entered again through the setter, without passing a listener. Had either
        // kept its old one, the list would grow beyond two when they end.
        racer.state = HorseState.race;
        bucker.state = HorseState.rodeo;
        Assert.True(_r.T.FramesUntil(() => racer.state != HorseState.race && bucker.state != HorseState.rodeo, 1500));
        Assert.Equal(2, ended.Count);
    }

    // ---- stations and riding ----

    [Fact]
    public void Washing_walks_to_the_station_and_goes_home_ready_when_the_wash_is_over()
    {
        var horse = ReadyHorse("horse1");
        HorseTestRanch.Lead(horse, _r.Worker(new Vector3(0, 0, 3)));
        var station = new GameObject("station").AddComponent<Station>();
        station.Transform.Position = new Vector3(6, 0, 6);
        var reached = 0;
        horse.SetupWashing(station, () => reached++);
        Assert.NotNull(station.horseEndWashingAnimation);
        Assert.True(_r.T.FramesUntil(() => reached == 1, 900));
        // The callback has fired, but the exact position is checked only 0.6 s later, when the
        // horse must stand on the station to two decimals.
        _r.T.Seconds(0.6f);
        Assert.Equal(0f, MathX.DistanceXZ(horse.Transform.Position, station.Transform.Position), 2);

        station.Over();
        Assert.Equal((HorseState.returnToBox, HorseState.ready), (horse.state, horse.returnToBoxState!.nextState));
        Assert.True(_r.T.FramesUntil(() => horse.state == HorseState.ready, 900));
        // Checked after the trip home, so a second report at any later stage of the wash would be
        // caught.
        Assert.Equal(1, reached);
    }

    [Fact]
    public void Meditation_lifts_the_sadness_on_the_spot_and_stands_up_a_second_after_the_end()
    {
        var horse = ReadyHorse("horse6");
        horse.SadnessAmount = 1;
        horse.StartMeditating(HorseTestRanch.Spot(new Vector3(-6, 0, 6)));
        Assert.True(_r.T.FramesUntil(() => horse.SadnessAmount == 0, 900));
        horse.StopMeditating();
        // Standing up takes one second: at 0.9 s the horse still meditates, at 1.1 s it is on its
        // way home. Sadness was already lifted on the spot, before StopMeditating.
        _r.T.Seconds(0.9f);
        Assert.Equal(HorseState.meditating, horse.state);
        _r.T.Seconds(0.2f);
        Assert.Equal((HorseState.returnToBox, HorseState.ready), (horse.state, horse.returnToBoxState!.nextState));
    }

    [Fact]
    public void Riding_steers_a_short_way_ahead_and_goes_home_to_the_last_return_state()
    {
        GameManager.EnableInput();
        var horse = _r.Horse("horse1");
        // This sets hungry as the state to come home to. StopFollowing and the ride must leave it
        // alone, since StopRiding goes home with it.
        horse.ReturnToBoxState(HorseState.hungry);
        horse.StopFollowing();
        horse.StartRiding();
        var riding = horse.ridingState!;
        var agent = horse.navAgent!;
        Assert.False(agent.UpdateRotation);
        Assert.Equal(riding.speed, agent.Speed);

        // A single Move call stays in force until the next one. The destination keeps about 1 unit
        // ahead of the horse, so in two seconds it still gets beyond 3.
        riding.Move(new System.Numerics.Vector2(1f, 0f), 99f, 99f);
        _r.T.Frames(2);
        Assert.Equal(1f, Vector3.Distance(riding.Destination, horse.Transform.Position), 0.3f);
        _r.T.Seconds(2f);
        Assert.True(horse.Transform.Position.X > 3f);

        // A zero direction stops the horse. It gets one second to come to rest, and over the next
        // half second it must not move.
        riding.Move(System.Numerics.Vector2.Zero, 0f, 0f);
        _r.T.Seconds(1f);
        var stopped = horse.Transform.Position;
        _r.T.Seconds(0.5f);
        Assert.Equal(0f, Vector3.Distance(stopped, horse.Transform.Position), 2);

        horse.StopRiding();
        Assert.Equal((HorseState.returnToBox, HorseState.hungry), (horse.state, horse.returnToBoxState!.nextState));
        // The agent's own turning is off during the ride and must be back on afterwards, when the
        // agent steers the horse home.
        Assert.True(agent.UpdateRotation);
    }
}
