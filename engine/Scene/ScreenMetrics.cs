namespace Hoofhaven.Engine.Scene;

/*
 * The window one world is shown in: its size in pixels and the density the host reports. Each world
 * has its own, so worlds side by side (tests) each keep the size they were given; the host copies
 * the real window's figures in every frame.
 */
public sealed class ScreenMetrics
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private int _width = DefaultWidth;
    private int _height = DefaultHeight;

    public int Width { get => _width; set => _width = Math.Max(1, value); }
    public int Height { get => _height; set => _height = Math.Max(1, value); }
    /// <summary>Dots per inch the host reports; 0 or less when unknown.</summary>
    public float Dpi { get; set; }
    /// <summary>The display's native width in pixels; 0 means the window's width.</summary>
    public int NativeWidth { get; set; }
}
