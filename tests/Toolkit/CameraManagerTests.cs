/*
 * Runs the camera manager, managed cameras and screen shakes in a real World stepped by hand, and
 * checks what the drawn Camera ends up showing. A test asks for a transition or a shake, advances
 * frames, then reads the manager's current camera and transition, the brain's blend and the view's
 * transform. CameraManagerTests builds the drawn camera and its manager up front,
 * CameraManagerCreationTests leaves both out, and CameraShakeTests adds one settled camera. The
 * World has to exist before the first GameObject, because objects and static calls such as
 * CameraManager.ShakePlay are handed no world.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Cameras;

namespace Hoofhaven.Tests.Toolkit;

public sealed class CameraManagerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new(new WorldOptions { Seed = 3 });
    private readonly CaptureLogSink _log = new();
    private readonly CameraManager _manager;
    private readonly Camera _view;

    public CameraManagerTests()
    {
        Log.AddThreadSink(_log);
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        _view = go.AddComponent<Camera>();
        _manager = go.AddComponent<CameraManager>();
    }

    public void Dispose()
    {
        // Undoes the constructor's registration, so a later test on the same thread does not log
        // into this instance's sink.
        Log.RemoveThreadSink(_log);
        _world.Dispose();
    }

    /// <summary>
    /// The VirtualCamera goes on first because ManagedCamera works on it as soon as it is added: on
    /// an active object that call already registers the camera, turns the object off and sets the
    /// priority to -1.
    /// </summary>
    private static ManagedCamera Managed(string name, Vector3 position, float fov = 45f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.FieldOfView = fov;
        return go.AddComponent<ManagedCamera>();
    }

    /// <summary>A at the origin made current and settled; B ten units along X.</summary>
    private (ManagedCamera A, ManagedCamera B) TwoCameras()
    {
        var a = Managed("A", Vector3.Zero);
        var b = Managed("B", new Vector3(10, 0, 0));
        // With A live before the test proper begins, a move to B is a real blend over ten units,
        // so a blend weight w puts the view at X = 10w.
        a.Transition(0f);
        _world.Step(Dt);
        return (a, b);
    }

    [Fact]
    public void BuildsARigSoTheDrawnCameraFollowsTheBrain()
    {
        Assert.Same(_view, _manager.Camera);
        Assert.Same(_view, Camera.Main);
        Assert.NotNull(_manager.CameraBrain);
        // The brain's transform carries the blended pose and the drawn camera hangs below it,
        // which leaves the view's local transform free for the shake offset measured in
        // CameraShakeTests.
        Assert.Same(_manager.CameraBrain!.Transform, _view.Transform.Parent);

        var a = Managed("A", new Vector3(3, 4, 5), fov: 60f);
        a.Transition(0f);
        _world.Run(2, Dt);
        Assert.Equal(new Vector3(3, 4, 5), Camera.Main!.Transform.Position);
        Assert.Equal(60f, Camera.Main.FieldOfView);
    }

    [Fact]
    public void CreationRegistersHidesAndLowersPriorityUnlessToldOtherwise()
    {
        var plain = Managed("Plain", Vector3.Zero);
        Assert.False(plain.GameObject.ActiveSelf);
        Assert.Equal(-1, plain.VirtualCamera!.Priority);

        var staying = new GameObject("Staying");
        staying.AddComponent<VirtualCamera>();
        // Switched off while the component is added, so that start-up waits for SetActive(true)
        // and finds StayActivate already set. On an active object the flag would come too late, as
        // the plain camera above is hidden within AddComponent.
        staying.SetActive(false);
        var stay = staying.AddComponent<ManagedCamera>();
        stay.StayActivate = true;
        staying.SetActive(true);
        Assert.True(staying.ActiveSelf);
        Assert.Equal(-1, stay.VirtualCamera!.Priority);

        var go = new GameObject("Start");
        go.AddComponent<VirtualCamera>();
        go.SetActive(false);
        var start = go.AddComponent<ManagedCamera>();
        start.SetCurrentAtAwake = true;
        go.SetActive(true);

        // The list keeps the order in which the cameras woke, which look-up by index relies on.
        Assert.Equal(new[] { plain, stay, start }, _manager.ManagedCamera);
        Assert.Same(start, _manager.CurrentManagedCamera);
        Assert.Equal(1, start.VirtualCamera!.Priority);

        // Destroying the current camera must take it out of the list and clear
        // CurrentManagedCamera. Neither of the two cameras left is promoted in its place.
        GameObject.Destroy(start.GameObject);
        _world.Step(Dt);
        Assert.Equal(new[] { plain, stay }, _manager.ManagedCamera);
        Assert.Null(_manager.CurrentManagedCamera);
    }

    [Fact]
    public void MakingACameraCurrentSwapsActivationAndPriorities()
    {
        var (a, b) = TwoCameras();
        b.Transition(1f);
        Assert.Same(b, _manager.CurrentManagedCamera);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(a.IsActivated);
        Assert.Equal(-1, a.VirtualCamera!.Priority);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.Equal(1, b.VirtualCamera!.Priority);
        // Activation and priorities have already changed inside Transition. The brain picks its
        // live camera when the world steps, so ActiveVirtualCamera needs this frame to become B.
        _world.Step(Dt);
        Assert.Same(b.VirtualCamera, _manager.CameraBrain!.ActiveVirtualCamera);
    }

    /// <summary>
    /// The last value is the blend weight at half time. Ease in gives 1 - cos(π/4) ≈ 0.293, so the
    /// view stands at X ≈ 2.93 of 10; hard in gives 0.5 cubed = 0.125, so X = 1.25; the curve row
    /// is the value of the key the test places at time 0.5.
    /// </summary>
    public static TheoryData<string, CameraBlendStyle, float> Styles => new()
    {
        { "ease in-out", CameraBlendStyle.EaseInOut, 0.5f },
        { "linear", CameraBlendStyle.Linear, 0.5f },
        { "ease in", CameraBlendStyle.EaseIn, 1f - MathF.Cos(MathF.PI / 4f) },
        { "hard in", CameraBlendStyle.HardIn, 0.125f },
        { "curve", CameraBlendStyle.Custom, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void TheBlendFollowsTheTransitionStyleOrCurve(string name, CameraBlendStyle style, float weightAtHalf)
    {
        // The name only labels the row in the test run; the discard counts as a use of the
        // parameter.
        _ = name;
        var (_, b) = TwoCameras();
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.9f), new Keyframe(1, 1));
        // The overload that takes a curve is given no style, yet the blend must report Custom,
        // which the style check below covers.
        if (style == CameraBlendStyle.Custom) b.Transition(2f, curve);
        else b.Transition(2f, style);
        // One step starts the blend, then 60 frames make one second of its two, which is the half
        // time that the weights in Styles are given for.
        _world.Step(Dt);
        _world.Run(60, Dt);

        var blend = _manager.CameraBrain!.ActiveBlend!;
        Assert.Equal(2f, blend.Duration);
        Assert.Equal(style, blend.Blend.Style);
        Assert.Equal(10f * weightAtHalf, _view.Transform.Position.X, 2);
    }

    /// <summary>
    /// Runs an action once from inside the world's update phase. Clearing Act afterwards keeps
    /// later frames from asking for the transition again.
    /// </summary>
    private sealed class OnUpdate : Component
    {
        public Action? Act;
        protected internal override void Update()
        {
            Act?.Invoke();
            Act = null;
        }
    }

    /// <summary>
    /// Yields once before acting, so the action runs when the world resumes the routine and not on
    /// the routine's first advance.
    /// </summary>
    private static System.Collections.IEnumerator NextFrame(Action act)
    {
        yield return null;
        act();
    }

    [Theory]
    [InlineData("between frames")]
    [InlineData("update")]
    [InlineData("routine")]
    public void TheCallbackRunsOnceOnTheFrameTheBlendEnds(string askedFrom)
    {
        var (_, b) = TwoCameras();
        // Both frame numbers start at -1 and would match if neither event ever came; the check for
        // exactly one call rules that out.
        int calls = 0, calledAt = -1, finishedAt = -1;
        _manager.CameraBrain!.OnBlendFinished += (_, _) => finishedAt = _world.Time.FrameCount;
        void Go() => b.Transition(0.5f, () => { calls++; calledAt = _world.Time.FrameCount; });
        switch (askedFrom)
        {
            case "update": new GameObject("Asker").AddComponent<OnUpdate>().Act = Go; break;
            case "routine": _world.Routines.Start(NextFrame(Go)); break;
            default: Go(); break;
        }

        // Half a second is 30 frames, so 29 frames bring the progression to at most 29/30 ≈ 0.967.
        // A request made during a frame may start a little later, for example at 27/30 = 0.9,
        // which still clears the lower bound of 0.8.
        _world.Run(29, Dt);
        Assert.Equal(0, calls);
        Assert.True(_manager.CurrentTransition!.Progression is > 0.8f and < 1f);
        _world.Run(60, Dt);
        Assert.Equal(1, calls);
        Assert.Equal(finishedAt, calledAt);
        // A finished transition is not cleared: it stays readable as CurrentTransition, with a
        // progression of exactly 1.
        Assert.Equal(1f, _manager.CurrentTransition!.Progression);
        Assert.Equal(new Vector3(10, 0, 0), _view.Transform.Position);
    }

    [Fact]
    public void ANewTransitionKillsTheRunningOneWithoutItsCallback()
    {
        var (a, b) = TwoCameras();
        var c = Managed("C", new Vector3(0, 10, 0));
        var calls = new List<string>();
        b.Transition(1f, () => calls.Add("b"));
        _world.Run(10, Dt);
        // Taken now because the request for C replaces CurrentTransition.
        var first = _manager.CurrentTransition!;
        c.Transition(0.5f, () => calls.Add("c"));

        Assert.True(first.IsKilled);
        Assert.False(b.GameObject.ActiveSelf);
        _world.Run(29, Dt);
        Assert.Empty(calls);
        // By now 99 frames have passed since B was asked for, well beyond its 60, so the missing
        // "b" shows that the killed callback is dropped and not just late.
        _world.Run(60, Dt);
        Assert.Equal(new[] { "c" }, calls);
        Assert.True(a.IsActivated == false && c.IsActivated);
    }

    [Fact]
    public void FirstCameraCallsBackAtOnceAndTheCurrentCameraIsIgnored()
    {
        var a = Managed("A", Vector3.Zero);
        var calls = 0;
        // No step follows, so a count of one means the callback ran inside Transition despite the
        // two second duration: with no current camera there is nothing to blend from. The second
        // request names the camera that is already current and is dropped whole, callback
        // included.
        a.Transition(2f, () => calls++);
        Assert.Equal(1, calls);
        a.Transition(2f, () => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ACallbackThatRunsAtOnceMayChainTheNextMove()
    {
        var a = Managed("A", Vector3.Zero);
        var b = Managed("B", new Vector3(10, 0, 0));
        // The callback runs while A's Transition is still on the stack, so the request for B nests
        // inside it. When the outer call resumes it must not put A back over B.
        a.Transition(1f, () => b.Transition(0f));
        Assert.Same(b, _manager.CurrentManagedCamera);
        Assert.False(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void KillRunsTheCallbackOnlyWhenAskedAndOnlyWhileRunning()
    {
        var (_, b) = TwoCameras();
        var calls = 0;
        b.Transition(1f, () => calls++);
        _world.Run(5, Dt);
        var t = _manager.CurrentTransition!;
        t.Kill(true);
        // A second kill finds the transition already ended and must not call back again. Nor may
        // the 90 frames that follow, which run past the blend's original end.
        t.Kill(true);
        _world.Run(90, Dt);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The cameras are 25 units apart. 25 / 10 = 2.5 seconds is cut to the cap of 2, an infinite
    /// cap leaves 2.5, and 25 / 50 = 0.5 is below the cap. A speed of zero gives no usable
    /// quotient, so the cap itself is returned.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 2f)]
    [InlineData(10f, float.PositiveInfinity, 2.5f)]
    [InlineData(50f, 2f, 0.5f)]
    [InlineData(0f, 2f, 2f)]
    public void DurationFromSpeedIsDistanceOverSpeedCapped(float speed, float max, float expected)
    {
        var a = Managed("A", Vector3.Zero);
        a.Transition(0f);
        _world.Step(Dt);
        var far = Managed("Far", new Vector3(0, 0, 25));
        Assert.Equal(expected, _manager.DurationFromSpeed(far, speed, max), 4);
        // Compares two booleans, so it also fails when a valid speed logs the message.
        Assert.Equal(speed <= 0f, _log.Contains("speed must be above zero"));
    }

    [Fact]
    public void BySpeedTransitionOf25UnitsAt10CappedTo2Lasts2Seconds()
    {
        var a = Managed("A", Vector3.Zero);
        a.Transition(0f);
        _world.Step(Dt);
        var far = Managed("Far", new Vector3(0, 0, 25));
        var start = _world.Time.UnscaledTime;
        var calledAt = -1f;
        _manager.TransitionBySpeed(far, 10f, 2f, () => calledAt = _world.Time.UnscaledTime);
        _world.RunSeconds(3f, Dt);
        Assert.Equal(2f, _manager.CurrentTransition!.Duration);
        // The blend starts on the next frame and may take one more for rounding.
        Assert.InRange(calledAt - start, 2f, 2f + 2.5f * Dt);
    }

    /// <summary>
    /// The blend lasts 2 seconds when the change is asked for. Shorter accepts only a value below
    /// that, Longer only one above it, and Both takes either; a refused change leaves the duration
    /// at 2.
    /// </summary>
    [Theory]
    [InlineData(UpdateDurationTypes.Both, 4f, true)]
    [InlineData(UpdateDurationTypes.Both, 0.5f, true)]
    [InlineData(UpdateDurationTypes.Shorter, 1f, true)]
    [InlineData(UpdateDurationTypes.Shorter, 3f, false)]
    [InlineData(UpdateDurationTypes.Longer, 3f, true)]
    [InlineData(UpdateDurationTypes.Longer, 1f, false)]
    public void StretchingKeepsTheCompletedFractionAndMovesTheCallback(UpdateDurationTypes type, float newDuration, bool applies)
    {
        var (_, b) = TwoCameras();
        var calledAt = -1f;
        b.Transition(2f, () => calledAt = _world.Time.UnscaledTime);
        _world.Step(Dt);
        _world.Run(30, Dt);
        // The first step started the blend and 30 frames have run since, so it began half a second
        // ago, and 0.5 of 2 seconds is the quarter expected below.
        var start = _world.Time.UnscaledTime - 0.5f;

        _manager.UpdateCurrentTransitionDuration(newDuration, type);
        var blend = _manager.CameraBrain!.ActiveBlend!;
        var expected = applies ? newDuration : 2f;
        Assert.Equal(expected, blend.Duration);
        Assert.Equal(0.25f, blend.Progress, 3);

        // Long enough for the slowest row: three quarters of 4 seconds is 3 more seconds, which
        // puts the callback 3.5 seconds after the start. A refused change calls back at 0.5 + 1.5
        // = 2 seconds.
        _world.RunSeconds(5f, Dt);
        // A quarter was done at the old pace; the rest runs at the new one.
        // Within a frame of rounding, as the brain counts its blend the same way.
        Assert.InRange(calledAt - start, 0.5f + 0.75f * expected - Dt, 0.5f + 0.75f * expected + 1.5f * Dt);
    }

    [Fact]
    public void AZeroDurationEndsTheBlendOnTheNextFrame()
    {
        var (_, b) = TwoCameras();
        var done = false;
        b.Transition(2f, () => done = true);
        _world.Run(10, Dt);
        // Only 10 of 120 frames have run. Zero leaves no time in which to keep a completed
        // fraction, so the next step must finish everything: callback, blend and a view exactly on
        // B.
        _manager.UpdateCurrentTransitionDuration(0f);
        _world.Step(Dt);
        Assert.True(done);
        Assert.False(_manager.CameraBrain!.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), _view.Transform.Position);
    }

    [Fact]
    public void LookUpsFindTheLastOfANameAndLogMisses()
    {
        var first = Managed("Close", Vector3.Zero);
        Managed("Other", Vector3.Zero);
        // Shares its name with the first camera. Look-up by name gives this later one, while index
        // 0 still reaches the first.
        var last = Managed("Close", Vector3.Zero);

        Assert.Same(last, _manager.GetManagedCamera("Close"));
        Assert.Same(first, _manager.GetManagedCamera(0));
        Assert.Null(_manager.GetManagedCamera("Nope"));
        // Three cameras make 0 to 2 valid, so 3 and -1 are the nearest misses on either side. Both
        // return null instead of throwing.
        Assert.Null(_manager.GetManagedCamera(3));
        Assert.Null(_manager.GetManagedCamera(-1));
        Assert.True(_log.Contains("Unable to find camera Nope!"));
        Assert.True(_log.Contains("Unable to find camera at index 3!"));
    }
}

public sealed class CameraManagerCreationTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 5 });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AManagedCameraWithNoManagerAroundGetsOneWithADrawnCamera()
    {
        var go = new GameObject("Gameplay");
        go.Transform.Position = new Vector3(0, 8, -6);
        go.AddComponent<VirtualCamera>();
        // The world holds no CameraManager at this point, so this component and its transition
        // have to bring one about, complete with a brain and a Camera that becomes Camera.Main.
        var cam = go.AddComponent<ManagedCamera>();
        cam.Transition();
        _world.Run(2);

        var manager = CameraManager.Instance!;
        // Although the manager came into being on this camera's behalf, the camera must be
        // registered with it exactly once.
        Assert.Same(cam, Assert.Single(manager.ManagedCamera));
        Assert.Same(manager.Camera, Camera.Main);
        Assert.Equal(new Vector3(0, 8, -6), Camera.Main!.Transform.Position);
        Assert.Same(_world.Scenes.Persistent, manager.CameraBrain!.GameObject.Scene);
    }
}

public sealed class CameraShakeTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new(new WorldOptions { Seed = 11 });
    private readonly Camera _view;

    public CameraShakeTests()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        _view = go.AddComponent<Camera>();
        go.AddComponent<CameraManager>();
        var cam = new GameObject("Gameplay");
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.AddComponent<VirtualCamera>();
        cam.AddComponent<ManagedCamera>().Transition(0f);
        // Lets the brain settle on the camera, so that from here on the view's local position is
        // the shake offset alone.
        _world.Step(Dt);
    }

    public void Dispose() => _world.Dispose();

    private static Vector3 Move => new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// The factor multiplies all three extents. Ease in uses the progress itself and ease out what
    /// is left of it, so 0.3 gives 0.7 and (2, 4, 6) becomes (1.4, 2.8, 4.2). Ease in-out rises and
    /// then falls: 0.3 gives 0.3, but 0.8 gives 1 - 0.8 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(SmoothTypes.Constant, 0.3f, 1f)]
    [InlineData(SmoothTypes.EaseIn, 0.3f, 0.3f)]
    [InlineData(SmoothTypes.EaseOut, 0.3f, 0.7f)]
    [InlineData(SmoothTypes.EaseInOut, 0.3f, 0.3f)]
    [InlineData(SmoothTypes.EaseInOut, 0.8f, 0.2f)]
    public void ExtentsScaleWithProgressBySmoothing(SmoothTypes smooth, float progress, float factor)
    {
        var e = Shake.CurrentExtents(smooth, new Vector3(2, 4, 6), progress);
        Assert.True(Vector3.Distance(new Vector3(2, 4, 6) * factor, e) < 1e-4f, e.ToString());
    }

    [Fact]
    public void AOneShotShakeDecaysAndLeavesTheViewExactlyWhereTheBlendPutsIt()
    {
        var played = CameraManager.ShakePlay(SmoothTypes.EaseOut, NoiseTypes.Sin, Move, new Vector3(2, 2, 2), 20f, 1f);
        Assert.Equal(0f, played.Progress());
        Assert.InRange(played.Seed.X, 0f, Shake.SEEDRANGE);

        // Sine noise passes through zero, so a single frame says little about strength. The
        // largest offset in each 15 frame quarter of the one second shake shows the decay.
        var peaks = new float[4];
        for (var quarter = 0; quarter < 4; quarter++)
            for (var i = 0; i < 15; i++)
            {
                _world.Step(Dt);
                var off = _view.Transform.LocalPosition.Length();
                peaks[quarter] = MathF.Max(peaks[quarter], off);
            }
        Assert.True(peaks[0] > peaks[1] && peaks[1] > peaks[2] && peaks[2] > peaks[3], string.Join(", ", peaks));
        // Progress is eased along a sine: 0.5 gives sin(π/4) ≈ 0.707, ahead of a linear 0.5.
        Assert.Equal(MathF.Sin(0.5f * MathF.PI / 2f), Shake.Create(SmoothTypes.Constant, NoiseTypes.Sin, Move, Vector3.Zero, 1f, 1f).Progress(0.5f), 5);

        // The 60 frames above add up to the shake's whole second; three more absorb rounding in
        // the summed frame times.
        _world.Run(3, Dt);
        Assert.True(played.IsDone());
        Assert.Empty(CameraManager.Shakes);
        // Compared without tolerance, so an ended shake has to reset its offset and not merely
        // fade close to zero.
        Assert.Equal(new Vector3(1, 2, 3), _view.Transform.Position);
        Assert.Equal(Quaternion.Identity, _view.Transform.LocalRotation);
    }

    [Fact]
    public void ALoopingShakeEasesInHoldsAndFadesOverASecondWhenStopped()
    {
        // Without a duration the shake loops. A loop has no end to ease towards, so EaseOut is
        // played as Constant, just as EaseInOut becomes EaseIn in the next test.
        var played = CameraManager.ShakePlay(SmoothTypes.EaseOut, NoiseTypes.Perlin, Move, Vector3.Zero, 3f);
        Assert.True(played.Loop);
        Assert.Equal(SmoothTypes.Constant, played.Smooth);
        Assert.Equal(Shake.TRANSITIONDURATION, played.Duration);

        _world.RunSeconds(5f, Dt);
        Assert.False(played.IsDone());
        Assert.Single(CameraManager.Shakes);

        // A gentle stop switches the smoothing to EaseOut and lets the shake run on for its fade:
        // still alive after 0.5 seconds, gone after 1.05, where the extra 0.05 allows for
        // rounding.
        CameraManager.ShakeStopAll(immediate: false);
        Assert.Equal(SmoothTypes.EaseOut, played.Smooth);
        _world.RunSeconds(0.5f, Dt);
        Assert.False(played.IsDone());
        _world.RunSeconds(0.55f, Dt);
        Assert.True(played.IsDone());
        Assert.Empty(CameraManager.Shakes);
        Assert.Equal(new Vector3(1, 2, 3), _view.Transform.Position);
    }

    [Fact]
    public void StopEndsAtOnceWhenImmediateAndLeavesShortOneShotsAlone()
    {
        var looping = CameraManager.ShakePlay(SmoothTypes.EaseInOut, NoiseTypes.Sin, Move, Vector3.Zero, 3f);
        var shortOne = CameraManager.ShakePlay(SmoothTypes.Constant, NoiseTypes.Sin, Move, Vector3.Zero, 3f, 0.8f);
        Assert.Equal(SmoothTypes.EaseIn, looping.Smooth);
        _world.Step(Dt);

        looping.Stop(immediate: true);
        // The 0.8 second one-shot ignores even an immediate stop and keeps its smoothing, so a
        // caller must expect it to run to its own end.
        shortOne.Stop(immediate: true);
        Assert.True(looping.IsDone());
        Assert.False(shortOne.IsDone());
        Assert.Equal(SmoothTypes.Constant, shortOne.Smooth);
    }

    [Fact]
    public void PlayingCopiesTheAssetAndGivesEachCopyItsOwnSeed()
    {
        var asset = Shake.Create(SmoothTypes.EaseOut, NoiseTypes.Perlin, Move, Vector3.Zero, 2f, 3f);
        var one = asset.Play();
        var two = asset.Play();
        Assert.NotSame(asset, one);
        // The seed is written to the copy only. Storing it on the asset would tie together all
        // shakes played from that asset.
        Assert.Equal(Vector3.Zero, asset.Seed);
        Assert.NotEqual(one.Seed, two.Seed);
        Assert.Equal(2, CameraManager.Shakes.Count);
    }

    [Fact]
    public void ShakingAllocatesNothingPerFrame()
    {
        CameraManager.ShakePlay(SmoothTypes.EaseInOut, NoiseTypes.Perlin, Move, new Vector3(1, 1, 1), 4f);
        CameraManager.ShakePlay(SmoothTypes.EaseOut, NoiseTypes.Sin, Move, Vector3.Zero, 4f, 30f);
        // Lets first-use allocations happen before the count is taken. One shake loops and the
        // other lasts 30 seconds, so both are still active throughout the measured frames.
        _world.Run(10, Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Run(60, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
