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
 * The generic analytics forms: design events (name, value, fields), numbered progression levels
 * counted by activities, and the ad impression. All operations are static; a game builds its own
 * events on SendEvent. The instance keeps the buffered sinks written: it lets them flush every frame
 * they are due and flushes them on pause, quit and destruction.
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    private sealed class Shared
    {
        public AnalyticsEvents.LevelEvent? ActivityProgressionTracker;
        public IActivityCounter ActivityCounter = new MemoryActivityCounter();
    }

    private static Shared State => World.Current.State<Shared>();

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
    public static void SendProgressionEventComplete(int id)
    {
        Touch();
        AnalyticsEvents.GetLevel(id).ProgressionComplete();
        AnalyticsEvents.Release(id);
    }

    /// <summary>Counts an activity: completes the previous numbered level (if any) and starts the next one.</summary>
    public static void ActivityStarted()
    {
        Touch();
        var counter = ActivityCounter;
        var n = counter.Activities;
        counter.Activities = n + 1;
        counter.Save();
        if (n + 1 > 1)
        {
            // Completed and written: the previous activity's record is let go (one per activity would pile up for the whole session).
            AnalyticsEvents.GetLevel(n - 1).ProgressionComplete();
            AnalyticsEvents.Release(n - 1);
        }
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

    /// <summary>The fields of one event, in the order given.</summary>
    public static Dictionary<string, object> Fields(params (string Key, object Value)[] pairs)
    {
        var d = new Dictionary<string, object>(pairs.Length, StringComparer.Ordinal);
        foreach (var (k, v) in pairs) d[k] = v;
        return d;
    }

    // Sending through the manager brings it (and so the flushing and the consent bridge) into being.
    private static void Touch() => _ = Instance;
}
