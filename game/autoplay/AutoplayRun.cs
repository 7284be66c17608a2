using System.Diagnostics;
using System.Globalization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;

namespace Hoofhaven.Game.Autoplay;

/// <summary>How long and how fast an autoplay session runs.</summary>
public sealed record AutoplayOptions
{
    /// <summary>Simulated minutes to play.</summary>
    public double Minutes { get; init; } = 15;
    /// <summary>The player moves on to the next ranch when it opens; off, it stays on the ranch it starts on (the full-ranch showcase).</summary>
    public bool Travel { get; init; } = true;
    /// <summary>Simulated seconds per real second; 0 or less runs as fast as the machine can.</summary>
    public double Speed { get; init; }
    /// <summary>No window: the host must not open one.</summary>
    public bool Headless { get; init; } = true;
    /// <summary>Whether the player hires workers when it can afford them.</summary>
    public bool HireWorkers { get; init; } = true;
    /// <summary>Whether the player buys its own upgrades and horse levels with money to spare (the tutorial's level-up always).</summary>
    public bool BuyUpgrades { get; init; } = true;
}

/// <summary>Where an autoplay session stands.</summary>
public sealed record AutoplayReport(
    double SimulatedMinutes,
    long MoneyEarned,
    long MoneySpent,
    int Money,
    int BoxesBought,
    int Rentals,
    int DeskLevelsBought,
    double FramesPerSecond,
    bool MoneyConserved,
    long Unexplained,
    string Doing,
    double MinuteFramesPerSecond = 0,
    double MinuteBytesPerFrame = 0,
    int WorkersHired = 0,
    int PlayerUpgrades = 0,
    int HorseLevels = 0,
    string Ranch = "",
    int EggsHatched = 0,
    int TypesCollected = 0)
{
    /// <summary>Simulated seconds per real second over the last simulated minute (steady play, warm-up excluded).</summary>
    public double MinuteTimesRealTime => MinuteFramesPerSecond * AutoplayRun.FrameSeconds;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "autoplay {0:0.0} min: {16}, earned {1}, spent {2}, money {3}, boxes {4}, rentals {5}, desk levels {6}, workers {13}, " +
        "player upgrades {14}, horse levels {15}, eggs hatched {17}, types collected {18}, {7:0} frames/s " +
        "(last minute {10:0} frames/s = {11:0}× real time, {12:0.#} B/frame), {8} — {9}",
        SimulatedMinutes, MoneyEarned, MoneySpent, Money, BoxesBought, Rentals, DeskLevelsBought, FramesPerSecond,
        MoneyConserved ? "money conserved" : $"MONEY NOT CONSERVED ({Unexplained:+#;-#;0} unexplained)", Doing,
        MinuteFramesPerSecond, MinuteTimesRealTime, MinuteBytesPerFrame, WorkersHired, PlayerUpgrades, HorseLevels, Ranch, EggsHatched, TypesCollected);
}

/*
 * Plays a world with the headless player. A frame is: the player thinks and writes its input,
 * the pointer goes to the interface (a click is a press and a release, as the desktop host hands
 * it over), the sample goes into the world's InputState, the world steps 1/60 s, and the ledger
 * and counters look at what happened. RunToEnd does that for the whole session (optionally held
 * to Speed times real time) and reports every simulated minute; a host with a window calls
 * Advance once per drawn frame instead.
 */
public sealed class AutoplayRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    public const int FramesPerMinute = 3600;

    private readonly Stopwatch _stepping = new();
    private readonly HashSet<ClientDesk> _handingOver = new();
    private readonly List<ClientDesk> _doneHanding = new();
    private int _boxesAtStart = -1;
    private double _owedFrames;
    private long _allocated;
    private long _minuteFrames, _minuteAllocated;
    private TimeSpan _minuteStepping;
    private double _lastMinuteFps, _lastMinuteBytes;

    public AutoplayRun(World world, AutoplayOptions? options = null, AutoPlayer? player = null)
    {
        World = world;
        Options = options ?? new AutoplayOptions();
        Player = player ?? new AutoPlayer(world, AutoplayRules.Default(Options.HireWorkers, Options.BuyUpgrades, Options.Travel));
    }

    public World World { get; }
    public AutoplayOptions Options { get; }
    /// <summary>When set, each frame's phases (the player's and the world's) are timed into it.</summary>
    public FrameProfiler? Profiler
    {
        get => World.Profiler;
        set => World.Profiler = value;
    }
    /// <summary>Bytes this thread allocated inside StepFrame since the start.</summary>
    public long AllocatedBytes => _allocated;
    public AutoPlayer Player { get; }
    public AutoplayLedger Ledger { get; } = new();
    public long Frames { get; private set; }
    public int Rentals { get; private set; }
    public double SimulatedMinutes => Frames / (double)FramesPerMinute;
    public bool Finished => World.IsQuitting || Frames >= (long)Math.Ceiling(Options.Minutes * FramesPerMinute);

    /// <summary>Raised every simulated minute with the report of the moment.</summary>
    public event Action<AutoplayReport>? MinutePassed;

    /// <summary>One frame of play.</summary>
    public void StepFrame()
    {
        World.MakeCurrent();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        _stepping.Start();
        var p = World.Profiler;
        p?.Begin();
        Player.Think();
        p?.End(FramePhase.Think);
        var sample = Player.Sample;
        FeedInterface(World.State<UiSystem>(), sample);
        p?.End(FramePhase.Interface);
        Ledger.BeforeStep(Player.Sight);
        World.State<InputState>().Apply(sample);
        sample.ClearEdges();
        p?.End(FramePhase.Ledger);
        World.Step(FrameSeconds);
        p?.Begin();
        Player.Sight.Refresh();
        p?.End(FramePhase.Sight);
        Ledger.AfterStep(Player.Sight);
        CountRentals();
        if (_boxesAtStart < 0) _boxesAtStart = BoxesOwned();
        p?.End(FramePhase.Ledger);
        Frames++;
        _stepping.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        _allocated += bytes;
        _minuteAllocated += bytes;
        _minuteFrames++;
        if (Frames % FramesPerMinute != 0) return;
        var seconds = (_stepping.Elapsed - _minuteStepping).TotalSeconds;
        _lastMinuteFps = seconds > 0 ? _minuteFrames / seconds : 0;
        _lastMinuteBytes = _minuteAllocated / (double)_minuteFrames;
        _minuteStepping = _stepping.Elapsed;
        _minuteFrames = _minuteAllocated = 0;
        MinutePassed?.Invoke(Report());
    }

    /// <summary>For a host that draws: plays the frames <paramref name="realSeconds"/> of real time are worth at Speed (1 when not set).</summary>
    public int Advance(double realSeconds)
    {
        var speed = Options.Speed > 0 ? Options.Speed : 1;
        _owedFrames += Math.Max(0, realSeconds) * speed / FrameSeconds;
        var n = 0;
        while (_owedFrames >= 1 && !Finished)
        {
            _owedFrames -= 1;
            StepFrame();
            n++;
        }
        return n;
    }

    /// <summary>Plays to the end without a window, or until <paramref name="stop"/> says so before a frame, and returns the final report.</summary>
    public AutoplayReport RunToEnd(Func<bool>? stop = null)
    {
        var wall = Stopwatch.StartNew();
        while (!Finished && stop?.Invoke() != true)
        {
            StepFrame();
            DiscardDeviceRequests();
            if (Options.Speed > 0)
            {
                var ahead = Frames * FrameSeconds / Options.Speed - wall.Elapsed.TotalSeconds;
                if (ahead > 0.005) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        return Report();
    }

    // Without a window there is no speaker or motor: what the game asked of them is let go each frame,
    // as a host would after playing it, so the queues never fill.
    private readonly List<AudioCommand> _unplayedAudio = new();
    private readonly List<HapticCommand> _unplayedHaptics = new();

    private void DiscardDeviceRequests()
    {
        World.Effects.DrainAudio(_unplayedAudio);
        World.Effects.DrainHaptics(_unplayedHaptics);
        _unplayedAudio.Clear();
        _unplayedHaptics.Clear();
    }

    public AutoplayReport Report()
    {
        var seconds = _stepping.Elapsed.TotalSeconds;
        return new AutoplayReport(
            SimulatedMinutes,
            Ledger.Earned,
            Ledger.Spent,
            Player.Sight.Money,
            _boxesAtStart < 0 ? 0 : BoxesOwned() - _boxesAtStart,
            Rentals,
            Ledger.LevelsBought,
            seconds > 0 ? Frames / seconds : 0,
            Ledger.Conserved,
            Ledger.Unexplained,
            Player.Goal?.Rule ?? "idle",
            _lastMinuteFps,
            _lastMinuteBytes,
            WorkersHired(),
            Ledger.PlayerAndHorseUpgrades.PlayerUpgrades,
            Ledger.PlayerAndHorseUpgrades.HorseLevels,
            GameManager.CurrentPlace.ToString(),
            BreedRule()?.EggsHatched ?? 0,
            Autoplay.BreedRule.TypesCollected());
    }

    private BreedRule? BreedRule()
    {
        foreach (var r in Player.Rules)
            if (r is BreedRule b) return b;
        return null;
    }

    private static int BoxesOwned() => SaveManager.SaveData.GetTotalBoxesBought();

    private static int WorkersHired()
    {
        var n = 0;
        foreach (var r in SaveManager.SaveData.Ranches)
            foreach (var w in r.Workers)
                if (w.Unlocked) n++;
        return n;
    }

    // A hand-over starts when the desk takes a horse; one rental per start.
    private void CountRentals()
    {
        foreach (var desk in Player.Sight.Desks)
        {
            if (desk.IsDestroyed) continue;
            if (desk.HandOverInProgress)
            {
                if (_handingOver.Add(desk)) Rentals++;
            }
            else _handingOver.Remove(desk);
        }
        _doneHanding.Clear();
        foreach (var desk in _handingOver)
            if (desk.IsDestroyed) _doneHanding.Add(desk);
        foreach (var desk in _doneHanding) _handingOver.Remove(desk);
    }

    // The interface sees the pointer as the desktop host shows it: a click quicker than a frame is a press then a release.
    private static void FeedInterface(UiSystem ui, InputSample s)
    {
        var left = (int)MouseButton.Left;
        var down = s.ButtonsDown[left];
        if (s.ButtonsTapped[left] && !down) ui.ProcessPointer(s.PointerPosition, true);
        ui.ProcessPointer(s.PointerPosition, down);
    }

    public void Dispose() => Ledger.Dispose();
}
