using Hoofhaven.Content.Boot;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Tests.Content;

/*
 * The whole game, played twice in one process by the headless player from fresh data folders
 * with one seed, must leave the same bytes behind: the save, its backup and the analytics lines
 * (their times come from the session's simulated clock). A wall clock, a Guid, an unordered hash
 * walk or state left over from the first run shows up here as a differing file.
 */
public sealed class DeterminismTests : IDisposable
{
    private const double Minutes = 3;
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var folder in _folders)
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private Dictionary<string, byte[]> Play(int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoofhaven-determinism-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        var world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = folder, Seed = seed });
        try
        {
            using var run = AutoplayBoot.Start(world, new AutoplayOptions { Minutes = Minutes }, registerModels: false);
            var report = run.RunToEnd();
            Assert.True(report.BoxesBought > 0, report.ToString());
            world.Quit();
        }
        finally { world.Dispose(); }
        return Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);
    }

    [Fact]
    public void TwoRunsWithOneSeedLeaveByteIdenticalSavesAndAnalytics()
    {
        var first = Play(seed: 3);
        var second = Play(seed: 3);

        Assert.Contains(JsonLinesAnalyticsSink.FileName, first.Keys);
        Assert.Contains(first.Keys, k => k.EndsWith(".save", StringComparison.Ordinal));
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (name, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[name]), $"{name} differs between the two runs");
    }
}
