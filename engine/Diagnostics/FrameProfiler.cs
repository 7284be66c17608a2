using System.Diagnostics;

namespace Hoofhaven.Engine.Diagnostics;

/// <summary>The parts of a frame a <see cref="FrameProfiler"/> times, in frame order.</summary>
public enum FramePhase
{
    Starts, FixedUpdate, Physics, Update, Routines, Tweens, Navigation, Effects, LateUpdate, Cameras, Scenes, Destroys,
    // Phases outside World.Step that a driver (the headless player) marks itself.
    Think, Interface, Ledger, Sight,
}

/*
 * Adds up the stopwatch time spent in each phase of the frame. Off unless a world is given one
 * (World.Profiler); then each phase costs two timestamp reads and nothing is allocated.
 */
public sealed class FrameProfiler
{
    public static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[] _ticks = new long[PhaseCount];
    private readonly long[] _bytes = new long[PhaseCount];
    private long _mark, _bytesMark;

    /// <summary>Starts timing from now.</summary>
    public void Begin()
    {
        _bytesMark = GC.GetAllocatedBytesForCurrentThread();
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Books the time and the bytes allocated since the last Begin or End to <paramref name="phase"/>.</summary>
    public void End(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)phase] += now - _mark;
        _bytes[(int)phase] += bytes - _bytesMark;
        _bytesMark = bytes;
        _mark = Stopwatch.GetTimestamp();
    }

    public long Bytes(FramePhase phase) => _bytes[(int)phase];

    public double Seconds(FramePhase phase) => _ticks[(int)phase] / (double)Stopwatch.Frequency;

    public double TotalSeconds
    {
        get
        {
            long t = 0;
            foreach (var x in _ticks) t += x;
            return t / (double)Stopwatch.Frequency;
        }
    }

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
    }

    /// <summary>One line per phase, costliest first: microseconds and bytes allocated per frame, share of the time.</summary>
    public string Describe(long frames)
    {
        var total = Math.Max(TotalSeconds, 1e-12);
        var phases = Enum.GetValues<FramePhase>().OrderByDescending(Seconds).Where(p => _ticks[(int)p] > 0 || _bytes[(int)p] > 0);
        return string.Join(Environment.NewLine, phases.Select(p =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"  {p,-12} {Seconds(p) * 1e6 / Math.Max(1, frames),9:0.0} µs/frame  {Seconds(p) / total * 100,5:0.0}%  {Bytes(p) / (double)Math.Max(1, frames),8:0.#} B/frame")));
    }
}
