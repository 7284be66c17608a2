using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;


namespace Hoofhaven.Toolkit.Ads;

/// <summary>Screen facts for sizing the banner. On the desktop the window is the screen.</summary>
public static class Device
{
    public const float MinTabletDiagonal = 6.5f;
    public const float InchToCm = 2.54f;
    public const float FallbackDpi = 160f;

    /// <summary>Dots per inch the host reports for the current world's screen (0 or less when unknown).</summary>
    public static float ScreenDpi => World.HasCurrent ? World.Current.Screen.Dpi : 0f;
    /// <summary>The display's native width in pixels; 0 means the window's width.</summary>
    public static int NativeWidth => World.HasCurrent ? World.Current.Screen.NativeWidth : 0;

    public static float ResolutionDownScale => NativeWidth > 0 ? (float)Screen.Width / NativeWidth : 1f;
    public static float ResolutionDpi => (ScreenDpi > 0 ? ScreenDpi : FallbackDpi) * ResolutionDownScale;

    public static bool IsTablet
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            return MathF.Sqrt(w * w + h * h) / ResolutionDpi > MinTabletDiagonal;
        }
    }

    public static bool IsPhone => !IsTablet;
}
