/*
 * Changes a menu panel's opacity, position or scale over time, or just waits. Play builds a
 * routine and hands it to Run, which gives it to the MenuManager to step. The interpolating kinds
 * share the Timed loop and differ only in two delegates: one that applies a moment in time and one
 * that sets the exact end state. SetToFrom and SetToTo skip the animation and place the panel at
 * one end at once. The panel's CanvasGroup, RectTransform and Transform are the shared state, so a
 * running transition is stopped before those methods write to them.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;

namespace QuillonTools.Menus;

/*
 * How a menu's panel comes and goes. Interpolating kinds run on unscaled real time (menus work
 * while the game is paused), put the panel at their start values on the first step and snap to the
 * end values when the time is up. Opacity is clamped to 0..1; positions and scales follow the curve
 * even past 1 (a bouncy curve overshoots). Wait and Animator wait in game time.
 */
public abstract class Transition
{
    /// <summary>
    /// The callback is the routine's last step, so it runs after the end values are in place. It
    /// may be null.
    /// </summary>
    public abstract void Play(Menu menu, Action? callback);
    /// <summary>
    /// Overrides call this base method before writing their values; otherwise a routine still
    /// running could overwrite them on its next step. Without a manager the stop is simply skipped.
    /// </summary>
    public virtual void SetToFrom(Menu menu) => MenuManager.Instance?.StopTransition(menu);
    public virtual void SetToTo(Menu menu) => MenuManager.Instance?.StopTransition(menu);

    /// <summary>
    /// Without a manager the routine is stepped here until it ends, with no frame between the steps
    /// and the yielded waits ignored, so a Wait calls back before Play returns.
    /// </summary>
    protected static void Run(Menu menu, IEnumerator routine)
    {
        var manager = MenuManager.Instance;
        if (manager == null) { while (routine.MoveNext()) { } return; }
        manager.PlayTransition(menu, routine);
    }

    /// <summary>
    /// No curve means linear progress. The curve's result is passed on unclamped, and the caller's
    /// interpolation decides what happens past 1.
    /// </summary>
    protected static float Eval(AnimationCurve? curve, float t) => curve == null ? t : curve.Evaluate(t);

    internal static float Now(Menu menu) => menu.World.Time.UnscaledTime;

    /// <summary>
    /// Positions are given as fractions of the panel's own size, so they hold at any resolution:
    /// (0, -1) on a 1080 by 1920 panel gives (0, -1920).
    /// </summary>
    protected static Vector2 PanelPixels(Menu menu, Vector2 fraction) => fraction * menu.Body.RectTransform.LocalSize;

    /// <summary>Steps a timed transition until its total duration has passed.</summary>
    protected static IEnumerator Timed(Menu menu, float total, Action<float> apply, Action end, Action? callback)
    {
        // An iterator's body starts at its first step, so the clock starts then and not when Play
        // is called.
        var start = Now(menu);
        apply(0f);
        while (Now(menu) < start + total)
        {
            yield return null;
            // The last step may pass the total: with 0.25 seconds and a frame at 0.26, apply gets
            // 0.26. The loop then ends and end() corrects the values within the same step, so the
            // excess does not stay on the panel.
            apply(Now(menu) - start);
        }
        // The end values go in before the callback, so a callback that starts another transition
        // finds this one finished.
        end();
        callback?.Invoke();
    }
}

public sealed class Fade : Transition
{
    public float _duration = 0.25f;
    public float _fromAlpha;
    public float _toAlpha = 1f;
    public AnimationCurve? _curve;

    public override void Play(Menu menu, Action? callback)
    {
        var group = menu.Body.CanvasGroup;
        // Progress is elapsed time over duration: 0.1 of 0.25 seconds gives 0.4. A duration of
        // zero or less counts as complete, which avoids dividing zero by zero on the first step.
        Run(menu, Timed(menu, _duration,
            e => group.Alpha = MathX.Lerp(_fromAlpha, _toAlpha, Eval(_curve, _duration <= 0 ? 1 : e / _duration)),
            () => group.Alpha = _toAlpha, callback));
    }

    public override void SetToFrom(Menu menu) { base.SetToFrom(menu); menu.Body.CanvasGroup.Alpha = _fromAlpha; }
    public override void SetToTo(Menu menu) { base.SetToTo(menu); menu.Body.CanvasGroup.Alpha = _toAlpha; }
}

public sealed class Move : Transition
{
    public float _duration = 0.25f;
    public AnimationCurve? _curve;
    public Vector2 _from;
    public Vector2 _to;

    public override void Play(Menu menu, Action? callback)
    {
        var rect = menu.Body.RectTransform;
        // Both ends are measured once, at Play. A panel resized during the move still travels to
        // the position worked out here.
        var from = PanelPixels(menu, _from);
        var to = PanelPixels(menu, _to);
        Run(menu, Timed(menu, _duration,
            e => rect.AnchoredPosition = Vector2.Lerp(from, to, Eval(_curve, _duration <= 0 ? 1 : e / _duration)),
            () => rect.AnchoredPosition = to, callback));
    }

    public override void SetToFrom(Menu menu) { base.SetToFrom(menu); menu.Body.RectTransform.AnchoredPosition = PanelPixels(menu, _from); }
    public override void SetToTo(Menu menu) { base.SetToTo(menu); menu.Body.RectTransform.AnchoredPosition = PanelPixels(menu, _to); }
}

/// <summary>
/// Settings for a fade and a move that share one clock. Times are in seconds, and positions are
/// fractions of the panel's size.
/// </summary>
public sealed class MoveFadeProperties
{
    public float FromAlpha;
    public float ToAlpha = 1f;
    public float FadeDelay;
    public float FadeDuration = 0.25f;
    public AnimationCurve? FadeCurve;
    public float MoveDelay;
    public float MoveDuration = 0.25f;
    public AnimationCurve? MoveCurve;
    public Vector2 FromPosition;
    public Vector2 ToPosition;
}

public sealed class MoveAndFade : Transition
{
    public MoveFadeProperties _moveFadeProperties = new();

    public override void Play(Menu menu, Action? callback)
    {
        var p = _moveFadeProperties;
        var rect = menu.Body.RectTransform;
        var group = menu.Body.CanvasGroup;
        var from = PanelPixels(menu, p.FromPosition);
        var to = PanelPixels(menu, p.ToPosition);
        // Runs until the later channel ends: a fade of 0.1 + 0.25 and a move of 0 + 0.5 give 0.5
        // seconds.
        var total = MathF.Max(p.FadeDelay + p.FadeDuration, p.MoveDelay + p.MoveDuration);
        // Flattens the panel's depth once, since the steps below write only a two-component
        // position.
        rect.Transform.LocalPosition = rect.Transform.LocalPosition with { Z = 0 };
        Run(menu, Timed(menu, total, e =>
        {
            group.Alpha = MathX.Lerp(p.FromAlpha, p.ToAlpha, Eval(p.FadeCurve, Channel(e, p.FadeDelay, p.FadeDuration)));
            rect.AnchoredPosition = Vector2.Lerp(from, to, Eval(p.MoveCurve, Channel(e, p.MoveDelay, p.MoveDuration)));
        }, () => { group.Alpha = p.ToAlpha; rect.AnchoredPosition = to; }, callback));
    }

    /// <summary>
    /// Progress of one channel, from 0 to 1. With delay 0.1 and duration 0.25, elapsed 0.05 gives
    /// 0, 0.225 gives 0.5 and 0.4 gives 1. The upper limit matters because the shorter channel is
    /// still evaluated while the longer one runs. A zero duration jumps from 0 to 1 when the delay
    /// is over.
    /// </summary>
    internal static float Channel(float elapsed, float delay, float duration) =>
        elapsed < delay ? 0f : duration <= 0 ? 1f : MathF.Min(1f, (elapsed - delay) / duration);

    public override void SetToFrom(Menu menu)
    {
        base.SetToFrom(menu);
        menu.Body.RectTransform.AnchoredPosition = PanelPixels(menu, _moveFadeProperties.FromPosition);
        menu.Body.CanvasGroup.Alpha = _moveFadeProperties.FromAlpha;
    }

    public override void SetToTo(Menu menu)
    {
        base.SetToTo(menu);
        menu.Body.RectTransform.AnchoredPosition = PanelPixels(menu, _moveFadeProperties.ToPosition);
        menu.Body.CanvasGroup.Alpha = _moveFadeProperties.ToAlpha;
    }
}

public sealed class PopProperties
{
    public float FromAlpha;
    public float ToAlpha = 1f;
    public float FadeDelay;
    public float FadeDuration = 0.2f;
    public AnimationCurve? FadeCurve;
    public float ScaleDelay;
    public float ScaleDuration = 0.25f;
    public AnimationCurve? ScaleCurve;
    public Vector3 FromScale = new(0.6f, 0.6f, 1f);
    public Vector3 ToScale = Vector3.One;
    /// <summary>
    /// With the defaults this is 0.25 seconds, so the fade is complete 0.05 seconds before the
    /// scaling.
    /// </summary>
    public float TotalDuration => MathF.Max(FadeDelay + FadeDuration, ScaleDelay + ScaleDuration);
}

public sealed class Pop : Transition
{
    public PopProperties _popProperties = new();

    public override void Play(Menu menu, Action? callback)
    {
        var p = _popProperties;
        var t = menu.Body.Transform;
        var group = menu.Body.CanvasGroup;
        // The total is fixed here, while the steps read the other properties afresh, so an edit
        // during the run changes the look but not the length.
        Run(menu, Timed(menu, p.TotalDuration, e =>
        {
            group.Alpha = MathX.Lerp(p.FromAlpha, p.ToAlpha, Eval(p.FadeCurve, MoveAndFade.Channel(e, p.FadeDelay, p.FadeDuration)));
            var k = Eval(p.ScaleCurve, MoveAndFade.Channel(e, p.ScaleDelay, p.ScaleDuration));
            // Written out without a clamp so that a curve may overshoot: from 0.6 to 1, a curve
            // value of 1.1 gives 1.04.
            t.LocalScale = p.FromScale + (p.ToScale - p.FromScale) * k;
        }, () => { group.Alpha = p.ToAlpha; t.LocalScale = p.ToScale; }, callback));
    }

    public override void SetToFrom(Menu menu) { base.SetToFrom(menu); menu.Body.Transform.LocalScale = _popProperties.FromScale; menu.Body.CanvasGroup.Alpha = _popProperties.FromAlpha; }
    public override void SetToTo(Menu menu) { base.SetToTo(menu); menu.Body.Transform.LocalScale = _popProperties.ToScale; menu.Body.CanvasGroup.Alpha = _popProperties.ToAlpha; }
}

public sealed class Scale : Transition
{
    public float _duration = 0.25f;
    public AnimationCurve? _curve;
    /// <summary>
    /// Both scales start as zero vectors, so _to must be set for the panel to end at a visible
    /// size.
    /// </summary>
    public Vector3 _from;
    public Vector3 _to;

    public override void Play(Menu menu, Action? callback)
    {
        var t = menu.Body.Transform;
        Run(menu, Timed(menu, _duration,
            e => t.LocalScale = _from + (_to - _from) * Eval(_curve, _duration <= 0 ? 1 : e / _duration),
            () => t.LocalScale = _to, callback));
    }

    public override void SetToFrom(Menu menu) { base.SetToFrom(menu); menu.Body.Transform.LocalScale = _from; }
    public override void SetToTo(Menu menu) { base.SetToTo(menu); menu.Body.Transform.LocalScale = _to; }
}

/// <summary>
/// Leaves the panel untouched and only delays the callback; the inherited SetToFrom and SetToTo do
/// no more than stop a running transition.
/// </summary>
public sealed class Wait : Transition
{
    public float duration = 0.25f;

    public override void Play(Menu menu, Action? callback) => Run(menu, Waiting(duration, callback));

    internal static IEnumerator Waiting(float seconds, Action? callback)
    {
        yield return new WaitForSeconds(seconds);
        callback?.Invoke();
    }
}

public enum ParameterTypes { Float = 0, Int = 1, Bool = 2, Trigger = 3 }

/// <summary>
/// Sets one parameter on an engine animator below the menu, then calls back after a fixed time. The
/// parameter type picks which of the three value fields is used; a trigger uses none.
/// </summary>
public sealed class Animator : Transition
{
    public float duration = 0.25f;
    public ParameterTypes parameterType = ParameterTypes.Trigger;
    public string parameterName = "";
    public float parameterValueFloat;
    public int parameterValueInt;
    public bool parameterValueBool = true;

    public override void Play(Menu menu, Action? callback)
    {
        // The full name is needed because the bare name Animator means this class here.
        var animator = menu.GetComponentInChildren<Hoofhaven.Engine.Animation.Animator>(true);
        if (animator != null)
        {
            switch (parameterType)
            {
                case ParameterTypes.Float: animator.SetFloat(parameterName, parameterValueFloat); break;
                case ParameterTypes.Int: animator.SetInteger(parameterName, parameterValueInt); break;
                case ParameterTypes.Bool: animator.SetBool(parameterName, parameterValueBool); break;
                // Covers Trigger and also any number outside the enum.
                default: animator.SetTrigger(parameterName); break;
            }
        }
        // Runs even when no animator was found, so the callback still comes. The time is the
        // duration field alone; the animation's real length is not consulted.
        Run(menu, Wait.Waiting(duration, callback));
    }
}
