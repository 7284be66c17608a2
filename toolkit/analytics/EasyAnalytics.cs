using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Toolkit.Ads;


namespace Hoofhaven.Toolkit.Analytics;

/// <summary>The analytics platform as the bridge sees it.</summary>
public interface IAnalyticsPlatform
{
    /// <summary>Checks the platform; calls back with "Available" when it can be used, else with what is wrong.</summary>
    void CheckAndFixDependencies(Action<string> onStatus);
    void SetAnalyticsCollectionEnabled(bool enabled);
}

/// <summary>The desktop platform: always available; its services are the JSON-lines file in the data folder.</summary>
public sealed class LocalAnalyticsPlatform : IAnalyticsPlatform
{
    public const string Available = "Available";

    public void CheckAndFixDependencies(Action<string> onStatus)
    {
        var services = AnalyticsServices.Current;
        if (services.FindSink<JsonLinesAnalyticsSink>() == null && JsonLinesAnalyticsSink.InFolder(World.Current.DataFolder) is { } sink)
        {
            services.AddGameSink(sink);
            services.AddAppSink(sink);
        }
        onStatus(Available);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => AnalyticsServices.Current.SetCollectionEnabled(enabled);
}

/*
 * Starts the analytics platform and switches its collection by the player's consent. A consent
 * value given before the platform is ready waits; only the latest one is applied, once, at readiness.
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class EasyAnalytics : Singleton<EasyAnalytics>
{
    private sealed class PlatformSlot { public IAnalyticsPlatform? Platform; }

    private readonly List<Action> _whenPlatformInitialized = new();

    public IAnalyticsPlatform? PlatformApp { get; private set; }
    public bool IsPlatformInitialized { get; private set; }
    public bool SetAnalyticsCollectionEnabledValue { get; private set; }
    public bool SetAnalyticsCollectionEnabledWhenReady { get; private set; }
    /// <summary>Play time of this run (one measure for all analytics).</summary>
    public float SessionPlaytime => AnalyticsTime.SessionPlaytime;

    /// <summary>The platform the next bridge of this world starts; the local one unless set before.</summary>
    public static IAnalyticsPlatform Platform
    {
        get => World.Current.State<PlatformSlot>().Platform ??= new LocalAnalyticsPlatform();
        set => World.Current.State<PlatformSlot>().Platform = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (RegisteredInstance != this) return;
        AnalyticsTime.EnsureCreated();
        // The consent receiver normally sits in the first scene; make one if it does not.
        if (World.FindObjectOfType<EasyAnalyticsConsentCallbacks>(includeInactive: true) == null)
            GameObject.AddComponent<EasyAnalyticsConsentCallbacks>();
        var platform = Platform;
        platform.CheckAndFixDependencies(status => OnDependencyStatus(platform, status));
    }

    private void OnDependencyStatus(IAnalyticsPlatform platform, string status)
    {
        if (status != LocalAnalyticsPlatform.Available)
        {
            Log.Error("EasyAnalytics : the analytics platform is not available: " + status);
            return;
        }
        PlatformApp = platform;
        IsPlatformInitialized = true;
        var waiting = _whenPlatformInitialized.ToArray();
        _whenPlatformInitialized.Clear();
        foreach (var a in waiting) a();
    }

    public void WhenPlatformInitialized(Action action)
    {
        if (IsPlatformInitialized) action();
        else _whenPlatformInitialized.Add(action);
    }

    public void SetAnalyticsCollectionEnabled(bool value)
    {
        if (IsPlatformInitialized) { PlatformApp!.SetAnalyticsCollectionEnabled(value); return; }
        SetAnalyticsCollectionEnabledValue = value;
        if (SetAnalyticsCollectionEnabledWhenReady) return;
        SetAnalyticsCollectionEnabledWhenReady = true;
        WhenPlatformInitialized(() =>
        {
            SetAnalyticsCollectionEnabledWhenReady = false;
            PlatformApp!.SetAnalyticsCollectionEnabled(SetAnalyticsCollectionEnabledValue);
        });
    }
}

/*
 * Passes the publisher SDK's consent to the analytics: the stored value one real second after start
 * (when the SDK has one), and every answer the player gives. When consent is required and not
 * answered yet, it asks the SDK to put the question to the player.
 */
public sealed class EasyAnalyticsConsentCallbacks : ConsentCallbacks
{
    public const float StoredConsentDelay = 1f;

    private Tween _delayed;

    protected override void Start()
    {
        var consent = PublisherSdk.Consent;
        consent.RequestIfNeeded();
        _delayed = Tweens.After(StoredConsentDelay, () =>
        {
            // Undecided stays undecided (events wait) until the player answers.
            if (consent.IsDecided) EasyAnalytics.Instance?.SetAnalyticsCollectionEnabled(consent.StoredConsent);
        }).SetUpdate(unscaled: true);
    }

    protected override void OnConsentResult(bool accepted)
    {
        base.OnConsentResult(accepted);
        EasyAnalytics.Instance?.SetAnalyticsCollectionEnabled(accepted);
    }

    protected override void OnDestroy() => _delayed.Kill();
}
