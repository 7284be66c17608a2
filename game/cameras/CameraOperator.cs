using System.Numerics;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven;

/// <summary>How overlapping camera zones decide the framing.</summary>
public enum PriorityMode
{
    newest = 0,
    oldest = 1,
    average = 2,
}

/// <summary>A framing: the camera's local position on the rig and the rig's Euler angles (degrees).</summary>
public struct CameraValues
{
    public Vector3 cameraOffset;
    public Vector3 pivotRotation;

    public CameraValues(Vector3 cameraOffset, Vector3 pivotRotation)
    {
        this.cameraOffset = cameraOffset;
        this.pivotRotation = pivotRotation;
    }
}

/*
 * Frames the view from the zones the rig stands in. The rig carries a trigger; each zone it
 * enters is listed in order of entry and dropped when left (or gone). Every frame the framing
 * eases towards the chosen zone's values (or the defaults outside every zone): the offset by
 * smoothTime × frame time of the remaining way, the rotation by the same share of a spherical
 * turn. Pitch lives in the rig's rotation and distance in the camera's offset, so a zone can pull
 * the view in or out without changing where it looks.
 */
public sealed class CameraOperator : Component
{
    public Transform? _camera;
    public PriorityMode priorityMode = PriorityMode.newest;
    /// <summary>Share of the remaining way covered per second.</summary>
    public float smoothTime = 3f;
    public readonly List<CameraOperatorZone> zones = new();
    public CameraValues defaultValues;
    public CameraValues currentValues;
    private bool _hasDefaults;

    public Transform? Camera { get => _camera; set => _camera = value; }

    /// <summary>Sets the framing outside every zone (and the framing now, before the first frame).</summary>
    public void SetDefaults(CameraValues values)
    {
        defaultValues = currentValues = values;
        _hasDefaults = true;
        Apply();
    }

    protected override void Start()
    {
        zones.Clear();
        if (_hasDefaults) return;
        defaultValues = currentValues = new CameraValues(_camera?.LocalPosition ?? Vector3.Zero, Transform.EulerAngles);
        _hasDefaults = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.GameObject.GetComponentInParent<CameraOperatorZone>();
        if (zone != null && !zones.Contains(zone)) zones.Add(zone);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var zone = other.GameObject.GetComponentInParent<CameraOperatorZone>();
        if (zone != null) zones.Remove(zone);
    }

    protected override void Update()
    {
        // A zone of an unloaded ranch may go before its exit is heard.
        for (var i = zones.Count - 1; i >= 0; i--)
            if (zones[i] == null || zones[i].IsDestroyed || !zones[i].IsActiveAndEnabled) zones.RemoveAt(i);
        currentValues = Blend(currentValues, Target(), smoothTime * Time.DeltaTime);
        Apply();
    }

    /// <summary>The framing the view heads for now.</summary>
    public CameraValues Target()
    {
        if (zones.Count == 0) return defaultValues;
        switch (priorityMode)
        {
            case PriorityMode.oldest: return zones[0].zoneValues;
            case PriorityMode.average:
                var offset = Vector3.Zero;
                var rotation = Vector3.Zero;
                foreach (var z in zones)
                {
                    offset += z.zoneValues.cameraOffset;
                    rotation += z.zoneValues.pivotRotation;
                }
                return new CameraValues(offset / zones.Count, rotation / zones.Count);
            default: return zones[^1].zoneValues;
        }
    }

    public static CameraValues Blend(CameraValues from, CameraValues to, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        var rotation = Quaternion.Slerp(MathX.FromEuler(from.pivotRotation), MathX.FromEuler(to.pivotRotation), u);
        return new CameraValues(Vector3.Lerp(from.cameraOffset, to.cameraOffset, u), MathX.ToEuler(rotation));
    }

    private void Apply()
    {
        if (_camera != null && !_camera.GameObject.IsDestroyed) _camera.LocalPosition = currentValues.cameraOffset;
        Transform.EulerAngles = currentValues.pivotRotation;
    }
}

/// <summary>An area of the ranch with its own framing; its box is a trigger the rig walks into.</summary>
public sealed class CameraOperatorZone : Component
{
    public BoxCollider? col;
    public CameraValues zoneValues;

    protected override void Awake()
    {
        col ??= GetComponent<BoxCollider>();
        if (col != null) col.IsTrigger = true;
    }
}
