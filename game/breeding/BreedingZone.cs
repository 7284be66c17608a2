/*
 * Parks two led horses, turns them into an egg and keeps that egg in step with the ranch save.
 * OnUnlock wires the detectors and restores saved eggs; from then on HorseDetectorComplete feeds
 * ParkHorse, whose arrival callback reaches HorseArrived, which queues MakeBabies on the second
 * arrival. _horses, _arrived and _eggsHatching are shared along that path and decide whether
 * another horse is accepted. MakeBabies saves the new egg's record and ends through ReleaseHorses;
 * EggHatched later removes the record and recomputes _eggsHatching, which can reopen the zone.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Breeding;

/*
 * The breeding zone, opened by the horses owned on its ranch. Two led horses park on its two spots;
 * once both stand there a queued moment plays: they rear, the stork flies an egg along its path with
 * the camera following, drops it, and flies home. A ranch keeps one egg at a time, so the zone takes
 * no horse while one incubates. Arrivals count per parked horse, once each: a horse released before
 * it reached its spot and arriving later is ignored, so the next pair always breeds.
 */
public sealed class BreedingZone : HorseUnlockable
{
    public const string BreedHighlight = "breed";

    public Detector? HorseDetector;
    public Detector? ReleaseDetector;
    public readonly Transform?[] BreedSpots = new Transform?[2];
    public ParticleEffect? BreedParticles;
    public Stork? Stork;
    public Transform? StorkStart, StorkEnd;
    /// <summary>Makes an egg under the given parent.</summary>
    public Func<Transform, FoalEgg>? EggFactory;
    public Transform? EggSpot;
    public ManagedCamera? ManagedCamera;
    public Transform? HorsesCameraTarget;

    private readonly List<Horse> _horses = new();
    /// <summary>
    /// Holds horses that are also in _horses; ReleaseHorses clears both lists together, so a count
    /// of two here means both parked horses stand on their spots.
    /// </summary>
    private readonly List<Horse> _arrived = new();
    private readonly List<FoalEgg> _eggs = new();
    private bool _eggsHatching;
    private bool _makingBabies;
    private bool _opened;
    private FoalSpawner? _foalSpawner;
    /// <summary>
    /// The handlers are kept in fields so OnDestroy can remove exactly what OnUnlock added, and
    /// skip it when they are null because the zone never opened.
    /// </summary>
    private Action<GameObject>? _onHorse, _onRelease;
    private Action<string, string>? _onHatch;

    public IReadOnlyList<Horse> Horses => _horses;
    public int HorsesArrived => _arrived.Count;
    public bool EggsHatching => _eggsHatching;
    public bool MakingBabies => _makingBabies;
    public bool IsOpen => _opened;
    public IReadOnlyList<FoalEgg> Eggs => _eggs;
    /// <summary>
    /// Looked up on first use, inactive children included, and looked up again on later calls as
    /// long as none has been found.
    /// </summary>
    public FoalSpawner? FoalSpawner => _foalSpawner ??= GetComponentInChildren<FoalSpawner>(includeInactive: true);

    protected override void OnCloned(Component source) { }

    // The breed menu is rebuilt for the ranch whenever it loads: it also rolls the ranch's foal looks.
    protected override void UnlockableStart()
    {
        // The horse detector is switched off here; OnUnlock and ReleaseHorses are the places that
        // switch it on.
        HorseDetector?.Deactivate();
        if (Data != null) MenuManager.Instance?.GetMenu<Menus.BreedMenu>()?.Setup(Data.Ranch);
    }
    protected override void UnlockableAwake() { }
    protected override void OnBuy(bool fromSave) { }
    protected override void OnTransferStep() { }

    protected override void OnUnlock(bool fromSave)
    {
        // A second unlock call must not subscribe the handlers twice or restore the saved eggs
        // again.
        if (_opened) return;
        _opened = true;
        _onHorse ??= HorseDetectorComplete;
        _onRelease ??= ReleaseHorses;
        _onHatch ??= EggHatched;
        if (HorseDetector != null)
        {
            HorseDetector.OnDetectorCompleteEvent += _onHorse;
            HorseDetector.ValidateDetectorEnterer = ValidateHorseDetector;
            HorseDetector.Activate();
        }
        if (ReleaseDetector != null)
        {
            ReleaseDetector.OnDetectorCompleteEvent += _onRelease;
            ReleaseDetector.ValidateDetectorEnterer = ValidatePlayerDetector;
        }

        var ranch = SaveManager.SaveData.GetCurrentRanchSave();
        // Runs before the highlight check below, which needs _eggsHatching as set from the save.
        RestoreEggs(ranch);
        if (!_eggsHatching && !SaveManager.SaveData.FTUESave.FirstBreedDone && HorseDetector != null)
            TutorialManager.ShowHighlight(BreedHighlight, HorseDetector.Transform.Position, false);
        FoalSpawner?.SpawnFoals();
    }

    // Saved eggs come back at the egg spot and keep counting from their start; an egg whose parent
    // type is gone can never hatch, so it is dropped (with a line) rather than blocking the zone.
    private void RestoreEggs(RanchSave ranch)
    {
        var dropped = false;
        // Walks backwards because RemoveEggSave takes entries out of the list being read; going
        // forwards would skip the record after a dropped one.
        for (var i = ranch.Eggs.Count - 1; i >= 0; i--)
        {
            var record = ranch.Eggs[i];
            var p1 = BreedingCatalog.Horses.GetTypeFromId(record.Parent1);
            var p2 = BreedingCatalog.Horses.GetTypeFromId(record.Parent2);
            if (p1 == null || p2 == null)
            {
                Log.Warning($"BreedingZone : the saved egg of {record.Parent1} and {record.Parent2} names a horse type that is gone; it is dropped.");
                ranch.RemoveEggSave(record);
                dropped = true;
                continue;
            }
            if (EggFactory == null) continue;
            var egg = EggFactory(EggSpot ?? Transform);
            egg.Transform.LocalPosition = Vector3.Zero;
            // A positive saved duration is used as it is; with zero or less SetupTimer computes
            // one from the parents.
            egg.SetupTimer(p1, p2, record.StartTime, record.Duration);
            // Writes the computed duration back into the record, so a later save keeps it and a
            // change of ranch level cannot move this egg's end.
            if (record.Duration <= 0f) record.Duration = egg.Duration;
            // Must follow SetupTimer, which clears the egg's hatch handlers.
            egg.OnHatch += _onHatch;
            egg.SetFoalSpawner(FoalSpawner);
            egg.ShowRVButton();
            _eggs.Add(egg);
        }
        if (dropped) SaveManager.SaveToDisk();
        // Taken from the ranch's records rather than from _eggs, the same source EggHatched uses.
        _eggsHatching = ranch.EggsHatching();
    }

    public bool ValidateHorseDetector(GameObject obj) => _horses.Count <= 1 && !_eggsHatching;

    public void HorseDetectorComplete(GameObject obj)
    {
        // The detected object may carry the horse among its children, or be a worker who is
        // currently leading one.
        var horse = obj.GetComponentInChildren<Horse>() ?? obj.GetComponent<Worker>()?.CurrentHorse as Horse;
        if (horse == null || !horse.IsFollowing || _horses.Count > 1 || _eggsHatching || _horses.Contains(horse)) return;
        ParkHorse(horse);
    }

    public void ParkHorse(Horse horse)
    {
        _horses.Add(horse);
        // The horse is already in the list, so the first gets spot 0 and the second spot 1. The
        // caller must ensure fewer than two are parked, since a third would index past the array.
        var spot = BreedSpots[_horses.Count - 1] ?? Transform;
        horse.StartBreed(spot, () => HorseArrived(horse));
    }

    /// <summary>Counts one parked horse's arrival once; the second parked arrival queues the moment.</summary>
    public void HorseArrived(Horse horse)
    {
        if (!_horses.Contains(horse) || _arrived.Contains(horse)) return;
        _arrived.Add(horse);
        if (_arrived.Count == 2 && _horses.Count == 2) CoroutineQueue.Enqueue(MakeBabies(), this);
    }

    public bool ValidatePlayerDetector(GameObject obj) => _horses.Count >= 1;

    public void ReleaseHorses(GameObject? obj)
    {
        // The running moment still needs its horses, so a release during it does nothing.
        if (_makingBabies) return;
        foreach (var h in _horses)
            if (h != null && !h.IsDestroyed && h.State == Horse.HorseState.Breed) h.EnterReturnToBoxState(Horse.HorseState.Ready);
        _horses.Clear();
        _arrived.Clear();
        HorseDetector?.Activate();
    }

    public void EggHatched(string parent1, string parent2)
    {
        var ranch = SaveManager.SaveData.GetCurrentRanchSave();
        if (ranch.GetEggSaveData(parent1, parent2) is { } record) ranch.RemoveEggSave(record);
        SaveManager.SaveToDisk();
        // The egg sets Hatched before it raises OnHatch but is destroyed only afterwards, so the
        // flag is what removes it here.
        _eggs.RemoveAll(e => e == null || e.IsDestroyed || e.Hatched);
        _eggsHatching = ranch.EggsHatching();
    }

    public FoalEggSaveData CreateEggSaveData(string parent1, string parent2, DateTime timestamp, float duration)
    {
        var record = new FoalEggSaveData(timestamp, parent1, parent2) { Duration = duration };
        SaveManager.SaveData.GetCurrentRanchSave().AddEggSaveData(record);
        SaveManager.SaveToDisk();
        return record;
    }

    private IEnumerator MakeBabies()
    {
        GameManager.DisableInput();
        _makingBabies = true;
        var menus = new CutsceneUtils.MenuHider();
        menus.CloseShownMenus();
        var camera = new CutsceneUtils.CameraTransitioner(ManagedCamera, HorsesCameraTarget);
        camera.ToggleTransitionFov(true);
        yield return camera.TransitionToTargetCoroutine();
        yield return new WaitForSeconds(0.2f);

        // The moment waits in a queue and _makingBabies is set only once it runs, so a release may
        // have emptied the list by now; without two horses no egg is made.
        var first = _horses.Count > 0 ? _horses[0] : null;
        var second = _horses.Count > 1 ? _horses[1] : null;
        first?.PlayBreedAnimation();
        yield return new WaitForSeconds(0.1f);
        second?.PlayBreedAnimation();
        BreedParticles?.Play();
        HapticsManager.Haptic(HapticTypes.Success);
        AudioManager.Instance?.Play(SFX.Victory);
        // Has to come before SetupTimer below, which sets FirstBreedDone for the first egg; after
        // it this test would fail and the highlight would stay.
        if (!SaveManager.SaveData.FTUESave.FirstBreedDone) TutorialManager.HideHighlight(BreedHighlight);
        yield return new WaitForSeconds(0.8f);

        FoalEgg? egg = null;
        if (EggFactory != null && first != null && second != null)
        {
            egg = EggFactory(Transform);
            if (Stork != null && StorkStart != null && StorkEnd != null)
            {
                Stork.GiveEgg(egg);
                yield return Stork.SetupFlyPath(StorkStart, StorkEnd);
                var vcam = camera.CutsceneCamera?.VirtualCamera;
                while (!Stork.FinishedAnimation())
                {
                    // Adds the stork's movement to the camera each frame, which keeps the offset
                    // between them constant.
                    if (vcam != null && !vcam.IsDestroyed) vcam.Transform.Position += Stork.PositionDelta;
                    yield return null;
                }
                Stork.Idle();
            }
            else egg.Transform.Position = EggSpot?.Position ?? Transform.Position;
            egg.Transform.SetParent(Transform, true);
            egg.Transform.Rotation = Quaternion.Identity;
            var t1 = first.HorseData.TypeData;
            var t2 = second.HorseData.TypeData;
            // One reading of the clock goes to both the egg and its record, so a restored egg ends
            // at the same moment as the running one.
            var now = World.Clock.Now;
            egg.SetupTimer(t1, t2, now);
            // Subscribed after SetupTimer because that call clears earlier handlers; the record
            // below also needs the duration it has just fixed.
            egg.OnHatch += _onHatch!;
            CreateEggSaveData(t1.Id, t2.Id, now, egg.Duration);
            egg.SetFoalSpawner(FoalSpawner);
            _eggs.Add(egg);
            // Set before ReleaseHorses reactivates the horse detector, so the zone refuses new
            // horses while this egg incubates.
            _eggsHatching = true;
            yield return new WaitForSeconds(2f);
        }
        yield return camera.TransitionBackCoroutine(true);
        // Cleared before ReleaseHorses, which would otherwise return early and leave both horses
        // parked.
        _makingBabies = false;
        // Does nothing for an egg of 10 seconds or less, such as the first one, or when its timer
        // has already run out.
        egg?.ShowRVButton();
        ReleaseHorses(null);
        menus.ShowClosedMenus();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (HorseDetector != null && _onHorse != null) HorseDetector.OnDetectorCompleteEvent -= _onHorse;
        if (ReleaseDetector != null && _onRelease != null) ReleaseDetector.OnDetectorCompleteEvent -= _onRelease;
    }
}
