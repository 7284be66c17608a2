using System.Numerics;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game;

namespace Hoofhaven.Host.Scenes;

/*
 * Every model of the library on a turntable in a grid, in id order, for looking at models. Each
 * model is shrunk to fit its cell (big props like the barn would otherwise dwarf the rest) so the
 * overview reads as a contact sheet; Focus(i) shows one model alone at its true size, framed by the
 * game's camera angle and held at a three-quarter turn, for its own picture.
 */
public sealed class GalleryScene
{
    public sealed class Entry
    {
        public required string Id;
        public required GameObject Object;
        public required ModelRenderer Renderer;
        public required Turntable Turntable;
        public required GalleryLabel Label;
        public Vector3 Cell;
        public float CellScale;
        public Vector3 Min, Max;
    }

    public const float CellSize = 2.8f;
    public const float Pitch = 50f;
    public const float FieldOfView = 45f;

    private readonly List<Entry> _entries = new();
    private Camera _camera = null!;
    private GameObject _floor = null!;
    private Vector3 _overviewPosition;

    public IReadOnlyList<Entry> Entries => _entries;
    /// <summary>How far the overview camera is from the grid, for the fog.</summary>
    public float OverviewDistance { get; private set; }
    /// <summary>The entry shown alone, or -1 for the overview.</summary>
    public int Focused { get; private set; } = -1;

    public static GalleryScene Build(World world, ModelLibrary library, string? match = null)
    {
        var g = new GalleryScene();
        var words = (match ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var models = library.Models
            .Where(m => words.Length == 0 || words.Any(w => m.Id.Contains(w, StringComparison.Ordinal)))
            .OrderBy(m => m.Id, StringComparer.Ordinal).ToList();
        // Rows are further apart than columns: seen from above at a slant, tall models reach up into the row behind.
        var rowSpacing = CellSize * 1.3f;
        var cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(models.Count * 16f / 9f * 1.3f * MathF.Sin(Pitch * MathX.Deg2Rad))));
        var rows = Math.Max(1, (models.Count + cols - 1) / cols);
        for (var i = 0; i < models.Count; i++)
        {
            var def = models[i];
            var (lo, hi) = Extent(def);
            var footprint = MathF.Max(hi.X - lo.X, MathF.Max(hi.Z - lo.Z, (hi.Y - lo.Y) * 0.8f));
            var scale = footprint > CellSize * 0.8f ? CellSize * 0.8f / footprint : 1f;
            var go = new GameObject("Gallery " + def.Id) { Layer = def.PoserId.Length > 0 ? GameLayers.Horse : Layers.Default };
            // First model top-left, reading order left to right; +Z is up-screen.
            var cell = new Vector3((i % cols - (cols - 1) / 2f) * CellSize, 0, ((rows - 1) / 2f - i / cols) * rowSpacing);
            go.Transform.Position = cell;
            go.Transform.LocalScale = new Vector3(scale);
            var r = go.AddComponent<ModelRenderer>();
            r.ModelId = def.Id;
            r.BlobShadowRadius = MathF.Max(0.3f, MathF.Max(hi.X - lo.X, hi.Z - lo.Z) * 0.5f);
            // The dirt patches alone are nothing but the overlay; show them.
            if (def.Parts.Count == 1 && def.Parts[0].Name == Rendering.PartVisibility.Dirt) r.SetOverlay(Rendering.PartVisibility.Dirt, 1f);
            if (def.PoserId.Length > 0) go.AddComponent<Animator>();
            var turntable = go.AddComponent<Turntable>();
            var label = go.AddComponent<GalleryLabel>();
            label.Text = ShortName(def.Id);
            label.Offset = new Vector3(0, 0, -CellSize * 0.42f);
            g._entries.Add(new Entry
            {
                Id = def.Id, Object = go, Renderer = r, Turntable = turntable, Label = label,
                Cell = cell, CellScale = scale, Min = lo, Max = hi,
            });
        }

        g._floor = new GameObject("Gallery Floor") { Layer = GameLayers.Ground };
        // At least wide enough for the biggest model shown alone at its true size.
        var floorSize = new Vector2(MathF.Max(60f, (cols + 2) * CellSize), MathF.Max(60f, (rows + 2) * rowSpacing + 40f));
        library.Add(GroundMeshes.BuildMeadow("gallery.floor", floorSize));
        var floor = g._floor.AddComponent<ModelRenderer>();
        floor.ModelId = "gallery.floor";
        floor.CastsBlobShadow = false;
        floor.Static = true;
        floor.Tint = new Rgba(236, 240, 228);
        g._floor.Transform.Position = new Vector3(0, -0.01f, 0);

        var camera = new GameObject("Gallery Camera") { Tag = "MainCamera" };
        g._camera = camera.AddComponent<Camera>();
        g._camera.FieldOfView = FieldOfView;
        g._camera.BackgroundColor = new Rgba(206, 228, 240);
        camera.Transform.Rotation = MathX.FromEuler(Pitch, 0, 0);
        // Back off until every corner of the grid (and the top of the far row) is on screen.
        var half = new Vector2(cols * CellSize, rows * rowSpacing) * 0.5f;
        Vector3[] corners =
        {
            new(-half.X, 0, -half.Y - CellSize * 0.5f), new(half.X, 0, -half.Y - CellSize * 0.5f),
            new(-half.X, 2f, half.Y), new(half.X, 2f, half.Y),
        };
        var distance = 4f;
        for (var i = 0; i < 200; i++, distance *= 1.03f)
        {
            camera.Transform.Position = -camera.Transform.Forward * distance;
            var fits = true;
            foreach (var c in corners)
            {
                var p = g._camera.WorldToScreenPoint(c);
                if (p.Z <= 0 || p.X < 8 || p.X > camera.World.Screen.Width - 8 || p.Y < 8 || p.Y > camera.World.Screen.Height - 8) { fits = false; break; }
            }
            if (fits) break;
        }
        g._camera.FarClip = distance * 3f;
        g.OverviewDistance = distance;
        g._overviewPosition = -camera.Transform.Forward * distance;
        camera.Transform.Position = g._overviewPosition;
        return g;
    }

    /// <summary>Shows entry <paramref name="index"/> alone and framed, or (with -1) the whole grid again.</summary>
    public void Focus(int index)
    {
        Focused = index;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var alone = i == index;
            e.Renderer.Visible = index < 0 || alone;
            e.Label.Shown = index < 0;
            e.Turntable.HoldAt = index < 0 ? null : 150f;
            e.Object.Transform.LocalScale = new Vector3(alone ? 1f : e.CellScale);
        }
        var t = _camera.Transform;
        if (index < 0) { t.Position = _overviewPosition; return; }
        var entry = _entries[index];
        var size = entry.Max - entry.Min;
        var centre = entry.Cell + (entry.Min + entry.Max) * 0.5f;
        var radius = MathF.Max(0.3f, size.Length() * 0.5f);
        var distance = radius / MathF.Sin(FieldOfView * 0.5f * MathX.Deg2Rad) * 1.1f;
        // Aim a little below the middle, so the model sits above the name written at the bottom.
        t.Position = centre - new Vector3(0, radius * 0.12f, 0) - t.Forward * distance;
    }

    /// <summary>The overview's label: the last part of the id, which tells the cells of one group apart.</summary>
    public static string ShortName(string id)
    {
        var parts = id.Split('.');
        if (parts.Length >= 3 && parts[1] == "look") return "look " + parts[2] + (id.EndsWith("f_", StringComparison.Ordinal) ? " foal" : "");
        return parts[^1];
    }

    public static (Vector3 Min, Vector3 Max) Extent(ModelDefinition m)
    {
        var rest = new Matrix4x4[m.Parts.Count];
        var pose = new PoseBuffer();
        pose.EnsureSize(m.Parts.Count);
        pose.ComputeModelMatrices(m, rest);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < m.Parts.Count; i++)
            foreach (var p in m.Parts[i].Mesh.Positions)
            {
                var w = Vector3.Transform(p, rest[i]);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        return min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }
}

/// <summary>A name the host writes under the object on screen.</summary>
public sealed class GalleryLabel : Component
{
    public string Text = "";
    public Vector3 Offset;
    public bool Shown = true;
}
