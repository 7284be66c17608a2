using System.Numerics;
using Hoofhaven.Core;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Toolkit.Cameras;

/*
 * The one way the game moves its view. It sits on the rendering camera, which hangs under the
 * object of the brain: the brain puts that parent on the blended pose of the virtual cameras, and
 * the camera's own local pose carries the shakes, so shakes never feed back into blends or follows.
 * Without a brain above it the manager builds that rig itself. The field of view is copied from the
 * blend each frame (one frame behind the brain, which runs after the late hooks).
 * Making a managed camera current kills the running transition without its callback, plays a copy
 * of the new one and remembers the camera; a transition to the current camera is ignored.
 */
public sealed class CameraManager : Singleton<CameraManager>
{
    private sealed class ShakeList
    {
        public readonly List<Shake> Items = new();
    }

    private Transition? _defaultTransition;

    private readonly List<ManagedCamera> _managedCameras = new();
    private Camera? _camera;
    private CameraBrain? _cameraBrain;
    private Transition? _currentTransition;
    private ManagedCamera? _currentManagedCamera;
    private bool _shakesOnView;
    private bool _offsetApplied;
    private bool _warnedShakeOnBrain;

    public Camera? Camera => _camera;
    public CameraBrain? CameraBrain => _cameraBrain;
    public Transition DefaultTransition
    {
        get => _defaultTransition ??= new Transition();
        set => _defaultTransition = value;
    }
    public Transition? CurrentTransition => _currentTransition;
    public ManagedCamera? CurrentManagedCamera => _currentManagedCamera;
    /// <summary>Every registered managed camera, in registration order.</summary>
    public IReadOnlyList<ManagedCamera> ManagedCamera => _managedCameras;

    /// <summary>Running shakes of the current world.</summary>
    public static IReadOnlyList<Shake> Shakes => World.Current.State<ShakeList>().Items;

    /// <summary>The registered manager, without looking one up or creating it.</summary>
    internal static CameraManager? Existing => RegisteredInstance;

    protected override void OnInstantiate()
    {
        // Runs before the singleton moves its root to the persistent scene, so a rig built here goes along.
        _camera = GetComponent<Camera>();
        if (_camera == null)
        {
            _camera = GameObject.AddComponent<Camera>();
            if (GameObject.CompareTag("Untagged")) GameObject.Tag = "MainCamera";
        }
        _cameraBrain = Transform.Parent?.GameObject.GetComponentInParent<CameraBrain>(includeInactive: true);
        var own = GetComponent<CameraBrain>();
        if (_cameraBrain == null && own == null) _cameraBrain = BuildRig();
        else if (_cameraBrain == null) _cameraBrain = own;
        _shakesOnView = _cameraBrain != null && _cameraBrain.GameObject != GameObject;
        // Transitions time their end on real time; the blend must run on the same clock.
        if (_cameraBrain != null) _cameraBrain.UseUnscaledTime = true;
    }

    private CameraBrain BuildRig()
    {
        var rig = new GameObject("Camera Rig");
        var parent = Transform.Parent;
        if (parent != null) rig.Transform.SetParent(parent, false);
        rig.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        // The brain writes its field of view into a camera of its own object; this one is never drawn.
        var fovSink = rig.AddComponent<Camera>();
        fovSink.Enabled = false;
        fovSink.FieldOfView = _camera!.FieldOfView;
        var brain = rig.AddComponent<CameraBrain>();
        Transform.SetParent(rig.Transform, true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        return brain;
    }

    protected override void LateUpdate()
    {
        var camera = _camera;
        var brain = _cameraBrain;
        if (camera == null || camera.IsDestroyed) return;
        if (_shakesOnView && brain != null && !brain.IsDestroyed && brain.ActiveVirtualCamera != null)
            camera.FieldOfView = brain.BlendedPose.FieldOfView;
        ApplyShakes(camera);
    }

    private void ApplyShakes(Camera camera)
    {
        var shakes = World.State<ShakeList>().Items;
        if (shakes.Count == 0 && !_offsetApplied) return;
        var now = Time.UnscaledTime;
        var product = Matrix4x4.Identity;
        for (var i = shakes.Count - 1; i >= 0; i--)
        {
            var s = shakes[i];
            if (s.IsDone(now)) { shakes.RemoveAt(i); continue; }
            var (position, rotation) = s.Offset(now);
            product *= Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }
        if (!_shakesOnView)
        {
            if (shakes.Count > 0 && !_warnedShakeOnBrain)
            {
                _warnedShakeOnBrain = true;
                Log.Warning("CameraManager : the brain is on the camera itself; shakes need the camera under the brain's object.");
            }
            return;
        }
        var t = camera.Transform;
        if (shakes.Count == 0)
        {
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            _offsetApplied = false;
            return;
        }
        t.LocalPosition = product.Translation;
        t.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(product));
        _offsetApplied = true;
    }

    // ---- registry ----

    public void AddManagedCamera(ManagedCamera camera)
    {
        if (camera != null && !_managedCameras.Contains(camera)) _managedCameras.Add(camera);
    }

    public void RemoveManagedCamera(ManagedCamera camera)
    {
        _managedCameras.Remove(camera);
        if (_currentManagedCamera == camera) _currentManagedCamera = null;
    }

    /// <summary>The last registered camera whose object has this name.</summary>
    public ManagedCamera? GetManagedCamera(string name)
    {
        for (var i = _managedCameras.Count - 1; i >= 0; i--)
            if (_managedCameras[i].Name == name) return _managedCameras[i];
        Log.Warning("CameraManager : Unable to find camera " + name + "!");
        return null;
    }

    public ManagedCamera? GetManagedCamera(int index)
    {
        if (index >= 0 && index < _managedCameras.Count) return _managedCameras[index];
        Log.Warning($"CameraManager : Unable to find camera at index {index}!");
        return null;
    }

    // ---- transitions ----

    /// <summary>Makes <paramref name="camera"/> current with a copy of <paramref name="transition"/> (the default when none).</summary>
    public void Transition(ManagedCamera camera, Transition? transition, Action? callback = null)
    {
        if (camera == null || camera.IsDestroyed)
        {
            Log.Warning("CameraManager : Transition was given no camera; ignored.");
            return;
        }
        if (camera == _currentManagedCamera) return;
        _currentTransition?.Kill(false);
        var played = (transition ?? DefaultTransition).Copy();
        var from = _currentManagedCamera;
        // Set before playing: a callback that runs at once may already chain the next move.
        _currentTransition = played;
        _currentManagedCamera = camera;
        played.Play(from, camera, callback);
    }

    public void Transition(ManagedCamera camera, float duration, Action? callback = null) =>
        Transition(camera, Cameras.Transition.Create(duration, (int)CameraBlendStyle.EaseInOut), callback);

    public void Transition(ManagedCamera camera, float duration, CameraBlendStyle style, Action? callback = null) =>
        Transition(camera, Cameras.Transition.Create(duration, (int)style), callback);

    public void Transition(ManagedCamera camera, float duration, AnimationCurve curve, Action? callback = null) =>
        Transition(camera, Cameras.Transition.Create(duration, curve), callback);

    public void TransitionBySpeed(ManagedCamera camera, float speed, Action? callback = null) =>
        Transition(camera, DurationFromSpeed(camera, speed, float.PositiveInfinity), callback);

    public void TransitionBySpeed(ManagedCamera camera, float speed, float maxDuration, Action? callback = null) =>
        Transition(camera, DurationFromSpeed(camera, speed, maxDuration), callback);

    public void TransitionBySpeed(ManagedCamera camera, float speed, CameraBlendStyle style, Action? callback = null) =>
        Transition(camera, DurationFromSpeed(camera, speed, float.PositiveInfinity), style, callback);

    public void TransitionBySpeed(ManagedCamera camera, float speed, AnimationCurve curve, Action? callback = null) =>
        Transition(camera, DurationFromSpeed(camera, speed, float.PositiveInfinity), curve, callback);

    public void TransitionBySpeed(ManagedCamera camera, float speed, float maxDuration, CameraBlendStyle style, Action? callback = null) =>
        Transition(camera, DurationFromSpeed(camera, speed, maxDuration), style, callback);

    public void TransitionBySpeed(ManagedCamera camera, float speed, float maxDuration, AnimationCurve curve, Action? callback = null) =>
        Transition(camera, DurationFromSpeed(camera, speed, maxDuration), curve, callback);

    /// <summary>Seconds to fly from the view to <paramref name="camera"/> at <paramref name="speed"/> units per second, at most <paramref name="maxDuration"/>.</summary>
    public float DurationFromSpeed(ManagedCamera camera, float speed, float maxDuration = float.PositiveInfinity)
    {
        if (float.IsNaN(maxDuration)) maxDuration = float.PositiveInfinity;
        if (!(speed > 0f) || !float.IsFinite(speed))
        {
            var fallback = float.IsFinite(maxDuration) ? maxDuration : DefaultTransition.Duration;
            Log.Warning($"CameraManager : a camera speed must be above zero (got {speed}); the move takes {fallback} s.");
            return fallback;
        }
        var target = camera?.VirtualCamera;
        if (target == null || _camera == null) return 0f;
        var distance = Vector3.Distance(target.Transform.Position, _camera.Transform.Position);
        return MathF.Min(distance / speed, maxDuration);
    }

    /// <summary>Stretches or shortens the running blend; zero ends it now.</summary>
    public void UpdateCurrentTransitionDuration(float duration, UpdateDurationTypes type = UpdateDurationTypes.Both) =>
        _currentTransition?.UpdateDuration(duration, type);

    // ---- shakes ----

    /// <summary>Plays a copy of <paramref name="shake"/> and returns the copy.</summary>
    public static Shake ShakePlay(Shake shake)
    {
        var world = World.Current;
        // The manager lays the shakes on the view; make sure there is one.
        _ = Instance;
        var played = shake.Copy();
        played.Initialize(world.Time.UnscaledTime, world.Random);
        world.State<ShakeList>().Items.Add(played);
        return played;
    }

    /// <summary>A looping shake, until stopped.</summary>
    public static Shake ShakePlay(SmoothTypes smooth, NoiseTypes noise, Vector3 moveExtent, Vector3 rotateExtent, float speed) =>
        ShakePlay(Shake.Create(smooth, noise, moveExtent, rotateExtent, speed));

    /// <summary>A one-shot shake of <paramref name="duration"/> seconds.</summary>
    public static Shake ShakePlay(SmoothTypes smooth, NoiseTypes noise, Vector3 moveExtent, Vector3 rotateExtent, float speed, float duration) =>
        ShakePlay(Shake.Create(smooth, noise, moveExtent, rotateExtent, speed, duration));

    public static void ShakeStopAll(bool immediate)
    {
        var world = World.Current;
        foreach (var s in world.State<ShakeList>().Items) s.Stop(immediate, world.Time.UnscaledTime);
    }
}
