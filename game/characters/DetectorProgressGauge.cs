using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Characters;

public enum Axis
{
    XPositive = 0,
    XNegative = 1,
    YPositive = 2,
    YNegative = 3,
    ZPositive = 4,
    ZNegative = 5,
}

/*
 * The filling disc above a zone. It only holds data: Fill (0..1) follows the parent detector's
 * timer and the host draws it as a ring (or the radial image, when one is set, shows it). Entering,
 * leaving, completing and switching the zone on or off empty it. Facing the camera turns one axis
 * towards it, and only once the direction has been seen on a previous call.
 */
public sealed class DetectorProgressGauge : Component
{
    public Transform? Camera;
    public Detector? Detector;
    /// <summary>A radial-fill image mirroring Fill, when the gauge is drawn through the UI.</summary>
    public Image? ProgressGauge;
    public bool FacesCamera;
    public Axis Axis = Axis.ZNegative;
    public Vector3 PrevDir;

    private bool _subscribed;

    public float Fill { get; private set; }

    protected override void Awake()
    {
        Detector = Transform.Parent?.GameObject.GetComponent<Detector>();
        if (Detector == null)
        {
            Log.Error("DetectorProgressGauge : Could not find a Detector component in this object's parent.");
            return;
        }
        Detector.OnDetectorProgressEvent += OnProgress;
        Detector.OnDetectorEnterEvent += Empty;
        Detector.OnDetectorExitEvent += Empty;
        Detector.OnDetectorCompleteEvent += Empty;
        Detector.OnDetectorActivateEvent += Empty;
        Detector.OnDetectorDeactivateEvent += Empty;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || Detector == null) return;
        Detector.OnDetectorProgressEvent -= OnProgress;
        Detector.OnDetectorEnterEvent -= Empty;
        Detector.OnDetectorExitEvent -= Empty;
        Detector.OnDetectorCompleteEvent -= Empty;
        Detector.OnDetectorActivateEvent -= Empty;
        Detector.OnDetectorDeactivateEvent -= Empty;
        _subscribed = false;
    }

    private void OnProgress(GameObject who, float progress)
    {
        SetFill(progress);
        if (FacesCamera) FaceCamera();
    }

    private void Empty(GameObject who) => SetFill(0f);

    private void Empty() => SetFill(0f);

    private void SetFill(float value)
    {
        Fill = MathX.Clamp01(value);
        if (ProgressGauge != null) ProgressGauge.FillAmount = Fill;
    }

    public void FaceCamera()
    {
        var cam = Camera ?? Hoofhaven.Engine.Cameras.Camera.Main?.Transform;
        if (cam == null) return;
        var dir = cam.Position - Transform.Position;
        if (Vector3.Dot(dir, PrevDir) > 0.01f && dir.LengthSquared() > 0f)
        {
            var n = Vector3.Normalize(dir);
            Transform.Rotation = Axis switch
            {
                Axis.XPositive => FromTo(Vector3.UnitX, n),
                Axis.XNegative => FromTo(Vector3.UnitX, -n),
                Axis.YPositive => FromTo(Vector3.UnitY, n),
                Axis.YNegative => FromTo(Vector3.UnitY, -n),
                Axis.ZPositive => MathX.LookRotation(n),
                _ => MathX.LookRotation(-n),
            };
        }
        PrevDir = dir;
    }

    /// <summary>The shortest turn taking direction <paramref name="from"/> onto <paramref name="to"/> (both unit length).</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite: any axis across from "from" will do.
            var across = MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, across)), MathF.PI);
        }
        var axisOfTurn = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axisOfTurn, 1f + d));
    }
}
