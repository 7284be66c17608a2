/*
 * Encodes the screen to PNG bytes in memory and writes them with ordinary file calls, so the
 * path's extension has no say in the format. Encoding failures and the expected file errors are
 * logged and returned as false, and the native image and buffer are released in finally blocks on
 * every outcome.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host;

/// <summary>Saves what is drawn so far this frame as a PNG, whatever the file is called and wherever it goes.</summary>
internal static unsafe class Screenshot
{
    public static bool Save(string path)
    {
        // Raylib queues shapes in a batch; without this flush, those still queued would be missing
        // from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* data;
            // The extension selects the encoder, and native code needs its closing zero byte.
            fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (data == null || size <= 0)
            {
                Log.Error($"Hoofhaven : could not encode the screenshot for {path}.");
                return false;
            }
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(data, size));
                Log.Info($"Hoofhaven : saved screenshot {full} ({image.Width}x{image.Height}).");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Hoofhaven : could not write the screenshot {path}: {e.Message}");
                return false;
            }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
