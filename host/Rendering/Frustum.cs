/*
 * Derives a world-to-view matrix and side slopes once per camera, so each sphere test is one
 * transform and a few comparisons; a sphere just outside a corner can still pass.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host.Rendering;

/// <summary>A camera's view volume in engine space, for a quick sphere test before drawing.</summary>
public readonly struct Frustum
{
    private readonly Matrix4x4 _view;
    private readonly float _near, _far, _tanX, _tanY, _normX, _normY;

    public Frustum(Vector3 position, Quaternion rotation, float fovY, float aspect, float near, float far)
    {
        // No Z mirror here, so view Z is positive ahead of the camera.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out _view);
        _near = near;
        _far = far;
        _tanY = MathF.Tan(fovY * MathX.Deg2Rad * 0.5f);
        _tanX = _tanY * aspect;
        _normX = 1f / MathF.Sqrt(1 + _tanX * _tanX);
        _normY = 1f / MathF.Sqrt(1 + _tanY * _tanY);
    }

    public bool Sees(Vector3 center, float radius)
    {
        var v = Vector3.Transform(center, _view);
        if (v.Z + radius < _near || v.Z - radius > _far) return false;
        // Abs folds left and right into one plane. With _tanX 1, a centre at X 5, Z 3 lies 2 ×
        // 0.707 = 1.41 outside: radius 1 is culled, radius 2 kept.
        if ((MathF.Abs(v.X) - v.Z * _tanX) * _normX > radius) return false;
        if ((MathF.Abs(v.Y) - v.Z * _tanY) * _normY > radius) return false;
        return true;
    }
}
