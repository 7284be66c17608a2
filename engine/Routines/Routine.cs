/*
 * Runs iterator bodies as cooperative routines that advance in slices between waits.
 * RoutineRunner.Start creates a Routine and calls Advance, which runs the body until it yields
 * something to wait for and stores the resume condition in the Routine's internal fields. Each
 * later Step asks Ready whether that condition holds and, if so, calls Advance again. Stopping
 * only marks a routine and clears its state; Step drops it from the list afterwards, so the lists
 * stay stable while bodies run.
 */
using System.Collections;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Routines;

/// <summary>Anything a routine can wait on: it resumes once KeepWaiting turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time (scaled).</summary>
public sealed class WaitForSeconds
{
    /// <summary>
    /// Holds a duration only. Advance adds the clock's time at the moment of the yield, so one
    /// instance can be yielded repeatedly.
    /// </summary>
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits the given seconds of real time (unscaled).</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    /// <summary>
    /// Tested once at the yield, then once per Step from the next frame on. If the condition
    /// already holds at the yield, the routine continues without losing a frame.
    /// </summary>
    public bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : IYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting => _condition();
}

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Routine : IYieldInstruction
{
    /// <summary>
    /// Innermost body on top. An outer body moves on only after the nested one above it has
    /// finished and been popped.
    /// </summary>
    internal readonly Stack<IEnumerator> _stack = new();
    internal double _resumeAt;
    internal int _resumeFrame;
    internal bool _resumeOnRealTime;
    internal IYieldInstruction? _waitingOn;
    internal RoutineRunner? _runner;

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; }
    public bool IsDone => !IsRunning;
    /// <summary>
    /// Turns false on a normal end, a stop or a failure, so a waiting routine is released in all
    /// three cases.
    /// </summary>
    public bool KeepWaiting => IsRunning;

    internal Routine(IEnumerator body, Component? owner)
    {
        _stack.Push(body);
        Owner = owner;
    }

    public void Stop() => _runner?.StopRoutine(this);
}

/*
 * Steps every running routine once per frame, after Update. A routine runs at once up to its
 * first yield when started. Yields understood: null (next frame), WaitForSeconds (game time),
 * WaitForSecondsRealtime, any IYieldInstruction (WaitUntil, WaitWhile, another Routine, a tween),
 * and a nested IEnumerator, which runs inside this routine. A routine that throws is logged and
 * ends; routines of an owner stop when the owner's object is deactivated or destroyed.
 */
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _added = new();
    private bool _stepping;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _running.Count + _added.Count;

    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var r = new Routine(body, owner) { _runner = this, IsRunning = true };
        // The caller still gets a Routine, already done, and no line of the body has run.
        if (owner != null && (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed))
        {
            Log.Warning($"Routine : {owner} is not active; the routine does not start.");
            r.IsRunning = false;
            return r;
        }
        Advance(r);
        if (r.IsRunning)
        {
            // Routines started by a body during Step wait in _added until the loop ends, so they
            // are first stepped in the next frame.
            if (_stepping) _added.Add(r);
            else _running.Add(r);
        }
        return r;
    }

    internal void StopRoutine(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r._stack.Clear();
        r._waitingOn = null;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) StopRoutine(r);
        foreach (var r in _added) if (r.Owner == owner) StopRoutine(r);
    }

    public void StopAll()
    {
        foreach (var r in _running) StopRoutine(r);
        foreach (var r in _added) StopRoutine(r);
    }

    internal void Step()
    {
        _stepping = true;
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || !Ready(r)) continue;
            Advance(r);
        }
        _stepping = false;
        // Removal waits until the loop is over, because taking entries out earlier would shift the
        // indexes it still has to visit.
        _running.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0)
        {
            foreach (var r in _added) if (r.IsRunning) _running.Add(r);
            _added.Clear();
        }
    }

    private bool Ready(Routine r)
    {
        // Keeps a routine started in Update of frame 5 from advancing again in that frame's Step;
        // even a zero-second wait resumes in frame 6.
        if (_world.Time.FrameCount < r._resumeFrame) return false;
        if (r._waitingOn != null)
        {
            if (r._waitingOn.KeepWaiting) return false;
            r._waitingOn = null;
            return true;
        }
        var now = r._resumeOnRealTime ? _world.Time.UnscaledTimeAsDouble : _world.Time.TimeAsDouble;
        // After a plain null yield _resumeAt is 0, so this passes at once. The tolerance absorbs
        // rounding: a deadline of 10.5 is met at 10.4999995.
        return now >= r._resumeAt - 1e-6;
    }

    private void Advance(Routine r)
    {
        var guard = 0;
        while (r.IsRunning && r._stack.Count > 0)
        {
            // Counts each MoveNext in this call, since finished waits and nested bodies loop
            // without leaving the frame. The 10,001st step ends the routine instead of hanging the
            // game.
            if (++guard > 10_000) { Log.Error("Routine : more than 10000 nested steps in one frame; stopped."); StopRoutine(r); return; }
            var top = r._stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine : {(r.Owner?.ToString() ?? "routine")} failed: {e}");
                StopRoutine(r);
                return;
            }
            // The body may have stopped its own routine, which empties the stack; a Pop after that
            // would throw.
            if (!r.IsRunning) return;
            if (!more) { r._stack.Pop(); continue; }

            var y = top.Current;
            r._resumeOnRealTime = false;
            r._resumeAt = 0;
            r._resumeFrame = _world.Time.FrameCount + 1;
            switch (y)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r._resumeAt = _world.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r._resumeOnRealTime = true;
                    r._resumeAt = _world.Time.UnscaledTimeAsDouble + w.Seconds;
                    return;
                case IYieldInstruction instr:
                    // Nothing to wait for, so the body goes on in the same frame.
                    if (!instr.KeepWaiting) { r._resumeFrame = 0; continue; }
                    r._waitingOn = instr;
                    return;
                case IEnumerator nested:
                    // The loop runs the nested body's first step immediately, and the outer body
                    // resumes in the same frame the nested one ends.
                    r._resumeFrame = 0;
                    r._stack.Push(nested);
                    continue;
                // An unrecognised value, such as a yielded number, waits one frame just like null.
                default:
                    return;
            }
        }
        if (r._stack.Count == 0) r.IsRunning = false;
    }
}
