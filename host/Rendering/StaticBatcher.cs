/*
 * Sorts static renderers into chunks and keeps each chunk's GPU meshes in step with its members.
 * Update is the entry point, called with the full list each time: it refills the member lists,
 * rebuilds chunks whose signature differs and drops those left empty. Rebuild gathers parts in one
 * shared buffer, and Flush turns that buffer into a mesh whenever it is full or the chunk is done.
 * The scratch buffers are shared by all chunks, so only one can be rebuilt at a time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering;

/*
 * Scenery marked Static is merged into one mesh per layer and 16 m square of ground, in its rest
 * pose with tint and part colours baked into the vertex colours: one draw for a whole fence line.
 * Every frame each chunk's members are summed into a signature (who, where, what look); a chunk
 * whose signature changed is rebuilt, so moving or recolouring a static object still shows, just
 * at a rebuild's cost.
 */
internal sealed class StaticBatcher : IDisposable
{
    public const float ChunkSize = 16f;

    /// <summary>
    /// X and Z count squares, not metres.
    /// </summary>
    internal readonly record struct ChunkKey(int Layer, int X, int Z);

    internal sealed class Chunk
    {
        public readonly List<ModelRenderer> Members = new();
        public long Signature;
        /// <summary>
        /// The signature being summed in the current Update; Signature holds the one the meshes
        /// were built from.
        /// </summary>
        public long Pending;
        /// <summary>
        /// Holds more than one mesh when the members' vertices pass MeshUpload.MaxVertices.
        /// </summary>
        public readonly List<Mesh> Meshes = new();
        public int Vertices;
        public Vector3 Min, Max;
        public Vector3 Center => (Min + Max) * 0.5f;
        /// <summary>
        /// Half the box diagonal, so the sphere holds every corner: a box of 6 by 2 by 3 has
        /// diagonal 7 and radius 3.5.
        /// </summary>
        public float Radius => (Max - Min).Length() * 0.5f;
    }

    private readonly Dictionary<ChunkKey, Chunk> _chunks = new();
    private readonly List<ChunkKey> _gone = new();
    private readonly GpuModels _models;
    private readonly Matrix4x4[] _partMatrices = new Matrix4x4[256];
    private readonly PoseBuffer _rest = new();
    // Chunks are rebuilt whenever a member's look changes (a trough fills, a crop grows back): one merge buffer serves them all.
    private readonly MeshData _merged = new();

    public StaticBatcher(GpuModels models) => _models = models;

    public Dictionary<ChunkKey, Chunk> Chunks => _chunks;

    /// <summary>
    /// Floor, not a plain cast, keeps squares equal across zero: x = 3 gives 0 and x = -3 gives -1,
    /// where a cast would give 0 for both.
    /// </summary>
    public static ChunkKey KeyOf(int layer, Vector3 position) =>
        new(layer, (int)MathF.Floor(position.X / ChunkSize), (int)MathF.Floor(position.Z / ChunkSize));

    public void Update(List<ModelRenderer> statics)
    {
        foreach (var c in _chunks.Values) { c.Members.Clear(); c.Pending = 17; }
        foreach (var r in statics)
        {
            var key = KeyOf(r.GameObject.Layer, r.Transform.Position);
            if (!_chunks.TryGetValue(key, out var chunk)) _chunks[key] = chunk = new Chunk { Signature = long.MinValue };
            chunk.Members.Add(r);
            // The sum depends on order, so the same members listed differently also cause a
            // rebuild. Dirt enters only as above zero or not, matching what PartVisibility tests.
            chunk.Pending = chunk.Pending * 31 + HashCode.Combine(RuntimeHelpers.GetHashCode(r), r.Transform.ChangeStamp, r.LookVersion, r.Tint, r.ModelId, r.GetOverlay(PartVisibility.Dirt) > 0f);
        }
        _gone.Clear();
        foreach (var (key, chunk) in _chunks)
        {
            if (chunk.Members.Count == 0) { _gone.Add(key); continue; }
            if (chunk.Pending != chunk.Signature) Rebuild(chunk);
        }
        foreach (var key in _gone)
        {
            // The chunk holds the handles of its meshes, so they are freed before it leaves the
            // dictionary.
            Unload(_chunks[key]);
            _chunks.Remove(key);
        }
    }

    private void Rebuild(Chunk chunk)
    {
        Unload(chunk);
        chunk.Signature = chunk.Pending;
        // Inverted bounds, so the first flushed box replaces them whole.
        chunk.Min = new Vector3(float.MaxValue);
        chunk.Max = new Vector3(float.MinValue);
        var merged = _merged;
        merged.Clear();
        foreach (var r in chunk.Members)
        {
            var gpu = _models.Get(r.ModelId);
            if (gpu == null) continue;
            var def = gpu.Definition;
            if (def.Parts.Count > _partMatrices.Length) continue;
            _rest.EnsureSize(def.Parts.Count);
            _rest.Reset();
            _rest.ComputeModelMatrices(def, _partMatrices);
            var world = r.Transform.LocalToWorldMatrix;
            for (var i = 0; i < def.Parts.Count; i++)
            {
                var part = def.Parts[i];
                if (part.Mesh.VertexCount == 0 || PartVisibility.IsHidden(r, part.Name)) continue;
                // Checked before appending: 60000 vertices held plus a part of 6000 would pass
                // 65535, so the 60000 are uploaded first. Start is read afterwards because Flush
                // empties the buffer.
                if (merged.VertexCount + part.Mesh.VertexCount > MeshUpload.MaxVertices) Flush(chunk, merged);
                var start = merged.VertexCount;
                merged.Append(part.Mesh, _partMatrices[i] * world);
                var hasPart = r.PartColors.TryGetValue(part.Name, out var partColor);
                // A part colour replaces red, green and blue but keeps the vertex's alpha; the
                // tint then multiplies either result.
                for (var v = start; v < merged.VertexCount; v++)
                    merged.Colors[v] = (hasPart ? partColor with { A = merged.Colors[v].A } : merged.Colors[v]) * r.Tint;
            }
        }
        Flush(chunk, merged);
    }

    private static void Flush(Chunk chunk, MeshData merged)
    {
        if (merged.VertexCount == 0) return;
        var (lo, hi) = merged.Bounds();
        chunk.Min = Vector3.Min(chunk.Min, lo);
        chunk.Max = Vector3.Max(chunk.Max, hi);
        if (MeshUpload.TryUpload(merged, "static scenery", out var mesh))
        {
            chunk.Meshes.Add(mesh);
            chunk.Vertices += merged.VertexCount;
        }
        // Emptied even when the upload was refused, so the next parts start from a clean buffer.
        merged.Clear();
    }

    private static void Unload(Chunk chunk)
    {
        foreach (var m in chunk.Meshes) Raylib.UnloadMesh(m);
        // Clearing the list keeps a second Unload from freeing the same meshes again.
        chunk.Meshes.Clear();
        chunk.Vertices = 0;
    }

    public void Dispose()
    {
        foreach (var c in _chunks.Values) Unload(c);
        _chunks.Clear();
    }
}
