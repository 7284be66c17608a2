/*
 * Checks when coroutines on a component resume and what ends them. The tests start iterators on a
 * Host, advance the World by hand and compare a log or counter with what should have run by then.
 * StartCoroutine runs the body up to its first yield before it returns, so the first entries are
 * there before any frame. xUnit builds the class anew for each test, so no world time or object
 * carries over.
 */
using System.Collections;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class RoutineTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class Host : Component { }

    private static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Takes a factory, so the wait object is made when the routine reaches the yield and not when
    /// the iterator is built.
    /// </summary>
    private static IEnumerator Waits(List<string> log, Func<object?> wait, string name)
    {
        log.Add(name + ":start");
        yield return wait();
        log.Add(name + ":end");
    }

    [Fact]
    public void GameTimeWaitsFollowTheTimeScaleAndRealTimeWaitsDoNot()
    {
        var host = MakeHost();
        var log = new List<string>();
        _world.Time.TimeScale = 0.5f;
        host.StartCoroutine(Waits(log, () => new WaitForSeconds(1f), "game"));
        host.StartCoroutine(Waits(log, () => new WaitForSecondsRealtime(1f), "real"));
        Assert.Equal(new[] { "game:start", "real:start" }, log);

        _world.Run(66, 1f / 60f); // 1.1 s real, 0.55 s game
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("game:end", log);

        _world.Run(60, 1f / 60f); // 2.1 s real, 1.05 s game
        Assert.Contains("game:end", log);
    }

    [Fact]
    public void NullWaitsOneFrameAndRoutinesCanWaitForEachOtherAndConditions()
    {
        var host = MakeHost();
        var log = new List<string>();
        var flag = false;
        var inner = host.StartCoroutine(Waits(log, () => null, "inner"));
        host.StartCoroutine(Outer());

        IEnumerator Outer()
        {
            yield return inner;
            log.Add("after-inner@" + _world.Time.FrameCount);
            yield return new WaitUntil(() => flag);
            log.Add("after-flag");
        }

        Assert.Equal(new[] { "inner:start" }, log);
        // The waiting routine resumes in the same frame the awaited one finishes.
        _world.Step(0.016f);
        Assert.Equal(new[] { "inner:start", "inner:end", "after-inner@1" }, log);
        // With flag still false the WaitUntil holds through five more frames, so the log stays at
        // three entries.
        _world.Run(5);
        Assert.Equal(3, log.Count);
        flag = true;
        _world.Step(0.016f);
        Assert.Equal("after-flag", log[^1]);
    }

    [Fact]
    public void StoppingDeactivatingAndThrowingEndRoutines()
    {
        var capture = new CaptureLogSink();
        Log.AddThreadSink(capture);
        try
        {
            var host = MakeHost();
            var ticks = 0;
            IEnumerator Ticker() { while (true) { ticks++; yield return null; } }
            IEnumerator Thrower() { yield return null; throw new InvalidOperationException("boom"); }

            var a = host.StartCoroutine(Ticker());
            var b = host.StartCoroutine(Thrower());
            _world.Run(3);
            // One tick inside StartCoroutine plus one in each of three frames makes 4. The
            // exception from Thrower ends that routine alone and goes to the log; it does not come
            // out of Run.
            Assert.Equal(4, ticks);
            Assert.True(b.IsDone);
            Assert.True(capture.Contains("boom"));

            a.Stop();
            _world.Run(3);
            Assert.Equal(4, ticks);

            host.StartCoroutine(Ticker());
            host.GameObject.SetActive(false);
            _world.Run(3);
            // The second Ticker ticks once as it starts, 4 to 5, and deactivating its object ends
            // it before a frame runs.
            Assert.Equal(5, ticks);
        }
        finally { Log.RemoveThreadSink(capture); }
    }
}
