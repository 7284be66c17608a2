using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Content.Models;

/// <summary>Small helpers shared by the model builders.</summary>
internal static class ModelKit
{
    /// <summary>About 3k: a plain horse is under 2k, this leaves room for every prop worn at once.</summary>
    public const int HorseBudget = 3200;
    public const int PersonBudget = 2000;
    public const int PropBudget = 1000;

    public static ModelDefinition Prop(string id, MeshData mesh, string partName = "main")
    {
        MeshBuilder.CheckBudget(mesh, PropBudget, id);
        var model = new ModelDefinition { Id = id };
        model.AddPart(partName, -1, Vector3.Zero, mesh);
        return model;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Colour from hue 0..1 at soft saturation, for rainbow hair and sparkles.</summary>
    public static Rgba Hue(float h, float s = 0.55f, float v = 0.98f)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return Rgba.FromFloats(r, g, b);
    }

    public static Rgba Shade(Rgba c, float k) => Rgba.FromFloats(Math.Min(1f, c.Rf * k), Math.Min(1f, c.Gf * k), Math.Min(1f, c.Bf * k), c.Af);
}

/// <summary>A repeatable little number stream for placing spots and tufts (looks only, never play).</summary>
internal struct ShapeRandom
{
    private uint _state;

    public ShapeRandom(string seed)
    {
        var h = 2166136261u;
        foreach (var ch in seed) h = (h ^ ch) * 16777619u;
        _state = h == 0 ? 1u : h;
    }

    public float Next()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float a, float b) => a + (b - a) * Next();
}
