using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host.Scenes;


namespace Hoofhaven.Host;

/*
 * The gallery's picture run: after the warm-up frames the overview is saved, then each model is
 * shown alone for FramesPerShot frames (one to settle its pose, one to draw) and saved under its id.
 * Called after each frame is drawn and before it is presented.
 */
public sealed class GalleryCapture
{
    public const int FramesPerShot = 2;

    private readonly GalleryScene _gallery;
    private readonly string _folder;
    private readonly int _warmUp;
    private int _next = -1;
    private int _shootAt;

    public GalleryCapture(GalleryScene gallery, string folder, int warmUpFrames)
    {
        _gallery = gallery;
        _folder = folder;
        _warmUp = Math.Max(1, warmUpFrames);
        _shootAt = _warmUp;
    }

    /// <summary>False when a picture could not be written; <paramref name="done"/> once every picture is taken.</summary>
    public bool AfterFrame(int frame, out bool done)
    {
        done = false;
        if (frame < _shootAt) return true;
        var name = _next < 0 ? "overview" : _gallery.Entries[_next].Id;
        var ok = Screenshot.Save(Path.Combine(_folder, name + ".png"));
        _next++;
        if (_next >= _gallery.Entries.Count)
        {
            done = true;
            Log.Info($"Gallery : wrote {_gallery.Entries.Count + 1} pictures to {Path.GetFullPath(_folder)}.");
            return ok;
        }
        _gallery.Focus(_next);
        _shootAt = frame + FramesPerShot;
        return ok;
    }
}
