using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Content;

/// <summary>The headless player on a finished ranch 1: it breeds pairs in the open breeding zone and hatches their eggs.</summary>
public sealed class AutoplayBreedingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-breed-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly AutoplayRun _run;

    public AutoplayBreedingTests()
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 1 });
        FullRanchPreset.Apply(_world);
        // The finished ranch stays put, and nothing but breeding competes for the player's time.
        _run = AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = 12, Travel = false, HireWorkers = false, BuyUpgrades = false }, registerModels: false);
    }

    public void Dispose()
    {
        _run.Dispose();
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void OnAFinishedRanchItBreedsAndHatchesEggsAndTheReportSaysSo()
    {
        var report = _run.RunToEnd();
        Assert.True(report.EggsHatched >= 1, report.ToString());
        Assert.Equal(10, report.TypesCollected);
        Assert.Contains($"eggs hatched {report.EggsHatched}, types collected 10", report.ToString());
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        var bred = 0;
        foreach (var f in ranch.Foals) bred += f.Count;
        Assert.Equal(report.EggsHatched, bred);
        Assert.True(report.MoneyConserved, report.ToString());
    }
}
