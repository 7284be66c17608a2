using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Cameras;

/// <summary>
/// A real camera as data: the host draws what it sees from its transform. Screen queries take the
/// screen size from its world's <see cref="World.Screen"/>, which the host keeps current.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 45f;
    public float NearClip = 0.3f;
    public float FarClip = 300f;
    public int CullingMask = Layers.Everything;
    /// <summary>Higher depth draws later (on top).</summary>
    public float Depth;
    /// <summary>Render into a named off-screen target (UI previews) instead of the window when set.</summary>
    public string? TargetTexture;
    public int TargetWidth = 256;
    public int TargetHeight = 256;
    public Rendering.Rgba BackgroundColor = new(150, 200, 235);
    /// <summary>True when this camera clears to a transparent background (UI previews).</summary>
    public bool TransparentBackground;

    /// <summary>The first enabled camera tagged "MainCamera" in the current world.</summary>
    public static Camera? Main
    {
        get
        {
            // Enabled cameras keep themselves in a per-world list, so this costs no scene walk.
            foreach (var c in World.Current.State<EnabledCameras>().List)
                if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera of the world, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => World.Current.State<EnabledCameras>().List;

    private sealed class EnabledCameras { public readonly List<Camera> List = new(); }

    protected internal override void OnEnable() => World.State<EnabledCameras>().List.Add(this);
    protected internal override void OnDisable() => World.State<EnabledCameras>().List.Remove(this);

    public float Aspect => TargetTexture != null ? (float)TargetWidth / TargetHeight : (float)World.Screen.Width / World.Screen.Height;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Looks along +Z; the projection below maps that to the screen with +X right.
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }

    /// <summary>Screen point (pixels, origin top-left) and depth along the view; depth below 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        if (MathF.Abs(v.Z) < 1e-6f) v.Z = 1e-6f;
        var f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var w = TargetTexture != null ? TargetWidth : World.Screen.Width;
        var h = TargetTexture != null ? TargetHeight : World.Screen.Height;
        var ndcX = v.X * f / Aspect / v.Z;
        var ndcY = v.Y * f / v.Z;
        return new Vector3((ndcX * 0.5f + 0.5f) * w, (0.5f - ndcY * 0.5f) * h, v.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var w = TargetTexture != null ? TargetWidth : World.Screen.Width;
        var h = TargetTexture != null ? TargetHeight : World.Screen.Height;
        var ndcX = screen.X / w * 2f - 1f;
        var ndcY = 1f - screen.Y / h * 2f;
        var t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var local = Vector3.Normalize(new Vector3(ndcX * t * Aspect, ndcY * t, 1f));
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }
}
