using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering;

/// <summary>
/// Off-screen textures by name: a camera with a TargetTexture draws into the one of that name,
/// and the interface shows it (character previews and the like).
/// </summary>
public sealed class RenderTargets : IDisposable
{
    private readonly Dictionary<string, RenderTexture2D> _targets = new(StringComparer.Ordinal);

    public bool TryGet(string name, out RenderTexture2D target) => _targets.TryGetValue(name, out target);
    public IEnumerable<string> Names => _targets.Keys;

    /// <summary>The named target at the given size, made or remade as needed.</summary>
    internal RenderTexture2D Ensure(string name, int width, int height)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        if (_targets.TryGetValue(name, out var t))
        {
            if (t.Texture.Width == width && t.Texture.Height == height) return t;
            Raylib.UnloadRenderTexture(t);
        }
        t = Raylib.LoadRenderTexture(width, height);
        _targets[name] = t;
        return t;
    }

    /// <summary>Frees the textures of game handles ("rt.N") that are no longer in <paramref name="live"/>.</summary>
    internal void FreeReleased(IReadOnlyList<Engine.Rendering.RenderTarget> live)
    {
        List<string>? gone = null;
        foreach (var name in _targets.Keys)
        {
            if (!name.StartsWith("rt.", StringComparison.Ordinal)) continue;
            var found = false;
            foreach (var t in live) if (t.Name == name) { found = true; break; }
            if (!found) (gone ??= new List<string>()).Add(name);
        }
        if (gone == null) return;
        foreach (var name in gone)
        {
            Raylib.UnloadRenderTexture(_targets[name]);
            _targets.Remove(name);
        }
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
    }
}
