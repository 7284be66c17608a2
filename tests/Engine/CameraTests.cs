/*
 * Tests how a CameraBrain picks a virtual camera, blends to it and shakes the view. The
 * constructor builds one camera with a brain and turns the brain's events into strings, so tests
 * can compare their exact order. Vcam adds candidates, priority changes trigger switches, and
 * stepping the world makes the brain act on them. Frame counts matter: the frame that notices a
 * switch shows progress 0, so a one-second blend needs 60 more frames of Dt.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class CameraTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new(new WorldOptions { Seed = 7 });
    private readonly CameraBrain _brain;
    private readonly Camera _camera;
    private readonly List<string> _events = new();

    public CameraTests()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        _camera = go.AddComponent<Camera>();
        _brain = go.AddComponent<CameraBrain>();
        // The very first activation has no previous camera, which is written as "-" and gives
        // "activated ->A".
        _brain.OnCameraActivated += (f, t) => _events.Add($"activated {f?.Name ?? "-"}>{t.Name}");
        _brain.OnBlendStarted += (f, t) => _events.Add($"started {f?.Name ?? "-"}>{t.Name}");
        _brain.OnBlendFinished += (f, t) => _events.Add($"finished {f?.Name ?? "-"}>{t.Name}");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Takes no world: the new object joins whichever world is current. The camera is enabled when
    /// it is added, before its priority is set, and both acts count as recent when priorities tie.
    /// </summary>
    private static VirtualCamera Vcam(string name, Vector3 position, int priority, float fov = 45f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    private Vector3 CameraPosition => _camera.Transform.Position;

    [Fact]
    public void PrioritySwitchBlendsThroughTheMiddleAndLandsExactlyOnTheNewCamera()
    {
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1f);
        Vcam("A", Vector3.Zero, 10, fov: 40f);
        var b = Vcam("B", new Vector3(10, 0, 0), 5, fov: 60f);
        b.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        _world.Step(Dt);
        Assert.Equal(Vector3.Zero, CameraPosition);
        Assert.Equal(new[] { "activated ->A" }, _events);

        b.Priority = 20;
        // The switch is noticed in this frame and the blend starts at progress 0, so B is already
        // active while the view still stands at A.
        _world.Step(Dt);
        Assert.Same(b, _brain.ActiveVirtualCamera);
        Assert.True(_brain.IsBlending);
        Assert.Equal(Vector3.Zero, CameraPosition);

        _world.Run(30, Dt);
        // 30 frames of 1/60 s are half of the one-second blend, where the ease curve also gives
        // 0.5: X is 5 of 10, the field of view 50 between 40 and 60, and the yaw 45 of 90 degrees.
        Assert.Equal(0.5f, _brain.ActiveBlend!.Progress, 3);
        Assert.Equal(5f, CameraPosition.X, 2);
        Assert.Equal(50f, _camera.FieldOfView, 1);
        Assert.Equal(45f, MathX.ToEuler(_camera.Transform.Rotation).Y, 1);

        // 61 frames have now passed since the blend started, one more than it needs, so rounding
        // in the summed time cannot leave it unfinished. The comparisons below are exact because
        // the end must be B's own pose, not a near value.
        _world.Run(31, Dt);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), CameraPosition);
        Assert.Equal(b.Transform.Rotation, _camera.Transform.Rotation);
        Assert.Equal(60f, _camera.FieldOfView);
        // Half a second more would reveal a finish event raised twice.
        _world.Run(30, Dt);
        Assert.Equal(new[] { "activated ->A", "activated A>B", "started A>B", "finished A>B" }, _events);
    }

    /// <summary>
    /// Either condition alone is enough to skip blending: a cut ignores its one-second duration,
    /// and an easing style with zero duration has no time to run.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Cut, 1f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0f)]
    public void CutOrZeroDurationSwitchesOnTheSameFrameWithoutBlendEvents(CameraBlendStyle style, float duration)
    {
        _brain.DefaultBlend = new CameraBlend(style, duration);
        Vcam("A", Vector3.Zero, 10);
        var b = Vcam("B", new Vector3(10, 0, 0), 5);
        _world.Step(Dt);
        b.Priority = 20;
        _world.Step(Dt);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), CameraPosition);
        Assert.Equal(new[] { "activated ->A", "activated A>B" }, _events);
    }

    [Fact]
    public void UnscaledBrainBlendsWhileTheGameIsPausedAndAScaledOneWaits()
    {
        // A second brain on its own camera sees the same virtual cameras, so the clock setting is
        // the one difference between the two.
        var other = new GameObject("Preview");
        var otherCamera = other.AddComponent<Camera>();
        var scaled = other.AddComponent<CameraBrain>();
        foreach (var brain in new[] { _brain, scaled }) brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        _brain.UseUnscaledTime = true;
        Vcam("A", Vector3.Zero, 10);
        var b = Vcam("B", new Vector3(10, 0, 0), 5);
        _world.Step(Dt);

        _world.Time.TimeScale = 0f;
        b.Priority = 20;
        // One frame starts the blend and 61 advance it, just over a second of unscaled time. The
        // scaled brain gets zero time per frame, so its blend has begun but stays at A.
        _world.Run(62, Dt);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), CameraPosition);
        Assert.True(scaled.IsBlending);
        Assert.Equal(Vector3.Zero, otherCamera.Transform.Position);
    }

    [Theory]
    [InlineData("A", "B", 2f)]   // exact pair wins over every wildcard
    [InlineData("C", "B", 3f)]   // any → B
    [InlineData("A", "C", 4f)]   // A → any
    [InlineData("C", "D", 5f)]   // any → any
    public void BlendRulesPreferTheExactPairThenWildcards(string from, string to, float expected)
    {
        // The one-second default matches none of the expected durations, so a rule that failed to
        // match would show up.
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        // Listed widest first so order in the list cannot be what decides.
        _brain.CustomBlends.Add(new CameraBlendRule("*", "*", new CameraBlend(CameraBlendStyle.Linear, 5f)));
        _brain.CustomBlends.Add(new CameraBlendRule("A", "*", new CameraBlend(CameraBlendStyle.Linear, 4f)));
        _brain.CustomBlends.Add(new CameraBlendRule("*", "B", new CameraBlend(CameraBlendStyle.Linear, 3f)));
        _brain.CustomBlends.Add(new CameraBlendRule("A", "B", new CameraBlend(CameraBlendStyle.Linear, 2f)));
        // The lookup works on names alone; no virtual cameras with these names exist here.
        Assert.Equal(expected, _brain.GetBlend(from, to).Duration);
    }

    [Fact]
    public void CustomPairBlendIsUsedOverTheDefaultWhenSwitching()
    {
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        // A curve that holds the old view until the very end.
        _brain.CustomBlends.Add(new CameraBlendRule("A", "B", new CameraBlend(CameraBlendStyle.Custom, 2f, t => t < 1f ? 0f : 1f)));
        Vcam("A", Vector3.Zero, 10);
        var b = Vcam("B", new Vector3(10, 0, 0), 5);
        _world.Step(Dt);
        b.Priority = 20;
        // The blend is now about 89/60 = 1.48 s into its 2 s, and the curve still returns 0. The
        // 32 frames further down bring it to about 2.02 s, past the end.
        _world.Run(90, Dt);
        Assert.Equal(2f, _brain.ActiveBlend!.Duration);
        Assert.Equal(Vector3.Zero, CameraPosition);
        _world.Run(32, Dt);
        Assert.Equal(new Vector3(10, 0, 0), CameraPosition);
    }

    [Fact]
    public void SwitchingMidBlendStartsFromTheBlendedViewAndOnlyTheLastBlendFinishes()
    {
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        Vcam("A", Vector3.Zero, 10);
        var b = Vcam("B", new Vector3(10, 0, 0), 5);
        var c = Vcam("C", new Vector3(0, 0, 10), 1);
        _world.Step(Dt);
        b.Priority = 20;
        // One frame to start and 30 to advance, so the view is halfway to B at X = 5.
        _world.Run(31, Dt);
        var mid = CameraPosition;
        Assert.Equal(5f, mid.X, 2);

        c.Priority = 30;
        _world.Step(Dt);
        // The new blend takes the current mixed view as its start. Starting from B's pose would
        // make the view jump to X = 10 in this frame.
        Assert.Equal(mid, CameraPosition);
        _world.Run(30, Dt);
        // Halfway from (5, 0, 0) to (0, 0, 10) is (2.5, 0, 5).
        Assert.Equal(mid.X / 2f, CameraPosition.X, 2);
        Assert.Equal(5f, CameraPosition.Z, 2);
        _world.Run(31, Dt);
        Assert.Equal(new Vector3(0, 0, 10), CameraPosition);
        // The blend from A to B is replaced while it runs, so it has a start entry but no finish
        // entry.
        Assert.Equal(new[] { "activated ->A", "activated A>B", "started A>B", "activated B>C", "started B>C", "finished B>C" }, _events);
    }

    [Fact]
    public void RescalingARunningBlendKeepsItsCompletedFraction()
    {
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        Vcam("A", Vector3.Zero, 10);
        var b = Vcam("B", new Vector3(10, 0, 0), 5);
        _world.Step(Dt);
        b.Priority = 20;
        // One starting frame plus 15 more give 0.25 s of 1 s. Rescaling to 4 s keeps the quarter
        // by moving the time in the blend to 1 s.
        _world.Run(16, Dt);
        _brain.ActiveBlend!.Rescale(4f);
        Assert.Equal(0.25f, _brain.ActiveBlend.Progress, 3);
        Assert.Equal(1f, _brain.ActiveBlend.TimeInBlend, 3);
        // Two more seconds make 3 of 4, which is 0.75.
        _world.Run(120, Dt);
        Assert.Equal(0.75f, _brain.ActiveBlend.Progress, 2);
    }

    [Fact]
    public void LiveCameraIsTheHighestEnabledPriorityWithTiesToTheLatest()
    {
        _brain.DefaultBlend = CameraBlend.Cut;
        var a = Vcam("A", Vector3.Zero, 5);
        var b = Vcam("B", Vector3.One, 5);
        // Steps a frame before reading, because the brain chooses its camera during the step.
        VirtualCamera? Live() { _world.Step(Dt); return _brain.ActiveVirtualCamera; }

        Assert.Same(b, Live());                       // enabled last
        // The priority ends where it began, and no frame runs in between, so the brain never sees
        // the 6. What counts is that A was written last.
        a.Priority = 6; a.Priority = 5;
        Assert.Same(a, Live());                       // prioritised last
        a.Enabled = false;
        Assert.Same(b, Live());
        a.Enabled = true;
        Assert.Same(a, Live());                       // enabled last again
        b.Priority = 9;
        Assert.Same(b, Live());
        b.GameObject.SetActive(false);
        Assert.Same(a, Live());
        // B is inactive and A is destroyed, so no candidate is left.
        GameObject.Destroy(a.GameObject);
        _world.Step(Dt);
        Assert.Null(Live());
        Assert.Equal(Vector3.Zero, CameraPosition);   // holds the last view
    }

    [Fact]
    public void FollowKeepsTheWorldOffsetWithPerAxisDampingAndLookAtAimsAtTheTarget()
    {
        var target = new GameObject("Horse");
        // Rigid has the higher priority and drives the camera. Damped is never live here, but its
        // transform must still follow the target.
        var rigid = Vcam("Rigid", Vector3.Zero, 1);
        rigid.Follow = target.Transform;
        rigid.FollowOffset = new Vector3(0, 5, -8);
        rigid.LookAt = target.Transform;
        var damped = Vcam("Damped", Vector3.Zero, 0);
        damped.Follow = target.Transform;
        damped.FollowOffset = new Vector3(0, 5, -8);
        // Damping applies to X alone; zero on Y and Z means those axes follow without delay.
        damped.FollowDamping = new Vector3(0.5f, 0f, 0f);
        _world.Step(Dt);
        Assert.Equal(new Vector3(0, 5, -8), damped.Transform.Position);   // first frame lands on the target

        target.Transform.Position = new Vector3(10, 0, 0);
        _world.Step(Dt);
        Assert.Equal(new Vector3(10, 5, -8), rigid.Transform.Position);
        Assert.Equal(new Vector3(10, 5, -8), CameraPosition);
        // The direction from the camera at (10, 5, -8) to the target at (10, 0, 0).
        var aim = Vector3.Normalize(new Vector3(0, -5, 8));
        Assert.True(Vector3.Distance(aim, _camera.Transform.Forward) < 1e-4f);
        Assert.InRange(damped.Transform.Position.X, 0.1f, 2f);
        Assert.Equal(5f, damped.Transform.Position.Y);

        // With the frame above this makes 30 frames, or 0.5 s. One percent of 10 units is 0.1, so
        // X should be near 9.9.
        _world.Run(29, Dt);   // one damping time: about 1% of the way left
        Assert.InRange(damped.Transform.Position.X, 9.85f, 9.95f);
    }

    [Fact]
    public void ShakeMovesTheViewThenDecaysToNothingAndReplaysFromTheSameSeed()
    {
        // Builds a separate world per call, so a path depends on the seed and on withCamera alone.
        // It records 70 frames for a 60-frame shake, so the last entries show the view at rest.
        static List<Vector3> Run(int seed, bool withCamera)
        {
            using var world = new World(new WorldOptions { Seed = seed });
            var go = new GameObject("cam");
            go.Transform.Position = new Vector3(1, 2, 3);
            go.AddComponent<Camera>();
            var brain = go.AddComponent<CameraBrain>();
            // The virtual camera has the same pose as the camera object, so both cases shake
            // around the same point.
            if (withCamera) Vcam("A", new Vector3(1, 2, 3), 1);
            world.Step(Dt);
            var shake = brain.Shake(amplitude: 0.5f, frequency: 8f, duration: 1f, rotationAmplitude: 2f);
            var path = new List<Vector3>();
            for (var i = 0; i < 70; i++) { world.Step(Dt); path.Add(go.Transform.Position); }
            Assert.True(shake.IsDone);
            Assert.Empty(brain.Shakes);
            Assert.Equal(Quaternion.Identity, go.Transform.Rotation);
            return path;
        }

        foreach (var withCamera in new[] { true, false })
        {
            var path = Run(3, withCamera);
            var offsets = path.Select(p => Vector3.Distance(p, new Vector3(1, 2, 3))).ToList();
            // The first quarter second must show a visible shake; the check two lines down
            // compares it with the last quarter, frames 45 to 59.
            Assert.True(offsets.Take(15).Max() > 0.1f);
            // Each axis may move by at most 0.5, so the longest offset is the diagonal 0.5 * √3,
            // about 0.87.
            Assert.All(offsets, o => Assert.True(o <= 0.5f * MathF.Sqrt(3f) + 1e-4f));
            Assert.True(offsets.Skip(45).Take(15).Max() < offsets.Take(15).Max() / 4f);
            // Without a virtual camera the shake must not creep into the camera's own pose.
            Assert.Equal(new Vector3(1, 2, 3), path[^1]);
            Assert.Equal(path, Run(3, withCamera));
            Assert.NotEqual(path, Run(4, withCamera));
        }
    }

    [Fact]
    public void EndlessShakeRunsUntilStoppedThenFades()
    {
        Vcam("A", Vector3.Zero, 1);
        _world.Step(Dt);
        // A duration of zero means no end: after 300 frames, or 5 s, the envelope is still at full
        // strength.
        var shake = _brain.Shake(0.3f, 5f, duration: 0f);
        _world.Run(300, Dt);
        Assert.False(shake.IsDone);
        Assert.Equal(1f, shake.Envelope);
        shake.Stop();
        // Stopping fades the shake out instead of cutting it; 32 frames, a little over half a
        // second, are enough for it to reach zero.
        _world.Run(32, Dt);
        Assert.True(shake.IsDone);
        Assert.Equal(Vector3.Zero, CameraPosition);
    }

    [Fact]
    public void BlendStylesStartAtZeroEndAtOneAndEaseAsNamed()
    {
        float At(CameraBlendStyle s, float t) => new CameraBlend(s, 1f).Evaluate(t);
        foreach (var s in Enum.GetValues<CameraBlendStyle>())
        {
            // Cut is the exception, being complete at time 0. Custom also passes through this loop
            // without a curve and must still run from 0 to 1.
            Assert.Equal(s == CameraBlendStyle.Cut ? 1f : 0f, At(s, 0f), 5);
            Assert.Equal(1f, At(s, 1f));
        }
        Assert.Equal(0.5f, At(CameraBlendStyle.EaseInOut, 0.5f), 5);
        Assert.True(At(CameraBlendStyle.HardIn, 0.3f) < At(CameraBlendStyle.EaseIn, 0.3f));
        Assert.True(At(CameraBlendStyle.EaseIn, 0.3f) < At(CameraBlendStyle.Linear, 0.3f));
        Assert.True(At(CameraBlendStyle.Linear, 0.3f) < At(CameraBlendStyle.EaseOut, 0.3f));
        Assert.True(At(CameraBlendStyle.EaseOut, 0.3f) < At(CameraBlendStyle.HardOut, 0.3f));
        // A curve that returns NaN is replaced by the plain time, here 0.3.
        Assert.Equal(0.3f, new CameraBlend(CameraBlendStyle.Custom, 1f, _ => float.NaN).Evaluate(0.3f));
    }

    [Fact]
    public void SteadyBlendingAndShakingAllocateNothing()
    {
        // The 10 s blend and the 20 s shake outlast the frames below, so both are still active
        // while allocations are counted.
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 10f);
        var target = new GameObject("t");
        var a = Vcam("A", Vector3.Zero, 10);
        a.Follow = target.Transform;
        a.LookAt = target.Transform;
        var b = Vcam("B", new Vector3(10, 0, 0), 5);
        _world.Step(Dt);
        b.Priority = 20;
        _brain.Shake(0.2f, 5f, 20f, 1f);
        _world.Run(10, Dt);
        // The counter is per thread, so tests running on other threads do not disturb it. The
        // steps before it let buffers and first-time work settle.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Cameras.LateUpdate();
        for (var i = 0; i < 100; i++) _world.Cameras.LateUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
