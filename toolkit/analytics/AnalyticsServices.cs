using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Toolkit.Analytics;

/// <summary>When an event was sent: the wall-clock time and the session's play time.</summary>
public readonly record struct AnalyticsStamp(DateTime UtcTime, float SessionPlaytime)
{
    /// <summary>The current world's clock and play time; the epoch without a world.</summary>
    public static AnalyticsStamp Now() => World.HasCurrent
        ? new AnalyticsStamp(World.Current.Clock.UtcNow, AnalyticsTime.SessionPlaytime)
        : new AnalyticsStamp(DateTime.UnixEpoch, 0f);
}

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The game-analytics service: design events (name, optional value, optional fields) and progression events.</summary>
public interface IGameAnalyticsSink : IAnalyticsSink
{
    void DesignEvent(in AnalyticsStamp stamp, string eventName, float? value, IReadOnlyDictionary<string, object>? fields);
    void ProgressionEvent(in AnalyticsStamp stamp, ProgressionStatus status, string level1, string? level2);
}

/// <summary>The app-analytics service: named events with typed parameters (the ad impression).</summary>
public interface IAppAnalyticsSink
{
    void LogEvent(in AnalyticsStamp stamp, string eventName, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>A sink that holds events in memory and writes them out now and then.</summary>
public interface IBufferedAnalyticsSink
{
    /// <summary>Writes what is held when it is due; <paramref name="unscaledTime"/> is the loop's real time.</summary>
    void Update(float unscaledTime);
    void Flush();
}

public enum CollectionState { Undecided, Enabled, Disabled }

/*
 * The world's analytics router. Events go to the registered sinks only while collection is
 * enabled (the player's consent). Until consent is decided they are held, up to a cap, and sent
 * in order once it is given; a refusal drops them. Sinks that only know the plain design event
 * (IAnalyticsSink) get the event name alone.
 */
public sealed class AnalyticsServices
{
    public const int MaxHeldEvents = 512;

    private enum Kind { Design, Progression, App }

    private readonly record struct Held(Kind Kind, AnalyticsStamp Stamp, string Name, float? Value,
        IReadOnlyDictionary<string, object>? Fields, ProgressionStatus Status, string? Level2);

    private readonly List<IAnalyticsSink> _gameSinks = new();
    private readonly List<IAppAnalyticsSink> _appSinks = new();
    private readonly List<IBufferedAnalyticsSink> _buffered = new();
    private readonly List<Held> _held = new();
    private int _droppedWhileHeld;

    public static AnalyticsServices Current => World.Current.State<AnalyticsServices>();

    public CollectionState Collection { get; private set; } = CollectionState.Undecided;
    public IReadOnlyList<IAnalyticsSink> GameSinks => _gameSinks;
    public IReadOnlyList<IAppAnalyticsSink> AppSinks => _appSinks;
    public int HeldCount => _held.Count;

    /// <summary>An IAnalyticsSink that routes plain design events through this router (for code that only knows that interface).</summary>
    public IAnalyticsSink AsSink => _asSink ??= new RouterSink(this);
    private IAnalyticsSink? _asSink;

    public void AddGameSink(IAnalyticsSink sink) { if (!_gameSinks.Contains(sink)) _gameSinks.Add(sink); Track(sink); }
    public void AddAppSink(IAppAnalyticsSink sink) { if (!_appSinks.Contains(sink)) _appSinks.Add(sink); Track(sink); }

    public void RemoveSink(object sink)
    {
        if (sink is IAnalyticsSink g) _gameSinks.Remove(g);
        if (sink is IAppAnalyticsSink a) _appSinks.Remove(a);
        if (sink is IBufferedAnalyticsSink b) _buffered.Remove(b);
    }

    private void Track(object sink)
    {
        if (sink is IBufferedAnalyticsSink b && !_buffered.Contains(b)) _buffered.Add(b);
    }

    public T? FindSink<T>() where T : class
    {
        foreach (var s in _gameSinks) if (s is T t) return t;
        foreach (var s in _appSinks) if (s is T t) return t;
        return null;
    }

    /// <summary>Switches collection; enabling sends the held events, disabling forgets them.</summary>
    public void SetCollectionEnabled(bool enabled)
    {
        Collection = enabled ? CollectionState.Enabled : CollectionState.Disabled;
        if (!enabled) { _held.Clear(); return; }
        foreach (var h in _held) Dispatch(h);
        _held.Clear();
        if (_droppedWhileHeld > 0)
        {
            Hoofhaven.Engine.Diagnostics.Log.Warning($"AnalyticsServices : {_droppedWhileHeld} events sent before consent was decided were dropped (more than {MaxHeldEvents}).");
            _droppedWhileHeld = 0;
        }
    }

    public void Design(string eventName, float? value = null, IReadOnlyDictionary<string, object>? fields = null) =>
        Route(new Held(Kind.Design, AnalyticsStamp.Now(), eventName, value, fields, default, null));

    public void Progression(ProgressionStatus status, string level1, string? level2 = null) =>
        Route(new Held(Kind.Progression, AnalyticsStamp.Now(), level1, null, null, status, level2));

    public void AppEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Route(new Held(Kind.App, AnalyticsStamp.Now(), eventName, null, parameters, default, null));

    /// <summary>Lets buffered sinks write out what is due; nothing happens (and nothing is allocated) when idle.</summary>
    public void Update(float unscaledTime)
    {
        for (var i = 0; i < _buffered.Count; i++) _buffered[i].Update(unscaledTime);
    }

    public void Flush()
    {
        for (var i = 0; i < _buffered.Count; i++) _buffered[i].Flush();
    }

    private void Route(in Held e)
    {
        switch (Collection)
        {
            case CollectionState.Enabled: Dispatch(e); break;
            case CollectionState.Undecided:
                if (_held.Count < MaxHeldEvents) _held.Add(e);
                else _droppedWhileHeld++;
                break;
        }
    }

    private void Dispatch(in Held e)
    {
        if (e.Kind == Kind.App)
        {
            foreach (var s in _appSinks) s.LogEvent(e.Stamp, e.Name, e.Fields!);
            return;
        }
        foreach (var s in _gameSinks)
        {
            if (s is IGameAnalyticsSink g)
            {
                if (e.Kind == Kind.Design) g.DesignEvent(e.Stamp, e.Name, e.Value, e.Fields);
                else g.ProgressionEvent(e.Stamp, e.Status, e.Name, e.Level2);
            }
            else if (e.Kind == Kind.Design) s.DesignEvent(e.Name);
        }
    }

    private sealed class RouterSink : IAnalyticsSink
    {
        private readonly AnalyticsServices _services;
        public RouterSink(AnalyticsServices services) => _services = services;
        public void DesignEvent(string eventName) => _services.Design(eventName);
    }
}
