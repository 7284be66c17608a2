using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Host;

public static class Program
{
    public static int Main(string[] args)
    {
        var warnings = new List<string>();
        var options = HostOptions.Parse(args, warnings);
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (warnings.Count > 0)
        {
            foreach (var w in warnings) Log.Warning("Hoofhaven : " + w);
            Console.Error.WriteLine(HostOptions.Usage);
        }
        if (options.Autoplay && options.Headless) return RunAutoplay(options);
        if (!HasDisplay(Environment.GetEnvironmentVariable))
        {
            // Opening a window with no display takes the whole process down, so say why first.
            Log.Error("Hoofhaven : no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                      "Run it from a desktop session, or headless with: xvfb-run -a -s \"-screen 0 1280x720x24\" Hoofhaven ...");
            return 2;
        }
        return new HostApp(options).Run();
    }

    /// <summary>The headless player on a fresh save (a temporary folder unless --data-dir names one).</summary>
    private static int RunAutoplay(HostOptions o)
    {
        var data = o.DataDir ?? Path.Combine(Path.GetTempPath(), "hoofhaven-autoplay-" + Guid.NewGuid().ToString("N"));
        var world = Content.Boot.AutoplayBoot.CreateWorld(new Content.Boot.AutoplayWorldOptions { Seed = o.Seed, DataFolder = data });
        if (o.Preset == HostOptions.FullPreset) Hoofhaven.Game.Flow.FullRanchPreset.Apply(world);
        using var run = Content.Boot.AutoplayBoot.Start(world,
            new Hoofhaven.Game.Autoplay.AutoplayOptions { Minutes = o.Minutes, Speed = o.Speed, Headless = true }, registerModels: false);
        run.MinutePassed += r => Console.Out.WriteLine(r);
        long profiledFrom = 0;
        if (o.Profile)
        {
            run.Profiler = new Engine.Diagnostics.FrameProfiler();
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
        run.World.Quit();
        return report.MoneyConserved ? 0 : 1;
    }

    /// <summary>Only Linux and the BSDs need an X11 or Wayland display named in the environment.</summary>
    internal static bool HasDisplay(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
