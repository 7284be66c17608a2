/*
 * Checks level loading and the sequences that choose which level an index means. Loading tests
 * register scenes by name with the world, ask a LevelManager to load by index and then run frames,
 * since a load finishes over time; the callbacks write to a log that shows their order. Sequence
 * tests need no manager and query GetLevel directly.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Levels;


namespace Hoofhaven.Tests.Toolkit;

public sealed class LevelTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The id and the scene share one name, so comparing ids also tells which scene was meant.
    /// </summary>
    private static SceneLevelData SceneData(string name) => new() { Id = name, SceneReference = new SceneReference(name) };

    /// <summary>
    /// Builds the scene piece by piece, and each yield hands back the progress so far: 0.25, 0.5,
    /// 0.75 and 1 for four steps. The root with its SceneLevel comes first, because a load does not
    /// finish without one.
    /// </summary>
    private static IEnumerable<float> Ranch(Scene scene, int steps)
    {
        var root = new GameObject("root");
        root.AddComponent<SceneLevel>();
        for (var i = 0; i < steps; i++) { new GameObject("prop" + i); yield return (i + 1f) / steps; }
    }

    private LevelManager MakeManager(LevelSequence seq)
    {
        var go = new GameObject("LevelManager");
        var lm = go.AddComponent<LevelManager>();
        lm.LevelSequence = seq;
        return lm;
    }

    [Fact]
    public void TravelUnloadsTheOldLevelBeforeStartingTheNewOneAndReportsProgressThenFinish()
    {
        _world.Scenes.Register(new DelegateSceneSource("ranch1", s => Ranch(s, 4)));
        _world.Scenes.Register(new DelegateSceneSource("ranch2", s => Ranch(s, 1)));
        var lm = MakeManager(new LevelSequenceByLoop { LevelsData = new LevelData[] { SceneData("ranch1"), SceneData("ranch2") } });
        var log = new List<string>();
        var progress = new List<float>();

        lm.LoadLevel(0, () => log.Add("start1"), progress.Add, () => log.Add("finish1:" + _world.Scenes.ActiveScene.Name));
        // With no level to unload, the start callback runs inside LoadLevel, before any frame.
        Assert.Equal(new[] { "start1" }, log);
        _world.Run(20);
        Assert.Equal("finish1:ranch1", log[^1]);
        Assert.NotEmpty(progress);
        // Comparing the list with its sorted copy checks that progress never goes backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal("ranch1", lm.ActiveLevelData!.Id);
        Assert.NotNull(lm.ActiveLevel);

        // The start callback records whether ranch1 is already gone, so "start2:True" proves the
        // order of unload and start.
        lm.LoadLevel(1, () => log.Add("start2:" + (_world.Scenes.GetSceneByName("ranch1") == null)), null, () => log.Add("finish2"));
        Assert.Equal(2, log.Count); // the start waits for the unload
        _world.Run(20);
        Assert.Equal(new[] { "start1", "finish1:ranch1", "start2:True", "finish2" }, log);
        Assert.Equal("ranch2", lm.ActiveLevelData!.Id);
        // The count still includes ranch1 after its unload, while the list holds one entry.
        Assert.Equal(2, lm.LoadedLevelDataCount);
        Assert.Single(lm.GetAllLoadedLevelData());
    }

    [Fact]
    public void ASceneWithoutALevelRootNeverFinishesAndLeavesTheActiveLevelAlone()
    {
        _world.Scenes.Register(new DelegateSceneSource("empty", s => { new GameObject("nothing"); }));
        var lm = MakeManager(new LevelSequenceByLoop { LevelsData = new LevelData[] { SceneData("empty") } });
        var finished = false;
        lm.LoadLevel(0, null, null, () => finished = true);
        _world.Run(10);
        Assert.False(finished);
        Assert.Null(lm.ActiveLevelData);
    }

    [Theory]
    [InlineData(-1, "hub")]
    [InlineData(0, "r0")]
    [InlineData(6, "r6")]
    [InlineData(7, "r2")]
    [InlineData(8, "r3")]
    [InlineData(12, "r2")]
    public void HubSequenceMapsIndices(int index, string expected)
    {
        var seq = new LevelSequenceByLoopAndHub
        {
            HubData = SceneData("hub"),
            LevelsData = Enumerable.Range(0, 7).Select(i => (LevelData)SceneData("r" + i)).ToArray(),
            ResetIndex = 2,
        };
        // -1 is the hub and 0 to 6 map straight to the levels. Beyond that, play loops over the
        // five levels from ResetIndex on: 7 gives 2 + 0 % 5 = 2, 8 gives 3, and 12 gives 2 + 5 % 5
        // = 2 again.
        Assert.Equal(expected, seq.GetLevel(index)!.Id);
        Assert.Equal(8, seq.GetSceneLevelsData().Count);
    }

    [Fact]
    public void SeededSequenceIsStableKeepsTheFirstOfEachStepFirstAndShowsEveryLevelPerRun()
    {
        // Each call builds a separate sequence with the same seed, so a and b can agree only if
        // the order comes from the seed and not from shared state.
        LevelSequenceByLoopAndStep Make() => new()
        {
            Seed = 42,
            Loops = { new LevelSequenceByLoopAndStep.Loop { LevelMin = 0, Steps = { new LevelSequenceByLoopAndStep.Step { Levels = Enumerable.Range(0, 4).Select(i => (LevelData)SceneData("s" + i)).ToList() } } } },
        };
        var a = Make();
        var b = Make();
        var run = Enumerable.Range(0, 4).Select(i => a.GetLevel(i)!.Id).ToList();
        Assert.Equal(run, Enumerable.Range(0, 4).Select(i => b.GetLevel(i)!.Id));
        Assert.Same(a.GetLevel(5), a.GetLevel(5));
        Assert.Equal(4, run.Distinct().Count());
        Assert.Equal("s0", run[0]);

        var list = new List<int> { 7, 1, 2, 3 };
        Assert.Equal(7, LevelSequenceByLoopAndStep.ShuffleOrdered(list, 3)[0]);
        Assert.Equal(new[] { 9 }, LevelSequenceByLoopAndStep.ShuffleOrdered(new List<int> { 9 }, 1));
        // ShuffleOrdered must leave its source list untouched, or asking twice could give two
        // different orders.
        Assert.Equal(new[] { 7, 1, 2, 3 }, list);
    }
}
