using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Engine.Rendering;

/// <summary>What an off-screen target looks like: pixel size, depth-buffer bits and a pixel format name ("RGBA8").</summary>
public readonly record struct RenderTargetDescription(int Width, int Height, int Depth = 24, string Format = "RGBA8");

/// <summary>
/// A handle to an off-screen target. The simulation only holds handles; the host owns the texture
/// behind each live one and frees it once the handle is released. A camera draws into it by
/// setting its TargetTexture to <see cref="Name"/>.
/// </summary>
public sealed class RenderTarget
{
    internal RenderTarget(int id, RenderTargetDescription description)
    {
        Id = id;
        Description = description;
    }

    public int Id { get; }
    public RenderTargetDescription Description { get; }
    public int Width => Description.Width;
    public int Height => Description.Height;
    public bool Released { get; internal set; }
    public string Name => "rt." + Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => $"{Name} {Width}x{Height}";
}

/*
 * The targets of one world, reached as World.State<RenderTargets>(). The host reads Live each
 * frame (Version changes whenever the set changes) to allocate textures for new handles and free
 * those of handles that left.
 */
public sealed class RenderTargets
{
    private readonly List<RenderTarget> _live = new();
    private int _nextId = 1;

    public IReadOnlyList<RenderTarget> Live => _live;
    public int Version { get; private set; }

    public static RenderTargets Current => World.Current.State<RenderTargets>();

    public RenderTarget Create(RenderTargetDescription description)
    {
        var d = description;
        if (d.Width <= 0 || d.Height <= 0 || d.Depth < 0 || string.IsNullOrEmpty(d.Format))
        {
            Log.Warning($"RenderTargets : odd description {d}; using at least 1x1 pixels, RGBA8.");
            d = new RenderTargetDescription(Math.Max(1, d.Width), Math.Max(1, d.Height), Math.Max(0, d.Depth),
                string.IsNullOrEmpty(d.Format) ? "RGBA8" : d.Format);
        }
        var target = new RenderTarget(_nextId++, d);
        _live.Add(target);
        Version++;
        return target;
    }

    public bool IsLive(RenderTarget? target) => target != null && !target.Released && _live.Contains(target);

    /// <summary>Frees a live target; false (and nothing changes) for one that is not live here.</summary>
    public bool Free(RenderTarget? target)
    {
        if (target == null || target.Released || !_live.Remove(target)) return false;
        target.Released = true;
        Version++;
        return true;
    }
}
