using System.Numerics;

namespace Hoofhaven.Engine.Rendering;

/// <summary>One rigid piece of a model: a mesh hung at a pivot on its parent part.</summary>
public sealed class ModelPart
{
    public string Name = "";
    /// <summary>Index of the parent part; -1 for a part hung on the model's origin.</summary>
    public int Parent = -1;
    /// <summary>Where this part's origin sits in its parent's space (the joint).</summary>
    public Vector3 Pivot;
    /// <summary>Geometry in the part's own space, around its pivot.</summary>
    public MeshData Mesh = new();
}

/// <summary>
/// A model: parts in parent-before-child order. Static props have one part; characters have
/// joints that a poser turns each frame.
/// </summary>
public sealed class ModelDefinition
{
    public string Id = "";
    /// <summary>The poser that animates this model; empty for static props.</summary>
    public string PoserId = "";
    public readonly List<ModelPart> Parts = new();

    public int AddPart(string name, int parent, Vector3 pivot, MeshData mesh)
    {
        if (parent >= Parts.Count) throw new ArgumentException($"ModelDefinition : part {name} names parent {parent} that comes later.");
        Parts.Add(new ModelPart { Name = name, Parent = parent, Pivot = pivot, Mesh = mesh });
        return Parts.Count - 1;
    }

    public int IndexOf(string partName) => Parts.FindIndex(p => p.Name == partName);
    public int VertexCount => Parts.Sum(p => p.Mesh.VertexCount);
}

/// <summary>Per-instance joint values a poser writes: rotation, offset and scale per part.</summary>
public sealed class PoseBuffer
{
    public Quaternion[] Rotations = Array.Empty<Quaternion>();
    public Vector3[] Offsets = Array.Empty<Vector3>();
    public Vector3[] Scales = Array.Empty<Vector3>();
    /// <summary>A poser's own smoothed values (blend weights, phases), kept between frames.</summary>
    public float[] State = new float[32];

    public void EnsureSize(int parts)
    {
        if (Rotations.Length == parts) return;
        Rotations = new Quaternion[parts];
        Offsets = new Vector3[parts];
        Scales = new Vector3[parts];
        Reset();
    }

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Fill(Offsets, Vector3.Zero);
        Array.Fill(Scales, Vector3.One);
    }

    /// <summary>Each part's model-space matrix from the pivots and the current joint values.</summary>
    public void ComputeModelMatrices(ModelDefinition model, Matrix4x4[] into)
    {
        for (var i = 0; i < model.Parts.Count; i++)
        {
            var p = model.Parts[i];
            var local = Matrix4x4.CreateScale(Scales[i]) * Matrix4x4.CreateFromQuaternion(Rotations[i]) * Matrix4x4.CreateTranslation(p.Pivot + Offsets[i]);
            into[i] = p.Parent < 0 ? local : local * into[p.Parent];
        }
    }
}

/// <summary>Moves a model's joints from what the simulation says (animator parameters, time).</summary>
public interface IModelPoser
{
    /// <summary>Fills <paramref name="pose"/>; <paramref name="animator"/> may be none. Must not allocate.</summary>
    void Pose(ModelDefinition model, Animation.Animator? animator, ModelRenderer renderer, float time, float deltaTime, PoseBuffer pose);
}

/// <summary>Every model and poser the game knows, by id. Content fills it at start.</summary>
public sealed class ModelLibrary
{
    private readonly Dictionary<string, ModelDefinition> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IModelPoser> _posers = new(StringComparer.Ordinal);

    public IReadOnlyCollection<ModelDefinition> Models => _models.Values;

    public void Add(ModelDefinition model) => _models[model.Id] = model;
    public void AddPoser(string id, IModelPoser poser) => _posers[id] = poser;
    public ModelDefinition? Get(string id) => _models.TryGetValue(id, out var m) ? m : null;
    public IModelPoser? GetPoser(string id) => _posers.TryGetValue(id, out var p) ? p : null;
    public bool Contains(string id) => _models.ContainsKey(id);
}
