/*
 * Drives tweens through a World one step at a time and checks values, callback order, handle
 * lifetime and allocations. Tweens are created by static calls or by shortcuts on scene
 * components, neither of which names a world, and they advance when the world held by the test is
 * stepped. The first step only places a new tween at time 0, so after Frames(n) an undelayed tween
 * stands at (n - 1) × 0.25 s, and a one-second tween needs Frames(5) to finish. Float builds
 * linear tweens over the shared _value field, so progress can be read straight from that field.
 * The ease and curve checks near the top mostly call the evaluators directly, with no stepping.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class TweenTests : IDisposable
{
    // A quarter second is exact in binary, so positions below compare without drift.
    private const float Dt = 0.25f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so world, frame count and
    /// _value start fresh. The world must exist before a test creates objects or tweens, because
    /// the static calls look for one.
    /// </summary>
    private readonly World _world = new();
    /// <summary>
    /// Both the source and the destination of tweens made by Float: the getter reads it and the
    /// setter writes it. Two Float tweens alive together would write over each other.
    /// </summary>
    private float _value;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sets a linear ease so that the value equals elapsed time over duration when going from 0 to
    /// 1. Tests that need another ease call SetEase again on the result, and the later call wins.
    /// </summary>
    private Tween Float(float end = 1f, float duration = 1f) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>The first frame a tween sees starts it at time 0; later frames add Dt each.</summary>
    private void Frames(int n) { for (var i = 0; i < n; i++) _world.Step(Dt); }

    /// <summary>
    /// Compares by distance instead of by component, for results that pass through inexact
    /// arithmetic. The message is spelled out because Assert.True alone would not show the two
    /// vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- eases and curves ----

    public static TheoryData<Ease> AllEases()
    {
        // Built from the enum itself, so an ease added later is tested at its ends without
        // touching this list.
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// Checks that an ease leaves a tween exactly on its start and end values, to five decimals.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the curves must be continuous with them, not jump.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        // A band of 0.01 at a distance of 0.00001 tolerates slopes up to about 1000, so steep
        // curves pass while a visible jump at the end fails.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Values worked from the formulas at t = 0.5: InQuad is 0.5² = 0.25, OutQuad is 1 - 0.5² =
    /// 0.75 and InCubic is 0.5³ = 0.125. The InOut eases are symmetric about the middle, so they
    /// give 0.5 whatever their shape.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void EasesPassThroughTheirKnownMidpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void BackEasesOvershootByTheGivenAmount()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        // With no overshoot the back ease reduces to a plain cubic, so 0.3 gives 0.3³ = 0.027.
        Assert.Equal(0.3f * 0.3f * 0.3f, Easing.Evaluate(Ease.InBack, 0.3f, overshoot: 0f), 5);
    }

    [Fact]
    public void CurveInterpolatesByHermiteAndHoldsItsEnds()
    {
        // Runs from (0, 2) to (2, 6), so time 1 gives 4. Times outside the keys return the nearest
        // end value instead of extrapolating.
        var line = AnimationCurve.Linear(0f, 2f, 2f, 6f);
        Assert.Equal(4f, line.Evaluate(1f), 5);
        Assert.Equal(2f, line.Evaluate(-3f));
        Assert.Equal(6f, line.Evaluate(9f));

        // Flat tangents at both ends reduce the Hermite form to 3t² - 2t³: at 0.25 that is 0.1875
        // - 0.03125 = 0.15625.
        var gentle = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.15625f, gentle.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, gentle.Evaluate(0.5f), 5);

        // Keys arrive out of order; the middle key's tangents shape both spans.
        var peak = new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(0f, 0f), new Keyframe(0.5f, 1f));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, peak.Keys.Select(k => k.Time));
        Assert.Equal(1f, peak.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, peak.Evaluate(0.25f), 5);

        // An infinite tangent makes the span a step: the value stays 3 right up to the next key
        // instead of blending towards 7. A curve with no keys evaluates to 0.
        var step = new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    [Fact]
    public void ACurveEasesATween()
    {
        // Replaces the linear ease set by Float. Two frames put the tween at 0.25 s, where the
        // curve gives 0.15625; three more bring it to 1 s, where it ends and its handle goes
        // inactive.
        var t = Float().SetEase(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        Frames(2);
        Assert.Equal(0.15625f, _value, 4);
        Frames(3);
        Assert.Equal(1f, _value);
        Assert.False(t.IsActive);
    }

    // ---- transform shortcuts ----

    [Fact]
    public void JumpPeaksAboveTheLineAtEachHopMiddleAndLandsOnTheEnd()
    {
        var go = new GameObject("hopper");
        go.Transform.Position = new Vector3(0, 0, 0);
        var end = new Vector3(8, 4, 0);
        go.Transform.TweenJump(end, height: 2f, jumps: 2, duration: 1f).SetEase(Ease.Linear);

        // Sample every 1/64 s and count the hops by the height above the straight line.
        _world.Step(1f / 64f);
        var peaks = new List<(float Time, float Above)>();
        float prev = 0f, prevPrev = 0f;
        for (var i = 1; i <= 64; i++)
        {
            _world.Step(1f / 64f);
            var p = go.Transform.Position;
            var line = end * (i / 64f);
            Assert.Equal(line.X, p.X, 4);
            var above = p.Y - line.Y;
            Assert.True(above >= -1e-4f, $"dipped below the line at {i}/64");
            // A peak is recognised one sample late, when the height stops rising, so the recorded
            // time is that of the previous sample. At i = 17 the previous sample is 16/64 = 0.25,
            // the middle of the first of two hops; the second is found at i = 49 for 48/64 = 0.75.
            if (i >= 2 && prev > prevPrev && prev >= above) peaks.Add(((i - 1) / 64f, prev));
            prevPrev = prev;
            prev = above;
        }

        Assert.Equal(new[] { 0.25f, 0.75f }, peaks.Select(x => x.Time));
        Assert.All(peaks, x => Assert.Equal(2f, x.Above, 4));
        Assert.Equal(end, go.Transform.Position);
    }

    [Fact]
    public void ShortcutsEndWhereAsked()
    {
        var go = new GameObject("thing");
        var tr = go.Transform;
        tr.Position = new Vector3(2, 0, 0);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var look = new GameObject("look").AddComponent<ModelRenderer>();
        look.Tint = new Rgba(10, 20, 30, 255);

        // A relative end is added to the start: 2 + 1 gives x = 3, where an absolute move would
        // end at 1.
        tr.TweenMove(new Vector3(1, 0, 0), 1f).SetRelative();
        tr.TweenRotate(new Vector3(0, 90, 0), 1f);
        tr.TweenScale(3f, 1f);
        cam.TweenFieldOfView(60f, 1f);
        look.TweenTint(new Rgba(200, 100, 0, 255), 1f);
        Frames(5);

        Near(new Vector3(3, 0, 0), tr.Position);
        Assert.True(MathX.Angle(MathX.FromEuler(0, 90, 0), tr.Rotation) < 0.01f);
        Assert.Equal(new Vector3(3), tr.LocalScale);
        Assert.Equal(60f, cam.FieldOfView);
        Assert.Equal(new Rgba(200, 100, 0, 255), look.Tint);
        // The finished tweens have left the active count without being killed by hand.
        Assert.Equal(0, _world.Tweens.ActiveCount);
    }

    [Fact]
    public void FullAngleRotationTurnsAllTheWayRound()
    {
        var tr = new GameObject("spinner").Transform;
        // Ends at the same orientation it starts from, so the path can be judged only part way.
        // FullAngles interpolates the angle itself, giving 180 degrees at 0.5 s.
        tr.TweenRotate(new Vector3(0, 360, 0), 1f, RotateMode.FullAngles).SetEase(Ease.Linear);
        Frames(3);
        // Half way through a full turn it faces backwards; the shortest way would not move at all.
        Assert.True(MathX.Angle(MathX.FromEuler(0, 180, 0), tr.Rotation) < 0.5f);
        Frames(2);
        Assert.True(MathX.Angle(Quaternion.Identity, tr.Rotation) < 0.5f);
    }

    [Fact]
    public void PunchScaleSwellsAndSettlesBackOnTheStartScale()
    {
        var tr = new GameObject("bump").Transform;
        tr.LocalScale = new Vector3(2);
        tr.TweenPunchScale(new Vector3(1), 1f, vibrato: 3, elasticity: 0f);

        // Starts the punch at time 0; the ten steps in the loop then cover its one-second
        // duration.
        _world.Step(0.1f);
        var largest = 0f;
        for (var i = 0; i < 10; i++)
        {
            _world.Step(0.1f);
            largest = MathF.Max(largest, tr.LocalScale.X);
            // Elasticity 0: it never shrinks below where it started.
            Assert.True(tr.LocalScale.X >= 2f - 1e-4f);
        }
        // The punch adds at most 1 to a start scale of 2, so the largest sample cannot pass 3. The
        // lower bound of 2.5 proves that it really swelled.
        Assert.InRange(largest, 2.5f, 3f);
        Assert.Equal(new Vector3(2), tr.LocalScale);
    }

    [Fact]
    public void FadeChangesOnlyAlphaEvenWhenTheColourChangesMeanwhile()
    {
        var look = new GameObject("look").AddComponent<ModelRenderer>();
        look.Tint = new Rgba(10, 20, 30, 255);
        look.TweenFade(0f, 1f).SetEase(Ease.Linear);
        Frames(3);
        // Half of 255 is 127.5, which rounds to 128.
        Assert.Equal(128, look.Tint.A);
        // Changes red in the middle of the fade. If the tween wrote back a whole colour remembered
        // from its start, red would return to 10 on the next frame.
        look.Tint = look.Tint with { R = 99 };
        Frames(2);
        Assert.Equal(new Rgba(99, 20, 30, 0), look.Tint);
    }

    [Fact]
    public void ShakeStaysWithinStrengthAndEndsWhereItBegan()
    {
        var tr = new GameObject("shaky").Transform;
        tr.LocalPosition = new Vector3(5, 5, 5);
        // The strength limits the length of the offset vector, not each axis separately. The moved
        // flag guards against a shake that passes the limit check by doing nothing.
        tr.TweenShakePosition(1f, strength: 0.5f, vibrato: 8);
        var moved = false;
        _world.Step(0.05f);
        for (var i = 0; i < 20; i++)
        {
            _world.Step(0.05f);
            var off = tr.LocalPosition - new Vector3(5);
            Assert.True(off.Length() <= 0.5f + 1e-4f);
            moved |= off.Length() > 0.01f;
        }
        Assert.True(moved);
        Assert.Equal(new Vector3(5), tr.LocalPosition);
    }

    // ---- loops, timing and control ----

    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 0.75f, 0f)]
    [InlineData(LoopType.Incremental, 1.25f, 2f)]
    public void LoopsRestartYoyoOrCarryOn(LoopType type, float atOneAndAQuarter, float atEnd)
    {
        int steps = 0, completes = 0;
        Float().SetLoops(2, type).OnStepComplete(() => steps++).OnComplete(() => completes++);
        Frames(1 + 5);
        Assert.Equal(atOneAndAQuarter, _value, 5);
        Assert.Equal(1, steps);
        Frames(3);
        Assert.Equal(atEnd, _value, 5);
        Assert.Equal((2, 1), (steps, completes));
    }

    [Fact]
    public void OneLongFrameFinishesEveryCrossedLoop()
    {
        // Raises the limit on a single step above the 1.75 s used below.
        _world.Time.MaximumDeltaTime = 10f;
        var steps = 0;
        var t = Float(duration: 0.5f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        _world.Step(0.01f);
        // 1.75 s over loops of 0.5 s is 3.5 loops, so three step callbacks must fire within one
        // frame. The fourth loop runs backwards and is half done, which gives 0.5.
        _world.Step(1.75f);
        Assert.Equal(3, steps);
        Assert.Equal(0.5f, _value, 4);
        Assert.Equal(3, t.CompletedLoops);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void TimeCountsFromTheFirstUpdateAfterCreationWithTheDelayFirst()
    {
        var order = new List<string>();
        // Frame 1 is time 0, frame 2 is 0.25 and frame 3 reaches the 0.5 s delay, so OnStart fires
        // on frame 3. Elapsed leaves the delay out, so it reads 0 there and 0.25 one frame later.
        var t = Float().SetDelay(0.5f).OnStart(() => order.Add("start @" + _world.Time.FrameCount));
        var instant = Float(end: 7f, duration: 0f).OnComplete(() => order.Add("instant @" + _world.Time.FrameCount));

        Frames(1);
        Assert.Equal(new[] { "instant @1" }, order);
        Assert.Equal(7f, _value);
        // Clears the 7 left by the instant tween, since both tweens use the same field.
        _value = 0f;
        Frames(2);
        Assert.Equal(new[] { "instant @1", "start @3" }, order);
        Assert.Equal(0f, t.Elapsed);
        Frames(1);
        Assert.Equal(0.25f, _value);
        Assert.False(instant.IsActive);
    }

    [Fact]
    public void ATweenMadeInsideATweenCallbackStartsOnTheNextFrame()
    {
        var second = 0f;
        // The first tween completes on frame 2 and creates the second inside its callback. Frame 3
        // starts the second at 0 and frame 4 takes it to 0.25 of 0.5 s, which is 0.5. Starting it
        // within frame 2 would put it a frame ahead.
        Float(duration: 0.25f).OnComplete(() =>
            Tweens.To(() => second, v => second = v, 1f, 0.5f).SetEase(Ease.Linear));
        Frames(2);
        Assert.Equal(0f, second);
        Frames(2);
        Assert.Equal(0.5f, second);
    }

    [Fact]
    public void UnscaledTweenRunsWhileTimeIsStoppedAndAScaledOneWaits()
    {
        var scaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        Float().SetUpdate(unscaled: true);
        _world.Time.TimeScale = 0f;
        Frames(5);
        Assert.Equal(1f, _value);
        Assert.Equal(0f, scaled);
        _world.Time.TimeScale = 1f;
        // Four frames are enough for a full second because the scaled tween was already started at
        // time 0 while time stood still. Without that start it would reach only 0.75 s here.
        Frames(4);
        Assert.Equal(1f, scaled);
    }

    /// <summary>
    /// Names the four ways of ending a tween so that a single theory can compare their callbacks.
    /// </summary>
    public enum Ending { Kill, KillCompleting, Complete, CompleteQuietly }

    [Theory]
    [InlineData(Ending.Kill, 0.5f, "kill")]
    [InlineData(Ending.KillCompleting, 1f, "step step step complete kill")]
    [InlineData(Ending.Complete, 1f, "step step step complete kill")]
    [InlineData(Ending.CompleteQuietly, 1f, "kill")]
    public void KillAndCompleteFireTheirOwnCallbacks(Ending ending, float value, string expected)
    {
        var heard = new List<string>();
        var t = Float().SetLoops(3)
            .OnStepComplete(() => heard.Add("step"))
            .OnComplete(() => heard.Add("complete"))
            .OnKill(() => heard.Add("kill"));
        // Stops at 0.5 s, inside the first of three loops. Completing from here reports a step for
        // each loop not yet finished, hence three steps before complete and kill; the quiet form
        // reaches the end value but reports only the kill.
        Frames(3);
        switch (ending)
        {
            case Ending.Kill: t.Kill(); break;
            case Ending.KillCompleting: t.Kill(complete: true); break;
            case Ending.Complete: t.Complete(); break;
            case Ending.CompleteQuietly: t.Complete(withCallbacks: false); break;
        }
        Assert.Equal(value, _value);
        Assert.Equal(expected, string.Join(" ", heard));
        Assert.False(t.IsActive);
        // Further frames show that the ended tween no longer writes to the field.
        Frames(4);
        Assert.Equal(value, _value);
    }

    [Fact]
    public void PauseGotoRewindAndRestart()
    {
        var starts = 0;
        // Auto-kill is off because the tween is reused after reaching its end; otherwise the later
        // Rewind and Restart would act on a dead handle.
        var t = Float().SetAutoKill(false).OnStart(() => starts++);
        Frames(3);
        t.Pause();
        Frames(2);
        Assert.Equal(0.5f, _value);
        Assert.False(t.IsPlaying);
        t.Play();
        // Resuming costs no start frame: a single frame adds the full 0.25 s to the 0.5 held
        // during the pause.
        Frames(1);
        Assert.Equal(0.75f, _value);

        t.Goto(0.25f);
        Assert.Equal(0.25f, _value);
        Assert.False(t.IsPlaying);

        t.Goto(1f);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive);

        // Rewind goes back to 0 and leaves the tween paused, so the three frames that follow
        // change nothing.
        t.Rewind();
        Assert.Equal(0f, _value);
        Frames(3);
        Assert.Equal(0f, _value);

        // Restart plays again from time 0 with a start frame of its own, so three frames give 0.5.
        // OnStart fires again, which makes the count 2.
        t.Restart();
        Frames(3);
        Assert.Equal(0.5f, _value);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void CompleteOnAnEndlessTweenEndsItsCurrentLoop()
    {
        var completes = 0;
        var t = Float().SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        // Seven frames reach 1.5 s, the middle of the second loop. That loop runs backwards, so
        // completing it lands on 0 and not on 1.
        Frames(1 + 6);
        t.Complete();
        Assert.Equal(0f, _value);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    // ---- target lifetime ----

    [Fact]
    public void ADestroyedTargetKillsItsTweensBeforeTheyTouchIt()
    {
        var go = new GameObject("doomed");
        var completes = 0;
        var killed = 0;
        var t = go.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completes++).OnKill(() => killed++);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var zoom = cam.TweenFieldOfView(90f, 1f);
        Frames(3);

        GameObject.Destroy(go);
        GameObject.Destroy(cam);
        // Read after Destroy, so any later write by a surviving tween would show as a difference.
        var at = go.Transform.Position;
        var fov = cam.FieldOfView;
        Frames(5);

        Assert.Equal(at, go.Transform.Position);
        Assert.Equal(fov, cam.FieldOfView);
        Assert.Equal((0, 1), (completes, killed));
        Assert.False(t.IsActive);
        Assert.False(zoom.IsActive);
        // Checks the alive count as well as the handles, so a dead tween still held by the system
        // would fail the test.
        Assert.Equal(0, _world.Tweens.AliveCount);
    }

    [Fact]
    public void KillByTargetOrIdReachesOnlyThoseTweens()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var ta = a.Transform.TweenMove(Vector3.One, 1f);
        var tb = b.Transform.TweenScale(2f, 1f);
        var byId = Float().SetId("door");

        Assert.Equal(1, Tweens.Kill(a)); // the object matches tweens on its transform
        Assert.Equal(1, Tweens.Kill("door"));
        Assert.False(ta.IsActive);
        Assert.False(byId.IsActive);
        Assert.True(tb.IsActive);
        Assert.True(Tweens.IsTweening(b.Transform));
    }

    // ---- waiting and pooling ----

    [Fact]
    public void ARoutineWaitsForCompletionAndOldHandlesStayDeadAfterReuse()
    {
        var t = Float();
        var resumedAt = -1;
        IEnumerator Body()
        {
            yield return t.WaitForCompletion();
            resumedAt = _world.Time.FrameCount;
        }
        // The routine and the separate waiter below wait on the same tween. It finishes during
        // frame 5, after routines have run for that frame.
        _world.Routines.Start(Body());
        var waiter = t.WaitForCompletion();
        // Keeps the pooled object behind the handle, so that reuse can be proved by identity
        // further down.
        var core = t.Live;

        Frames(5);
        Assert.Equal(1f, _value);
        Frames(1);
        Assert.Equal(6, resumedAt); // tweens update after routines, so it resumes the frame after
        Assert.False(waiter.KeepWaiting);

        // The pool hands the same object to the next tween; the old handle must not see it.
        var heard = 0;
        var next = Float(end: 5f).OnComplete(() => heard++);
        Assert.Same(core, next.Live);
        Assert.False(t.IsActive);
        Assert.False(waiter.KeepWaiting);
        Assert.False(t.WaitForCompletion().KeepWaiting);
        // These calls go through the stale handle and must do nothing. If SetLoops(5) reached the
        // new tween, it would not complete within five frames and heard would still be 0.
        t.Kill();
        t.Complete();
        t.SetLoops(5);
        Assert.True(next.IsActive);
        Assert.True(next.WaitForCompletion().KeepWaiting);
        Frames(5);
        Assert.Equal((5f, 1), (_value, heard));
    }

    [Fact]
    public void KillingAWaitedTweenReleasesTheRoutine()
    {
        var t = Float();
        var resumed = false;
        IEnumerator Body() { yield return t.WaitForCompletion(); resumed = true; }
        _world.Routines.Start(Body());
        Frames(2);
        // One frame after the kill is enough for the routine to go on, so waiting ends with the
        // tween's life and not only with its completion.
        t.Kill();
        Frames(1);
        Assert.True(resumed);
    }

    [Fact]
    public void GrowingPastCapacityWarnsOnce()
    {
        // A second world made while the first exists takes over the static calls: the tweens below
        // count in its own system. Going past a capacity of 2 refuses none of the five.
        using var world = new World(new WorldOptions { TweenCapacity = 2 });
        var log = new CaptureLogSink();
        // The sink must come off again in the finally block, or it would stay attached to the
        // thread after a failed assertion.
        Log.AddThreadSink(log);
        try
        {
            var x = 0f;
            for (var i = 0; i < 5; i++) Tweens.To(() => x, v => x = v, 1f, 1f);
            world.Step(Dt);
            Assert.Equal(5, world.Tweens.ActiveCount);
            Assert.Equal(1, log.Count(LogLevel.Warning));
        }
        finally { Log.RemoveThreadSink(log); }
    }

    [Fact]
    public void RunningAndCreatingTweensFromAWarmPoolAllocatesNothing()
    {
        var roots = new Transform[200];
        var cams = new List<Camera>();
        for (var i = 0; i < roots.Length; i++) roots[i] = new GameObject("t" + i).Transform;
        for (var i = 0; i < 10; i++) cams.Add(new GameObject("c" + i).AddComponent<Camera>());

        void StartAll()
        {
            for (var i = 0; i < roots.Length; i++)
            {
                var tr = roots[i];
                // Spreads the five shortcut kinds evenly, 40 tweens each, so that no kind escapes
                // the allocation check.
                var t = (i % 5) switch
                {
                    0 => tr.TweenMove(new Vector3(i, 0, 0), 0.5f),
                    1 => tr.TweenJump(new Vector3(0, 0, i), 1f, 2, 0.5f),
                    2 => tr.TweenRotate(new Vector3(0, 90, 0), 0.5f),
                    3 => tr.TweenPunchScale(Vector3.One, 0.5f),
                    _ => tr.TweenShakePosition(0.5f),
                };
                // Endless loops keep the tweens alive through the measured frames; a finite tween
                // could end early and make the running figure meaningless.
                t.SetLoops(-1, LoopType.Yoyo);
            }
            foreach (var c in cams)
            {
                Tweens.Sequence()
                    .Append(c.TweenFieldOfView(30f, 0.25f))
                    .Append(c.Transform.TweenMoveLocal(Vector3.One, 0.25f))
                    .SetLoops(-1, LoopType.Yoyo);
            }
        }

        // Two full rounds of create, run and kill fill the pools and let first-use costs happen
        // before anything is measured.
        StartAll();
        _world.Run(30);
        Tweens.KillAll();
        _world.Step(Dt);
        StartAll();
        _world.Run(30);
        Tweens.KillAll();
        _world.Step(Dt);
        // Warm: kernel step alone, then creation, then running.
        _world.Run(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Run(3);
        // Measures an empty world first, so an allocation in the step itself is not blamed on
        // tweens.
        var kernel = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        StartAll();
        var creating = GC.GetAllocatedBytesForCurrentThread() - before;

        // Runs the new tweens for some frames outside the measurement, so the last figure covers
        // steady running and not their start.
        _world.Run(10);
        before = GC.GetAllocatedBytesForCurrentThread();
        _world.Run(60);
        var running = GC.GetAllocatedBytesForCurrentThread() - before;

        // 200 shortcut tweens plus 10 sequences; the two tweens inside each sequence are not
        // counted separately.
        Assert.Equal(210, _world.Tweens.ActiveCount);
        Assert.Equal((0L, 0L, 0L), (kernel, creating, running));
    }
}
