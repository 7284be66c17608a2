using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Host;

/*
 * Pictures of breeding while the headless player plays in the window: the stork in flight, the
 * egg with its timer, the foal just hatched; after the first hatching the breed menu with its
 * bred card and that card's preview, then the collection book and one of its cards. Menus are
 * opened as their buttons would and closed again, and each picture waits a moment to settle.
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

    public BreedingMoments(string folder) => _folder = folder;

    public string? Due(AutoplayRun run, int frame)
    {
        if (_waiting != null)
        {
            if (frame < _at) return null;
            var shot = _waiting;
            _waiting = null;
            return Path.Combine(_folder, shot + ".png");
        }
        BreedingZone? zone = null;
        foreach (var u in run.Player.Sight.Purchases)
            if (u is BreedingZone { IsOpen: true } z) zone = z;
        if (zone == null) return null;
        var foals = zone.FoalSpawner?.FoalsInLevel.Count ?? 0;
        if (_foalsSeen < 0) _foalsSeen = foals;

        if (zone.Stork is { Flying: true } && Take("breed-stork", frame, 30)) return null;
        if (zone.Eggs.Count > 0 && zone.Eggs[0] is { TimerRunning: true } && !zone.MakingBabies && Take("breed-egg", frame, 90)) return null;
        if (foals > _foalsSeen && Take("breed-foal", frame, 150)) return null;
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
            case 2: breed.HidePreviewCard(); breed.Hide(); book.Show(); Next("book", frame); break;
            case 3:
                foreach (var e in book.AllEntries)
                    if (e.IsUnlocked) { e.OnBtnClick(); break; }
                Next("book-preview", frame);
                break;
            case 4: book.HidePreviewCard(); book.Hide(); _menuStep++; break;
        }
        return null;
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
