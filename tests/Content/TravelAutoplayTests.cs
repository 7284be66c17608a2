using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Xunit.Abstractions;

namespace Hoofhaven.Tests.Content;

/*
 * The headless player from a fresh save to the third ranch: it completes the first ranch, walks
 * through the portal once the second ranch's first box is in its wallet, completes the second the
 * same way and buys the third ranch's first box there, with every coin accounted for across both
 * travels. Bound: with seed 1 it reaches the second ranch at about minute 171 and the third at
 * about minute 381 (the written pacing of the later ranches plus the time the headless player
 * spends on upgrades, workers, breeding and walking), so 460 simulated minutes.
 */
public sealed class TravelAutoplayTests : IDisposable
{
    public const double BoundMinutes = 460;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-autoplay-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;
    private World? _world;

    public TravelAutoplayTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _world?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class Arrival
    {
        public double At = double.NaN;
        public int MoneyBefore;
        public int MoneyAfter = -1;
        public bool Happened => !double.IsNaN(At);
    }

    [Fact]
    public void FromAFreshSaveTheHeadlessPlayerReachesTheThirdRanchAndBuysABoxThereWithMoneyConserved()
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 1 });
        using var run = AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = BoundMinutes }, registerModels: false);
        var arrivals = new Dictionary<Ranch, Arrival> { [Ranch.ranch2] = new(), [Ranch.ranch3] = new() };
        var place = Ranch.none;
        while (!run.Finished)
        {
            var before = run.Player.Sight.Money;
            run.StepFrame();
            var now = GameManager.CurrentPlace;
            if (now != place)
            {
                if (arrivals.TryGetValue(now, out var a) && now == place + 1 && !a.Happened)
                {
                    a.At = run.SimulatedMinutes;
                    a.MoneyBefore = before;
                }
                place = now;
            }
            foreach (var a in arrivals.Values)
                if (a.Happened && a.MoneyAfter < 0 && !GameManager.IsLoading && run.Player.Sight.Wallet != null) a.MoneyAfter = run.Player.Sight.Money;
            if (RanchRecords.Get(Ranch.ranch3).BoxesBought > 0) break;
        }
        var report = run.Report();
        _out.WriteLine(report.ToString());
        foreach (var (ranch, a) in arrivals) _out.WriteLine($"reached {ranch} at {a.At:0.0} min with {a.MoneyBefore}");
        _out.WriteLine($"bought the first ranch3 box by {run.SimulatedMinutes:0.0} min");

        Assert.True(RanchRecords.Get(Ranch.ranch1).Complete);
        Assert.True(RanchRecords.Get(Ranch.ranch2).Complete);
        Assert.Equal(Ranch.ranch3, GameManager.CurrentPlace);
        Assert.True(RanchRecords.Get(Ranch.ranch3).BoxesBought > 0, $"no box bought on ranch3 within {BoundMinutes} min; {report}");
        foreach (var (ranch, a) in arrivals)
        {
            Assert.True(a.Happened, $"never reached {ranch}");
            // The wallet comes through the travel exactly, and held the ranch's first box when it left.
            Assert.Equal(a.MoneyBefore, a.MoneyAfter);
            Assert.True(a.MoneyBefore >= TravelOnRule.EntryPrice(ranch) || RanchRecords.Get(ranch).BoxesBought > 0);
        }
        Assert.True(report.MoneyConserved, report.ToString());
    }
}
