using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Input.TouchInput;

namespace Hoofhaven.Toolkit.Input.VirtualJoysticks;

/// <summary>How a joystick draws itself; the joystick calls these hooks and never reads back.</summary>
public abstract class Skin : Component
{
    public VirtualJoystick? VirtualJoystick;

    public void Initialize(VirtualJoystick joystick)
    {
        VirtualJoystick = joystick;
        OnInitialize();
    }

    public virtual void OnInitialize() { }
    public virtual void OnActivate() { }
    public virtual void OnDown() { }
    public virtual void OnUpdate() { }
    public virtual void OnUp() { }
    public virtual void OnDeactivate() { }
    /// <summary>The transform at which the joystick rests.</summary>
    public abstract Transform InitialPosition();
}

public enum LimitTypes { Center = 0, EdgeOut = 1, EdgeIn = 2 }

/*
 * What both skins share: a root opacity group, a resting rectangle, a centre and a stick
 * placed in screen pixels, and a short fade in on touch and out on release for the joystick
 * types that appear only while touched (Default, Follow). Fixed and Reset stay visible.
 */
public abstract class RectSkin : Skin
{
    public float StickFactorRadius = 0.5f;
    public CanvasGroup? MainCanvasGroup;
    public RectTransform? RootRectTransfrom;
    public RectTransform? CenterRectTransfrom;
    public RectTransform? StickRectTransfrom;
    public Tween DisplaySequence;
    public float DisplayAnimationDuration = 0.1f;

    protected bool AppearsOnTouch =>
        VirtualJoystick is { JoystickType: JoystickTypes.Default or JoystickTypes.Follow };

    public float Opacity => MainCanvasGroup?.Alpha ?? 0f;

    public override void OnInitialize()
    {
        // The stick's own pictures must not count as UI under the finger, or they would block it.
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        SetOpacity(0f);
    }
    public override void OnDeactivate() => SetOpacity(0f);

    public override void OnDown()
    {
        if (AppearsOnTouch) FadeTo(1f);
    }

    public override void OnUp()
    {
        if (AppearsOnTouch) FadeTo(0f);
    }

    public override Transform InitialPosition() => (RootRectTransfrom ?? (Component)this).Transform;

    protected void SetOpacity(float alpha)
    {
        DisplaySequence.Kill();
        if (MainCanvasGroup != null) MainCanvasGroup.Alpha = alpha;
    }

    private void FadeTo(float alpha)
    {
        DisplaySequence.Kill();
        if (MainCanvasGroup == null) return;
        DisplaySequence = Tweens.To(this, static o => ((RectSkin)o).MainCanvasGroup!.Alpha,
            static (o, v) => ((RectSkin)o).MainCanvasGroup!.Alpha = v, alpha, DisplayAnimationDuration);
    }

    /// <summary>The centre's diameter in its own units: the joystick's radius across, scaled out of the canvas.</summary>
    protected float CenterDiameter()
    {
        var joystick = VirtualJoystick;
        if (joystick == null || CenterRectTransfrom == null) return 0f;
        var scale = MathF.Max(1e-4f, MathF.Abs(CenterRectTransfrom.Transform.LossyScale.X) * (CenterRectTransfrom.Canvas?.ScaleFactor ?? 1f));
        return MathF.Round(joystick.MovementRadius * 2f * joystick.PxPerCm / scale);
    }

    protected static void SetSize(RectTransform? rect, float size)
    {
        if (rect != null) rect.SizeDelta = new Vector2(size, size);
    }

    /// <summary>Puts a rectangle's pivot on a screen point (pixels, y up).</summary>
    public static void PlaceAt(RectTransform? rect, Vector2 screenPoint)
    {
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null) return;
        var target = canvas.ScreenToCanvas(ScreenPoints.ToWindow(screenPoint));
        var parent = rect.ParentRect;
        if (parent == null) { rect.AnchoredPosition = target; return; }
        var origin = parent.LocalToCanvas(Vector2.Zero);
        var unit = parent.LocalToCanvas(Vector2.One) - origin;
        if (MathF.Abs(unit.X) < 1e-6f || MathF.Abs(unit.Y) < 1e-6f) return;
        var local = (target - origin) / unit;
        // A root rectangle's own space starts at its lower-left corner, any other at its pivot.
        var size = parent.LocalSize;
        var min = parent.ParentRect == null ? Vector2.Zero : -size * parent.Pivot;
        var anchor = min + Vector2.Lerp(rect.AnchorMin, rect.AnchorMax, rect.Pivot) * size;
        rect.AnchoredPosition = local - anchor;
    }
}

/// <summary>A round centre with a stick that sits on the finger (held on the rim past it).</summary>
public sealed class Default : RectSkin
{
    public LimitTypes LimitType = LimitTypes.Center;

    public void SetLimitType(LimitTypes type) => LimitType = type;

    public override void OnActivate()
    {
        SetOpacity(1f);
        var a = CenterDiameter();
        var b = MathF.Round(StickFactorRadius * a);
        if (LimitType == LimitTypes.EdgeIn) a -= b;
        else if (LimitType == LimitTypes.EdgeOut) a += b;
        SetSize(CenterRectTransfrom, a);
        SetSize(StickRectTransfrom, b);
        if (AppearsOnTouch) SetOpacity(0f);
    }

    public override void OnUpdate()
    {
        if (VirtualJoystick == null) return;
        PlaceAt(CenterRectTransfrom, VirtualJoystick.StartPosition);
        PlaceAt(StickRectTransfrom, VirtualJoystick.CurrentPosition);
    }
}

/// <summary>A stick that stretches from the centre towards the finger.</summary>
public sealed class Stretchy : RectSkin
{
    public float ScaleFactor;

    public override void OnActivate()
    {
        SetOpacity(1f);
        ScaleFactor = StickFactorRadius > 0 ? 1f / StickFactorRadius : 1f;
        var b = MathF.Round(StickFactorRadius * CenterDiameter());
        SetSize(CenterRectTransfrom, b);
        SetSize(StickRectTransfrom, b);
        if (AppearsOnTouch) SetOpacity(0f);
    }

    public override void OnUpdate()
    {
        var joystick = VirtualJoystick;
        if (joystick == null) return;
        PlaceAt(CenterRectTransfrom, joystick.StartPosition);
        if (StickRectTransfrom == null) return;
        PlaceAt(StickRectTransfrom, joystick.StartPosition);
        var t = StickRectTransfrom.Transform;
        t.LocalScale = new Vector3(1f, ScaleFactor * joystick.InputMagnitude + 1f, 1f);
        var n = joystick.InputNormalized;
        // Turned from the up axis to the stick's direction, counter-clockwise positive.
        var degrees = n == Vector2.Zero ? 0f : -MathF.Atan2(n.X, n.Y) * (180f / MathF.PI);
        t.LocalRotation = MathX.FromEuler(0, 0, degrees);
    }
}
