using System.Numerics;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using MB = Hoofhaven.Engine.Rendering.MeshBuilder;

namespace Hoofhaven.Content.Tutorials;

/// <summary>The tutorial's own models: the ground arrow, the target marker, the highlight pointer and glow.</summary>
public static class TutorialModels
{
    public const string GroundArrow = "prop.tutorialArrow";
    public const string TargetMarker = "prop.tutorialMarker";
    public const string Pointer = "prop.tutorialPointer";
    public const string Glow = "prop.highlightGlow";

    /// <summary>Adds the models the library lacks (a window run registers the full catalogue first).</summary>
    public static void EnsureRegistered(ModelLibrary lib)
    {
        if (!lib.Contains(GroundArrow)) lib.Add(ModelKit.Prop(GroundArrow, GroundArrowMesh()));
        if (!lib.Contains(TargetMarker)) lib.Add(ModelKit.Prop(TargetMarker, TargetMarkerMesh()));
        if (!lib.Contains(Pointer)) lib.Add(ModelKit.Prop(Pointer, PointerMesh()));
        if (!lib.Contains(Glow)) lib.Add(ModelKit.Prop(Glow, GlowMesh()));
    }

    /// <summary>A flat chevron arrow lying just above the ground, pointing along +Z, starting ahead of the player's feet.</summary>
    public static MeshData GroundArrowMesh()
    {
        Vector2[] outline =
        {
            new(-0.16f, 0f), new(0.16f, 0f), new(0.16f, 0.9f), new(0.42f, 0.9f),
            new(0f, 1.5f), new(-0.42f, 0.9f), new(-0.16f, 0.9f),
        };
        var flat = MB.Extrude(outline, 0.08f, Palette.Yellow);
        // Outline's +Y becomes +Z; its thickness stands up.
        var lying = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.06f, 0.9f);
        return MB.Transformed(flat, lying);
    }

    /// <summary>A fat arrow pointing down, its tip at the origin.</summary>
    public static MeshData PointerMesh()
    {
        var mb = new MB();
        var tip = MB.Transformed(MB.Cone(0.38f, 0.55f, 14, Palette.Orange), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.55f, 0));
        mb.Add(tip);
        mb.Add(MB.Cylinder(0.16f, 0.6f, 12, Palette.Orange), new Vector3(0, 0.5f, 0));
        return mb.Build();
    }

    /// <summary>A pointer floating over a ring on the ground.</summary>
    public static MeshData TargetMarkerMesh()
    {
        var mb = new MB();
        mb.Add(PointerMesh(), new Vector3(0, 3f, 0));
        mb.Add(MB.Transformed(MB.Torus(1.1f, 0.08f, Palette.Yellow, 24, 5), Matrix4x4.CreateScale(1, 0.4f, 1)), new Vector3(0, 0.04f, 0));
        return mb.Build();
    }

    public static MeshData GlowMesh() => MB.Transformed(MB.Disc(1.3f, 28, Palette.Yellow.WithAlpha(0.45f)), Matrix4x4.CreateTranslation(0, 0.03f, 0));
}
