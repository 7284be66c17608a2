using System.Numerics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Settings;

namespace Hoofhaven.Game.Activities;

/*
 * What a washing station shows, read from its station every frame and never written back: the
 * objects shown while the wash timer runs, and the kind's own props through WashStart,
 * WashStep(progress) and WashDone, called as the wash begins, runs and ends. The horse's side of
 * the wash (dirt, snow, ice cream in its mouth) is the horse's own look.
 */
public class WashingStationLook : Component
{
    /// <summary>Key of a prop's first blend shape among its renderer's overlays, as a share of full (weight / 100).</summary>
    public const string BlendShapeOverlay = "blend0";

    public List<GameObject> EnableDuringWashing = new();

    private WashingStation? _station;
    private bool _shownRunning;

    public WashingStation? Station => _station ??= GetComponent<WashingStation>();

    protected override void LateUpdate()
    {
        var station = Station;
        if (station == null) return;
        var running = station.WashRunning;
        if (running != _shownRunning)
        {
            _shownRunning = running;
            SetAll(EnableDuringWashing, running);
            if (running) WashStart();
            else WashDone();
        }
        if (running) WashStep(station.Progress);
    }

    protected virtual void WashStart() { }
    protected virtual void WashStep(float progress) { }
    protected virtual void WashDone() { }

    protected static void SetBlendWeight(ModelRenderer? renderer, float weight) => renderer?.SetOverlay(BlendShapeOverlay, weight / 100f);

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

/// <summary>The heater of the snowy ranch: it pulses ten times over the wash, smoking and burning.</summary>
public sealed class SnowWashingLook : WashingStationLook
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
        ActivePick(ref _smokeFX, SmokeFXs)?.Play();
        ActivePick(ref _fireFX, FireFXs)?.Play();
    }

    protected override void WashStep(float progress) => SetBlendWeight(Heater, HeaterWeight(progress));

    /// <summary>The heater's blend weight (0..100) at a wash progress.</summary>
    public static float HeaterWeight(float progress) => (1f - MathF.Cos(progress * Pulses * 2f * MathF.PI)) * 0.5f * 100f;

    protected override void WashDone()
    {
        ActivePick(ref _smokeFX, SmokeFXs)?.Stop();
        ActivePick(ref _fireFX, FireFXs)?.Stop();
        SetBlendWeight(Heater, 0f);
    }
}

/// <summary>The bellows of the sky ranch: it pumps in a loop while the wash runs.</summary>
public sealed class CloudWashingLook : WashingStationLook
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
    }

    protected override void OnDestroy() => Seq.Kill();
}

/// <summary>The ice cream of the hot ranch, held out while the horse eats it.</summary>
public sealed class IceCreamWashingLook : WashingStationLook
{
    public GameObject? IceCream;

    protected override void WashStart() => IceCream?.SetActive(true);

    protected override void WashDone() => IceCream?.SetActive(false);
}

/*
 * The sounds of a washing row: its looping clips (running water, the brush) play at the zone while
 * any station's wash timer runs, and stop once none does. Read from the stations every frame.
 */
public sealed class WashingZoneSounds : Component
{
    /// <summary>Looping sounds played while washing.</summary>
    public List<SFX> WashSFX = new() { SFX.WaterRunning3D, SFX.Brush3D };

    private readonly List<int> _handles = new();
    private WashingZone? _zone;
    private bool _playing;

    public bool Playing => _playing;

    protected override void LateUpdate()
    {
        _zone ??= GetComponent<WashingZone>();
        var any = false;
        if (_zone != null)
            foreach (var s in _zone.Stations)
                if (s != null && s.WashRunning) { any = true; break; }
        if (any == _playing) return;
        _playing = any;
        if (any) StartLoops(Transform.Position);
        else StopAll();
    }

    private void StartLoops(Vector3 at)
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        foreach (var sfx in WashSFX)
        {
            var handle = audio.PlayLoop(sfx, at);
            if (handle != 0) _handles.Add(handle);
        }
    }

    private void StopAll()
    {
        if (_handles.Count == 0) return;
        var audio = AudioManager.Instance;
        foreach (var h in _handles) audio?.Stop(h);
        _handles.Clear();
    }

    protected override void OnDestroy()
    {
        _playing = false;
        StopAll();
    }
}
