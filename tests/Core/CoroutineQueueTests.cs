/*
 * Drives the static CoroutineQueue through frames of a private World and checks the frame in which
 * each queued routine starts and ends. Routines write lines such as "a end 7" to a shared journal,
 * while a probe component records the playing flag once per frame; the helpers look up both by
 * name or frame number. Routines are enqueued first, then the world is run, since nothing advances
 * between calls to Run.
 */
using System.Collections;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Core;

public sealed class CoroutineQueueTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Registered as a log sink in the constructor and removed in Dispose, so that a later test on
    /// the same thread does not write into it.
    /// </summary>
    private readonly CaptureLogSink _log = new();
    private readonly List<string> _journal = new();
    private readonly List<(int Frame, bool Playing)> _playing = new();

    public CoroutineQueueTests()
    {
        Log.AddThreadSink(_log);
        // Samples PlayingCoroutine at the end of every frame, after routines have stepped.
        new GameObject("probe").AddComponent<Probe>().Sample = () => _playing.Add((_world.Time.FrameCount, CoroutineQueue.PlayingCoroutine));
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
    }

    private sealed class Probe : Component
    {
        public Action? Sample;
        protected internal override void LateUpdate() => Sample?.Invoke();
    }

    private int Frame => _world.Time.FrameCount;

    /// <summary>
    /// An iterator body runs only once it is first stepped, so "start" records the frame in which
    /// the queue begins the routine, not the one in which it was enqueued. With frames 2 and no
    /// wait, a start in frame 4 gives an end in frame 6; with frames 0 both fall in the same step.
    /// </summary>
    private IEnumerator Sequence(string id, int frames, float waitSeconds = 0f)
    {
        _journal.Add($"{id} start {Frame}");
        if (waitSeconds > 0) yield return new WaitForSeconds(waitSeconds);
        for (var i = 0; i < frames; i++) yield return null;
        _journal.Add($"{id} end {Frame}");
    }

    /// <summary>
    /// Throws on its second step, one frame after "fail start", so the queue has to cope with a
    /// failure in a routine that is already running.
    /// </summary>
    private IEnumerator Failing()
    {
        _journal.Add($"fail start {Frame}");
        yield return null;
        throw new InvalidOperationException("camera target missing");
    }

    /// <summary>
    /// Parses the last word of the one matching entry, so "a end 7" gives 7. Single makes the
    /// lookup throw if the entry is missing or was written twice, which also catches a routine that
    /// ran again.
    /// </summary>
    private int FrameOf(string entry) => int.Parse(_journal.Single(e => e.StartsWith(entry + " ", StringComparison.Ordinal)).Split(' ')[^1]);

    /// <summary>
    /// Throws for a frame that was not sampled, so ask only about frames the world has already run.
    /// </summary>
    private bool PlayingAt(int frame) => _playing.Single(p => p.Frame == frame).Playing;

    /// <summary>The second started in a later frame than the first ended, with the flag down in between.</summary>
    private void AssertIdleFrameBetween(string endOfFirst, string startOfSecond)
    {
        var end = FrameOf(endOfFirst);
        var start = FrameOf(startOfSecond);
        // With an end in frame 5 the start may be 6 or 7. The flag is then read for frame 5 or 6,
        // so the idle sample may be the one taken late in the ending frame itself.
        Assert.InRange(start, end + 1, end + 2);
        Assert.False(PlayingAt(start - 1));
    }

    [Fact]
    public void QueuedRoutinesPlayOneAfterAnotherWithOneIdleFrameBetween()
    {
        CoroutineQueue.Enqueue(Sequence("a", 0, waitSeconds: 0.1f));
        CoroutineQueue.Enqueue(Sequence("b", 2));
        _world.Run(20);

        var aEnd = FrameOf("a end");
        // The second argument of Range is a count, so this covers frames 1 to aEnd - 1 and leaves
        // the ending frame out.
        Assert.All(Enumerable.Range(1, aEnd - 1), f => Assert.True(PlayingAt(f)));
        AssertIdleFrameBetween("a end", "b start");
        Assert.True(PlayingAt(FrameOf("b start")));
        Assert.False(PlayingAt(FrameOf("b end") + 1));
        Assert.False(CoroutineQueue.PlayingCoroutine);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopPlayingLetsThePlayingRoutineFinishAndHoldsTheRest(bool restartAtOnce)
    {
        CoroutineQueue.Enqueue(Sequence("a", 5));
        CoroutineQueue.Enqueue(Sequence("b", 1));
        // Two frames leave a, which needs five, in the middle of its run when the queue is
        // stopped.
        _world.Run(2);
        CoroutineQueue.StopPlaying();
        if (restartAtOnce) CoroutineQueue.StartPlaying();
        _world.Run(15);

        Assert.Contains(_journal, e => e.StartsWith("a end", StringComparison.Ordinal));
        if (restartAtOnce)
        {
            // Restarting while a plays keeps the one loop: b still waits for a.
            AssertIdleFrameBetween("a end", "b start");
            return;
        }
        Assert.DoesNotContain(_journal, e => e.StartsWith("b", StringComparison.Ordinal));
        Assert.False(CoroutineQueue.PlayingCoroutine);
        // The routine left over is b: stopping holds it in the queue rather than dropping it.
        Assert.Equal(1, CoroutineQueue.QueuedCount);

        CoroutineQueue.StartPlaying();
        _world.Run(3);
        Assert.Contains(_journal, e => e.StartsWith("b start", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoutineWhoseOwnerWasDestroyedIsSkippedAndTheNextPlays()
    {
        var gone = new GameObject("egg").AddComponent<Probe>();
        var kept = new GameObject("box").AddComponent<Probe>();
        CoroutineQueue.Enqueue(Sequence("a", 3));
        CoroutineQueue.Enqueue(Sequence("dead", 1), gone);
        CoroutineQueue.Enqueue(Sequence("alive", 1), kept);
        // Destroyed before the first frame runs, so the owner is long gone when the turn of "dead"
        // comes after a. The skip must not cost extra frames either: "alive" still has to start
        // within two frames of the end of a.
        GameObject.Destroy(gone.GameObject);
        _world.Run(12);

        Assert.DoesNotContain(_journal, e => e.StartsWith("dead", StringComparison.Ordinal));
        AssertIdleFrameBetween("a end", "alive start");
        Assert.True(_log.Contains("CoroutineQueue : skipped"));
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndTheQueueGoesOn()
    {
        CoroutineQueue.Enqueue(Failing());
        CoroutineQueue.Enqueue(Sequence("next", 1));
        _world.Run(8);

        Assert.Contains("camera target missing", _log.Lines.Single(l => l.Level == LogLevel.Error).Message);
        // With "fail start" in frame 1 the exception comes in frame 2 and the next routine starts
        // in frame 3, so a failure leaves the same idle frame as a normal end.
        Assert.Equal(FrameOf("fail start") + 2, FrameOf("next start"));
        Assert.False(PlayingAt(FrameOf("next start") - 1));
        Assert.False(CoroutineQueue.PlayingCoroutine);
    }

    [Fact]
    public void AbortAllCoroutinesStopsThePlayingRoutineAtOnceAndClearsThePlayingFlag()
    {
        CoroutineQueue.Enqueue(Sequence("a", 10));
        CoroutineQueue.Enqueue(Sequence("b", 1));
        _world.Run(2);
        Assert.True(CoroutineQueue.PlayingCoroutine);

        CoroutineQueue.AbortAllCoroutines();
        // Read before another frame runs, so the abort itself has to clear the flag.
        Assert.False(CoroutineQueue.PlayingCoroutine);
        _world.Run(15);
        Assert.DoesNotContain(_journal, e => e.StartsWith("a end", StringComparison.Ordinal) || e.StartsWith("b", StringComparison.Ordinal));

        // The abort ends a for good but keeps b queued and the queue halted, so b needs this call
        // to play.
        CoroutineQueue.StartPlaying();
        _world.Run(3);
        Assert.Contains(_journal, e => e.StartsWith("b end", StringComparison.Ordinal));
    }

    [Fact]
    public void RoutinesEnqueuedInAnOldWorldDoNotLeakIntoANewOne()
    {
        // Leaves the old world both stopped and with a routine waiting, so the two asserts below
        // show that neither state carries over.
        CoroutineQueue.StopPlaying();
        CoroutineQueue.Enqueue(Sequence("old", 1));
        using var fresh = new World();
        Assert.Equal(0, CoroutineQueue.QueuedCount);
        Assert.True(CoroutineQueue.ShouldRun);
        // Hands the current role back to _world before fresh is disposed on leaving the method.
        _world.MakeCurrent();
    }
}
