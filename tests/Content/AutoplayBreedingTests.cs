using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Content;

/// <summary>The headless player on a finished ranch: it breeds pairs in the ranch's open breeding zone and hatches their eggs.</summary>
public sealed class AutoplayBreedingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-breed-" + Guid.NewGuid().ToString("N"));
    private World? _world;
    private AutoplayRun? _run;

    private AutoplayRun Start(Ranch ranch)
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 1 });
        FullRanchPreset.Apply(_world, ranch);
        // The finished ranch stays put, and nothing but breeding competes for the player's time.
        return _run = AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = 12, Travel = false, HireWorkers = false, BuyUpgrades = false }, registerModels: false);
    }

    public void Dispose()
    {
        _run?.Dispose();
        _world?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    // The book counts breeds: the later ranches' rosters repeat some.
    [InlineData(Ranch.ranch1, 10)]
    [InlineData(Ranch.ranch2, 6)]
    [InlineData(Ranch.ranch3, 5)]
    public void OnAFinishedRanchItBreedsAndHatchesEggsAndTheReportSaysSo(Ranch ranch, int breeds)
    {
        var report = Start(ranch).RunToEnd();
        Assert.Equal(ranch.ToString(), report.Ranch);
        Assert.True(report.EggsHatched >= 1, report.ToString());
        Assert.Equal(breeds, report.TypesCollected);
        Assert.Contains($"eggs hatched {report.EggsHatched}, types collected {breeds}", report.ToString());
        var bred = 0;
        foreach (var f in SaveManager.SaveData.GetRanchSave(ranch).Foals) bred += f.Count;
        Assert.Equal(report.EggsHatched, bred);
        Assert.True(report.MoneyConserved, report.ToString());
    }
}
