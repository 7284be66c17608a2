using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Tests.Host;

/// <summary>
/// Checks the pictures a gallery run wrote. Drawing them needs a window, so run-tests makes them under
/// a virtual display and points HOOFHAVEN_GALLERY_DIR at them; without the variable the test is
/// reported skipped, and with it a missing or empty folder fails.
/// </summary>
public sealed class GalleryPictureTests
{
    public const string FolderVariable = "HOOFHAVEN_GALLERY_DIR";

    /// <summary>A fact that runs only when a gallery folder is named, and says so when skipped.</summary>
    public sealed class GalleryFactAttribute : FactAttribute
    {
        public GalleryFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FolderVariable)))
                Skip = $"{FolderVariable} is not set: the gallery pictures need a window (run-tests renders them under Xvfb)";
        }
    }

    [GalleryFact]
    public void EveryGalleryPictureIsWindowSizedAndShowsAPictureNotABlank()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable)!;
        Assert.True(Directory.Exists(folder), $"{FolderVariable} names {folder}, which does not exist");
        var files = Directory.GetFiles(folder, "*.png");
        Assert.True(files.Length > 0, $"no pictures in {folder}");
        Assert.Contains(files, f => Path.GetFileName(f) == "overview.png");
        Assert.True(files.Length >= 2, $"only {files.Length} pictures in {folder}");
        foreach (var file in files)
        {
            var image = Raylib.LoadImage(file);
            try
            {
                Assert.True(image.Width == 1280 && image.Height == 720, $"{file} is {image.Width}x{image.Height}");
                {
                    // A picture, not a cleared screen: many colours, and a good share unlike the background corner.
                    var corner = Raylib.GetImageColor(image, 0, 0);
                    var distinct = new HashSet<int>();
                    var unlike = 0;
                    var samples = 0;
                    for (var y = 0; y < image.Height; y += 8)
                        for (var x = 0; x < image.Width; x += 8)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            distinct.Add(c.R >> 3 | (c.G >> 3) << 5 | (c.B >> 3) << 10);
                            if (Math.Abs(c.R - corner.R) + Math.Abs(c.G - corner.G) + Math.Abs(c.B - corner.B) > 30) unlike++;
                            samples++;
                        }
                    Assert.True(distinct.Count > 40, $"{file} has only {distinct.Count} colours");
                    Assert.True(unlike > samples / 50, $"{file} is nearly all background ({unlike} of {samples} samples differ)");
                }
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
