using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Host.Rendering;

/// <summary>Which parts of a model a renderer shows: hidden by name, and overlay parts only while their overlay is on.</summary>
public static class PartVisibility
{
    /// <summary>A part that is drawn only while the renderer's overlay of the same name is above zero.</summary>
    public const string Dirt = "dirt";

    public static bool IsHidden(ModelRenderer r, string part)
    {
        if (r.HiddenParts.Count > 0 && r.HiddenParts.Contains(part)) return true;
        return part == Dirt && !(r.Overlays.Count > 0 && r.Overlays.TryGetValue(Dirt, out var amount) && amount > 0f);
    }
}
