/*
 * Checks tween sequences: the timeline they build, the order in which callbacks fire, looping,
 * nesting, completing and killing. Tests chain tweens, gaps and callbacks into a sequence, step
 * the world and compare either the names collected in _heard or the shared _value with the
 * timeline. A tween or sequence spends its first frame on starting and advances from the second
 * on, so n frames of Dt carry it n - 1 times Dt forward.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class TweenSequenceTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so sums of frames carry no rounding error and values can be
    /// compared for equality.
    /// </summary>
    private const float Dt = 0.25f;
    private readonly World _world = new();
    private readonly List<string> _heard = new();
    private float _value;

    /// <summary>
    /// Lifts the limit on frame time so that steps of 2 s and 4 s reach the tweens whole.
    /// </summary>
    public TweenSequenceTests() => _world.Time.MaximumDeltaTime = 10f;
    public void Dispose() => _world.Dispose();

    private void Frames(int n) { for (var i = 0; i < n; i++) _world.Step(Dt); }

    /// <summary>Tweens the shared value from wherever it is when the tween begins.</summary>
    private Tween Float(float to, float duration) =>
        Tweens.To(() => _value, v => _value = v, to, duration).SetEase(Ease.Linear);

    /// <summary>A tween on a value of its own that reports its start and end.</summary>
    private Tween Named(string name, float duration)
    {
        // Both lambdas capture this one-element array, which gives the tween a value apart from
        // _value, so that overlapping tweens don't write over each other.
        var box = new float[1];
        return Tweens.To(() => box[0], v => box[0] = v, 1f, duration)
            .OnStart(() => _heard.Add(name + " start"))
            .OnComplete(() => _heard.Add(name + " done"));
    }

    private Action Say(string what) => () => _heard.Add(what);

    [Theory]
    [InlineData(0.05f, 80)]
    [InlineData(4f, 1)]
    public void EventsFireInTimeOrderHoweverLongTheFrames(float frame, int frames)
    {
        // Before the two prepends the timeline is 2.5 long: A from 0 to 1, the gap to 1.5, C to
        // 2.5. Prepending 0.25 and then 0.5 shifts all of it by 0.75, inserted items included, so
        // "inserted" fires at 1.5 and D runs from 2.75 to 3.
        var seq = Tweens.Sequence()
            .AppendCallback(Say("begin"))
            .Append(Named("A", 1f))
            .Join(Named("B", 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(Say("after gap"))
            .Append(Named("C", 1f))
            .InsertCallback(0.75f, Say("inserted"))
            .Insert(2f, Named("D", 0.25f))
            .Prepend(Named("P", 0.25f))
            .PrependInterval(0.5f)
            .OnComplete(Say("sequence done"));
        Assert.Equal(3.25f, seq.Duration, 5);

        // The starting frame. After it 80 short frames or a single long one cover 4 s, and the
        // events must come in the same order either way.
        _world.Step(0.01f);
        for (var i = 0; i < frames; i++) _world.Step(frame);

        Assert.Equal(new[]
        {
            "P start", "P done", "begin", "A start", "B start", "B done", "inserted", "A done",
            "after gap", "C start", "D start", "D done", "C done", "sequence done",
        }, _heard);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 2f, 2)]
    [InlineData(LoopType.Yoyo, 1.5f, 0f, 1)]
    public void LoopingSequencesReplayOrReverseAndHandValuesOverCleanly(LoopType type, float atTwoAndAHalf, float atEnd, int firstStarts)
    {
        var starts = 0;
        var mids = 0;
        var loops = 0;
        Tweens.Sequence()
            .Append(Float(1f, 1f).OnStart(() => starts++))
            .Append(Float(2f, 1f))
            .InsertCallback(0.5f, () => mids++)
            .SetLoops(2, type)
            .OnStepComplete(() => loops++);

        // One frame to start and six to reach 1.5 s, halfway through the second tween, which goes
        // from 1 to 2.
        Frames(1 + 6);
        Assert.Equal(1.5f, _value, 5);
        // Now at 2.5 s, half a second into the second loop. Restart replays from the beginning and
        // gives 0.5; Yoyo runs backwards from 2 and gives 1.5.
        Frames(4);
        Assert.Equal(atTwoAndAHalf, _value, 5);
        Frames(6);
        Assert.Equal(atEnd, _value, 5);
        // Restart starts the first tween again in loop two, while Yoyo only runs it in reverse, so
        // OnStart counts 2 and 1. The callback at 0.5 fires once per loop in both.
        Assert.Equal((firstStarts, 2, 2), (starts, mids, loops));
    }

    [Fact]
    public void NestedSequencesKeepTimeOrderWithTheirParentInOneLongFrame()
    {
        var inner = Tweens.Sequence()
            .AppendCallback(Say("i0"))
            .Append(Named("inner tween", 0.5f))
            .InsertCallback(0.2f, Say("i0.2"))
            .AppendCallback(Say("i0.5"));
        _heard.Clear();
        // The inner sequence is 0.5 long and outlasts X, so "o-end" falls at 0.5. Two loops take 1
        // s, and the 2 s frame below plays both.
        Tweens.Sequence()
            .AppendCallback(Say("o0"))
            .Append(Named("X", 0.3f))
            .Insert(0f, inner)
            .AppendCallback(Say("o-end"))
            .SetLoops(2);

        _world.Step(0.01f);
        _world.Step(2f);

        // Sorted by time across both levels: "i0.2" comes before "X done" at 0.3. Items that share
        // a time keep the order in which they were added.
        var loop = new[] { "o0", "X start", "i0", "inner tween start", "i0.2", "X done", "inner tween done", "i0.5", "o-end" };
        Assert.Equal(loop.Concat(loop), _heard);
    }

    [Theory]
    [InlineData(true, "a mid b done")]
    [InlineData(false, "a")]
    public void CompleteJumpsToTheEndFiringTheUnfiredCallbacksWhenAsked(bool withCallbacks, string expected)
    {
        var seq = Tweens.Sequence()
            .AppendCallback(Say("a"))
            .Append(Float(1f, 1f))
            .AppendCallback(Say("b"))
            .InsertCallback(0.5f, Say("mid"))
            .OnComplete(Say("done"));
        Frames(2);
        // At 0.25 s just "a" has fired. With callbacks the rest follow in time order; without them
        // even OnComplete stays silent, yet the value still goes to its end.
        seq.Complete(withCallbacks);
        Assert.Equal(expected, string.Join(" ", _heard));
        Assert.Equal(1f, _value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingASequenceKillsItsChildren()
    {
        var childKilled = 0;
        var child = Float(1f, 1f).OnKill(() => childKilled++);
        var later = Named("later", 1f);
        var seq = Tweens.Sequence().Append(child).Append(later);
        Frames(3);
        Assert.Equal(0.5f, _value);

        seq.Kill();
        Frames(8);
        Assert.Equal(0.5f, _value);
        Assert.Equal(1, childKilled);
        Assert.False(child.IsActive);
        Assert.False(later.IsActive);
        Assert.Empty(_heard);
        // Children count as alive tweens too, so 0 shows that none is left behind, not even the
        // one that had not begun.
        Assert.Equal(0, _world.Tweens.AliveCount);
    }

    [Fact]
    public void AChildWhoseTargetDiesStopsWhileTheSequenceGoesOn()
    {
        var go = new GameObject("doomed");
        var seq = Tweens.Sequence()
            .Append(go.Transform.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(Float(2f, 2f));
        Frames(3);
        GameObject.Destroy(go);
        var at = go.Transform.Position;
        // Five frames make 1 s: the move has stopped where its target was destroyed, while the
        // joined tween is halfway to 2.
        Frames(2);
        Assert.Equal(at, go.Transform.Position);
        Assert.Equal(1f, _value);
        Frames(4);
        Assert.Equal(2f, _value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void UnsoundBuildingIsRefusedWithAWarning()
    {
        var log = new CaptureLogSink();
        Log.AddThreadSink(log);
        try
        {
            var running = Float(1f, 1f);
            var seq = Tweens.Sequence().AppendInterval(1f);
            // This frame starts both running and seq, which is what makes the later Append calls
            // invalid.
            Frames(1);
            var late = Tweens.Sequence();
            late.Append(running);           // already running on its own
            late.Append(late);              // into itself
            Assert.Equal(0f, late.Duration);

            seq.Append(Float(1f, 1f));  // seq has started: too late
            Assert.Equal(1f, seq.Duration);

            var endless = Tweens.Sequence().Append(Float(1f, 0.5f).SetLoops(-1));
            // An endless child would leave the sequence without an end, so it is counted as a
            // single pass of 0.5. That is the fourth warning, after the two on late and the one on
            // seq.
            Assert.Equal(0.5f, endless.Duration);
            Assert.Equal(4, log.Count(LogLevel.Warning));

            // A tween inside a sequence answers to the sequence only.
            var owned = Float(1f, 1f);
            Tweens.Sequence().Append(owned);
            owned.Pause();
            Assert.Equal(5, log.Count(LogLevel.Warning));
            // Being refused by a sequence does no harm to the tween, which runs on by itself.
            Assert.True(running.IsActive);
        }
        finally { Log.RemoveThreadSink(log); }
    }
}
