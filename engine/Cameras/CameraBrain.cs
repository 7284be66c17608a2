using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Engine.Cameras;

/*
 * Drives the real camera on the same object from the virtual cameras. After every LateUpdate it
 * takes the live virtual camera; when that changes it starts a blend chosen by the custom rules
 * (exact pair, then "*" → to, then from → "*", then "*" → "*") or the default. A blend that
 * interrupts another starts from the pose the view had at that moment, so the view never jumps.
 * The very first camera is cut to, as there is nothing to blend from. Shakes are laid on top of the
 * blended pose, which is kept apart so they never build up.
 */
public sealed class CameraBrain : Component
{
    private readonly List<CameraShake> _shakes = new();
    private Camera? _camera;
    private bool _hasPose;
    private long _writtenStamp = -1;
    private bool _warnedNoCamera;

    public CameraBlend DefaultBlend = new(CameraBlendStyle.EaseInOut, 0.5f);
    public List<CameraBlendRule> CustomBlends = new();
    /// <summary>Blend and shake with real time, so scripted moments run while the game is paused.</summary>
    public bool UseUnscaledTime;

    /// <summary>(from, to) when the live camera changes; from is null for the first camera.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? OnCameraActivated;
    /// <summary>(from, to) when a blend starts; cuts raise no blend events.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? OnBlendStarted;
    /// <summary>(from, to) once, when a blend reaches its end; not for blends interrupted by another.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? OnBlendFinished;

    public VirtualCamera? ActiveVirtualCamera { get; private set; }
    public CameraBlendState? ActiveBlend { get; private set; }
    public bool IsBlending => ActiveBlend != null;
    /// <summary>The blended view before shakes.</summary>
    public CameraPose BlendedPose { get; private set; }
    public IReadOnlyList<CameraShake> Shakes => _shakes;

    public Camera? OutputCamera => _camera;

    protected internal override void Awake() => _camera = GetComponent<Camera>();

    protected internal override void OnEnable() => World.Cameras.Register(this);
    protected internal override void OnDisable() => World.Cameras.Unregister(this);

    /// <summary>Adds a shake seeded from the world's chance.</summary>
    public CameraShake Shake(float amplitude, float frequency, float duration, float rotationAmplitude = 0f, ShakeDecay decay = ShakeDecay.EaseOut)
    {
        var shake = new CameraShake(amplitude, frequency, duration, World.Random.Range(0, int.MaxValue), rotationAmplitude) { Decay = decay };
        _shakes.Add(shake);
        return shake;
    }

    public void AddShake(CameraShake shake)
    {
        if (!_shakes.Contains(shake)) _shakes.Add(shake);
    }

    public void StopAllShakes(bool immediate = false)
    {
        foreach (var s in _shakes) s.Stop(immediate);
    }

    /// <summary>Ends a running blend now, on its target; raises OnBlendFinished.</summary>
    public void FinishBlend()
    {
        if (ActiveBlend == null) return;
        ActiveBlend.TimeInBlend = ActiveBlend.Duration;
    }

    /// <summary>The blend to use from one camera to another.</summary>
    public CameraBlend GetBlend(string fromName, string toName)
    {
        CameraBlendRule? anyFrom = null, anyTo = null, any = null;
        foreach (var r in CustomBlends)
        {
            var fromHit = r.From == fromName;
            var toHit = r.To == toName;
            if (fromHit && toHit) return r.Blend;
            if (r.From == CameraBlendRule.Any && toHit) anyFrom ??= r;
            else if (fromHit && r.To == CameraBlendRule.Any) anyTo ??= r;
            else if (r.From == CameraBlendRule.Any && r.To == CameraBlendRule.Any) any ??= r;
        }
        return (anyFrom ?? anyTo ?? any)?.Blend ?? DefaultBlend;
    }

    internal void Tick(VirtualCamera? live)
    {
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

        if (live != ActiveVirtualCamera && live != null) Switch(live);
        else if (live == null && ActiveVirtualCamera != null)
        {
            // Nothing to show: hold the view where it is.
            ActiveVirtualCamera = null;
            ActiveBlend = null;
        }
        else if (ActiveBlend != null)
        {
            ActiveBlend.TimeInBlend += dt;
        }

        if (ActiveBlend != null)
        {
            var b = ActiveBlend;
            if (b.From != null && !b.From.IsDestroyed) b.FromPose = b.From.State;
            if (b.IsComplete)
            {
                ActiveBlend = null;
                BlendedPose = b.To.State;
                OnBlendFinished?.Invoke(b.Previous, b.To);
            }
            else BlendedPose = CameraPose.Lerp(b.FromPose, b.To.State, b.Weight);
        }
        else if (ActiveVirtualCamera != null) BlendedPose = ActiveVirtualCamera.State;
        else if (!_hasPose || Transform.ChangeStamp != _writtenStamp)
        {
            // No camera drives us: whoever moved the camera owns the pose.
            BlendedPose = new CameraPose(Transform.Position, Transform.Rotation, _camera?.FieldOfView ?? BlendedPose.FieldOfView);
        }
        _hasPose = true;

        Apply(dt);
    }

    private void Switch(VirtualCamera live)
    {
        var from = ActiveVirtualCamera;
        var interrupted = ActiveBlend != null;
        ActiveVirtualCamera = live;
        ActiveBlend = null;
        var blend = _hasPose ? GetBlend(from?.Name ?? "", live.Name) : CameraBlend.Cut;
        if (!blend.IsCut)
        {
            var fromPose = interrupted || from == null || from.IsDestroyed ? BlendedPose : from.State;
            ActiveBlend = new CameraBlendState(from, interrupted, fromPose, live, blend);
        }
        var started = ActiveBlend;
        OnCameraActivated?.Invoke(from, live);
        // A handler may have finished the blend already; only announce one that is still running.
        if (started != null && ActiveBlend == started && !started.IsComplete) OnBlendStarted?.Invoke(from, live);
    }

    private void Apply(float dt)
    {
        var pose = BlendedPose;
        if (!float.IsFinite(pose.Position.X + pose.Position.Y + pose.Position.Z))
        {
            Log.Warning($"CameraBrain : {Name} got a broken pose; holding the last view.");
            return;
        }
        var position = pose.Position;
        var rotation = pose.Rotation;
        for (var i = _shakes.Count - 1; i >= 0; i--)
        {
            var s = _shakes[i];
            s.Advance(dt);
            if (s.IsDone) { _shakes.RemoveAt(i); continue; }
            var (offset, turn) = s.Sample();
            position += System.Numerics.Vector3.Transform(offset, pose.Rotation);
            if (turn != System.Numerics.Vector3.Zero) rotation *= MathX.FromEuler(turn);
        }
        Transform.SetPositionAndRotation(position, rotation);
        _writtenStamp = Transform.ChangeStamp;
        _camera ??= GetComponent<Camera>();
        if (_camera != null && !_camera.IsDestroyed) _camera.FieldOfView = pose.FieldOfView;
        else if (!_warnedNoCamera)
        {
            _warnedNoCamera = true;
            Log.Warning($"CameraBrain : {Name} has no Camera; only its transform is driven.");
        }
    }
}
