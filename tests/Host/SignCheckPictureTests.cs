using Hoofhaven.Host.Scenes;
using Raylib_cs;

namespace Hoofhaven.Tests.Host;

/// <summary>
/// Checks the sign check's close shot (host --sign-check): the ground fills the frame, the price in
/// the open is drawn and the one under the barn roof is hidden by it. Drawing needs a window, so
/// run-tests renders it under Xvfb and names the picture in HOOFHAVEN_SIGN_CHECK; without it the test is skipped.
/// </summary>
public sealed class SignCheckPictureTests
{
    public const string PictureVariable = "HOOFHAVEN_SIGN_CHECK";

    public sealed class SignCheckFactAttribute : FactAttribute
    {
        public SignCheckFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PictureVariable)))
                Skip = $"{PictureVariable} is not set: the close shot needs a window (run-tests renders it under Xvfb)";
        }
    }

    private static bool IsSky(Color c) => Math.Abs(c.R - 150) + Math.Abs(c.G - 200) + Math.Abs(c.B - 235) < 24;
    private static bool IsPriceWhite(Color c) => c.R >= 248 && c.G >= 248 && c.B >= 248;

    [SignCheckFact]
    public void TheCloseShotShowsTheGroundAndTheRoofHidesThePriceBehindIt()
    {
        var picture = Environment.GetEnvironmentVariable(PictureVariable)!;
        var report = Path.ChangeExtension(picture, ".txt");
        Assert.True(File.Exists(picture), $"no picture at {picture}");
        Assert.True(File.Exists(report), $"no sign report at {report}");
        var rects = File.ReadAllLines(report).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p.Skip(1).Select(int.Parse).ToArray());
        var image = Raylib.LoadImage(picture);
        try
        {
            int sky = 0, samples = 0;
            for (var y = 0; y < image.Height; y += 4)
                for (var x = 0; x < image.Width; x += 4, samples++)
                    if (IsSky(Raylib.GetImageColor(image, x, y))) sky++;
            Assert.True(sky < samples / 5, $"{sky} of {samples} samples are sky: the close shot lost its ground");

            int White(string name)
            {
                Assert.True(rects.TryGetValue(name, out var r), $"the report has no {name} sign");
                var n = 0;
                for (var y = Math.Max(0, r[1]); y < Math.Min(image.Height, r[1] + r[3]); y++)
                    for (var x = Math.Max(0, r[0]); x < Math.Min(image.Width, r[0] + r[2]); x++)
                        if (IsPriceWhite(Raylib.GetImageColor(image, x, y))) n++;
                return n;
            }
            Assert.True(White(SignCheckScene.OpenSign) > 100, "the price in the open is not drawn");
            Assert.True(White(SignCheckScene.CoveredSign) < 5, "the price under the barn roof shows through it");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
