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
 * Ranch 1 fully bought with one worker of each kind hired, and a player who only gets past the
 * screens and then stands still: the workers alone keep the horses fed, washed and rented.
 */
public sealed class WorkerRanchTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-workers-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly AutoplayRun _run;
    private readonly ITestOutputHelper _out;

    public static readonly string[] OneOfEach = { "ranch1_feeder_1", "ranch1_renter_1", "ranch1_washer_1" };

    public WorkerRanchTests(ITestOutputHelper output)
    {
        _out = output;
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 11 });
        FullRanchPreset.Apply(_world);
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        foreach (var id in OneOfEach) ranch.AddWorkerSaveData(new WorkerSaveData(id) { Unlocked = true });
        SaveManager.SaveToDisk();
        GameBootstrap.Start(_world, new GameBootOptions { RegisterModels = false });
        var standStill = new IAutoplayRule[] { new StartFromTitleRule(), new ClaimIncomeRule(), new CloseAdRule() };
        _run = new AutoplayRun(_world, new AutoplayOptions { Minutes = 60 }, new AutoPlayer(_world, standStill));
    }

    public void Dispose()
    {
        _run.Dispose();
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Play(int frames)
    {
        for (var i = 0; i < frames; i++) _run.StepFrame();
    }

    private long MoneyInPiles() => _world.FindObjectsOfType<MoneyRewarder>().Sum(p => (long)p.Money);

    [Fact]
    public void WithThePlayerStandingStillForTenMinutesTheWorkersKeepTheRentalsComing()
    {
        Play(AutoplayRun.FramesPerMinute / 6);
        var workers = _world.FindObjectsOfType<AIWorker>();
        Assert.Equal(new[] { WorkerType.Feeder, WorkerType.Renter, WorkerType.Washer }, workers.Select(w => w.Kind).OrderBy(k => k));
        // Two hungry horses are dirty too: once fed they are the washer's.
        foreach (var h in _world.FindObjectsOfType<Horse>().Where(h => h.State == Horse.HorseState.Hungry).Take(2)) h.DirtAmount = h.DirtyThreshold;
        var walletBefore = _run.Player.Sight.Money;
        var pilesBefore = MoneyInPiles();
        var rentalsBefore = _run.Rentals;
        var fed = 0;
        var washed = 0;
        var horses = _world.FindObjectsOfType<Horse>();
        var wasHungry = horses.ToDictionary(h => h, h => h.State == Horse.HorseState.Hungry);
        var wasWashing = horses.ToDictionary(h => h, h => false);
        for (var minute = 1; minute <= 10; minute++)
        {
            for (var f = 0; f < AutoplayRun.FramesPerMinute; f += 30)
            {
                Play(30);
                foreach (var h in horses)
                {
                    var hungry = h.State == Horse.HorseState.Hungry;
                    if (wasHungry[h] && !hungry && h.State == Horse.HorseState.Ready) fed++;
                    wasHungry[h] = hungry;
                    var washing = h.State == Horse.HorseState.Washing;
                    if (washing && !wasWashing[h]) washed++;
                    wasWashing[h] = washing;
                }
            }
            _out.WriteLine($"minute {minute}: rentals {_run.Rentals - rentalsBefore}, in piles {MoneyInPiles() - pilesBefore}, fed {fed}, washed {washed}; " +
                           string.Join(", ", workers.Select(w => $"{w.Kind} {w.CurrentState?.GetType().Name}")));
        }
        var room = _world.FindObjectsOfType<ControlRoom>().Single();
        _out.WriteLine($"dirty {room.DirtyHorses.Count}, ready {room.ReadyHorses.Count}, hungry {room.HungryHorses.Count}, wash {room.GetWashingZone() != null}; " + string.Join(", ", horses.Select(h => $"{h.UniqueId} {h.State} {h.DirtAmount}/{h.DirtyThreshold}")));
        var rentals = _run.Rentals - rentalsBefore;
        var earned = MoneyInPiles() - pilesBefore;
        _out.WriteLine($"10 minutes standing still: {rentals} rentals, {earned} into the desks' piles, {fed} meals, {washed} washes; {_run.Report()}");
        Assert.True(rentals >= 5, $"{rentals} rentals");
        Assert.True(earned > 0);
        Assert.True(fed > 0 && washed > 0, $"fed {fed}, washed {washed}");
        Assert.Equal(walletBefore, _run.Player.Sight.Money);
        Assert.True(_run.Report().MoneyConserved, _run.Report().ToString());
    }
}
