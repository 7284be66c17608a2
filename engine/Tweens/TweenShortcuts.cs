/*
 * Turns a property of a transform, camera or model renderer into a value tween by handing Tweens a
 * matching getter and setter, with the object itself as host. The host decides which world's
 * engine runs the tween and becomes its target, which is how KillTweens finds it later. Jump,
 * punch and shake begin as ordinary value tweens; their path mode and settings are then written
 * into the live core before the handle is returned. Nothing moves during these calls, because the
 * start value is read when the tween begins, not when it is made.
 */
using System.Numerics;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Tweens;

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the final orientation.</summary>
    Shortest,
    /// <summary>Through the angles as given, so 720 about Y is two full turns.</summary>
    FullAngles,
}

/// <summary>Ready-made tweens on transforms, cameras and model renderers; each targets what it moves.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// These static lambdas capture nothing and are kept in fields, so a shortcut call builds no
    /// new delegate. They cast the host back to its own type, so a pair may only be passed with a
    /// host of that type. Getter and setter must name the same property, or a start read in one
    /// space would be written into another.
    /// </summary>
    private static readonly Func<object, Vector3> _getPosition = static h => ((Transform)h).Position;
    private static readonly Action<object, Vector3> _setPosition = static (h, v) => ((Transform)h).Position = v;
    private static readonly Func<object, Vector3> _getLocalPosition = static h => ((Transform)h).LocalPosition;
    private static readonly Action<object, Vector3> _setLocalPosition = static (h, v) => ((Transform)h).LocalPosition = v;
    private static readonly Func<object, Quaternion> _getRotation = static h => ((Transform)h).Rotation;
    private static readonly Action<object, Quaternion> _setRotation = static (h, v) => ((Transform)h).Rotation = v;
    private static readonly Func<object, Quaternion> _getLocalRotation = static h => ((Transform)h).LocalRotation;
    private static readonly Action<object, Quaternion> _setLocalRotation = static (h, v) => ((Transform)h).LocalRotation = v;
    private static readonly Func<object, Vector3> _getEuler = static h => ((Transform)h).EulerAngles;
    private static readonly Action<object, Vector3> _setEuler = static (h, v) => ((Transform)h).EulerAngles = v;
    private static readonly Func<object, Vector3> _getLocalEuler = static h => ((Transform)h).LocalEulerAngles;
    private static readonly Action<object, Vector3> _setLocalEuler = static (h, v) => ((Transform)h).LocalEulerAngles = v;
    private static readonly Func<object, Vector3> _getScale = static h => ((Transform)h).LocalScale;
    private static readonly Action<object, Vector3> _setScale = static (h, v) => ((Transform)h).LocalScale = v;
    private static readonly Func<object, float> _getFieldOfView = static h => ((Camera)h).FieldOfView;
    private static readonly Action<object, float> _setFieldOfView = static (h, v) => ((Camera)h).FieldOfView = v;
    private static readonly Func<object, Rgba> _getTint = static h => ((ModelRenderer)h).Tint;
    private static readonly Action<object, Rgba> _setTint = static (h, v) => ((ModelRenderer)h).Tint = v;

    // ---- transform ----

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, _getPosition, _setPosition, end, duration);

    /// <summary>
    /// Reads and writes LocalPosition where TweenMove uses Position, so the end point is given in
    /// the parent's space.
    /// </summary>
    public static Tween TweenMoveLocal(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, _getLocalPosition, _setLocalPosition, end, duration);

    /// <summary>
    /// Moves to <paramref name="end"/> in <paramref name="jumps"/> hops; each hop rises
    /// <paramref name="height"/> above the straight line at its middle.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float height, int jumps, float duration) =>
        Jump(Tweens.To(t, _getPosition, _setPosition, end, duration), height, jumps);

    public static Tween TweenJumpLocal(this Transform t, Vector3 end, float height, int jumps, float duration) =>
        Jump(Tweens.To(t, _getLocalPosition, _setLocalPosition, end, duration), height, jumps);

    public static Tween TweenRotate(this Transform t, Quaternion end, float duration) =>
        Tweens.To(t, _getRotation, _setRotation, end, duration);

    /// <summary>
    /// Shortest goes through a single quaternion, where whole turns vanish: 720 about Y gives a
    /// half angle of 360, with sine 0 and cosine 1, the same as no turn. FullAngles tweens the
    /// three numbers themselves, counting from whatever EulerAngles reports when the tween begins,
    /// so from 0 the same end covers all 720 degrees.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.FullAngles
            ? Tweens.To(t, _getEuler, _setEuler, endEuler, duration)
            : Tweens.To(t, _getRotation, _setRotation, MathX.FromEuler(endEuler), duration);

    public static Tween TweenRotateLocal(this Transform t, Quaternion end, float duration) =>
        Tweens.To(t, _getLocalRotation, _setLocalRotation, end, duration);

    /// <summary>
    /// The mode picks the value kind as in TweenRotate, but on the local accessors, so the angles
    /// are relative to the parent.
    /// </summary>
    public static Tween TweenRotateLocal(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.FullAngles
            ? Tweens.To(t, _getLocalEuler, _setLocalEuler, endEuler, duration)
            : Tweens.To(t, _getLocalRotation, _setLocalRotation, MathX.FromEuler(endEuler), duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, _getScale, _setScale, end, duration);

    /// <summary>
    /// One number fills all three axes, so 2 ends at (2, 2, 2) whatever proportions the scale had
    /// before.
    /// </summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Bumps the local scale by <paramref name="punch"/> and wobbles back to where it was:
    /// <paramref name="vibrato"/> half-swings; <paramref name="elasticity"/> 0..1 scales the back-swings.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(Tweens.To(t, _getScale, _setScale, Vector3.Zero, duration), punch, vibrato, elasticity);

    /// <summary>
    /// Works on LocalPosition although the name does not say so, which makes the punch an offset in
    /// the parent's space.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(Tweens.To(t, _getLocalPosition, _setLocalPosition, Vector3.Zero, duration), punch, vibrato, elasticity);

    /// <summary>Shakes the local position up to <paramref name="strength"/> per axis, fading out and ending where it began.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10)
    {
        // The strength is passed as the end value, and it is the Shake mode set below that keeps
        // this from being a plain move to that point. Linear replaces the engine's DefaultEase so
        // that progress through the shake follows time evenly.
        var tween = Tweens.To(t, _getLocalPosition, _setLocalPosition, strength, duration).SetEase(Ease.Linear);
        if (tween.Live is ValueTweenCore c)
        {
            c._mode = PathMode.Shake;
            // A vibrato of 0 or less becomes 1, without a warning.
            c._vibrato = Math.Max(1, vibrato);
        }
        return tween;
    }

    /// <summary>
    /// A call with only a duration binds here, since the other overload requires a Vector3; it then
    /// shakes by up to (1, 1, 1).
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato);

    /// <summary>Kills the tweens targeting this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.GameObject.World.Tweens.Kill(t, complete);

    // ---- camera and renderer ----

    public static Tween TweenFieldOfView(this Camera camera, float end, float duration) =>
        Tweens.To(camera, _getFieldOfView, _setFieldOfView, end, duration);

    /// <summary>
    /// Moves all four channels, alpha included, where TweenFade leaves red, green and blue alone.
    /// </summary>
    public static Tween TweenTint(this ModelRenderer renderer, Rgba end, float duration) =>
        Tweens.To(renderer, _getTint, _setTint, end, duration);

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> (0..1).</summary>
    public static Tween TweenFade(this ModelRenderer renderer, float alpha, float duration) =>
        Tweens.ToAlpha(renderer, _getTint, _setTint, alpha, duration);

    /// <summary>
    /// Gives a newly made position tween its hops and hands back the same handle for chaining. It
    /// has to run before the tween begins, so the first value shown already follows the hopping
    /// path.
    /// </summary>
    private static Tween Jump(Tween tween, float height, int jumps)
    {
        if (tween.Live is ValueTweenCore c)
        {
            c._mode = PathMode.Jump;
            c._jumpHeight = height;
            // A count of 0 or -2 is logged and then raised to 1 below, so the stored count is at
            // least one.
            if (jumps < 1) Diagnostics.Log.Warning($"Tweens : a jump needs at least one hop, not {jumps}; using 1.");
            c._jumpCount = Math.Max(1, jumps);
        }
        return tween;
    }

    /// <summary>
    /// Shared by the scale and position punches, which both create their tween with an end of zero
    /// and rely on this method to store the real punch.
    /// </summary>
    private static Tween Punch(Tween tween, Vector3 punch, int vibrato, float elasticity)
    {
        tween.SetEase(Ease.Linear);
        if (tween.Live is ValueTweenCore c)
        {
            c._mode = PathMode.Punch;
            // Packed into X, Y and Z with W at 0, the same layout Tweens uses for a Vector3 end
            // value.
            c._endValue = new Vector4(punch, 0f);
            c._vibrato = Math.Max(1, vibrato);
            // 1.5 is stored as 1 and -0.2 as 0, so a back-swing can be damped but not enlarged.
            c._elasticity = Math.Clamp(elasticity, 0f, 1f);
        }
        return tween;
    }
}
