using Hoofhaven.Engine.Input;
using Hoofhaven.Game.Autoplay;

namespace Hoofhaven.Host;

/*
 * What one kind of windowed run adds to the shared frame loop: where the frame's input comes from,
 * who advances the world, and, once the frame is drawn and before it is presented, which pictures
 * are due and whether the run is over. The scene itself is built before the loop starts.
 */
internal abstract class RunMode
{
    /// <summary>Every frame exactly one step, so runs (and their pictures) repeat exactly.</summary>
    public virtual bool FixedClock => false;
    /// <summary>Whether the frame's pointer and keys reach the interface.</summary>
    public virtual bool FeedsInterface => true;
    /// <summary>The mode steps the world itself (<see cref="Advance"/>) instead of the host's clock.</summary>
    public virtual bool StepsItself => false;

    public virtual void Read(InputSample sample) => RaylibInput.Read(sample);

    /// <summary>Steps the world for <paramref name="realSeconds"/>; the number of steps run.</summary>
    public virtual int Advance(double realSeconds) => 0;

    /// <summary>After frame <paramref name="frame"/> is drawn: true when the run is over; a failure sets <paramref name="code"/>.</summary>
    public abstract bool AfterFrame(int frame, ref int code);
}

/// <summary>Play (the game or a showcase scene) until the window closes, or for --frames frames and then the --screenshot.</summary>
internal sealed class PlayMode(int frames, string? screenshotPath) : RunMode
{
    public override bool FixedClock => frames > 0;

    public override bool AfterFrame(int frame, ref int code)
    {
        if (frames <= 0 || frame < frames) return false;
        if (screenshotPath != null && !Screenshot.Save(screenshotPath)) code = 1;
        return true;
    }
}

/// <summary>The gallery's picture run: the overview, then each model alone, into a folder.</summary>
internal sealed class GalleryCaptureMode(GalleryCapture capture, bool fixedClock) : RunMode
{
    public override bool FixedClock => fixedClock;

    public override bool AfterFrame(int frame, ref int code)
    {
        if (!capture.AfterFrame(frame, out var done)) code = 1;
        return done;
    }
}

/// <summary>The scripted picture tour: its own input in place of the devices, one step per frame.</summary>
internal sealed class TourMode(Tour tour) : RunMode
{
    public override bool FixedClock => true;

    public override void Read(InputSample sample) => tour.Read(sample);

    public override bool AfterFrame(int frame, ref int code)
    {
        if (tour.ShotDue is { } shot) tour.Saved(Screenshot.Save(tour.PathOf(shot)));
        if (tour.Failed) code = 1;
        return tour.Finished;
    }
}

/// <summary>The headless player plays while the window watches; pictures each simulated minute or at its moments.</summary>
internal sealed class AutoplayWindowMode : RunMode
{
    private readonly AutoplayRun _run;
    private readonly AutoplayMoments? _moments;
    private readonly BreedingMoments? _breeding;
    private readonly bool _fixedClock;
    private string? _shotDue;

    /// <param name="folder">With a folder (a --screenshot path not ending in .png): one picture per simulated minute and at the moments.</param>
    public AutoplayWindowMode(AutoplayRun run, string? folder, bool fixedClock)
    {
        _run = run;
        _fixedClock = fixedClock;
        if (folder != null) _moments = new AutoplayMoments(folder);
        if (folder != null) _breeding = new BreedingMoments(folder);
        run.MinutePassed += r =>
        {
            Console.Out.WriteLine(r);
            if (folder != null) _shotDue = Path.Combine(folder, $"minute-{r.SimulatedMinutes:00}.png");
        };
    }

    public override bool FixedClock => _fixedClock;
    // The player drives the game; the real mouse must not.
    public override bool FeedsInterface => false;
    public override bool StepsItself => true;

    public override int Advance(double realSeconds) => _run.Advance(realSeconds);

    public override bool AfterFrame(int frame, ref int code)
    {
        _shotDue ??= _moments?.Due(_run, frame);
        _shotDue ??= _breeding?.Due(_run, frame);
        if (_shotDue is { } due)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(due))!);
            Screenshot.Save(due);
            _shotDue = null;
        }
        if (!_run.Finished) return false;
        Console.Out.WriteLine(_run.Report());
        return true;
    }
}
