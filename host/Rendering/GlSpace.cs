using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host.Rendering;

/*
 * The boundary between the engine's left-handed space (+X right, +Y up, +Z forward) and OpenGL's
 * right-handed one (the camera looks down -Z). Positions cross by mirroring Z; matrices cross by
 * conjugating with that mirror (S·M·S), which keeps rotations rotations. The camera is mirrored
 * along with the world, so the picture is the one the engine camera sees: a triangle that is
 * counter-clockwise on screen (the meshes' front faces) stays so, and GL's usual culling holds
 * with the index order untouched. All matrices here are System.Numerics row-vector ones (p·M);
 * ForRaylib transposes them into the column-vector form rlgl expects.
 */
public static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToGl(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
    public static Vector3 FromGl(Vector3 gl) => new(gl.X, gl.Y, -gl.Z);

    /// <summary>An engine model (local-to-world) matrix as a GL one.</summary>
    public static Matrix4x4 ModelToGl(in Matrix4x4 engine) => Mirror * engine * Mirror;

    /// <summary>The camera's world-to-view matrix in GL space: looks down -Z, +X right, +Y up.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var engineView);
        return Mirror * engineView * Mirror;
    }

    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);

    /// <summary>GL perspective (clip z in -1..1), row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Engine world point → window pixels (origin top-left) through the GL matrices; z is NDC depth.</summary>
    public static Vector3 WorldToScreen(Vector3 engineWorld, in Matrix4x4 view, in Matrix4x4 projection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(ToGl(engineWorld), 1), view * projection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * width, (0.5f - ndc.Y * 0.5f) * height, ndc.Z);
    }

    /// <summary>The window depth (0 near .. 1 far) <see cref="Perspective"/> gives a point <paramref name="distance"/> in front of the camera.</summary>
    public static float WindowDepth(float distance, float near, float far) =>
        Math.Clamp(far * (distance - near) / ((far - near) * distance), 0f, 1f);

    public static Matrix4x4 ForRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
