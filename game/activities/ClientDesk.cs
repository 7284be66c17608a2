using Hoofhaven.Game.Tutorials;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Game.Activities;

/*
 * A renting desk. Clients come every `interval` seconds (the first on the first frame) while fewer
 * than `maxClientsInQueue` wait, and queue along the walkable path from the desk to the spawn
 * point, slot i being i × clientSizeInQueue along it. When the head client stands at the desk the
 * horse zone opens; a worker completing it with a following horse hands that horse over: the fee
 * goes into the tip jar at once, the client walks to the horse and mounts, the area's activity
 * starts and the queue moves up. Only one hand-over runs at a time: the zone answers nobody from
 * the hand-over until the client has mounted. The desk level (its upgradable zone) picks the
 * spawn rules and the look; a level above the last spawn rules uses the last ones.
 */
public sealed class ClientDesk : Component
{
    public const string BarnTutorial = "ftue_barn";
    public const string HandOverStep = "horse_activity";
    public const float QueueMargin = 0.1f;
    public const float HorseMargin = 2f;
    public const float CashHeight = 2f;
    /// <summary>The timer's start: the first client comes on the first frame.</summary>
    public const float FirstClientTimer = 2147483648f;

    /// <summary>Zone where a worker hands over the horse; inactive while no client waits at the head.</summary>
    public IZoneDetector? HorseDetector;
    /// <summary>The tip jar that receives the fees.</summary>
    public ITipJar? Rewarder;
    public GameObject? ClientTemplate;
    /// <summary>Spacing between queued clients along the path.</summary>
    public float ClientSizeInQueue = 2f;
    /// <summary>Where clients appear: the far end of the queue.</summary>
    public Transform? SpawnPoint;
    /// <summary>Head of the queue, next to the desk.</summary>
    public Transform? QueueOrigin;
    /// <summary>Where clients walk after the activity; none sends them to the world origin.</summary>
    public Transform? ExitPoint;
    public SFX? DingHorseRented = SFX.Ding;
    /// <summary>Spawn rules for desk levels 1, 2, 3…</summary>
    public List<ClientSpawnData> SpawnDataPerLevel = new();
    /// <summary>Desk look per level; only entry level − 1 is shown.</summary>
    public List<GameObject> MeshesPerLevel = new();
    public ParticleEffect? UpgradeFX;

    private RentActivity? _rentActivityCache;
    private readonly Queue<Client> _queue = new();
    private float _timer;
    private ClientSpawnData? _clientSpawnData;
    private UpgradableZone? _upgradableZone;
    private IRentableHorse? _horse;
    private readonly NavPath _path = new();
    private Action<GameObject>? _onDetectorComplete;
    private Action<int>? _onUpgrade;
    private Action<Client>? _clientArrived, _startActivity;
    private bool _warnedLevel, _warnedNoActivity, _answering;

    /// <summary>The area's activity; the one on the desk's own object when not set.</summary>
    public RentActivity? RentActivity
    {
        get => _rentActivityCache ??= GetComponent<RentActivity>();
        set => _rentActivityCache = value;
    }

    public NavPath Path
    {
        get
        {
            if (_path.Corners.Count == 0) ComputePath();
            return _path;
        }
    }

    public IReadOnlyCollection<Client> Queue => _queue;
    public int DeskLevel => _upgradableZone?.Level ?? 1;
    public ClientSpawnData? SpawnData => _clientSpawnData;
    public float Timer => _timer;
    public bool HandOverInProgress => _horse != null;
    /// <summary>The head client stands at the desk and the horse zone takes the next horse brought.</summary>
    public bool WaitsForHorse => _answering;
    public UpgradableZone? UpgradableZone => _upgradableZone;

    protected override void Awake()
    {
        _onDetectorComplete = OnDetectorComplete;
        _onUpgrade = OnUpgrade;
        _clientArrived = ClientArrived;
        _startActivity = StartActivity;
        HorseDetector?.Deactivate();
        _ = SaveManager.SaveData;
        _upgradableZone = GetComponentInChildren<UpgradableZone>(includeInactive: true);
        if (_upgradableZone != null) _upgradableZone.OnLevelUp += _onUpgrade;
    }

    protected override void Start()
    {
        OnUpgrade(DeskLevel, fromSave: true);
        _timer = FirstClientTimer;
    }

    protected override void OnDestroy()
    {
        if (_upgradableZone != null) _upgradableZone.OnLevelUp -= _onUpgrade;
        if (HorseDetector != null) HorseDetector.OnDetectorCompleteEvent -= _onDetectorComplete;
    }

    protected override void Update()
    {
        var rules = _clientSpawnData;
        if (rules == null) return;
        if (_timer >= rules.Interval)
        {
            // A full queue keeps the timer full: the next client comes as soon as there is room.
            if (_queue.Count >= rules.MaxClientsInQueue) return;
            SpawnNewClient();
            _timer = 0f;
        }
        else _timer += Time.DeltaTime;
    }

    // ---- levels ----

    public void OnUpgrade(int level) => OnUpgrade(level, fromSave: false);

    public void OnUpgrade(int level, bool fromSave)
    {
        _clientSpawnData = SpawnDataFor(DeskLevel);
        ShowMesh(level - 1);
        _timer = 0f;
        if (fromSave) return;
        UpgradeFX?.Play();
        if (level > 1)
        {
            var ranch = SaveManager.SaveData.PlayerSave.LastLevelVisited.ToString();
            GameAnalytics.ActivityUpgraded("rent", ranch, level, _upgradableZone?.GetPrice(level - 1) ?? 0);
        }
    }

    /// <summary>The spawn rules of a desk level; past the last rules, the last ones (said once).</summary>
    public ClientSpawnData? SpawnDataFor(int level)
    {
        if (SpawnDataPerLevel.Count == 0)
        {
            WarnLevelOnce($"ClientDesk : {GameObject.Name} has no spawn data; no client will come.");
            return null;
        }
        if (level > SpawnDataPerLevel.Count)
            WarnLevelOnce($"ClientDesk : {GameObject.Name} has no spawn data for level {level}; using level {SpawnDataPerLevel.Count}'s.");
        return SpawnDataPerLevel[Math.Clamp(level, 1, SpawnDataPerLevel.Count) - 1];
    }

    private void WarnLevelOnce(string message)
    {
        if (_warnedLevel) return;
        _warnedLevel = true;
        Log.Warning(message);
    }

    /// <summary>Shows look <paramref name="id"/> only (the last one past the end).</summary>
    public void ShowMesh(int id)
    {
        if (MeshesPerLevel.Count == 0) return;
        var shown = Math.Clamp(id, 0, MeshesPerLevel.Count - 1);
        for (var i = 0; i < MeshesPerLevel.Count; i++)
        {
            var mesh = MeshesPerLevel[i];
            if (mesh != null && !mesh.IsDestroyed) mesh.SetActive(i == shown);
        }
    }

    // ---- queue ----

    public void SpawnNewClient()
    {
        if (ClientTemplate == null)
        {
            WarnLevelOnce($"ClientDesk : {GameObject.Name} has no client template; no client will come.");
            return;
        }
        var at = SpawnPoint ?? Transform;
        var go = GameObject.Instantiate(ClientTemplate, at.Position, at.Rotation, Transform);
        var client = go.GetComponent<Client>();
        if (client == null)
        {
            Log.Error($"ClientDesk : the client template of {GameObject.Name} has no Client.");
            GameObject.Destroy(go);
            return;
        }
        _queue.Enqueue(client);
        client.GoToPosition(FindPositionAlongPath(Path, ClientSizeInQueue * (_queue.Count - 1)), QueueMargin, _clientArrived);
    }

    private void ComputePath()
    {
        _path.Clear();
        var from = (QueueOrigin ?? Transform).Position;
        var to = (SpawnPoint ?? Transform).Position;
        World.Navigation.CalculatePath(from, to, _path);
        // No walkable area (or none near the desk): queue along the straight line.
        if (_path.Corners.Count >= 2) return;
        _path.Corners.Clear();
        _path.Corners.Add(from);
        _path.Corners.Add(to);
    }

    /// <summary>The point <paramref name="distanceFromStart"/> along the path's corners; the last corner past its end.</summary>
    public static Vector3 FindPositionAlongPath(NavPath path, float distanceFromStart)
    {
        var corners = path.Corners;
        if (corners.Count == 0) return Vector3.Zero;
        var d = MathF.Max(0f, distanceFromStart);
        var walked = 0f;
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            var segment = corners[i + 1] - corners[i];
            var length = segment.Length();
            if (length <= 0f) continue;
            if (d < walked + length) return corners[i] + segment / length * (d - walked);
            walked += length;
        }
        return corners[^1];
    }

    public void ClientArrived(Client client)
    {
        // While a hand-over runs the zone stays shut, even if the new head reaches its place meanwhile.
        if (_horse != null || _queue.Count == 0 || _queue.Peek() != client || HorseDetector == null) return;
        HorseDetector.Activate();
        HorseDetector.OnDetectorCompleteEvent -= _onDetectorComplete;
        HorseDetector.OnDetectorCompleteEvent += _onDetectorComplete;
        _answering = true;
    }

    // ---- hand-over ----

    /// <summary>
    /// The fee of one rental: (increment × (level − 1) + 1) × revenue, to the nearest integer with
    /// halves to the even neighbour, in single precision; kept within the 32-bit range.
    /// </summary>
    public static int RentalFee(float revenueMultiplierIncrement, int deskLevel, int revenue)
    {
        var fee = MathF.Round((revenueMultiplierIncrement * (deskLevel - 1) + 1f) * revenue, MidpointRounding.ToEven);
        if (float.IsNaN(fee)) return 0;
        return fee >= int.MaxValue ? int.MaxValue : fee <= int.MinValue ? int.MinValue : (int)fee;
    }

    public void OnDetectorComplete(GameObject obj)
    {
        var worker = obj.GetComponent<Worker>() ?? obj.GetComponentInParent<Worker>();
        if (worker?.CurrentHorse is not IRentableHorse horse || !horse.IsFollowing) return;
        if (_horse != null || _queue.Count == 0) return;
        _horse = horse;

        if (TutorialManager.Active(BarnTutorial)) TutorialManager.CompleteStep(HandOverStep);
        horse.StopFollowing();
        horse.SetHungry();
        HorseDetector!.OnDetectorCompleteEvent -= _onDetectorComplete;
        _answering = false;

        var fee = RentalFee(RemoteConfigsManager.RevenueMultiplierIncrement, DeskLevel, horse.Revenue);
        if (horse.CarerIsPlayer) GameAnalytics.HorseRented(horse.UniqueId, horse.Ranch.ToString(), fee);

        var client = _queue.Dequeue();
        client.PlayMoneyParticles();
        client.Horse = horse;
        client.GoToPosition(horse.GameObject.Transform.Position, HorseMargin, _startActivity);

        Rewarder?.AddMoney(fee, client.Transform.Position + Vector3.UnitY * CashHeight);
        if (DingHorseRented is { } ding) AudioManager.Instance?.Play(ding);
    }

    public void StartActivity(Client client)
    {
        var horse = client?.Horse;
        if (client == null || Gone(client) || horse == null || horse.GameObject.IsGone)
        {
            // The client or the horse went away on the way: let the next client take over.
            _horse = null;
            ReopenForHead();
            return;
        }
        var seat = horse.RiderSpot ?? horse.GameObject.Transform;
        client.Transform.SetParent(seat, worldPositionStays: false);
        client.Transform.LocalPosition = Vector3.Zero;
        client.Transform.LocalRotation = Quaternion.Identity;
        if (ExitPoint != null) client.ExitPosition = ExitPoint.Position;

        var activity = RentActivity;
        if (activity != null) activity.StartRentActivity(horse, client);
        else if (!_warnedNoActivity)
        {
            _warnedNoActivity = true;
            Log.Warning($"ClientDesk : {GameObject.Name} has no activity; rented horses stand still.");
        }
        if (horse.CarerIsPlayer) AnalyticsManager.ActivityStarted();

        var i = 0;
        foreach (var waiting in _queue)
            waiting.GoToPosition(FindPositionAlongPath(Path, ClientSizeInQueue * i++), QueueMargin, null);
        _horse = null;
        ReopenForHead();
    }

    private static bool Gone(Component c) => c.IsDestroyed || c.GameObject.IsGone;

    private void ReopenForHead()
    {
        if (_queue.Count > 0) ClientArrived(_queue.Peek());
    }

    protected override void OnCloned(Component source)
    {
        // The template's queue and path are not this desk's.
        _queue.Clear();
        _path.Clear();
        _answering = false;
    }
}
