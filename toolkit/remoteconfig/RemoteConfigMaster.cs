/*
 * Connects tuning fields to a remote service by reflection. Initialize, called from Start or by
 * hand, rebuilds the entries from the holders, restores stored texts and then listens to the
 * service, so holders have to be added before it runs. Each service update lands in
 * OnServiceUpdated, which writes all entries first and then runs the marked methods and the
 * waiting actions, so these see a complete set of values. The RemoteConfig entries do the checking
 * and storing of single values.
 */
using System.Reflection;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Toolkit.RemoteConfig;

public enum Backends
{
    AnalyticsService = 0,
}

/*
 * Finds the tuning values marked [RemoteConfig] on the registered holders (in the order they were
 * added; the game adds its tuning table), restores the last values from the preferences, then takes the
 * service's values on each update, remembers them and reports each as a design event.
 * One master per world; Instance is the world's.
 */
public sealed class RemoteConfigMaster : Component
{
    /// <summary>
    /// Kept in the world's state instead of a static field, which gives each world its own master.
    /// </summary>
    private sealed class Slot { public RemoteConfigMaster? Master; }

    public static RemoteConfigMaster? Instance => World.HasCurrent ? World.Current.State<Slot>().Master : null;

    public bool InitializeAtStart = true;
    public Backends Backend = Backends.AnalyticsService;
    public readonly List<RemoteConfig> RemoteConfigs = new();
    public readonly List<Action> OnRemoteConfigsUpdateds = new();
    public bool IsRemoteConfigFetched { get; private set; }

    private readonly List<Action> _whenRemoteConfigFetched = new();
    private readonly List<object> _holders = new();
    /// <summary>
    /// The service whose event is hooked. Service can be reassigned at any time, so the handler
    /// must be detached through this reference.
    /// </summary>
    private IRemoteConfigService? _subscribed;

    /// <summary>The service; by default the local file in the data folder (none without a data folder).</summary>
    public IRemoteConfigService? Service { get; set; }
    public IAnalyticsSink Analytics { get; set; } = NullAnalyticsSink.Shared;

    protected override void Awake()
    {
        var slot = World.State<Slot>();
        if (slot.Master != null && slot.Master != this)
            Log.Warning("[RemoteConfig] a second RemoteConfigMaster was created; the first one stays in charge.");
        else slot.Master = this;
    }

    protected override void Start()
    {
        if (InitializeAtStart) Initialize();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Updated -= OnServiceUpdated;
        var slot = World.State<Slot>();
        // Only the master in the slot clears it; destroying a second one leaves Instance as it
        // was.
        if (slot.Master == this) slot.Master = null;
    }

    /// <summary>Adds an object whose [RemoteConfig] fields are registered, after those added before it; the same object twice counts once.</summary>
    public void AddHolder(object holder)
    {
        if (!_holders.Contains(holder)) _holders.Add(holder);
    }

    public void Initialize()
    {
        Register();
        // Stored values come before the service's, so the last known ones are in force while the
        // service is not ready or when there is none.
        Restore();
        Service ??= World.DataFolder != null ? LocalRemoteConfigService.InFolder(World.DataFolder) : null;
        if (Backend != Backends.AnalyticsService || Service == null) return;
        // Detaching first keeps a repeated Initialize from handling one update twice.
        if (_subscribed != null) _subscribed.Updated -= OnServiceUpdated;
        _subscribed = Service;
        // A service that is ready already is read now, without waiting for its next event.
        if (Service.IsReady) OnServiceUpdated();
        Service.Updated += OnServiceUpdated;
    }

    /// <summary>
    /// Runs the action once: at once after a first fetch, otherwise at the end of the first update.
    /// Methods in OnRemoteConfigsUpdateds run on each update instead.
    /// </summary>
    public void WhenRemoteConfigFetched(Action action)
    {
        if (IsRemoteConfigFetched) action();
        else _whenRemoteConfigFetched.Add(action);
    }

    /// <summary>
    /// Removes the stored texts but leaves the live fields as they are.
    /// </summary>
    public void DeleteRemoteConfigSaves()
    {
        var prefs = World.Preferences;
        foreach (var rc in RemoteConfigs)
        {
            if (!prefs.HasKey(rc.Key)) continue;
            rc.DeletePref();
            Log.Info("[RemoteConfig] Removed the last known value of " + rc.Key);
        }
        prefs.Save();
    }

    private void Register()
    {
        RemoteConfigs.Clear();
        OnRemoteConfigsUpdateds.Clear();
        var prefs = World.Preferences;
        foreach (var h in _holders) RegisterHolder(h, prefs);
    }

    private void RegisterHolder(object holder, IPreferences prefs)
    {
        // Private and static members count too, but reflection does not return private members
        // declared in a base class, so marked ones must be on the holder's own type.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var type = holder.GetType();
        // Defaults come from a fresh holder, so a second Initialize does not take live values as defaults.
        object? fresh = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(null);
        var fields = type.GetFields(all);
        // Reflection promises no order; sorting by metadata token keeps registration, and below it
        // the callbacks, in a stable one.
        Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var f in fields)
        {
            var rule = f.GetCustomAttribute<RemoteConfigAttribute>();
            if (rule == null) continue;
            // A static field has no fresh copy, and a type without a parameterless constructor
            // yields none, so in both cases the value at registration becomes the default.
            var defaultValue = f.GetValue(f.IsStatic || fresh == null ? holder : fresh)!;
            RemoteConfigs.Add(new RemoteConfig(holder, f, rule, defaultValue, prefs));
        }
        var methods = type.GetMethods(all);
        Array.Sort(methods, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var m in methods)
        {
            if (m.GetCustomAttribute<OnRemoteConfigsUpdatedAttribute>() == null) continue;
            // An Action can bind to nothing else; CreateDelegate would throw on another signature.
            if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void))
            {
                Log.Warning($"[RemoteConfig] {type.Name}.{m.Name} is marked OnRemoteConfigsUpdated but is not a parameterless method; skipped.");
                continue;
            }
            OnRemoteConfigsUpdateds.Add(m.IsStatic ? m.CreateDelegate<Action>() : m.CreateDelegate<Action>(holder));
        }
    }

    private void Restore()
    {
        var prefs = World.Preferences;
        foreach (var rc in RemoteConfigs)
        {
            if (!prefs.HasKey(rc.Key)) continue;
            var stored = prefs.GetString(rc.Key);
            rc.SetValue(stored);
            // Logs the stored text, which differs from rc.Value when SetValue refused it and fell
            // back.
            Log.Info("[RemoteConfig] Set last known value to " + rc.Key + " at " + stored + " ");
        }
    }

    private void OnServiceUpdated()
    {
        var service = Service!;
        foreach (var rc in RemoteConfigs)
        {
            rc.SetValue(service.GetValue(rc.Key, rc.Value));
            // Reports the value in force, not the text received: for an int key that clamps to a
            // minimum of 1, a received 0 is reported as 1.
            Analytics.DesignEvent("RemoteConfig:RemoteConfigs:" + rc.Key + ":" + rc.Value);
        }
        Analytics.DesignEvent("RemoteConfig:ABTesting:" + service.AbTestingId + ":" + service.AbTestingVariantId);
        World.Preferences.Save();

        foreach (var callback in OnRemoteConfigsUpdateds) callback();
        // Set before the waiting actions run, so one that calls WhenRemoteConfigFetched again gets
        // an immediate call. An action added by a callback above is still in the list copied
        // below.
        IsRemoteConfigFetched = true;
        // Copied and cleared first, so the list can change during the loop and a later update does
        // not repeat these actions.
        var waiting = _whenRemoteConfigFetched.ToArray();
        _whenRemoteConfigFetched.Clear();
        foreach (var a in waiting) a();
    }
}
