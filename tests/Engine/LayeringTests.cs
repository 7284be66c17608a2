/*
 * Loads each layer's assembly by name and checks the references recorded in it against a fixed
 * ranking, so a wrong dependency fails a test.
 */
using System.Reflection;

namespace Hoofhaven.Tests.Engine;

/// <summary>Each layer may lean only on the layers below it, and only the host may touch a window.</summary>
public sealed class LayeringTests
{
    /// <summary>
    /// Lowest layer first. The position is the rank, so a new layer must be inserted where it
    /// belongs.
    /// </summary>
    private static readonly string[] Order = { "Hoofhaven.Engine", "Hoofhaven.Core", "Hoofhaven.Toolkit", "Hoofhaven.Game", "Hoofhaven.Content", "Hoofhaven" };

    public static TheoryData<string> Layers()
    {
        var d = new TheoryData<string>();
        foreach (var n in Order) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void Layer_references_only_layers_below_it(string layer)
    {
        var assembly = Assembly.Load(layer);
        var mine = Array.IndexOf(Order, layer);
        foreach (var r in assembly.GetReferencedAssemblies())
        {
            // Gives -1 for assemblies outside the list, such as the runtime's, which are then not
            // ranked.
            var other = Array.IndexOf(Order, r.Name);
            if (other >= 0) Assert.True(other < mine, $"{layer} references {r.Name}, which sits above it");
            if (layer != "Hoofhaven")
                Assert.False(r.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase), $"{layer} references the window library {r.Name}");
        }
    }
}
