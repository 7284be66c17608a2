/*
 * Runs a ranch's hiring spot, from the closed zone to the workers standing in the ranch. Awake
 * finds the zone, sets its entry test and switches it off; unlocking switches it on, subscribes
 * the menu handler and makes the workers already hired. When the zone completes, the handler
 * passes this area, the visitor's wallet and the worker lists to the menu. Hired state is read
 * from each worker's save record, while the dictionary here tracks only the objects made, so
 * spawning can be repeated after a hire.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Workers;

/*
 * A ranch's worker area: it opens once enough boxes are bought on the ranch, and from then on
 * standing in its zone opens the hiring menu. Every hired worker of the ranch is made here, once,
 * whenever the area opens (at every load of the ranch, and after each hire).
 */
public sealed class WorkerArea : HorseUnlockable
{
    public const string UnlockedMessage = "Workers Unlocked!";
    public const float UnlockedMessageSeconds = 5f;

    /// <summary>The zone that opens the menu.</summary>
    public Detector? MenuDetector;
    public WorkerDatas Workers = new();
    /// <summary>Where a new worker appears; the area itself when none.</summary>
    public Transform? SpawnPoint;

    /// <summary>
    /// Keyed by the data object itself, not its Id. An entry whose worker was destroyed stays until
    /// a new worker replaces it.
    /// </summary>
    private readonly Dictionary<WorkerData, AIWorker> _spawnedWorkers = new(ReferenceEqualityComparer.Instance);
    private readonly Action<GameObject> _showMenu;
    private readonly Func<GameObject, bool> _isPlayer;
    private WorkerMenu? _workerMenu;

    public WorkerArea()
    {
        _showMenu = ShowWorkerMenu;
        // Whoever carries a Wallet, even on an inactive child, counts as the player;
        // ShowWorkerMenu repeats the same lookup.
        _isPlayer = static o => o.GetComponentInChildren<Wallet>(includeInactive: true) != null;
    }

    public IReadOnlyDictionary<WorkerData, AIWorker> SpawnedWorkers => _spawnedWorkers;
    public Ranch Ranch => Data?.Ranch ?? Ranch.ranch1;

    /// <summary>
    /// A null result is not kept, so a menu built later is still found on a later call.
    /// </summary>
    private WorkerMenu? Menu => _workerMenu ??= MenuManager.Instance?.MenuList.WorkerMenu;

    protected override void UnlockableAwake()
    {
        MenuDetector ??= GetComponentInChildren<Detector>(includeInactive: true);
        if (MenuDetector == null)
        {
            Log.Error($"WorkerArea : {GameObject.Name} has no menu zone; workers can not be hired here.");
            return;
        }
        // Set while the zone is still off, so the entry test is in place before OnUnlock activates
        // it.
        MenuDetector.ValidateDetectorEnterer = _isPlayer;
        MenuDetector.Deactivate();
    }

    protected override void UnlockableStart() { }
    protected override void UnlockableUpdate() => base.UnlockableUpdate();
    protected override void OnBuy(bool fromSave) { }
    protected override void OnTransferStep() { }

    protected override void OnUnlock(bool fromSave)
    {
        if (MenuDetector != null)
        {
            MenuDetector.Activate();
            // Removing first keeps a single subscription if the unlock runs again, so one visit
            // opens the menu once.
            MenuDetector.OnDetectorCompleteEvent -= _showMenu;
            MenuDetector.OnDetectorCompleteEvent += _showMenu;
        }
        // Analytics and the tutorial or popup belong to a fresh purchase; a load skips them but
        // still spawns below.
        if (!fromSave)
        {
            GameAnalytics.WorkersUnlocked(Ranch.ToString());
            if (Ranch == Ranch.ranch1) TutorialManager.StartTutorial(TutorialFlags.workers);
            else TutorialManager.ShowPopupMessage(UnlockedMessage, UnlockedMessageSeconds);
        }
        SpawnUnlockedWorkers();
    }

    protected override void OnDestroy()
    {
        if (MenuDetector != null) MenuDetector.OnDetectorCompleteEvent -= _showMenu;
        base.OnDestroy();
    }

    /// <summary>Makes every hired worker not made yet; safe to call again.</summary>
    public void SpawnUnlockedWorkers()
    {
        foreach (var data in Workers.WorkerDataList)
        {
            // With three hired and two alive, only the third gets past these two checks; a
            // destroyed worker is made again.
            if (_spawnedWorkers.TryGetValue(data, out var made) && !made.IsDestroyed) continue;
            if (!data.IsUnlocked()) continue;
            if (data.Template == null)
            {
                Log.Error($"WorkerArea : worker {data.Id} has no template; it can not be made.");
                continue;
            }
            var at = SpawnPoint ?? Transform;
            var go = GameObject.Instantiate(data.Template, at.Position, Quaternion.Identity, Transform);
            go.Name = data.Id;
            // Templates are inactive, so the copy must be switched on.
            go.SetActive(true);
            var worker = go.GetComponent<AIWorker>();
            if (worker == null)
            {
                Log.Error($"WorkerArea : the template of {data.Id} has no AIWorker.");
                // Nothing is recorded for this worker, so the next call tries it again.
                GameObject.Destroy(go);
                continue;
            }
            _spawnedWorkers[data] = worker;
        }
    }

    public void ShowWorkerMenu(GameObject obj)
    {
        var wallet = obj.GetComponentInChildren<Wallet>(includeInactive: true);
        if (wallet == null) return;
        var menu = Menu;
        if (menu == null)
        {
            Log.Warning("WorkerArea : no worker menu is built; nothing opens.");
            return;
        }
        // Reached only once a wallet and a menu exist, so the tutorial step can't complete without
        // a menu to open.
        if (TutorialManager.Active(TutorialFlags.workers)) TutorialManager.CompleteStep(TutorialStepIds.WorkerUnlock);
        menu.Show();
        menu.Setup(this, wallet, Workers);
    }
}
