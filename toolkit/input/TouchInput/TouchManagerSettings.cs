using Hoofhaven.Engine.UI;


namespace Hoofhaven.Toolkit.Input.TouchInput;

/// <summary>How the touch manager accepts and classifies touches; a data asset.</summary>
public sealed class TouchManagerSettings
{
    /// <summary>Restrict accepted touches to a screen rectangle.</summary>
    public bool UseRectZone = true;
    /// <summary>If true the touch in the touch zone are not taken, but the ones outside are.</summary>
    public bool TouchZoneInverse;
    /// <summary>The rect zone where touch are taken,(in screen percentage).</summary>
    public UiRect TouchRectArea = new(0, 0, 1, 1);
    public int MaxSimultaneousTouch = 1;
    /// <summary>Keep per-finger processing even while two fingers are down.</summary>
    public bool OverrideDoubleTouchMode = true;
    public bool UseTwoFingerTouch;
    public bool UseMoveType;
    public float MoveTypeSensitivity = 0.5f;
    /// <summary>if true a drag will disable the touch up callback</summary>
    public bool UseDragRestriction;
    /// <summary>The distance from which a touch move is considered as a drag and not as simple touch,(in screen percentage)</summary>
    public float DragTreshold = 0.1f;
    /// <summary>Longest hold, in seconds, that still counts as a tap.</summary>
    public float TapTreshold = 0.1f;
    public float SwipeMaxDuration = 1f;
    /// <summary>Shortest swipe reported, in pixels.</summary>
    public float SwipeMinLength = 500f;
}
