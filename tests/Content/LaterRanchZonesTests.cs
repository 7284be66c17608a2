using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Content;

/*
 * The purchase zones that came after the ranches were laid out, on the later ranches fully bought:
 * the headless player, doing nothing else, uses the ranch's own upgrade spot, styling stand and
 * area levels, each at the ranch's own prices.
 */
public sealed class LaterRanchZonesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-later-" + Guid.NewGuid().ToString("N"));
    private World? _world;
    private AutoplayRun? _run;

    public void Dispose()
    {
        _run?.Dispose();
        _world?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    // Ranch, then the second-level prices of washing, meditation and styling: the first ranch's table shifted up by the boxes before.
    [InlineData(Ranch.ranch2, 1250, 1350, 1650)]
    [InlineData(Ranch.ranch3, 1750, 1850, 2150)]
    public void OnAFinishedLaterRanchThePlayerUpgradesHimselfStylesAHorseAndLevelsTheAreasThere(Ranch ranch, int washing, int meditation, int styling)
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 3 });
        FullRanchPreset.Apply(_world, ranch);
        GameBootstrap.Start(_world, new GameBootOptions { RegisterModels = false });
        // Only these zones, feeding for a horse ready to style and renting out one that tags along:
        // on a full ranch the horses' own levels would come first for a long while.
        var rules = new IAutoplayRule[]
        {
            new StartFromTitleRule(), new ClaimIncomeRule(), new CloseAdRule(), new DeclineDialogRule(), new UpgradeMenusRule(),
            new StyleHorseRule(), new DeliverHorseRule(), new UpgradePlayerRule(), new FeedHorsesRule(), new UpgradeZoneRule(), new WaitForCropRule(),
        };
        _run = new AutoplayRun(_world, new AutoplayOptions { Minutes = 20 }, new AutoPlayer(_world, rules));
        // Past the title and the loading, before anything is bought.
        while (_run.SimulatedMinutes < 0.25) _run.StepFrame();
        var firstPrices = NonDeskLevels().ToDictionary(Owner, z => z.GetPrice(1));
        var report = _run.RunToEnd();

        Assert.Equal(ranch, GameManager.CurrentPlace);
        Assert.True(report.PlayerUpgrades >= 1, report.ToString());
        Assert.Equal(new Dictionary<string, int> { ["washing"] = washing, ["meditation"] = meditation, ["styling"] = styling }, firstPrices);
        var levels = NonDeskLevels().ToDictionary(Owner, z => z.Level);
        Assert.All(levels, l => Assert.True(l.Value >= 2, $"{l.Key} still at level {l.Value}; {report}"));
        var style = _run.Player.Rules.OfType<StyleHorseRule>().Single();
        Assert.True(style.Done >= 1, $"no horse styled; {report}");
        Assert.True(report.MoneyConserved, report.ToString());
    }

    private IEnumerable<UpgradableZone> NonDeskLevels() => _world!.FindObjectsOfType<UpgradableZone>().Where(z => z.GetComponentInParent<ClientDesk>() == null);

    private static string Owner(UpgradableZone z) =>
        z.GetComponentInParent<WashingZone>() != null ? "washing"
        : z.GetComponentInParent<MeditationZone>() != null ? "meditation"
        : z.GetComponentInParent<CustomizationZone>() != null ? "styling" : z.GameObject.Name;
}
