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
        if (options.Autoplay && options.Headless) return HeadlessAutoplay.Run(options);
        if (!HasDisplay(Environment.GetEnvironmentVariable))
        {
            // Opening a window with no display takes the whole process down, so say why first.
            Log.Error("Hoofhaven : no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                      "Run it from a desktop session, or headless with: xvfb-run -a -s \"-screen 0 1280x720x24\" Hoofhaven ...");
            return 2;
        }
        return new HostApp(options).Run();
    }

    /// <summary>Only Linux and the BSDs need an X11 or Wayland display named in the environment.</summary>
    internal static bool HasDisplay(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
