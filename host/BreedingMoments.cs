using System.Numerics;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Host;

/*
 * Pictures of breeding while the headless player plays in the window: the stork in flight, the
 * egg with its timer, the foal just hatched; after the first hatching the breed menu with its
 * bred card and that card's preview, then the collection book (all cards but the first opened, so
 * one "new" badge is left) and that first card. Menus are opened as their buttons would and closed
 * again; the egg and the foal are framed by a look camera; each picture waits a moment to settle.
 * The review prompt is kept away so it does not cover them.
 */
internal sealed class BreedingMoments
{
    private const int Settle = 40;
    private readonly string _folder;
    private readonly HashSet<string> _taken = new(StringComparer.Ordinal);
    private string? _waiting;
    private int _at;
    private int _foalsSeen = -1;
    private int _menuStep;
    private GameObject? _look;
    private bool _quiet;

    public BreedingMoments(string folder) => _folder = folder;

    public string? Due(AutoplayRun run, int frame)
    {
        // The prompt's displayer comes with the main scene, a little after the first frames.
        if (!_quiet && frame % 30 == 0)
            foreach (var r in run.World.FindObjectsOfType<ReviewPopupDisplayer>(includeInactive: true)) { r.Enabled = false; _quiet = true; }
        if (_waiting != null)
        {
            if (frame < _at) return null;
            var shot = _waiting;
            _waiting = null;
            if (_look != null) { GameObject.Destroy(_look); _look = null; }
            return Path.Combine(_folder, shot + ".png");
        }
        BreedingZone? zone = null;
        foreach (var u in run.Player.Sight.Purchases)
            if (u is BreedingZone { IsOpen: true } z) zone = z;
        if (zone == null) return null;
        var foals = zone.FoalSpawner?.FoalsInLevel.Count ?? 0;
        if (_foalsSeen < 0) _foalsSeen = foals;

        if (zone.Stork is { Flying: true } && Take("breed-stork", frame, 50)) return null;
        if (zone.Eggs.Count > 0 && zone.Eggs[0] is { TimerRunning: true } egg && !zone.MakingBabies && Take("breed-egg", frame, 60)) { Look(egg.Transform); return null; }
        if (foals > _foalsSeen && Take("breed-foal", frame, 150)) { Look(zone.FoalSpawner!.FoalsInLevel[^1].Transform); return null; }
        if (!_taken.Contains("breed-foal") || frame < _at + 200) return null;
        return MenuPictures(frame);
    }

    private string? MenuPictures(int frame)
    {
        var menus = MenuManager.Instance;
        var breed = menus?.GetMenu<BreedMenu>();
        var book = menus?.GetMenu<HorsedexMenu>();
        if (breed == null || book == null) return null;
        switch (_menuStep)
        {
            case 0: breed.Show(); Next("breed-menu", frame); break;
            case 1:
                foreach (var e in breed.EntriesContainer!.BreedEntries)
                    if (e.IsUnlocked) { e.OnBtnClick(); break; }
                Next("breed-preview", frame);
                break;
            case 2:
                breed.HidePreviewCard();
                breed.Hide();
                var met = book.AllEntries.Where(e => e.IsUnlocked).ToList();
                for (var i = 1; i < met.Count; i++) { met[i].OnBtnClick(); book.HidePreviewCard(); }
                book.Show();
                Next("book", frame);
                break;
            case 3:
                book.AllEntries.FirstOrDefault(e => e.IsUnlocked)?.OnBtnClick();
                Next("book-preview", frame);
                break;
            case 4: book.HidePreviewCard(); book.Hide(); _menuStep++; break;
        }
        return null;
    }

    // A camera over the subject, above and in front, until the picture is taken.
    private void Look(Transform subject)
    {
        _look = new GameObject("BreedingLook");
        var offset = new Vector3(0f, 4.5f, -6.5f);
        _look.Transform.Position = subject.Position + offset;
        var cam = _look.AddComponent<VirtualCamera>();
        cam.Follow = subject;
        cam.FollowOffset = offset;
        cam.LookAt = subject;
        cam.LookAtOffset = new Vector3(0f, 0.8f, 0f);
        cam.Priority = 1 << 21;
    }

    private void Next(string shot, int frame)
    {
        _menuStep++;
        _waiting = shot;
        _at = frame + Settle;
    }

    private bool Take(string shot, int frame, int delay)
    {
        if (!_taken.Add(shot)) return false;
        _waiting = shot;
        _at = frame + delay;
        return true;
    }
}
