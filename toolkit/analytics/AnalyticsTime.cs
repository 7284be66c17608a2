using Hoofhaven.Core;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Toolkit.Ads;


namespace Hoofhaven.Toolkit.Analytics;

/*
 * Session play time: the loop's unscaled frame time, at most 1 s per frame, and nothing while the
 * app is paused or out of focus, so time in the background or a frozen frame does not count.
 * Created at start with the other auto-initialized singletons (or on first need by the analytics).
 */
public sealed class AnalyticsTime : SingletonAutoInitialize<AnalyticsTime>
{
    public const float MaxSecondsPerFrame = 1f;

    private float _sessionPlaytime;
    private bool _paused;
    private bool _unfocused;

    public DateTime PreviousDateTimeNow { get; private set; }
    public TimeSpan TimeSpan { get; private set; }
    public bool IsCounting => !_paused && !_unfocused;

    /// <summary>Play time of this run in seconds; 0 when there is no counter.</summary>
    public static float SessionPlaytime => Instance?._sessionPlaytime ?? 0f;

    /// <summary>The counter of the current world, created if the start-up did not make one.</summary>
    public static AnalyticsTime EnsureCreated()
    {
        var existing = Instance;
        if (existing != null) return existing;
        var holder = new GameObject(typeof(AnalyticsTime).FullName!);
        GameObject.DontDestroyOnLoad(holder);
        return holder.AddComponent<AnalyticsTime>();
    }

    protected override void Awake()
    {
        base.Awake();
        PreviousDateTimeNow = World.Clock.Now;
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        TimeSpan = TimeSpan.FromSeconds(dt);
        PreviousDateTimeNow = World.Clock.Now;
        if (IsCounting) _sessionPlaytime += MathF.Min(dt, MaxSecondsPerFrame);
    }

    protected override void OnApplicationPause(bool paused) => _paused = paused;
    protected override void OnApplicationFocus(bool focused) => _unfocused = !focused;
}
