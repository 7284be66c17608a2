using System.Globalization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host;

public enum WindowMode { Default, Windowed, Fullscreen }

/// <summary>What the command line asked for; defaults are the plain double-click start.</summary>
public sealed record HostOptions
{
    public bool ShowHelp { get; init; }
    public string? DataDir { get; init; }
    public WindowMode Window { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames to run before saving the screenshot and quitting; 0 runs until closed.</summary>
    public int Frames { get; init; }
    public int Seed { get; init; } = 1;
    public bool Gallery { get; init; }
    /// <summary>The showcase ranch with wandering horses and people instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>The headless player plays the game from the save in the data folder.</summary>
    public bool Autoplay { get; init; }
    /// <summary>With --autoplay: no window, only the progress report.</summary>
    public bool Headless { get; init; }
    /// <summary>With --autoplay: simulated seconds per real second (0 = as fast as it goes).</summary>
    public double Speed { get; init; }
    /// <summary>With --autoplay: simulated minutes to play.</summary>
    public double Minutes { get; init; } = 15;
    /// <summary>Extra animated models added to the demo scene, to measure frame cost.</summary>
    public int Stress { get; init; }
    /// <summary>Run as fast as possible instead of at 60 fps (for measuring).</summary>
    public bool Uncapped { get; init; }
    /// <summary>No multisampling: smoother on software GL at the price of jagged edges.</summary>
    public bool NoMsaa { get; init; }
    /// <summary>Gallery: only models whose id contains one of these comma-separated words.</summary>
    public string? GalleryMatch { get; init; }
    /// <summary>A measuring field of 30 horses, 20 people and scenery instead of the game.</summary>
    public bool BenchField { get; init; }
    /// <summary>Every interface sprite, fill and text layout on one sheet, for checking the interface drawing.</summary>
    public bool UiSheet { get; init; }
    /// <summary>A close shot of the meadow with one price sign in the open and one under a barn roof; with --screenshot it also writes where the prices land.</summary>
    public bool SignCheck { get; init; }
    /// <summary>The scripted picture tour of the game's screens, saving its PNGs in this folder.</summary>
    public string? TourDir { get; init; }
    /// <summary>With the tour: only boot to the title and check the last tour's ranch and money came back.</summary>
    public bool TourVerify { get; init; }
    /// <summary>Developer start: "full" buys everything on ranch 1 and fills the wallet before play.</summary>
    public string? Preset { get; init; }

    public const string FullPreset = "full";
    /// <summary>With --autoplay --headless: time the phases of each frame and print where the time went.</summary>
    public bool Profile { get; init; }

    /// <summary>With the gallery, a screenshot path without ".png" is a folder: one picture per model and an overview.</summary>
    public bool ScreenshotIsFolder => Gallery && ScreenshotPath != null && !ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public const int DefaultScreenshotFrames = 60;

    public const string Usage = """
        Usage: Hoofhaven [options]

          -h, --help             show this help and quit
          --data-dir DIR         keep saves and settings in DIR (default: $HOOFHAVEN_DATA_DIR or the XDG data folder)
          --windowed             start in a window
          --fullscreen           start full screen (F11 or Alt+Enter toggles)
          --seed N               seed for the game's chance (default 1)
          --gallery              show every model on a turntable instead of the game
          --gallery-match WORDS  gallery: only models whose id contains one of the comma-separated words
          --ui-sheet             show every interface sprite, fill and text layout on one sheet
          --sign-check           a close shot: a price sign in the open and one under a barn roof
          --bench-field          a field of 30 horses, 20 people and scenery, for measuring
          --screenshot FILE      save a PNG of the screen after --frames frames, then quit;
                                 with --gallery and a FILE not ending in .png: a folder, one PNG per model
          --frames N             run N frames, then quit (default 60 with --screenshot)
          --demo                 a showcase ranch with wandering horses instead of the game
          --autoplay             the headless player plays from a fresh save (default: a temporary data folder)
          --headless             with --autoplay: no window, print the progress report each simulated minute
          --speed F              with --autoplay: game speed factor (0 = as fast as it can)
          --minutes M            with --autoplay: simulated minutes to play (default 15)
          --stress N             add N animated models to the demo, to measure frame cost
          --uncapped             don't cap at 60 fps (for measuring)
          --no-msaa              no edge smoothing (faster on machines without a graphics card)
          --tour DIR             play a fixed script through the game's screens, save a PNG of each in DIR, quit
          --tour-verify          with --tour: boot to the title and check the last tour's ranch and money came back
          --profile              with --autoplay --headless: print the time each phase of a frame took
          --preset full          developer tool: ranch 1 with every box and area bought and plenty of money
                                 (use a fresh --data-dir; with --autoplay for measuring, alone for a look)

        Options take their value as the next word or after '=' (--seed=7).
        """;

    /*
     * Parsing never fails: an unknown option or a bad value gives a warning and the default, so the
     * game still starts. The caller prints the warnings and, if there were any, the usage.
     */
    public static HostOptions Parse(IReadOnlyList<string> args, List<string> warnings)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, inline = "";
            var hasInline = false;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            string? Value()
            {
                if (hasInline) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                warnings.Add($"{name} needs a value.");
                return null;
            }

            int IntValue(int fallback, int min, int max)
            {
                var v = Value();
                if (v == null) return fallback;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
                warnings.Add($"{name}: '{v}' is not a whole number from {min} to {max}; using {fallback}.");
                return fallback;
            }

            double NumberValue(double fallback, double min, double max)
            {
                var v = Value();
                if (v == null) return fallback;
                if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
                warnings.Add($"{name}: '{v}' is not a number from {min} to {max}; using {fallback}.");
                return fallback;
            }

            bool Flag()
            {
                if (hasInline) warnings.Add($"{name} takes no value; ignoring '={inline}'.");
                return true;
            }

            switch (name)
            {
                case "-h" or "--help" or "-?": o = o with { ShowHelp = true }; break;
                case "--data-dir":
                    var dir = Value();
                    if (dir is { Length: > 0 }) o = o with { DataDir = dir };
                    else if (dir != null) warnings.Add("--data-dir: the folder name is empty; using the default.");
                    break;
                case "--windowed": Flag(); o = o with { Window = WindowMode.Windowed }; break;
                case "--fullscreen": Flag(); o = o with { Window = WindowMode.Fullscreen }; break;
                case "--gallery": Flag(); o = o with { Gallery = true }; break;
                case "--demo": Flag(); o = o with { Demo = true }; break;
                case "--autoplay": Flag(); o = o with { Autoplay = true }; break;
                case "--headless": Flag(); o = o with { Headless = true }; break;
                case "--speed": o = o with { Speed = NumberValue(o.Speed, 0, 1000) }; break;
                case "--minutes": o = o with { Minutes = NumberValue(o.Minutes, 0.1, 100_000) }; break;
                case "--uncapped": Flag(); o = o with { Uncapped = true }; break;
                case "--no-msaa": Flag(); o = o with { NoMsaa = true }; break;
                case "--bench-field": Flag(); o = o with { BenchField = true }; break;
                case "--ui-sheet": Flag(); o = o with { UiSheet = true }; break;
                case "--sign-check": Flag(); o = o with { SignCheck = true }; break;
                case "--profile": Flag(); o = o with { Profile = true }; break;
                case "--tour-verify": Flag(); o = o with { TourVerify = true }; break;
                case "--tour":
                    var tour = Value();
                    if (tour is { Length: > 0 }) o = o with { TourDir = tour };
                    else if (tour != null) warnings.Add("--tour: the folder name is empty; no tour.");
                    break;
                case "--preset":
                    var preset = Value();
                    if (preset == FullPreset) o = o with { Preset = preset };
                    else if (preset != null) warnings.Add($"--preset: '{preset}' is not a preset (only '{FullPreset}'); starting normally.");
                    break;
                case "--gallery-match":
                    var words = Value();
                    if (words is { Length: > 0 }) o = o with { GalleryMatch = words };
                    else if (words != null) warnings.Add("--gallery-match: no words given; showing every model.");
                    break;
                case "--seed": o = o with { Seed = IntValue(o.Seed, int.MinValue, int.MaxValue) }; break;
                case "--frames": o = o with { Frames = IntValue(o.Frames, 1, 10_000_000) }; break;
                case "--stress": o = o with { Stress = IntValue(o.Stress, 0, 100_000) }; break;
                case "--screenshot":
                    var file = Value();
                    if (file is { Length: > 0 }) o = o with { ScreenshotPath = file };
                    else if (file != null) warnings.Add("--screenshot: the file name is empty; no screenshot.");
                    break;
                default:
                    warnings.Add(arg.StartsWith('-') ? $"unknown option '{arg}'; ignoring it." : $"unexpected argument '{arg}'; ignoring it.");
                    break;
            }
        }
        o = CheckTour(o, warnings);
        // With --autoplay a screenshot folder gets a picture every simulated minute.
        if (o.Autoplay) return o;
        if (o.ScreenshotPath != null && o.Frames == 0) o = o with { Frames = DefaultScreenshotFrames };
        if (o.ScreenshotPath != null && !o.ScreenshotIsFolder && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            warnings.Add($"--screenshot: '{o.ScreenshotPath}' does not end in .png; it is saved as PNG anyway.");
        return o;
    }

    // The tour plays the game itself and decides when to take pictures and stop; other modes are dropped.
    private static HostOptions CheckTour(HostOptions o, List<string> warnings)
    {
        if (o.TourDir == null)
        {
            if (o.TourVerify) warnings.Add("--tour-verify needs --tour DIR; ignoring it.");
            return o with { TourVerify = false };
        }
        var dropped = new List<string>();
        if (o.Gallery) dropped.Add("--gallery");
        if (o.GalleryMatch != null) dropped.Add("--gallery-match");
        if (o.Demo) dropped.Add("--demo");
        if (o.Stress > 0) dropped.Add("--stress");
        if (o.BenchField) dropped.Add("--bench-field");
        if (o.UiSheet) dropped.Add("--ui-sheet");
        if (o.SignCheck) dropped.Add("--sign-check");
        if (o.ScreenshotPath != null) dropped.Add("--screenshot");
        if (o.Frames > 0) dropped.Add("--frames");
        if (o.Preset != null) dropped.Add("--preset");
        if (dropped.Count == 0) return o;
        warnings.Add($"--tour runs the game and takes its own pictures; ignoring {string.Join(", ", dropped)}.");
        return o with { Gallery = false, GalleryMatch = null, Demo = false, Stress = 0, BenchField = false, UiSheet = false, SignCheck = false, ScreenshotPath = null, Frames = 0, Preset = null };
    }
}
