using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering;

/// <summary>A model's part meshes on the GPU, and a sphere around its rest pose for culling.</summary>
internal sealed class GpuModel
{
    public required ModelDefinition Definition;
    /// <summary>One mesh per part; unset for parts with nothing to draw.</summary>
    public required Mesh?[] Parts;
    /// <summary>All parts in one mesh, each vertex tagged with its part; unset when the model is too big for one.</summary>
    public Mesh? Merged;
    public Vector3 BoundsCenter;
    /// <summary>The rest pose's box, model space.</summary>
    public Vector3 BoundsMin, BoundsMax;
    public float BoundsRadius;
}

/// <summary>Uploads each model once, on first use, and keeps it by id.</summary>
internal sealed class GpuModels : IDisposable
{
    private readonly Dictionary<string, GpuModel?> _byId = new(StringComparer.Ordinal);
    private readonly ModelLibrary _library;

    public GpuModels(ModelLibrary library) => _library = library;

    public GpuModel? Get(string id)
    {
        if (_byId.TryGetValue(id, out var m)) return m;
        var def = _library.Get(id);
        if (def == null)
        {
            Log.Warning($"Renderer : no model '{id}' in the model library; not drawn.");
            _byId[id] = null;
            return null;
        }
        m = Upload(def);
        _byId[id] = m;
        return m;
    }

    private static GpuModel Upload(ModelDefinition def)
    {
        var parts = new Mesh?[def.Parts.Count];
        var rest = new Matrix4x4[def.Parts.Count];
        var pose = new PoseBuffer();
        pose.EnsureSize(def.Parts.Count);
        pose.ComputeModelMatrices(def, rest);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < def.Parts.Count; i++)
        {
            var part = def.Parts[i];
            if (MeshUpload.TryUpload(part.Mesh, $"model {def.Id} part {part.Name}", out var mesh)) parts[i] = mesh;
            if (part.Mesh.VertexCount == 0) continue;
            var (lo, hi) = part.Mesh.Bounds();
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) != 0 ? hi.X : lo.X, (c & 2) != 0 ? hi.Y : lo.Y, (c & 4) != 0 ? hi.Z : lo.Z);
                var p = Vector3.Transform(corner, rest[i]);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var model = new GpuModel { Definition = def, Parts = parts, Merged = UploadMerged(def) };
        if (min.X <= max.X)
        {
            model.BoundsCenter = (min + max) * 0.5f;
            model.BoundsMin = min;
            model.BoundsMax = max;
            // Posed limbs swing past the rest box; a margin keeps them from popping at the edges.
            model.BoundsRadius = (max - min).Length() * 0.5f * 1.25f + 0.1f;
        }
        return model;
    }

    private static Mesh? UploadMerged(ModelDefinition def)
    {
        if (def.Parts.Count > LitShader.MaxParts || def.VertexCount > MeshUpload.MaxVertices) return null;
        var merged = new MeshData();
        var partOf = new byte[def.VertexCount];
        for (var i = 0; i < def.Parts.Count; i++)
        {
            var start = merged.VertexCount;
            merged.Append(def.Parts[i].Mesh);
            partOf.AsSpan(start, merged.VertexCount - start).Fill((byte)i);
        }
        return MeshUpload.TryUpload(merged, $"model {def.Id}", out var mesh, partOf) ? mesh : null;
    }

    public void Dispose()
    {
        foreach (var m in _byId.Values)
        {
            if (m == null) continue;
            if (m.Merged is { } merged) Raylib.UnloadMesh(merged);
            foreach (var p in m.Parts) if (p is { } mesh) Raylib.UnloadMesh(mesh);
        }
        _byId.Clear();
    }
}
