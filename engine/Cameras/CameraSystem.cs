using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Engine.Cameras;

/*
 * Virtual cameras and the brains that blend real cameras between them. Once per frame, after the
 * LateUpdate hooks, every enabled virtual camera computes its pose, then every brain picks the live
 * one (highest priority; ties to the most recently enabled or prioritised) and moves its camera.
 */
public sealed class CameraSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private long _stamp;

    internal CameraSystem(World world) { }

    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;
    public IReadOnlyList<CameraBrain> Brains => _brains;

    /// <summary>The camera that brains show now (or will from this frame's LateUpdate on).</summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
                if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c._activationStamp > best._activationStamp))
                    best = c;
            return best;
        }
    }

    public bool IsLive(VirtualCamera camera)
    {
        foreach (var b in _brains)
            if (b.ActiveVirtualCamera == camera) return true;
        return false;
    }

    internal long NextStamp() => ++_stamp;

    internal void Register(VirtualCamera camera)
    {
        camera._activationStamp = NextStamp();
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    internal void LateUpdate()
    {
        // Index loops: a handler raised below may enable or disable cameras.
        for (var i = 0; i < _cameras.Count; i++) _cameras[i].UpdateState();
        var live = LiveCamera;
        for (var i = 0; i < _brains.Count; i++) _brains[i].Tick(live);
    }
}
