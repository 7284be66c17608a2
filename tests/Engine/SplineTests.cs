/*
 * Checks the spline curve and the component that moves an object along it. SplineTests builds
 * splines from knot lists and samples them by t, which runs from 0 to 1 in proportion to arc
 * length, not to knot index; lengths, tangents and nearest points are compared with values known
 * from the shape. SplineFollowerTests puts one follower on a straight track and steps the world,
 * so that position, direction and events can be worked out from speed times time. Both create
 * their own World per test and dispose of it afterwards.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class SplineTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Knots are in the object's local space. The object starts at the origin without rotation, so
    /// local and world points agree until a test moves it.
    /// </summary>
    private static Spline Make(bool closed, params Vector3[] knots)
    {
        var s = new GameObject("Track").AddComponent<Spline>();
        s.Knots.AddRange(knots);
        s.Closed = closed;
        return s;
    }

    /// <summary>
    /// The tolerance is inclusive, and a NaN position fails because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static readonly Vector3[] _square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };
    // Very uneven knot spacing: a parameter by knot index would crowd the short pieces.
    private static readonly Vector3[] _uneven = { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0.5f), new(12, 0, 3), new(13, 0, 12) };

    [Fact]
    public void ClosedSplineWrapsAndOpenSplineClampsToItsEndKnots()
    {
        var closed = Make(true, _square);
        Near(closed.EvaluatePosition(0f), closed.EvaluatePosition(1f));
        // A closed curve takes t modulo 1: 1.25 lands on 0.25 and -0.25 on 0.75. The open curve
        // below stops at its first and last knots instead.
        Near(closed.EvaluatePosition(0.25f), closed.EvaluatePosition(1.25f));
        Near(closed.EvaluatePosition(0.75f), closed.EvaluatePosition(-0.25f));
        Near(_square[0], closed.EvaluatePosition(0f));
        // The closing piece runs from the last knot back to the first.
        Assert.True(closed.Length > 40f * 0.85f && closed.Length < 40f * 1.2f, $"length {closed.Length}");

        var open = Make(false, _square);
        Near(_square[0], open.EvaluatePosition(-0.5f));
        Near(_square[3], open.EvaluatePosition(1f));
        Near(_square[3], open.EvaluatePosition(2f));
        // The open track lacks the fourth side, about 10 long; the margin of 8 leaves room for the
        // curve's bulges.
        Assert.True(open.Length < closed.Length - 8f);
    }

    [Theory]
    [InlineData(SplineKind.Centripetal, false, false)]
    [InlineData(SplineKind.Centripetal, true, false)]
    // Uniform curves loop on uneven knots, which no arc measure can sample fairly; use even ones.
    [InlineData(SplineKind.Uniform, true, true)]
    public void EqualTStepsCoverEqualDistances(SplineKind kind, bool closed, bool square)
    {
        var s = Make(closed, square ? _square : _uneven);
        s.Kind = kind;
        const int steps = 40, fine = 10;
        // With t proportional to distance, 1/40 of the range must cover 1/40 of the length,
        // wherever on the curve it starts.
        var expected = s.Length / steps;
        for (var i = 0; i < steps; i++)
        {
            // Arc length of the step, measured along the curve in fine pieces.
            var d = 0f;
            // Sums ten chords per step. Both ends come from whole numbers over 400, so
            // neighbouring chords meet: i = 3 and j = 4 gives 34/400 to 35/400. Chords cut corners
            // slightly, which the 2 % margin below absorbs.
            for (var j = 0; j < fine; j++)
                d += Vector3.Distance(s.EvaluatePosition((i * fine + j) / (float)(steps * fine)), s.EvaluatePosition((i * fine + j + 1) / (float)(steps * fine)));
            Assert.True(d >= expected * 0.98f && d <= expected * 1.02f, $"step {i}: {d} vs {expected}");
        }
    }

    [Theory]
    [InlineData(SplineKind.Centripetal)]
    [InlineData(SplineKind.Uniform)]
    public void CurvePassesThroughEveryKnot(SplineKind kind)
    {
        var s = Make(true, _uneven);
        s.Kind = kind;
        // The t of a knot depends on the arc length before it and can't be read from its index, so
        // it is searched for and evaluated again. The tolerance covers the error of that search.
        foreach (var k in _uneven) Near(k, s.EvaluatePosition(s.GetNearestT(k)), 0.02f);
    }

    [Fact]
    public void CollinearKnotsGiveAStraightTrackOfExactLengthAndTangent()
    {
        // The pieces are 1 and 9 long, so halfway by distance is x = 5, well inside the second
        // piece. Halfway by knot index would be the middle knot at x = 1.
        var s = Make(false, new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(10, 0, 0));
        Assert.Equal(10f, s.Length, 3);
        Near(new Vector3(5, 0, 0), s.EvaluatePosition(0.5f));
        foreach (var t in new[] { 0f, 0.05f, 0.5f, 1f }) Near(Vector3.UnitX, s.EvaluateTangent(t), 1e-3f);
    }

    [Fact]
    public void MovingTheObjectOrEditingKnotsRebuildsTheLengthTable()
    {
        var s = Make(false, new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        Assert.Equal(10f, s.Length, 3);
        // Turning 90° takes local +X to world -Z, so the midpoint (5, 0, 0) becomes (0, 0, -5) and
        // then moves by 100 along X.
        s.Transform.Position = new Vector3(100, 0, 0);
        s.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        Near(new Vector3(100, 0, -5), s.EvaluatePosition(0.5f));
        Near(new Vector3(0, 0, -1), s.EvaluateTangent(0.5f));

        // The list is written to directly, with no call that tells the spline. The next read of
        // Length has to notice the change by itself, and likewise the new scale and the added knot
        // below.
        s.Knots[1] = new Vector3(20, 0, 0);
        Assert.Equal(20f, s.Length, 3);
        s.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(40f, s.Length, 2);
        s.Knots.Add(new Vector3(20, 0, 10));
        // On an open spline t = 1 is the last knot, here the one just added, taken to world space
        // with the scale, rotation and position set above.
        Near(s.Transform.TransformPoint(new Vector3(20, 0, 10)), s.EvaluatePosition(1f));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(0.8f)]
    [InlineData(0.995f)]
    public void NearestTFindsThePointBesideTheCurve(float t)
    {
        var s = Make(true, _uneven);
        var tangent = s.EvaluateTangent(t);
        // The knots all have Y = 0, so the cross product with up points sideways in the ground
        // plane. The query point is thus 0.2 off the curve, and its nearest t should be the one it
        // came from.
        var beside = s.EvaluatePosition(t) + Vector3.Normalize(Vector3.Cross(tangent, Vector3.UnitY)) * 0.2f;
        var found = s.GetNearestT(beside);
        // On a closed curve t = 0 and t = 1 are the same point, so a difference close to 1 counts
        // as near too.
        Assert.True(MathF.Abs(found - t) < 0.005f || MathF.Abs(found - t) > 0.995f, $"found {found}");
    }

    [Fact]
    public void DegenerateKnotListsGiveFiniteAnswers()
    {
        // Without knots the spline falls back to its object's position, with length 0 and nearest
        // t 0.
        var empty = Make(false);
        empty.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), empty.EvaluatePosition(0.5f));
        Assert.Equal(0f, empty.Length);
        Assert.Equal(0f, empty.GetNearestT(Vector3.Zero));

        var one = Make(true, new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), one.EvaluatePosition(0.3f));
        // A single knot gives no direction, so the tangent is the object's own forward axis.
        Assert.Equal(one.Transform.Forward, one.EvaluateTangent(0.3f));

        // Doubled knots make pieces of zero length at both ends, where normalizing or dividing by
        // the length could give NaN. The real length stays 5.
        var doubled = Make(false, new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(5, 0, 0));
        for (var i = 0; i <= 10; i++)
        {
            var p = doubled.EvaluatePosition(i / 10f);
            var d = doubled.EvaluateTangent(i / 10f);
            // A NaN or infinity in one component carries through the sum, so a single check covers
            // all six.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z + d.X + d.Y + d.Z));
        }
        Assert.Equal(5f, doubled.Length, 2);
    }
}

public sealed class SplineFollowerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new();
    private readonly SplineFollower _follower;
    /// <summary>
    /// Raised by the handlers set in the constructor. They start at zero for each test, because
    /// xUnit makes a new instance.
    /// </summary>
    private int _ends, _loops;

    // A straight 10 m track run at 5 m/s: one pass takes 2 s.
    public SplineFollowerTests()
    {
        var track = new GameObject("Track").AddComponent<Spline>();
        track.Knots.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) });
        _follower = new GameObject("Horse").AddComponent<SplineFollower>();
        _follower.Speed = 5f;
        _follower.Spline = track;
        _follower.OnEndReached += _ => _ends++;
        _follower.OnLoop += _ => _loops++;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void FollowerReachesTheEndInLengthOverSpeedSeconds()
    {
        // 118 frames are 1.967 s, or 9.83 m, just short of the end; three more make 2.017 s and
        // pass it. The position is then exactly the last knot, as the overshoot is dropped.
        _world.Run(118, Dt);
        Assert.True(_follower.Playing);
        Assert.Equal(0, _ends);
        _world.Run(3, Dt);
        Assert.False(_follower.Playing);
        Assert.Equal(1, _ends);
        Assert.Equal(new Vector3(10, 0, 0), _follower.Transform.Position);
        _world.Run(30, Dt);
        Assert.Equal(1, _ends);
    }

    [Theory]
    [InlineData(SplineFollowMode.Once, 1f, 1, 0, 1)]
    [InlineData(SplineFollowMode.Loop, 0.25f, 0, 2, 1)]
    [InlineData(SplineFollowMode.PingPong, 0.25f, 1, 1, 1)]
    public void AfterFourAndAHalfSecondsEachModeIsWhereItShouldBe(SplineFollowMode mode, float t, int ends, int loops, int direction)
    {
        // 4.5 s at 5 m/s is 22.5 m on 10 m of track. Once stops at the end. Loop passes the seam
        // twice and is at 2.5 m. PingPong reaches the end, returns to the start, which counts as a
        // loop, and goes forward again for 2.5 m.
        _follower.Mode = mode;
        _world.RunSeconds(4.5f, Dt);
        Assert.Equal(t, _follower.NormalizedPosition, 2);
        Assert.Equal(ends, _ends);
        Assert.Equal(loops, _loops);
        Assert.Equal(direction, _follower.Direction);
    }

    [Fact]
    public void PingPongTurnsRoundAndFacesTheWayItGoes()
    {
        _follower.Mode = SplineFollowMode.PingPong;
        _world.RunSeconds(1f, Dt);
        Assert.True(Vector3.Distance(Vector3.UnitX, _follower.Transform.Forward) < 1e-3f);
        // 2.5 s in total is 12.5 m: 10 out and 2.5 back, so t is 0.75 and the object faces -X.
        _world.RunSeconds(1.5f, Dt);
        Assert.Equal(-1, _follower.Direction);
        Assert.Equal(0.75f, _follower.NormalizedPosition, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitX, _follower.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void ALongFrameCrossingSeveralLapsRaisesEveryLoop()
    {
        _follower.Mode = SplineFollowMode.Loop;
        _follower.Speed = 100f;
        _world.Step(0.25f);   // 25 m: two and a half laps
        // The loop event is raised once per lap crossed, not once per frame, and the remaining 5 m
        // are kept as t = 0.5.
        Assert.Equal(2, _loops);
        Assert.Equal(0.5f, _follower.NormalizedPosition, 3);
    }

    [Fact]
    public void PauseTimeScaleAndPositionChangesAreRespected()
    {
        _follower.Pause();
        _world.RunSeconds(1f, Dt);
        Assert.Equal(0f, _follower.NormalizedPosition);
        _follower.Play();
        _world.Time.TimeScale = 0f;
        _world.RunSeconds(1f, Dt);
        Assert.Equal(0f, _follower.NormalizedPosition);
        // Setting the position moves the object at once, without a frame, even while the time
        // scale is 0.
        _follower.NormalizedPosition = 0.5f;
        Assert.Equal(5f, _follower.Transform.Position.X, 3);
        // A negative speed runs towards t = 0, 5 m away and so 1 s off. In this mode arriving at
        // the start counts as reaching the end, and t stops at exactly 0.
        _follower.Speed = -5f;
        _world.Time.TimeScale = 1f;
        _world.RunSeconds(1.05f, Dt);
        Assert.Equal(1, _ends);
        Assert.Equal(0f, _follower.NormalizedPosition);
    }
}
