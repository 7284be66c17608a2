using Hoofhaven.Core;
using Hoofhaven.Engine.Scene;
using AnalyticsEvents = Hoofhaven.Toolkit.Analytics.AnalyticsEvents;

namespace Hoofhaven.Toolkit.Analytics;

/// <summary>Where the number of activities started so far is kept (the player's save record).</summary>
public interface IActivityCounter
{
    int Activities { get; set; }
    /// <summary>Writes the count out (the save file).</summary>
    void Save();
}

/// <summary>A counter in memory, until the game hands over its save record.</summary>
public sealed class MemoryActivityCounter : IActivityCounter
{
    public int Activities { get; set; }
    public void Save() { }
}

/*
 * Builds every game analytics event. All operations are static; gameplay passes the facts (ranch
 * names, ids, prices). The instance keeps the buffered sinks written: it lets them flush every frame
 * they are due and flushes them on pause, quit and destruction.
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    private sealed class Shared
    {
        public float HorsdexOpenTimestamp;
        public AnalyticsEvents.LevelEvent? ActivityProgressionTracker;
        public IActivityCounter ActivityCounter = new MemoryActivityCounter();
    }

    private static Shared State => World.Current.State<Shared>();

    public static float HorsdexOpenTimestamp => State.HorsdexOpenTimestamp;
    public static AnalyticsEvents.LevelEvent? ActivityProgressionTracker => State.ActivityProgressionTracker;

    /// <summary>The activity count of the player's save; set by the game once the save is loaded.</summary>
    public static IActivityCounter ActivityCounter
    {
        get => State.ActivityCounter;
        set => State.ActivityCounter = value ?? new MemoryActivityCounter();
    }

    protected override void Awake()
    {
        base.Awake();
        if (RegisteredInstance != this) return;
        AnalyticsTime.EnsureCreated();
        _ = EasyAnalytics.Instance;
    }

    protected override void Update() => AnalyticsServices.Current.Update(Time.UnscaledTime);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) AnalyticsServices.Current.Flush();
    }

    protected override void OnApplicationQuit()
    {
        AnalyticsServices.Current.Flush();
        base.OnApplicationQuit();
    }

    protected override void OnDestroy()
    {
        if (RegisteredInstance == this) AnalyticsServices.Current.Flush();
        base.OnDestroy();
    }

    // ---- generic forms ----

    public static void SendEvent(string evt) { Touch(); AnalyticsEvents.CustomEvent(evt); }
    public static void SendEvent(string evt, float val) { Touch(); AnalyticsEvents.CustomEvent(evt, val); }
    public static void SendEvent(string evt, IReadOnlyDictionary<string, object> fields) { Touch(); AnalyticsEvents.CustomEvent(evt, fields); }

    public static void SendProgressionEventStart(int id) { Touch(); AnalyticsEvents.GetLevel(id).ProgressionStart(); }
    public static void SendProgressionEventComplete(int id) { Touch(); AnalyticsEvents.GetLevel(id).ProgressionComplete(); }

    // ---- the game's events ----

    public static void HorseBought(string id, string ranch, int moneySpent) => Spend($"horse_bought:{ranch}:{id}", moneySpent);
    public static void HorseUpgraded(string id, string ranch, int level, int moneySpent) => Spend($"horse_upgraded:{ranch}:{id}:{level}", moneySpent);
    public static void HorseRented(string id, string ranch, int moneyGained) => Get($"horse_rented:{ranch}:{id}", moneyGained);
    public static void HorseWashed(string id, string ranch, int moneyGained) => Get($"horse_washed:{ranch}:{id}", moneyGained);
    public static void HorseCustomized(string id, string ranch, int moneyGained) => Get($"horse_customized:{ranch}:{id}", moneyGained);
    public static void HorseRide(string id, string ranch) => SendEvent($"horse_ride:{ranch}:{id}");
    public static void HorseMeditation(string id, string ranch, int moneyGained) => Get($"horse_meditation:{ranch}:{id}", moneyGained);

    public static void ColorChanged(string color) => SendEvent("color_changed:" + color);
    public static void HairChanged(string hair) => SendEvent("hair_changed:" + hair);
    public static void HatChanged(string hat) => SendEvent("hat_changed:" + hat);

    public static void TutorialStepStarted(string tutorial, string step) => SendEvent($"tutorial:{tutorial}:{step}:start");
    public static void TutorialStepComplete(string tutorial, string step) => SendEvent($"tutorial:{tutorial}:{step}:complete");

    public static void RanchVisited(string ranch) => SendEvent("ranch_visited:" + ranch);
    public static void IncomeClaimed(int amount, string ranch) => Get("income_claimed:" + ranch, amount);
    public static void WorkersUnlocked(string ranch) => SendEvent("workers_unlocked:" + ranch);
    public static void WorkerBought(string type, string workerId, string ranch, int moneySpent) => Spend($"worker_bought:{type}:{ranch}:{workerId}", moneySpent);
    public static void ActivityUpgraded(string activity, string ranch, int level, int moneySpent) => Spend($"activity_upgrade:{ranch}:{activity}:{level}", moneySpent);
    public static void PlayerUpgraded(string stat, int level, int moneySpent) => Spend($"player_upgrade:{stat}:{level}", moneySpent);

    public static void HorsedexOpen(bool notification)
    {
        State.HorsdexOpenTimestamp = World.Current.Time.Time;
        SendEvent("horsedex_open", Fields(("notification", notification ? 1 : 0)));
    }

    public static void HorsedexCardOpen(string name, string rarity, bool isNew) =>
        SendEvent($"horsedex_card_open:{rarity}:{name}", Fields(("new", isNew ? 1 : 0)));

    /// <summary>Whole seconds since the book opened, and the scroll position (0..1) in whole hundredths.</summary>
    public static void HorsedexClose(float scrollAmount)
    {
        var spent = (int)(World.Current.Time.Time - State.HorsdexOpenTimestamp);
        // The small margin keeps 0.59 from reading as 58.999… hundredths.
        var scroll = (int)MathF.Floor(scrollAmount * 100f + 1e-3f);
        SendEvent("horsedex_close", Fields(("time_spent", spent), ("scroll_amt", scroll)));
    }

    public static void HorsedexSpecialTab() => SendEvent("horsedex_specialtab");
    public static void HorsedexNormalTab() => SendEvent("horsedex_normaltab");

    /// <summary>The parents are sorted by type id (ordinal), so the order they come in does not matter.</summary>
    public static void FoalBred(string ranch, string parent1Id, float parent1Stars, string parent2Id, float parent2Stars, bool isNew)
    {
        if (string.CompareOrdinal(parent1Id, parent2Id) > 0)
        {
            (parent1Id, parent2Id) = (parent2Id, parent1Id);
            (parent1Stars, parent2Stars) = (parent2Stars, parent1Stars);
        }
        SendEvent("foal_bred:" + ranch, Fields(("parent1", parent1Id), ("parent2", parent2Id),
            ("parent1_stars", parent1Stars), ("parent2_stars", parent2Stars), ("new", isNew ? 1f : 0f)));
    }

    /// <summary>Counts an activity: completes the previous numbered level (if any) and starts the next one.</summary>
    public static void ActivityStarted()
    {
        Touch();
        var counter = ActivityCounter;
        var n = counter.Activities;
        counter.Activities = n + 1;
        counter.Save();
        if (n + 1 > 1) AnalyticsEvents.GetLevel(n - 1).ProgressionComplete();
        var level = AnalyticsEvents.GetLevel(n);
        level.ProgressionStart();
        State.ActivityProgressionTracker = level;
    }

    /// <summary>The ad impression, for the app-analytics service.</summary>
    public static void AdImpression(string platform, string source, string unitName, string format, double value, string currency = "USD")
    {
        Touch();
        AnalyticsServices.Current.AppEvent("ad_impression", Fields(("ad_platform", platform), ("ad_source", source),
            ("ad_unit_name", unitName), ("ad_format", format), ("value", value), ("currency", currency)));
    }

    private static void Spend(string evt, int money) => SendEvent(evt, Fields(("sc_spend", money)));
    private static void Get(string evt, int money) => SendEvent(evt, Fields(("sc_get", money)));

    private static Dictionary<string, object> Fields(params (string Key, object Value)[] pairs)
    {
        var d = new Dictionary<string, object>(pairs.Length, StringComparer.Ordinal);
        foreach (var (k, v) in pairs) d[k] = v;
        return d;
    }

    // Sending through the manager brings it (and so the flushing and the consent bridge) into being.
    private static void Touch() => _ = Instance;
}
