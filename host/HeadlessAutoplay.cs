using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Game.Autoplay;

namespace Hoofhaven.Host;

/*
 * The headless player on a fresh save (a temporary folder unless --data-dir names one); no window.
 * As in a windowed run, log lines also go to the data folder's log file, and SIGTERM or SIGINT
 * ends the play between two frames: the quit save is written and the final report printed.
 */
public static class HeadlessAutoplay
{
    public static int Run(HostOptions o) => Run(o, new QuitRequest());

    internal static int Run(HostOptions o, QuitRequest quit)
    {
        using var signals = quit.ListenForSignals();
        var guard = new RunGuard();
        return guard.Run(() => Play(o, guard, quit));
    }

    private static int Play(HostOptions o, RunGuard guard, QuitRequest quit)
    {
        var data = DataFolder.Resolve(o.DataDir ?? Path.Combine(Path.GetTempPath(), "hoofhaven-autoplay-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(data);
        var logFile = DataFolderLog.Open(guard, data);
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
        var report = run.RunToEnd(() => quit.IsRequested);
        if (quit.IsRequested) Log.Info($"Hoofhaven : {quit.Reason} received; saving and quitting.");
        world.Quit();
        // The report after the quit save, so it tells what the save holds.
        report = run.Report();
        Console.Out.WriteLine(report);
        logFile.Write(LogLevel.Info, report.ToString());
        if (run.Profiler is { } profiler)
            Console.Out.WriteLine($"autoplay frame phases over the last {run.Frames - profiledFrom} frames:{Environment.NewLine}{profiler.Describe(run.Frames - profiledFrom)}");
        return report.MoneyConserved ? 0 : 1;
    }
}
