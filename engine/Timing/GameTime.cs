namespace Hoofhaven.Engine.Timing;

/*
 * Frame time as the loop hands it in. The loop calls BeginFrame with the real seconds that passed;
 * game time is that times TimeScale, clamped so one long stall never turns into a burst of steps.
 */
public sealed class GameTime
{
    public float TimeScale { get; set; } = 1f;
    /// <summary>The physics step, 1/50 s unless the game sets another.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest game-time step one frame may take.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public double FixedTimeAsDouble { get; internal set; }
    public float Time => (float)TimeAsDouble;
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public float FixedTime => (float)FixedTimeAsDouble;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Real seconds since start; for the simulation this is the loop's sum, not the OS clock.</summary>
    public float RealtimeSinceStartup => (float)UnscaledTimeAsDouble;
    public int FrameCount { get; private set; }
    /// <summary>True while fixed-step hooks run: DeltaTime then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        var unscaled = MathF.Min(realSeconds, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTimeAsDouble += unscaled;
        DeltaTime = unscaled * MathF.Max(0f, TimeScale);
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }

    public float StepDelta => InFixedStep ? FixedDeltaTime : DeltaTime;
}
