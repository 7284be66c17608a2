using Hoofhaven.Autoplay;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Menus;
using Xunit.Abstractions;

namespace Hoofhaven.Tests.Content;

/*
 * The real game from a fresh save in a temporary data folder, played by the headless player.
 * Bound for the full loop: the pacing puts boxes 1–3 in about the first three minutes and boxes
 * 4 and 5 about 2.5 and 3 minutes apart, plus a desk upgrade and the tutorial on the way, so
 * five boxes are due within 15 simulated minutes.
 */
public sealed class AutoplayTests : IDisposable
{
    public const double BoundMinutes = 15;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-autoplay-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;
    private World? _world;

    public AutoplayTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _world?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private AutoplayRun Start(double minutes)
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 7 });
        return AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = minutes }, registerModels: false);
    }

    [Fact]
    public void From_a_fresh_save_it_clicks_through_the_title_and_plays_on_with_the_money_conserved()
    {
        using var run = Start(minutes: 1);
        var reports = new List<AutoplayReport>();
        run.MinutePassed += reports.Add;

        var report = run.RunToEnd();
        _out.WriteLine(report.ToString());

        var title = _world!.FindObjectOfType<TitleScreen>(includeInactive: true)!;
        Assert.True(title.GameStarted);
        Assert.True(GameManager.IsPlaying);
        Assert.InRange(run.Player.Clicks, 1, 3);
        Assert.Equal(1.0, report.SimulatedMinutes, 3);
        Assert.Single(reports);
        Assert.True(report.MoneyConserved, report.ToString());
        Assert.True(File.Exists(SaveManager.SaveData.saveFileConfig.GetFilePath()));
    }

    [Fact]
    public void From_a_fresh_save_it_rents_out_horses_and_buys_five_boxes_on_ranch_1_within_the_bound()
    {
        using var run = Start(BoundMinutes);
        AutoplayReport? fifth = null;
        run.MinutePassed += r => fifth ??= r.BoxesBought >= 5 ? r : null;

        var report = run.RunToEnd();
        _out.WriteLine(report.ToString());

        Assert.NotNull(_world!.FindObjectOfType<Player>());
        Assert.True(report.BoxesBought >= 5, report.ToString());
        Assert.True(report.Rentals >= 5, report.ToString());
        Assert.True(report.MoneyConserved, report.ToString());
        Assert.Equal(report.MoneyEarned - report.MoneySpent, report.Money);
        Assert.NotNull(fifth);
    }
}
