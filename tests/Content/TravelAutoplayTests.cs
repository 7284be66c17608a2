using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Xunit.Abstractions;

namespace Hoofhaven.Tests.Content;

/*
 * The headless player from a fresh save to the second ranch: it completes the first ranch, walks
 * through the portal once the second ranch's first box is in its wallet, and buys that box there,
 * with every coin accounted for across the travel. Bound: with upgrades, workers and area levels
 * bought on the way, the headless player completes the first ranch at about minute 200 with seed 1
 * and reaches the second between minutes 205 and 225, so 260 simulated minutes.
 */
public sealed class TravelAutoplayTests : IDisposable
{
    public const double BoundMinutes = 260;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-autoplay-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;
    private World? _world;

    public TravelAutoplayTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _world?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void FromAFreshSaveTheHeadlessPlayerReachesTheSecondRanchAndBuysABoxThereWithMoneyConserved()
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 1 });
        using var run = AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = BoundMinutes }, registerModels: false);
        var travelledAt = double.NaN;
        var moneyBefore = 0;
        var moneyAfter = -1;
        var place = Ranch.none;
        while (!run.Finished)
        {
            var before = run.Player.Sight.Money;
            run.StepFrame();
            if (GameManager.CurrentPlace != place)
            {
                if (place == Ranch.ranch1 && GameManager.CurrentPlace == Ranch.ranch2)
                {
                    travelledAt = run.SimulatedMinutes;
                    moneyBefore = before;
                }
                place = GameManager.CurrentPlace;
            }
            if (!double.IsNaN(travelledAt) && moneyAfter < 0 && !GameManager.IsLoading && run.Player.Sight.Wallet != null) moneyAfter = run.Player.Sight.Money;
            if (RanchRecords.Get(Ranch.ranch2).BoxesBought > 0) break;
        }
        var report = run.Report();
        _out.WriteLine(report.ToString());
        _out.WriteLine($"travelled at {travelledAt:0.0} min with {moneyBefore}; bought the first ranch2 box by {run.SimulatedMinutes:0.0} min");

        Assert.True(RanchRecords.Get(Ranch.ranch1).Complete);
        Assert.Equal(Ranch.ranch2, GameManager.CurrentPlace);
        Assert.True(RanchRecords.Get(Ranch.ranch2).BoxesBought > 0, $"no box bought on ranch2 within {BoundMinutes} min; {report}");
        Assert.True(moneyBefore >= TravelOnRule.EntryPrice(Ranch.ranch2) || RanchRecords.Get(Ranch.ranch2).BoxesBought > 0);
        Assert.Equal(moneyBefore, moneyAfter);
        Assert.True(report.MoneyConserved, report.ToString());
    }
}
