using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;

namespace Hoofhaven.Game.Autoplay;

/*
 * Breeding for the headless player: once the breeding zone is open and holds no egg, now and then
 * lead two ready horses into it, one after the other; whenever an egg is ready, walk onto it to
 * hatch it. It counts the eggs it hatched; the report also shows how many horse types the book holds.
 */
public sealed class BreedRule : AutoplayOuting
{
    private bool _inHand;
    private FoalEgg? _hatching;

    // Breeding is slow play: the first pair goes in a few minutes after the zone is first seen open.
    public BreedRule() : base(everySeconds: 180f) => FirstAfterSeconds = 240f;

    public override string Name => "breed";
    public int EggsHatched { get; private set; }

    /// <summary>Horse types unlocked in the collection book.</summary>
    public static int TypesCollected()
    {
        var n = 0;
        foreach (var t in SaveManager.SaveData.HorseDexSave.HorseTypes)
            if (t is { Unlocked: true }) n++;
        return n;
    }

    private static BreedingZone? OpenZone(AutoplaySight sight)
    {
        foreach (var u in sight.Purchases)
            if (u is BreedingZone { IsOpen: true, IsDestroyed: false } z && z.GameObject.ActiveInHierarchy) return z;
        return null;
    }

    public override bool TryChoose(AutoplaySight sight, out AutoplayGoal goal)
    {
        goal = default;
        var zone = OpenZone(sight);
        if (zone == null) return false;
        if (_hatching != null)
        {
            if (_hatching.IsDestroyed || _hatching.Hatched) { EggsHatched++; _hatching = null; }
            else if (_hatching.Hatching) return false;
        }
        // By index: a foreach over the read-only list would box an enumerator every frame.
        var eggs = zone.Eggs;
        for (var i = 0; i < eggs.Count; i++)
        {
            var egg = eggs[i];
            if (egg == null || egg.IsDestroyed || !egg.TimerDone || egg.Hatching || sight.Player is not { Riding: false, NbHorses: 0 }) continue;
            _hatching = egg;
            goal = new AutoplayGoal(Name, egg, egg.Transform.Position, Sticky: true);
            return true;
        }
        if (_horse == null)
        {
            if (zone.EggsHatching || zone.MakingBabies || zone.Horses.Count >= 2) return false;
            // The second horse of a pair follows at once; a new pair waits its turn.
            if (zone.Horses.Count == 0 && !Due(sight, "")) return false;
            if (sight.Player is not { Riding: false, NbHorses: 0 }) return false;
            var horse = NearestReady(sight, sadOnly: false);
            if (horse == null) return false;
            Begin(sight, horse);
            _inHand = false;
        }
        var h = _horse!;
        if (_inHand && h.Need != AutoplayHorseNeed.Following)
        {
            End(sight, done: h.Need == AutoplayHorseNeed.Busy && zone.Horses.Count == 2);
            return false;
        }
        if (TimedOut(sight) || zone.EggsHatching) { End(sight, done: false); return false; }
        if (!_inHand)
        {
            if (h.Need == AutoplayHorseNeed.Following) { _inHand = true; NextStep(sight); }
            else if (h.Need != AutoplayHorseNeed.Ready) { End(sight, done: false); return false; }
            else
            {
                goal = new AutoplayGoal(Name, h, h.FollowSpot, Sticky: true);
                return true;
            }
        }
        var at = zone.HorseDetector != null ? zone.HorseDetector.Transform.Position : zone.Transform.Position;
        goal = new AutoplayGoal(Name, h, at with { Y = 0 }, Sticky: true);
        return true;
    }
}
