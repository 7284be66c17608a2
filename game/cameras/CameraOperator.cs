using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Game.Cameras;

/// <summary>How overlapping camera zones decide the framing.</summary>
public enum PriorityMode
{
    Newest = 0,
    Oldest = 1,
    Average = 2,
}

/// <summary>A framing: the camera's local position on the rig and the rig's Euler angles (degrees).</summary>
public struct CameraValues
{
    public Vector3 CameraOffset;
    public Vector3 PivotRotation;

    public CameraValues(Vector3 cameraOffset, Vector3 pivotRotation)
    {
        this.CameraOffset = cameraOffset;
        this.PivotRotation = pivotRotation;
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
    private Transform? _camera;
    public PriorityMode PriorityMode = PriorityMode.Newest;
    /// <summary>Share of the remaining way covered per second.</summary>
    public float SmoothTime = 3f;
    public readonly List<CameraOperatorZone> Zones = new();
    public CameraValues DefaultValues;
    public CameraValues CurrentValues;
    private bool _hasDefaults;

    public Transform? Camera { get => _camera; set => _camera = value; }

    /// <summary>Sets the framing outside every zone (and the framing now, before the first frame).</summary>
    public void SetDefaults(CameraValues values)
    {
        DefaultValues = CurrentValues = values;
        _hasDefaults = true;
        Apply();
    }

    protected override void Start()
    {
        Zones.Clear();
        if (_hasDefaults) return;
        DefaultValues = CurrentValues = new CameraValues(_camera?.LocalPosition ?? Vector3.Zero, Transform.EulerAngles);
        _hasDefaults = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.GameObject.GetComponentInParent<CameraOperatorZone>();
        if (zone != null && !Zones.Contains(zone)) Zones.Add(zone);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var zone = other.GameObject.GetComponentInParent<CameraOperatorZone>();
        if (zone != null) Zones.Remove(zone);
    }

    protected override void Update()
    {
        // A zone of an unloaded ranch may go before its exit is heard.
        for (var i = Zones.Count - 1; i >= 0; i--)
            if (Zones[i] == null || Zones[i].IsDestroyed || !Zones[i].IsActiveAndEnabled) Zones.RemoveAt(i);
        CurrentValues = Blend(CurrentValues, Target(), SmoothTime * Time.DeltaTime);
        Apply();
    }

    /// <summary>The framing the view heads for now.</summary>
    public CameraValues Target()
    {
        if (Zones.Count == 0) return DefaultValues;
        switch (PriorityMode)
        {
            case PriorityMode.Oldest: return Zones[0].ZoneValues;
            case PriorityMode.Average:
                var offset = Vector3.Zero;
                var rotation = Vector3.Zero;
                foreach (var z in Zones)
                {
                    offset += z.ZoneValues.CameraOffset;
                    rotation += z.ZoneValues.PivotRotation;
                }
                return new CameraValues(offset / Zones.Count, rotation / Zones.Count);
            default: return Zones[^1].ZoneValues;
        }
    }

    public static CameraValues Blend(CameraValues from, CameraValues to, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        var rotation = Quaternion.Slerp(MathX.FromEuler(from.PivotRotation), MathX.FromEuler(to.PivotRotation), u);
        return new CameraValues(Vector3.Lerp(from.CameraOffset, to.CameraOffset, u), MathX.ToEuler(rotation));
    }

    private void Apply()
    {
        if (_camera != null && !_camera.GameObject.IsDestroyed) _camera.LocalPosition = CurrentValues.CameraOffset;
        Transform.EulerAngles = CurrentValues.PivotRotation;
    }
}

/// <summary>An area of the ranch with its own framing; its box is a trigger the rig walks into.</summary>
public sealed class CameraOperatorZone : Component
{
    public BoxCollider? Col;
    public CameraValues ZoneValues;

    protected override void Awake()
    {
        Col ??= GetComponent<BoxCollider>();
        if (Col != null) Col.IsTrigger = true;
    }
}
