using System.Collections;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Game.Activities;

/*
 * One place in a washing row. It cycles available → reserved (its horse walks over) → washing (a
 * timer of washingDuration) → finishing (the horse's end-of-wash animation) → available, and pays
 * a third of the horse's revenue, scaled by the zone's level, into the tip jar before the horse
 * goes home. The kinds give the wash its look through WashStart, WashStep(progress) and WashDone.
 * Stations are not saved: a loaded ranch starts with every station free.
 */
public class WashingStation : Component, Hoofhaven.Game.Horses.IHorseWashingStation
{
    /// <summary>Key of a prop's first blend shape among its renderer's overlays, as a share of full (weight / 100).</summary>
    public const string BlendShapeOverlay = "blend0";

    public IEnumerator? HorseEndWashingAnimation { get; set; }
    public bool Available = true;
    public float WashingDuration = 10f;
    public List<GameObject> EnableDuringWashing = new();

    protected bool _washing;
    protected bool _washingComplete = true;
    protected IActivityHorse? _horse;
    protected ITipJar? _tipJar;
    protected WashingZone? _zone;
    protected IActivityRecord? _activityRecord;
    private Action? _startWashing;

    /// <summary>The wash and its tip are done; the horse subscribes its end of washing.</summary>
    public event Action? OnWashingOver;

    /// <summary>No wash is running.</summary>
    public bool DoneWashing => _washingComplete;
    public bool Washing => _washing;
    public IActivityHorse? Horse => _horse;
    public float Progress => _activityRecord?.Progress ?? (_washingComplete ? 0f : 1f);

    public void SetupWashingStation(IActivityHorse horse, ITipJar? tipJar, WashingZone zone)
    {
        _horse = horse;
        _tipJar = tipJar;
        _zone = zone;
        OnWashingOver = null;
        Available = false;
        horse.SetupWashing(this, _startWashing ??= StartWashing);
    }

    /// <summary>The horse is in place.</summary>
    public void StartWashing()
    {
        if (_horse == null) return;
        _washing = true;
        _washingComplete = false;
        _activityRecord = ActivitySeams.StartActivity(_horse, WashingDuration);
        SetAll(EnableDuringWashing, true);
        WashStart();
        _zone?.StartPlayingSFXIfNotPlaying();
    }

    protected override void Update()
    {
        if (!_washing || _washingComplete || _activityRecord == null) return;
        var p = _activityRecord.Progress;
        WashStep(p);
        if (p < 1f) return;
        ActivitySeams.EndActivity(_activityRecord);
        _activityRecord = null;
        _washingComplete = true;
        StartCoroutine(WashingOverAnimation());
    }

    public IEnumerator WashingOverAnimation()
    {
        SetAll(EnableDuringWashing, false);
        WashDone();
        _zone?.StopPlayingSFXIfAllWashesAreOver();
        var end = HorseEndWashingAnimation;
        HorseEndWashingAnimation = null;
        if (end != null) yield return end;
        FinishWashing();
    }

    public void FinishWashing()
    {
        _washing = false;
        Available = true;
        if (_horse != null && _tipJar != null)
        {
            var level = _zone?.ActivityLevel ?? 1;
            var tip = ActivityMoney.RoundToEven(ActivityMoney.LevelMultiplier(RemoteConfigsManager.RevenueMultiplierIncrement, level) * (_horse.Revenue / 3f));
            _tipJar.AddMoney(tip, _tipJar.Transform.Position);
        }
        var over = OnWashingOver;
        _horse = null;
        over?.Invoke();
        _zone?.StationFreed();
    }

    protected virtual void WashStart() { }
    protected virtual void WashStep(float progress) { }
    protected virtual void WashDone() { }

    // ---- helpers for the kinds ----

    private Routine? _fadeIn;

    /// <summary>Raises the horse's dirt overlay to full; the steps then bring it down.</summary>
    protected void StartOverlayFadeIn()
    {
        if (_horse == null) return;
        _fadeIn = StartCoroutine(_horse.FadeInGlobalAlpha(1f, false));
    }

    // A wash shorter than the fade-in would see the fade write the overlay back after the wash.
    protected void StopOverlayFadeIn()
    {
        if (_fadeIn != null) StopCoroutine(_fadeIn);
        _fadeIn = null;
    }

    protected static void SetBlendWeight(ModelRenderer? renderer, float weight)
    {
        renderer?.SetOverlay(BlendShapeOverlay, weight / 100f);
    }

    protected static float GetBlendWeight(ModelRenderer? renderer) => renderer == null ? 0f : renderer.GetOverlay(BlendShapeOverlay) * 100f;

    /// <summary>The cached pick while it is shown, else the first shown entry (each level shows its own prop).</summary>
    protected static T? ActivePick<T>(ref T? cached, List<T> list) where T : Component
    {
        if (cached != null && !cached.IsDestroyed && cached.GameObject.ActiveInHierarchy) return cached;
        foreach (var c in list)
        {
            if (c == null || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            cached = c;
            return c;
        }
        return cached = null;
    }

    private static void SetAll(List<GameObject> objects, bool active)
    {
        foreach (var go in objects)
            if (go != null && !go.IsDestroyed) go.SetActive(active);
    }
}

/// <summary>Brushing the dirt off (the first ranch).</summary>
public sealed class DirtWashingStation : WashingStation
{
    protected override void WashStart() => StartOverlayFadeIn();

    protected override void WashStep(float progress) => _horse?.SetDirtGlobalAlpha(1f - progress);

    protected override void WashDone()
    {
        StopOverlayFadeIn();
        if (_horse == null) return;
        _horse.SetDirtGlobalAlpha(0f);
        _horse.DirtAmount = 0;
        _horse.PlayCleanParticles();
    }
}

/// <summary>Melting the snow off by a heater (the snowy ranch): the heater pulses ten times over the wash.</summary>
public sealed class SnowWashingStation : WashingStation
{
    public const int Pulses = 10;

    public List<ModelRenderer> Heaters = new();
    public List<ParticleEffect> SmokeFXs = new();
    public List<ParticleEffect> FireFXs = new();
    private ModelRenderer? _heater;
    private ParticleEffect? _smokeFX, _fireFX;

    public ModelRenderer? Heater => ActivePick(ref _heater, Heaters);

    protected override void WashStart()
    {
        StartOverlayFadeIn();
        _horse?.PlaySnowMeltParticles();
        ActivePick(ref _smokeFX, SmokeFXs)?.Play();
        ActivePick(ref _fireFX, FireFXs)?.Play();
    }

    protected override void WashStep(float progress)
    {
        _horse?.SetDirtGlobalAlpha(1f - progress);
        SetBlendWeight(Heater, HeaterWeight(progress));
    }

    /// <summary>The heater's blend weight (0..100) at a wash progress.</summary>
    public static float HeaterWeight(float progress) => (1f - MathF.Cos(progress * Pulses * 2f * MathF.PI)) * 0.5f * 100f;

    protected override void WashDone()
    {
        StopOverlayFadeIn();
        if (_horse != null)
        {
            _horse.StopSnowMeltParticles();
            _horse.HideSnowPile();
            _horse.SetDirtGlobalAlpha(0f);
            _horse.DirtAmount = 0;
        }
        ActivePick(ref _smokeFX, SmokeFXs)?.Stop();
        ActivePick(ref _fireFX, FireFXs)?.Stop();
        SetBlendWeight(Heater, 0f);
    }
}

/// <summary>Blowing the clouds away with a bellows (the sky ranch): the bellows pumps in a loop while washing.</summary>
public sealed class CloudWashingStation : WashingStation
{
    public const float PumpSeconds = 1.5f;
    public const float RestSeconds = 0.8f;

    public List<ModelRenderer> Bellows = new();
    public List<ParticleEffect> BellowFXs = new();
    private ModelRenderer? _bellow;
    private ParticleEffect? _bellowFX;
    public Sequence Seq;

    public ModelRenderer? Bellow => ActivePick(ref _bellow, Bellows);

    protected override void WashStart()
    {
        Seq.Kill();
        var bellow = Bellow;
        var fx = ActivePick(ref _bellowFX, BellowFXs);
        if (bellow == null) return;
        Seq = Tweens.Sequence()
            .AppendCallback(() => fx?.Play())
            .Append(Tweens.To(() => GetBlendWeight(bellow), w => SetBlendWeight(bellow, w), 100f, PumpSeconds))
            .AppendCallback(() => fx?.Stop())
            .AppendInterval(RestSeconds)
            .Append(Tweens.To(() => GetBlendWeight(bellow), w => SetBlendWeight(bellow, w), 0f, PumpSeconds))
            .AppendInterval(RestSeconds)
            .SetLoops(-1)
            .SetTarget(this);
    }

    protected override void WashDone()
    {
        Seq.Kill();
        ActivePick(ref _bellowFX, BellowFXs)?.Stop();
        SetBlendWeight(Bellow, 0f);
        if (_horse != null) _horse.DirtAmount = 0;
    }

    protected override void OnDestroy() => Seq.Kill();
}

/// <summary>An ice cream for an overheated horse (the hot ranch).</summary>
public sealed class IceCreamWashingStation : WashingStation
{
    public const string IceCreamParameter = "IceCream";

    public GameObject? IceCream;

    protected override void WashStart()
    {
        IceCream?.SetActive(true);
        _horse?.Animator?.SetBool(IceCreamParameter, true);
    }

    protected override void WashDone()
    {
        _horse?.Animator?.SetBool(IceCreamParameter, false);
        IceCream?.SetActive(false);
        if (_horse == null) return;
        _horse.DirtAmount = 0;
        _horse.PlayCleanParticles();
    }
}
