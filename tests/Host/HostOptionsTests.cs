/*
 * Checks how command-line words become a HostOptions value and how the host decides whether a
 * display is available. Each parsing case gives a command line, the full set of options expected
 * from it and a piece of a warning. Bad input is expected to leave defaults in place and add to
 * the caller's warning list rather than throw, so options and warnings are checked together.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host;


namespace Hoofhaven.Tests.Host;

public sealed class HostOptionsTests
{
    /// <summary>
    /// A row states the whole result, so options it leaves out must keep their defaults. Some
    /// values follow from others: --screenshot alone sets Frames to 60, a valid --frames replaces
    /// that, and an invalid one such as -3 leaves the 60. Of --windowed and --fullscreen, the later
    /// wins. With --tour, the dropped --screenshot does not leave its 60 frames behind either.
    /// </summary>
    public static TheoryData<string, HostOptions, string> Cases => new()
    {
        // args (space-separated) | expected options | a fragment every warning list must contain ("" = no warnings)
        { "", new HostOptions(), "" },
        { "--help", new HostOptions { ShowHelp = true }, "" },
        { "-h", new HostOptions { ShowHelp = true }, "" },
        { "--data-dir /tmp/hh --seed 42", new HostOptions { DataDir = "/tmp/hh", Seed = 42 }, "" },
        { "--seed=-7 --windowed", new HostOptions { Seed = -7, Window = WindowMode.Windowed }, "" },
        { "--windowed --fullscreen", new HostOptions { Window = WindowMode.Fullscreen }, "" },
        { "--screenshot out/a.png", new HostOptions { ScreenshotPath = "out/a.png", Frames = 60 }, "" },
        { "--screenshot out/a.png --frames 5", new HostOptions { ScreenshotPath = "out/a.png", Frames = 5 }, "" },
        { "--gallery --stress 200 --uncapped --no-msaa", new HostOptions { Gallery = true, Stress = 200, Uncapped = true, NoMsaa = true }, "" },
        { "--bogus --gallery", new HostOptions { Gallery = true }, "unknown option '--bogus'" },
        { "stray", new HostOptions(), "unexpected argument 'stray'" },
        { "--seed abc", new HostOptions(), "'abc' is not a whole number" },
        { "--seed 99999999999", new HostOptions(), "is not a whole number" },
        { "--frames 0", new HostOptions(), "'0' is not a whole number from 1" },
        { "--frames -3 --screenshot x.png", new HostOptions { ScreenshotPath = "x.png", Frames = 60 }, "'-3' is not a whole number" },
        // A missing value must not swallow the next option.
        { "--seed --gallery", new HostOptions { Gallery = true }, "--seed needs a value" },
        { "--data-dir", new HostOptions(), "--data-dir needs a value" },
        { "--data-dir=", new HostOptions(), "folder name is empty" },
        { "--gallery=yes", new HostOptions { Gallery = true }, "takes no value" },
        { "--gallery --screenshot out/gallery --gallery-match horse.coat,prop.barn", new HostOptions { Gallery = true, ScreenshotPath = "out/gallery", Frames = 60, GalleryMatch = "horse.coat,prop.barn" }, "" },
        { "--bench-field --ui-sheet", new HostOptions { BenchField = true, UiSheet = true }, "" },
        { "--autoplay --headless --preset full --profile", new HostOptions { Autoplay = true, Headless = true, Preset = "full", Profile = true }, "" },
        { "--preset empty", new HostOptions(), "'empty' is not a preset" },
        { "--tour t --preset=full", new HostOptions { TourDir = "t" }, "ignoring --preset" },
        { "--gallery-match=", new HostOptions(), "no words given" },
        { "--screenshot shot.jpg --frames 2", new HostOptions { ScreenshotPath = "shot.jpg", Frames = 2 }, "saved as PNG anyway" },
        { "--tour out/tour --data-dir d", new HostOptions { TourDir = "out/tour", DataDir = "d" }, "" },
        { "--tour=out/tour --tour-verify", new HostOptions { TourDir = "out/tour", TourVerify = true }, "" },
        { "--tour-verify", new HostOptions(), "--tour-verify needs --tour DIR" },
        { "--tour --tour-verify", new HostOptions(), "--tour needs a value" },
        { "--tour=", new HostOptions(), "--tour: the folder name is empty" },
        // The tour decides its own pictures and end; the other modes would take the window from it.
        { "--tour t --gallery --screenshot a.png --frames 9", new HostOptions { TourDir = "t" }, "ignoring --gallery, --screenshot, --frames" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void ParsesGoodOptionsAndWarnsOnBadOnesKeepingDefaults(string line, HostOptions expected, string warning)
    {
        var warnings = new List<string>();
        // Splitting on spaces means a case cannot hold an argument with a space in it. The empty
        // line becomes an empty array, the same as starting the host with no arguments.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var parsed = HostOptions.Parse(args, warnings);

        // The expected object is built separately, so this relies on HostOptions comparing by
        // value.
        Assert.Equal(expected, parsed);
        // The empty string has to be handled apart, since Contains would find it in whatever
        // warning was there. In the other branch one matching warning is enough, and further ones
        // do not fail the case.
        if (warning == "") Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// Either variable is enough by itself, and one that is set but empty counts the same as one
    /// that is missing.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void NeedsADisplayNamedInTheEnvironmentOnLinux(string? display, string? wayland, bool expected)
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is handed in as a function, so a dictionary can stand in for the environment.
        // Setting real variables would affect the whole test process, including tests running
        // alongside.
        Assert.Equal(expected, Program.HasDisplay(k => env.GetValueOrDefault(k)));
    }
}
