using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Engine.Rendering;

/*
 * What a scene object looks like, as data: the id of a model in the model library, a tint and
 * per-part colour overrides. The simulation sets these; the host reads them every frame and draws.
 * Nothing here draws. Materials the gameplay swaps (dirt, a coat) are colours and flags, not shaders.
 */
public sealed class ModelRenderer : Component
{
    public string ModelId = "";
    public Rgba Tint = Rgba.White;
    public bool Visible = true;
    /// <summary>Scenery that never moves or animates: views may merge it with its neighbours into one mesh.</summary>
    public bool Static;
    /// <summary>Colour per named part, replacing the mesh's own colours on that part.</summary>
    public Dictionary<string, Rgba> PartColors = new(StringComparer.Ordinal);
    /// <summary>Parts hidden by name (a hat not worn, wings of a breed without them).</summary>
    public HashSet<string> HiddenParts = new(StringComparer.Ordinal);
    /// <summary>0..1 overlays views may show: dirt patches, sadness cloud and the like, by name.</summary>
    public Dictionary<string, float> Overlays = new(StringComparer.Ordinal);
    /// <summary>Draws a soft blob shadow under the object when set.</summary>
    public bool CastsBlobShadow = true;
    public float BlobShadowRadius = 0.6f;
    /// <summary>Bumped whenever the look changes enough that a view must rebuild cached meshes.</summary>
    public int LookVersion;

    public void SetPartColor(string part, Rgba color) { PartColors[part] = color; LookVersion++; }
    public void SetPartHidden(string part, bool hidden) { if (hidden ? HiddenParts.Add(part) : HiddenParts.Remove(part)) LookVersion++; }
    public void SetOverlay(string name, float amount) => Overlays[name] = Math.Clamp(amount, 0f, 1f);
    public float GetOverlay(string name) => Overlays.TryGetValue(name, out var v) ? v : 0f;
}
