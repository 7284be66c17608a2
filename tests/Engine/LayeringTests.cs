/*
 * Loads the program's assemblies by name and checks their compiled references against one ordered
 * list: a layer may reference only listed names that come before it, and the last one alone may
 * reference a Raylib assembly.
 */
using System.Reflection;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

/// <summary>Each layer may lean only on the layers below it, and only the host may touch a window.</summary>
public sealed class LayeringTests
{
    /// <summary>
    /// Lowest layer first; the index is the rank, so a new layer must go in at its right height.
    /// </summary>
    private static readonly string[] _order = { "Hoofhaven.Engine", "Hoofhaven.Core", "Hoofhaven.Toolkit", "Hoofhaven.Game", "Hoofhaven.Content", "Hoofhaven" };

    public static TheoryData<string> Layers()
    {
        var d = new TheoryData<string>();
        foreach (var n in _order) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void LayerReferencesOnlyLayersBelowIt(string layer)
    {
        var assembly = Assembly.Load(layer);
        var mine = Array.IndexOf(_order, layer);
        foreach (var r in assembly.GetReferencedAssemblies())
        {
            var other = Array.IndexOf(_order, r.Name);
            // IndexOf gives -1 for assemblies outside the list, such as the .NET libraries, and
            // those have no rank to check.
            if (other >= 0) Assert.True(other < mine, $"{layer} references {r.Name}, which sits above it");
            if (layer != "Hoofhaven")
                Assert.False(r.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase), $"{layer} references the window library {r.Name}");
        }
    }
}
