using System.Numerics;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.UI;

/// <summary>The current world's window as the UI sees it: pixel size and the safe area; the default size with no world.</summary>
public static class Screen
{
    public static int Width
    {
        get => World.HasCurrent ? World.Current.Screen.Width : ScreenMetrics.DefaultWidth;
        set => World.Current.Screen.Width = value;
    }

    public static int Height
    {
        get => World.HasCurrent ? World.Current.Screen.Height : ScreenMetrics.DefaultHeight;
        set => World.Current.Screen.Height = value;
    }

    /// <summary>The part of the screen free of notches and system bars, pixels, y up from the bottom. On the desktop, the whole window.</summary>
    public static UiRect SafeArea => new(0, 0, Width, Height);
}

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }

/*
 * The root of a UI tree. A screen canvas is as large as the window divided by its scale factor,
 * where the factor blends the width and height ratios to the reference resolution (logarithmically,
 * like the usual match-width-or-height scaler), so a 1280×720 layout keeps its look at any size.
 * A world canvas is a panel in the 3D world (signs, timers, prices): WorldSize canvas units per metre
 * and facing the camera when FaceCamera is set; its drawing is projected to the screen each frame.
 */
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public int SortingOrder;
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 matches width, 1 matches height.</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>World canvases: their size in canvas units.</summary>
    public Vector2 WorldCanvasSize = new(200, 100);
    /// <summary>World canvases: canvas units per metre.</summary>
    public float UnitsPerMetre = 100f;
    public bool FaceCamera = true;

    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            var lw = MathF.Log2(Screen.Width / ReferenceResolution.X);
            var lh = MathF.Log2(Screen.Height / ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 CanvasSize => RenderMode == CanvasRenderMode.WorldSpace
        ? WorldCanvasSize
        : new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>Canvas units (y up) to window pixels (y down) for a screen canvas.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var f = ScaleFactor;
        return new Vector2(canvas.X * f, Screen.Height - canvas.Y * f);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var f = ScaleFactor;
        return new Vector2(screen.X / f, (Screen.Height - screen.Y) / f);
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => World.State<UiSystem>().Register(this);
    protected internal override void OnDisable() => World.State<UiSystem>().Unregister(this);
}

/// <summary>Opacity and input of a subtree: alphas multiply down the tree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;
}
