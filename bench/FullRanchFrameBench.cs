using BenchmarkDotNet.Attributes;
using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;

namespace Hoofhaven.Bench;

/*
 * One frame of ranch 1 with everything bought, played by the headless player (its look and
 * thought included, as the autoplay run does it), from a fresh save in a temporary folder.
 * Setup plays two simulated minutes so the ranch is busy and the code warm.
 */
[MemoryDiagnoser]
public class FullRanchFrameBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-bench-" + Guid.NewGuid().ToString("N"));
    private World _world = null!;
    private AutoplayRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 7 });
        FullRanchPreset.Apply(_world);
        _run = AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = 1_000_000 }, registerModels: false);
        for (var i = 0; i < 2 * AutoplayRun.FramesPerMinute; i++) _run.StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Dispose();
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => _run.StepFrame();
}
