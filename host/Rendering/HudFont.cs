using System.Numerics;
using Raylib_cs;

namespace Hoofhaven.Host.Rendering;

/// <summary>The overlay's font: a rounded one if the system has it, DejaVu next, raylib's own last.</summary>
public sealed class HudFont : IDisposable
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    private readonly bool _owned;
    public Font Font { get; }

    public HudFont(int size = 40)
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var f = Raylib.LoadFontEx(path, size, null, 0);
            if (f.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            Font = f;
            _owned = true;
            return;
        }
        Font = Raylib.GetFontDefault();
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, 0);

    /// <summary>Text with a soft drop shadow, its top centre at <paramref name="at"/> when centred.</summary>
    public void Draw(string text, Vector2 at, float size, Color color, Color shadow, bool centred = false)
    {
        if (centred) at.X -= Measure(text, size).X / 2;
        Raylib.DrawTextEx(Font, text, at + new Vector2(1.5f, 2f), size, 0, shadow);
        Raylib.DrawTextEx(Font, text, at, size, 0, color);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
