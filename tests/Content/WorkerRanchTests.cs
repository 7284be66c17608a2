/*
 * Boots the real game without a player at the controls and checks what hired workers do on a fully
 * bought ranch. Both test classes follow the same order: create a world over a temporary save
 * folder, write the ranch and the hires into the save, start the game, then advance it frame by
 * frame through AutoplayRun. The first class measures ten minutes of work on each of three
 * ranches. The second takes single rules of the control room, the rest spots and hiring, and reads
 * the captured log where a message is part of the rule.
 */
using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Workers;
using Xunit.Abstractions;

namespace Hoofhaven.Tests.Content;

/*
 * A ranch fully bought with one worker of each kind hired, and a player who only gets past the
 * screens and then stands still: the workers alone keep the horses fed, washed and rented, on the
 * first ranch and on the later ones with their own foods and washing.
 */
public sealed class WorkerRanchTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test keeps saves apart, even when tests run at the same time.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-workers-" + Guid.NewGuid().ToString("N"));
    private World? _world;
    private AutoplayRun? _run;
    private readonly ITestOutputHelper _out;

    /// <summary>
    /// Ids as ranch 1 uses them. Start swaps the prefix for other ranches.
    /// </summary>
    public static readonly string[] OneOfEach = { "ranch1_feeder_1", "ranch1_renter_1", "ranch1_washer_1" };

    public WorkerRanchTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The hires have to be in the save, and on disk, before the game starts, because the workers
    /// are made from those records. The fixed seed keeps the random choices the same from run to
    /// run.
    /// </summary>
    private void Start(Ranch ranch)
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 11 });
        FullRanchPreset.Apply(_world, ranch);
        var record = SaveManager.SaveData.GetRanchSave(ranch);
        // For ranch2, "ranch1_feeder_1" becomes "ranch2_feeder_1". This relies on the enum's names
        // being spelled like the id prefixes.
        foreach (var id in OneOfEach) record.AddWorkerSaveData(new WorkerSaveData(id.Replace("ranch1", ranch.ToString())) { Unlocked = true });
        SaveManager.SaveToDisk();
        GameBootstrap.Start(_world, new GameBootOptions { RegisterModels = false });
        // These rules only deal with screens. None of them feeds, washes, rents or collects, so
        // the progress measured below is the workers' own.
        var standStill = new IAutoplayRule[] { new StartFromTitleRule(), new ClaimIncomeRule(), new CloseAdRule() };
        _run = new AutoplayRun(_world, new AutoplayOptions { Minutes = 60 }, new AutoPlayer(_world, standStill));
    }

    /// <summary>
    /// The run goes before the world it drives, and the folder last, when nothing should be writing
    /// to it. An IOException while deleting is swallowed so that a leftover temp folder cannot fail
    /// a test.
    /// </summary>
    public void Dispose()
    {
        _run?.Dispose();
        _world?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Play(int frames)
    {
        for (var i = 0; i < frames; i++) _run!.StepFrame();
    }

    /// <summary>
    /// The player collects nothing, so rental income stays in the piles and has to be measured
    /// there and not in the wallet.
    /// </summary>
    private long MoneyInPiles() => _world!.FindObjectsOfType<MoneyRewarder>().Sum(p => (long)p.Money);

    [Theory]
    [InlineData(Ranch.ranch1)]
    [InlineData(Ranch.ranch2)]
    [InlineData(Ranch.ranch3)]
    public void WithThePlayerStandingStillForTenMinutesTheWorkersKeepTheRentalsComing(Ranch ranch)
    {
        Start(ranch);
        var world = _world!;
        var run = _run!;
        // Ten seconds for the rules to get past the title and any popups. The baselines below are
        // read after this, so money claimed on the way in does not count as earnings.
        Play(AutoplayRun.FramesPerMinute / 6);
        Assert.Equal(ranch, GameManager.CurrentPlace);
        var workers = world.FindObjectsOfType<AIWorker>();
        Assert.Equal(new[] { WorkerType.Feeder, WorkerType.Renter, WorkerType.Washer }, workers.Select(w => w.Kind).OrderBy(k => k));
        // Two hungry horses are dirty too: once fed they are the washer's.
        foreach (var h in world.FindObjectsOfType<Horse>().Where(h => h.State == Horse.HorseState.Hungry).Take(2)) h.DirtAmount = h.DirtyThreshold;
        var walletBefore = run.Player.Sight.Money;
        var pilesBefore = MoneyInPiles();
        var rentalsBefore = run.Rentals;
        var fed = 0;
        var washed = 0;
        var horses = world.FindObjectsOfType<Horse>();
        // Remembers each horse's state at the last sample, so the loop can count changes of state
        // and not samples.
        var wasHungry = horses.ToDictionary(h => h, h => h.State == Horse.HorseState.Hungry);
        var wasWashing = horses.ToDictionary(h => h, h => false);
        for (var minute = 1; minute <= 10; minute++)
        {
            // States are read every 30 frames. A change that comes and goes between two readings
            // is missed, so the totals may be too low.
            for (var f = 0; f < AutoplayRun.FramesPerMinute; f += 30)
            {
                Play(30);
                foreach (var h in horses)
                {
                    var hungry = h.State == Horse.HorseState.Hungry;
                    // A meal is a horse that was hungry at the last sample and is ready now.
                    // Leaving hunger for another state does not count.
                    if (wasHungry[h] && !hungry && h.State == Horse.HorseState.Ready) fed++;
                    wasHungry[h] = hungry;
                    var washing = h.State == Horse.HorseState.Washing;
                    // Counts only the start of a wash, so one that spans many samples adds one.
                    if (washing && !wasWashing[h]) washed++;
                    wasWashing[h] = washing;
                }
            }
            _out.WriteLine($"minute {minute}: rentals {run.Rentals - rentalsBefore}, in piles {MoneyInPiles() - pilesBefore}, fed {fed}, washed {washed}; " +
                           string.Join(", ", workers.Select(w => $"{w.Kind} {w.CurrentState?.GetType().Name}")));
        }
        var room = world.FindObjectsOfType<ControlRoom>().Single();
        _out.WriteLine($"dirty {room.DirtyHorses.Count}, ready {room.ReadyHorses.Count}, hungry {room.HungryHorses.Count}, wash {room.GetWashingZone() != null}; " + string.Join(", ", horses.Select(h => $"{h.UniqueId} {h.State} {h.DirtAmount}/{h.DirtyThreshold}")));
        var rentals = run.Rentals - rentalsBefore;
        var earned = MoneyInPiles() - pilesBefore;
        _out.WriteLine($"10 minutes standing still: {rentals} rentals, {earned} into the desks' piles, {fed} meals, {washed} washes; {run.Report()}");
        // A low floor and not an expected figure: it proves that rentals keep coming while leaving
        // room for changes in balance.
        Assert.True(rentals >= 5, $"{rentals} rentals");
        Assert.True(earned > 0);
        Assert.True(fed > 0 && washed > 0, $"fed {fed}, washed {washed}");
        // Exact equality proves that the player really stood still: all that was earned is still
        // lying in the piles.
        Assert.Equal(walletBefore, run.Player.Sight.Money);
        Assert.True(run.Report().MoneyConserved, run.Report().ToString());
    }
}

/*
 * The control room and the workers on the real ranch 1, fully bought: the order horses are handed
 * out in, one worker per horse, rest spots running out, a food without a farm, hiring through the
 * menu kept over a restart, and what hired workers earn while the game is closed.
 */
public sealed class WorkerRulesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-workrules-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by Boot, which each test has to call before anything else. Dispose still checks both for
    /// null, because Boot may fail halfway.
    /// </summary>
    private World _world = null!;
    private AutoplayRun _run = null!;
    private readonly CaptureLogSink _log = new();

    /// <summary>
    /// Added before Boot so that messages from start-up are captured too. Dispose has to remove the
    /// sink again, or it would go on collecting after the test.
    /// </summary>
    public WorkerRulesTests() => Hoofhaven.Engine.Diagnostics.Log.AddThreadSink(_log);

    private static readonly IAutoplayRule[] _standStill = { new StartFromTitleRule(), new ClaimIncomeRule(), new CloseAdRule() };

    /// <summary>
    /// With no rules given, the run gets no player from here and falls back on its own, which is
    /// the one that goes hiring. Without the preset, the save already in the folder is used as it
    /// stands, and travel is switched on.
    /// </summary>
    private void Boot(IEnumerable<string> hired, IAutoplayRule[]? rules = null, bool preset = true)
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 5 });
        if (preset) FullRanchPreset.Apply(_world);
        // SaveManager is reached statically, so this world has to be the current one before its
        // save is read or changed.
        _world.MakeCurrent();
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        foreach (var id in hired) ranch.AddWorkerSaveData(new WorkerSaveData(id) { Unlocked = true });
        SaveManager.SaveToDisk();
        GameBootstrap.Start(_world, new GameBootOptions { RegisterModels = false });
        _run = new AutoplayRun(_world, new AutoplayOptions { Minutes = 60, Travel = !preset }, rules == null ? null : new AutoPlayer(_world, rules));
    }

    public void Dispose()
    {
        Hoofhaven.Engine.Diagnostics.Log.RemoveThreadSink(_log);
        _run?.Dispose();
        _world?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Play(float seconds)
    {
        // Sixty frames to the second: 1.5 gives 90 frames and 0.1 gives 6.
        for (var i = 0; i < seconds * 60; i++) _run.StepFrame();
    }

    private ControlRoom Room => _world.FindObjectsOfType<ControlRoom>().Single();
    /// <summary>
    /// Searches the world on each use. A list taken earlier does not gain workers spawned later, so
    /// tests read this again after a spawn.
    /// </summary>
    private List<AIWorker> Workers => _world.FindObjectsOfType<AIWorker>();

    [Fact]
    public void HorsesAreHandedOutFirstComeFirstServedAndAHeldHorseComesBackOnlyWhenLetGo()
    {
        // Nobody is hired, so only the test itself takes horses from the room's lists.
        Boot(Array.Empty<string>(), _standStill);
        Play(3);
        var room = Room;
        var hungry = room.HungryHorses.Select(r => r.Horse).ToList();
        // Two horses are handed out below. A third shows that the list goes on without them.
        Assert.True(hungry.Count >= 3, $"{hungry.Count} hungry");
        // Within a pass the list keeps the boxes' order.
        var order = room.Horses.Select(r => r.Horse).ToList();
        Assert.Equal(hungry.OrderBy(order.IndexOf), hungry);

        // Asking for a horse also takes it off the list, which is why the second call gives the
        // next one.
        var first = room.GetHungryHorse();
        var second = room.GetHungryHorse();
        Assert.Same(hungry[0], first);
        Assert.Same(hungry[1], second);
        Assert.DoesNotContain(room.HungryHorses, r => r.Horse == first || r.Horse == second);

        // Taken by nobody in particular: back at the end of the list only after the 20 s fallback.
        Play(15);
        Assert.DoesNotContain(room.HungryHorses, r => r.Horse == first);
        // 22 seconds after the handout, just past the fallback. Both horses come back behind the
        // rest, in the order they were handed out.
        Play(7);
        Assert.Equal(first, room.HungryHorses[^2].Horse);
        Assert.Equal(second, room.HungryHorses[^1].Horse);
    }

    [Fact]
    public void TwoFeedersNeverServeTheSameHorseAndEachServesInListOrder()
    {
        Boot(new[] { "ranch1_feeder_1", "ranch1_feeder_2" }, _standStill);
        Play(1.5f);
        var feeders = Workers;
        Assert.Equal(2, feeders.Count);
        var meals = 0;
        var wasHungry = _world.FindObjectsOfType<Horse>().ToDictionary(h => h, h => h.State == Horse.HorseState.Hungry);
        // 2400 samples a tenth of a second apart, which makes four minutes.
        for (var i = 0; i < 4 * 60 * 10; i++)
        {
            Play(0.1f);
            var a = feeders[0].HorseCaredFor;
            var b = feeders[1].HorseCaredFor;
            // Both may be null while the feeders have nothing to do, so only a shared horse fails.
            // The loop below also checks that the room names the same holder as the worker does.
            Assert.False(a != null && ReferenceEquals(a, b), $"both serve {a?.UniqueId}");
            foreach (var w in feeders)
                if (w.HorseCaredFor is { } h) Assert.Same(w, Room.HolderOf(h));
            // Walks a copy, because the loop writes to the dictionary as it goes.
            foreach (var (h, was) in wasHungry.ToList())
            {
                if (was && h.State == Horse.HorseState.Ready) meals++;
                wasHungry[h] = h.State == Horse.HorseState.Hungry;
            }
        }
        Assert.True(meals >= 4, $"{meals} meals in four minutes");
    }

    [Fact]
    public void AWorkerWithNoFreeRestSpotStaysWhereItIsAndTakesTheFirstSpotThatFrees()
    {
        Boot(Array.Empty<string>(), _standStill);
        Play(3);
        var room = Room;
        // One spot for two workers.
        room.RestLocations.RemoveRange(1, room.RestLocations.Count - 1);
        var area = _world.FindObjectsOfType<WorkerArea>().Single();
        // Unlocked in the records only. The workers appear with SpawnUnlockedWorkers below, after
        // the rest spots have been cut to one.
        foreach (var data in area.Workers.Washers) data.Record.Unlocked = true;
        // No dirty horse: both only want to rest.
        foreach (var h in _world.FindObjectsOfType<Horse>()) h.DirtAmount = 0;
        // Gives the room time to notice that no horse is dirty before the washers arrive and look
        // for work.
        Play(2);
        area.SpawnUnlockedWorkers();
        Play(20);
        var workers = Workers;
        Assert.True(workers.Count == 2, string.Join(", ", workers.Select(w => $"{w.GameObject.Name} {w.CurrentState?.GetType().Name}")));
        Assert.True(workers.Count(w => w.State<IdleState>()!.AtCamp) == 1, string.Join(", ", workers.Select(w => $"{w.GameObject.Name} {w.CurrentState?.GetType().Name} {w.Transform.Position}")));
        var resting = workers.Single(w => w.State<IdleState>()!.AtCamp);
        var waiting = workers.Single(w => w != resting);
        // The position is compared exactly three seconds later, so even a slight drift by the
        // worker without a spot fails.
        var at = waiting.Transform.Position;
        Assert.Null(waiting.State<IdleState>()!.RestSpot);
        Play(3);
        Assert.Equal(at, waiting.Transform.Position);
        // The worker has been without a spot for many frames by now, yet the message may appear
        // only once.
        Assert.Single(_log.Lines, l => l.Message.Contains("Couldn't find empty rest spot"));

        // Destroying the worker has to free its spot too. The waiting one then has 30 seconds to
        // notice and walk there.
        GameObject.Destroy(resting.GameObject);
        Play(30);
        Assert.True(waiting.State<IdleState>()!.AtCamp);
        Assert.Same(room.RestLocations[0], waiting.State<IdleState>()!.RestSpot);
    }

    [Fact]
    public void AFeederWhoseFoodHasNoFarmLetsTheHorseGoLogsOnceAndStaysIdle()
    {
        Boot(new[] { "ranch1_feeder_1" }, _standStill);
        Play(3);
        // Every horse wants a food no farm of this ranch grows.
        foreach (var h in _world.FindObjectsOfType<Horse>()) h.HorseData.Food.Id = "pumpkin";
        var feeder = Workers.Single();
        var start = feeder.Transform.Position;
        // Two minutes leave time for many attempts, so a horse kept by mistake or a message
        // repeated on each try would show.
        Play(120);
        Assert.True(feeder.Is<IdleState>());
        Assert.Null(feeder.HorseCaredFor);
        // Whether it learnt it choosing the job or at the farm, it says so once.
        Assert.Single(_log.Lines, l => l.Message.Contains("pumpkin"));
        // A missing farm must not be taken for a place at position zero. More than 5 units from
        // the origin rules out that walk.
        Assert.True(System.Numerics.Vector3.Distance(feeder.Transform.Position, System.Numerics.Vector3.Zero) > 5f, "walked to the world's origin");
        Assert.True(feeder.State<IdleState>()!.AtCamp, $"from {start} now at {feeder.Transform.Position}");
    }

    [Fact]
    public void TheHeadlessPlayerHiresThroughTheMenuAndTheHiredWorkersComeBackOnceEachAfterARestart()
    {
        // No rules are passed, so the run's own player is at work and has 90 seconds to hire.
        Boot(Array.Empty<string>());
        Play(90);
        // The save is the reference: each unlocked id has to match the name of exactly one worker
        // object, since both sorted lists must be equal.
        var hired = SaveManager.SaveData.GetRanchSave(Ranch.ranch1).Workers.Where(w => w.Unlocked).Select(w => w.Id).OrderBy(x => x).ToList();
        Assert.NotEmpty(hired);
        Assert.Equal(hired, Workers.Select(w => w.GameObject.Name).OrderBy(x => x));
        Assert.True(_run.Report().MoneyConserved, _run.Report().ToString());
        Assert.Contains($"workers {hired.Count}", _run.Report().ToString());
        // Closed by hand because the next Boot replaces both fields, and Dispose would then reach
        // only the second pair. It also ends the first session before another opens the same save
        // folder.
        _run.Dispose();
        _world.Dispose();

        // A new session over the same folder: the save holds the hires, the ranch makes each worker once.
        Boot(Array.Empty<string>(), _standStill, preset: false);
        Play(5);
        Assert.Equal(hired, Workers.Select(w => w.GameObject.Name).OrderBy(x => x));
        var area = _world.FindObjectsOfType<WorkerArea>().Single();
        // Spawning again must skip the workers already there, so the count stays at the number
        // hired.
        area.SpawnUnlockedWorkers();
        Assert.Equal(hired.Count, Workers.Count);
    }
}
