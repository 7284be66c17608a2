using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host;

/*
 * Turns real frame times into whole simulation steps of 1/60 s. Real time is summed and spent in
 * fixed steps so the simulation only ever sees the same step length; frame times within a little
 * of 1/60 s count as exactly one step, so timer jitter at 60 fps does not give 0-or-2-step stutter.
 * A long stall runs at most MaxStepsPerFrame steps and drops the rest rather than snowballing.
 * In fixed mode (screenshots, measuring) every frame is exactly one step whatever the clock says.
 */
public sealed class FrameClock
{
    public const float Step = 1f / 60f;
    public const int MaxStepsPerFrame = 4;
    private const double SnapTolerance = 0.002;

    private double _accumulated;

    public bool Fixed { get; init; }

    public int StepsFor(double realSeconds)
    {
        if (Fixed) return 1;
        if (double.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        if (Math.Abs(realSeconds - Step) < SnapTolerance) realSeconds = Step;
        _accumulated += realSeconds;
        var steps = (int)Math.Floor(_accumulated / Step + 1e-6);
        if (steps > MaxStepsPerFrame)
        {
            _accumulated = 0;
            return MaxStepsPerFrame;
        }
        _accumulated = Math.Max(0, _accumulated - steps * Step);
        return steps;
    }
}
