using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering;

/*
 * Live particles as small soft discs facing the camera: one textured quad each, all of them in
 * raylib's immediate batch (a few draws for thousands), blended over the scene with depth tested
 * but not written, so they sit behind what stands in front and never hide one another.
 */
internal sealed class ParticleRenderer : IDisposable
{
    private readonly Texture2D _disc;

    public int Drawn { get; private set; }

    public ParticleRenderer()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, Color.White, new Color(255, 255, 255, 0));
        _disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    public void BeginFrame() => Drawn = 0;

    /// <summary>Draws every effect the camera's mask lets through; the GL matrices must be the camera's.</summary>
    public void Draw(IReadOnlyList<ParticleEffect> effects, Camera cam)
    {
        if (effects.Count == 0) return;
        var right = GlSpace.ToGl(cam.Transform.Right);
        var up = GlSpace.ToGl(cam.Transform.Up);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect.ParticleCount == 0 || !Layers.InMask(effect.GameObject.Layer, cam.CullingMask)) continue;
            var particles = effect.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A == 0) continue;
                // The disc fades towards its rim, so draw it a little larger than the particle.
                var half = p.Size * 0.65f;
                var c = GlSpace.ToGl(p.Position);
                var r = right * half;
                var u = up * half;
                Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                Corner(c - r - u, 0, 1);
                Corner(c + r - u, 1, 1);
                Corner(c + r + u, 1, 0);
                Corner(c - r + u, 0, 0);
                Drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_disc);
}
