/*
 * Animates a menu's panel between two states, or just waits, and then calls back. Play in each
 * kind builds an iterator, from Timed for the interpolating ones and from Wait.Waiting for the
 * others, and gives it to Run, which passes it to the MenuManager so that it replaces whatever the
 * menu was playing. Timed drives two delegates: one writes the values for an elapsed time, the
 * other writes the exact end values. SetToFrom and SetToTo put the panel in either state without
 * animating.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Toolkit.Menus;

/*
 * How a menu's panel comes and goes. Interpolating kinds run on unscaled real time (menus work
 * while the game is paused), put the panel at their start values on the first step and snap to the
 * end values when the time is up. Opacity is clamped to 0..1; positions and scales follow the curve
 * even past 1 (a bouncy curve overshoots). Wait and Animator wait in game time.
 */
public abstract class Transition
{
    public abstract void Play(Menu menu, Action? callback);
    /// <summary>
    /// Overrides call this first: a transition still running would overwrite the values they set on
    /// its next step. Kinds that do not override it just stop what is running.
    /// </summary>
    public virtual void SetToFrom(Menu menu) => MenuManager.Instance?.StopTransition(menu);
    public virtual void SetToTo(Menu menu) => MenuManager.Instance?.StopTransition(menu);

    protected static void Run(Menu menu, IEnumerator routine)
    {
        var manager = MenuManager.Instance;
        if (manager == null) { while (routine.MoveNext()) { } return; }
        manager.PlayTransition(menu, routine);
    }

    /// <summary>
    /// Without a curve, progress is linear. The curve's result is passed on unclamped, so limiting
    /// it is left to the caller.
    /// </summary>
    protected static float Eval(AnimationCurve? curve, float t) => curve == null ? t : curve.Evaluate(t);

    internal static float Now(Menu menu) => menu.World.Time.UnscaledTime;

    /// <summary>
    /// Turns a fraction of the panel's own size into an offset: (1, 0) on a panel of 800 by 600
    /// gives (800, 0).
    /// </summary>
    protected static Vector2 PanelPixels(Menu menu, Vector2 fraction) => fraction * menu.Body.RectTransform.LocalSize;

    /// <summary>Steps a timed transition until its total duration has passed.</summary>
    protected static IEnumerator Timed(Menu menu, float total, Action<float> apply, Action end, Action? callback)
    {
        // Iterator code runs on the first step and not when Play creates it, so the clock starts
        // when the routine does.
        var start = Now(menu);
        apply(0f);
        while (Now(menu) < start + total)
        {
            yield return null;
            // Elapsed time can exceed the total on the last pass. With a total of 0.25 and steps
            // 0.1 apart, apply gets 0.1, 0.2 and 0.3, and end then corrects any overshoot within
            // the same step.
            apply(Now(menu) - start);
        }
        end();
        // Invoked last, when the end values are in place, so the callback may change the panel or
        // start another transition on this menu. A routine stopped earlier does not reach it.
        callback?.Invoke();
    }
}

public sealed class Fade : Transition
{
    public float Duration = 0.25f;
    public float FromAlpha;
    public float ToAlpha = 1f;
    public AnimationCurve? Curve;

    public override void Play(Menu menu, Action? callback)
    {
        var group = menu.Body.CanvasGroup;
        // At 0.1 of a 0.25 duration, progress is 0.4. A zero or negative Duration counts as
        // progress 1, because the first apply(0) would otherwise compute 0 / 0 and write NaN.
        Run(menu, Timed(menu, Duration,
            e => group.Alpha = MathX.Lerp(FromAlpha, ToAlpha, Eval(Curve, Duration <= 0 ? 1 : e / Duration)),
            () => group.Alpha = ToAlpha, callback));
    }

    public override void SetToFrom(Menu menu) { base.SetToFrom(menu); menu.Body.CanvasGroup.Alpha = FromAlpha; }
    public override void SetToTo(Menu menu) { base.SetToTo(menu); menu.Body.CanvasGroup.Alpha = ToAlpha; }
}

public sealed class Move : Transition
{
    public float Duration = 0.25f;
    public AnimationCurve? Curve;
    /// <summary>
    /// From and To are fractions of the panel's size, not pixels; PanelPixels converts them.
    /// </summary>
    public Vector2 From;
    public Vector2 To;

    public override void Play(Menu menu, Action? callback)
    {
        var rect = menu.Body.RectTransform;
        // Both ends are converted once per Play, so a panel resized during the move keeps heading
        // for the old pixel position.
        var from = PanelPixels(menu, From);
        var to = PanelPixels(menu, To);
        Run(menu, Timed(menu, Duration,
            e => rect.AnchoredPosition = Vector2.Lerp(from, to, Eval(Curve, Duration <= 0 ? 1 : e / Duration)),
            () => rect.AnchoredPosition = to, callback));
    }

    public override void SetToFrom(Menu menu) { base.SetToFrom(menu); menu.Body.RectTransform.AnchoredPosition = PanelPixels(menu, From); }
    public override void SetToTo(Menu menu) { base.SetToTo(menu); menu.Body.RectTransform.AnchoredPosition = PanelPixels(menu, To); }
}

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
    public MoveFadeProperties MoveFadeProperties = new();

    public override void Play(Menu menu, Action? callback)
    {
        var p = MoveFadeProperties;
        var rect = menu.Body.RectTransform;
        var group = menu.Body.CanvasGroup;
        var from = PanelPixels(menu, p.FromPosition);
        var to = PanelPixels(menu, p.ToPosition);
        // Lasts until the later channel ends: a fade of 0.25 without delay and a move of 0.25
        // delayed by 0.1 give 0.35. The fade holds its final value for the remaining 0.1.
        var total = MathF.Max(p.FadeDelay + p.FadeDuration, p.MoveDelay + p.MoveDuration);
        // The animated anchored position has just X and Y, so any depth offset has to be cleared
        // separately.
        rect.Transform.LocalPosition = rect.Transform.LocalPosition with { Z = 0 };
        Run(menu, Timed(menu, total, e =>
        {
            group.Alpha = MathX.Lerp(p.FromAlpha, p.ToAlpha, Eval(p.FadeCurve, Channel(e, p.FadeDelay, p.FadeDuration)));
            rect.AnchoredPosition = Vector2.Lerp(from, to, Eval(p.MoveCurve, Channel(e, p.MoveDelay, p.MoveDuration)));
        }, () => { group.Alpha = p.ToAlpha; rect.AnchoredPosition = to; }, callback));
    }

    /// <summary>
    /// Progress of one channel, from 0 to 1. With delay 0.1 and duration 0.25, elapsed 0.05 gives
    /// 0, 0.225 gives 0.5 and 0.4 gives 1. The delay is tested first, so a channel of zero duration
    /// still waits and then jumps to 1.
    /// </summary>
    internal static float Channel(float elapsed, float delay, float duration) =>
        elapsed < delay ? 0f : duration <= 0 ? 1f : MathF.Min(1f, (elapsed - delay) / duration);

    public override void SetToFrom(Menu menu)
    {
        base.SetToFrom(menu);
        menu.Body.RectTransform.AnchoredPosition = PanelPixels(menu, MoveFadeProperties.FromPosition);
        menu.Body.CanvasGroup.Alpha = MoveFadeProperties.FromAlpha;
    }

    public override void SetToTo(Menu menu)
    {
        base.SetToTo(menu);
        menu.Body.RectTransform.AnchoredPosition = PanelPixels(menu, MoveFadeProperties.ToPosition);
        menu.Body.CanvasGroup.Alpha = MoveFadeProperties.ToAlpha;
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
    /// With the defaults this is max(0.2, 0.25) = 0.25, so the fade is complete slightly before the
    /// scale.
    /// </summary>
    public float TotalDuration => MathF.Max(FadeDelay + FadeDuration, ScaleDelay + ScaleDuration);
}

public sealed class Pop : Transition
{
    public PopProperties PopProperties = new();

    public override void Play(Menu menu, Action? callback)
    {
        var p = PopProperties;
        var t = menu.Body.Transform;
        var group = menu.Body.CanvasGroup;
        Run(menu, Timed(menu, p.TotalDuration, e =>
        {
            group.Alpha = MathX.Lerp(p.FromAlpha, p.ToAlpha, Eval(p.FadeCurve, MoveAndFade.Channel(e, p.FadeDelay, p.FadeDuration)));
            var k = Eval(p.ScaleCurve, MoveAndFade.Channel(e, p.ScaleDelay, p.ScaleDuration));
            // Written out so that k may pass 1: from 0.6 to 1, a curve value of 1.1 gives 0.6 +
            // 0.4 * 1.1 = 1.04, and the end step brings it back to 1.
            t.LocalScale = p.FromScale + (p.ToScale - p.FromScale) * k;
        }, () => { group.Alpha = p.ToAlpha; t.LocalScale = p.ToScale; }, callback));
    }

    public override void SetToFrom(Menu menu) { base.SetToFrom(menu); menu.Body.Transform.LocalScale = PopProperties.FromScale; menu.Body.CanvasGroup.Alpha = PopProperties.FromAlpha; }
    public override void SetToTo(Menu menu) { base.SetToTo(menu); menu.Body.Transform.LocalScale = PopProperties.ToScale; menu.Body.CanvasGroup.Alpha = PopProperties.ToAlpha; }
}

public sealed class Scale : Transition
{
    public float Duration = 0.25f;
    public AnimationCurve? Curve;
    /// <summary>
    /// Both ends start as zero vectors, unlike those in PopProperties, so a visible end scale has
    /// to be set explicitly.
    /// </summary>
    public Vector3 From;
    public Vector3 To;

    public override void Play(Menu menu, Action? callback)
    {
        var t = menu.Body.Transform;
        Run(menu, Timed(menu, Duration,
            e => t.LocalScale = From + (To - From) * Eval(Curve, Duration <= 0 ? 1 : e / Duration),
            () => t.LocalScale = To, callback));
    }

    public override void SetToFrom(Menu menu) { base.SetToFrom(menu); menu.Body.Transform.LocalScale = From; }
    public override void SetToTo(Menu menu) { base.SetToTo(menu); menu.Body.Transform.LocalScale = To; }
}

public sealed class Wait : Transition
{
    public float Duration = 0.25f;

    /// <summary>
    /// Leaves the panel untouched and just delays the callback. It still goes through Run, so a
    /// newer transition on the menu cancels it.
    /// </summary>
    public override void Play(Menu menu, Action? callback) => Run(menu, Waiting(Duration, callback));

    internal static IEnumerator Waiting(float seconds, Action? callback)
    {
        yield return new WaitForSeconds(seconds);
        callback?.Invoke();
    }
}

public enum ParameterTypes { Float = 0, Int = 1, Bool = 2, Trigger = 3 }

public sealed class Animator : Transition
{
    public float Duration = 0.25f;
    public ParameterTypes ParameterType = ParameterTypes.Trigger;
    public string ParameterName = "";
    public float ParameterValueFloat;
    public int ParameterValueInt;
    public bool ParameterValueBool = true;

    public override void Play(Menu menu, Action? callback)
    {
        // The full name is needed because this class is itself called Animator and would hide the
        // engine's type.
        var animator = menu.GetComponentInChildren<Hoofhaven.Engine.Animation.Animator>(true);
        // A menu without an animator skips the parameter but still waits and calls back, so code
        // waiting for the callback goes on.
        if (animator != null)
        {
            switch (ParameterType)
            {
                case ParameterTypes.Float: animator.SetFloat(ParameterName, ParameterValueFloat); break;
                case ParameterTypes.Int: animator.SetInteger(ParameterName, ParameterValueInt); break;
                case ParameterTypes.Bool: animator.SetBool(ParameterName, ParameterValueBool); break;
                // Covers Trigger and any value outside the enum.
                default: animator.SetTrigger(ParameterName); break;
            }
        }
        // The callback comes after Duration, whatever the animator is playing, so Duration has to
        // be matched to the animation by hand.
        Run(menu, Wait.Waiting(Duration, callback));
    }
}
