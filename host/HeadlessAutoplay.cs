using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Autoplay;

namespace Hoofhaven.Host;

/// <summary>The headless player on a fresh save (a temporary folder unless --data-dir names one); no window.</summary>
public static class HeadlessAutoplay
{
    public static int Run(HostOptions o)
    {
        var guard = new RunGuard();
        return guard.Run(() => Play(o, guard));
    }

    private static int Play(HostOptions o, RunGuard guard)
    {
        var data = o.DataDir ?? Path.Combine(Path.GetTempPath(), "hoofhaven-autoplay-" + Guid.NewGuid().ToString("N"));
        var world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { Seed = o.Seed, DataFolder = data });
        guard.OnClose("the world", world.Dispose);
        guard.World = world;
        if (o.Preset == HostOptions.FullPreset) Hoofhaven.Game.Flow.FullRanchPreset.Apply(world);
        var run = AutoplayBoot.Start(world, new AutoplayOptions { Minutes = o.Minutes, Speed = o.Speed, Headless = true, Travel = o.Preset != HostOptions.FullPreset }, registerModels: false);
        guard.OnClose("the headless player", run.Dispose);
        run.MinutePassed += r => Console.Out.WriteLine(r);
        long profiledFrom = 0;
        if (o.Profile)
        {
            run.Profiler = new FrameProfiler();
            // The first minutes run through the JIT's early tiers; time steady play only.
            run.MinutePassed += r =>
            {
                if (r.SimulatedMinutes > Math.Min(2, o.Minutes / 2) || profiledFrom > 0) return;
                run.Profiler.Reset();
                profiledFrom = run.Frames;
            };
        }
        var report = run.RunToEnd();
        Console.Out.WriteLine(report);
        if (run.Profiler is { } profiler)
            Console.Out.WriteLine($"autoplay frame phases over the last {run.Frames - profiledFrom} frames:{Environment.NewLine}{profiler.Describe(run.Frames - profiledFrom)}");
        world.Quit();
        return report.MoneyConserved ? 0 : 1;
    }
}
