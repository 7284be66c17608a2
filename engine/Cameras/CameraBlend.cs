namespace Hoofhaven.Engine.Cameras;

/// <summary>How a blend eases from the old view to the new one. Values are fixed: data stores them as integers.</summary>
public enum CameraBlendStyle
{
    Cut = 0,
    EaseInOut = 1,
    EaseIn = 2,
    EaseOut = 3,
    HardIn = 4,
    HardOut = 5,
    Linear = 6,
    Custom = 7,
}

/// <summary>A blend's look: its easing and how long it takes. A zero or negative duration is a cut.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration, Func<float, float>? Curve = null)
{
    public static readonly CameraBlend Cut = new(CameraBlendStyle.Cut, 0f);

    public bool IsCut => Style == CameraBlendStyle.Cut || !(Duration > 0f);

    /// <summary>The weight of the new view at <paramref name="progress"/> (0..1 of the duration).</summary>
    public float Evaluate(float progress)
    {
        if (IsCut || progress >= 1f) return 1f;
        var t = progress <= 0f ? 0f : progress;
        return Style switch
        {
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            CameraBlendStyle.EaseIn => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            CameraBlendStyle.EaseOut => MathF.Sin(t * MathF.PI * 0.5f),
            CameraBlendStyle.HardIn => t * t * t,
            CameraBlendStyle.HardOut => 1f - (1f - t) * (1f - t) * (1f - t),
            CameraBlendStyle.Custom => EvaluateCurve(t),
            _ => t,
        };
    }

    private float EvaluateCurve(float t)
    {
        if (Curve == null) return t;
        var v = Curve(t);
        // A broken curve must not throw the camera into NaN; fall back to a straight blend.
        return float.IsFinite(v) ? v : t;
    }
}

/// <summary>A blend used between two named virtual cameras; "*" in either name matches any camera.</summary>
public sealed record CameraBlendRule(string From, string To, CameraBlend Blend)
{
    public const string Any = "*";
}

/*
 * One running blend of a brain. The source is the camera that was live (read live each frame, so a
 * moving camera keeps moving) or, when the blend interrupted another blend, the frozen pose the view
 * had at that moment. Duration and TimeInBlend may be changed while it runs to stretch or cut it short.
 */
public sealed class CameraBlendState
{
    internal CameraBlendState(VirtualCamera? previous, bool frozen, CameraPose fromPose, VirtualCamera to, CameraBlend blend)
    {
        Previous = previous;
        From = frozen ? null : previous;
        FromPose = fromPose;
        To = to;
        Blend = blend;
        Duration = blend.Duration;
    }

    /// <summary>The camera blended from, or null when the blend started from a frozen mid-blend pose.</summary>
    public VirtualCamera? From { get; internal set; }
    /// <summary>The camera that was live before this blend began, frozen start or not.</summary>
    public VirtualCamera? Previous { get; }
    /// <summary>The pose blended from, refreshed each frame while <see cref="From"/> is alive.</summary>
    public CameraPose FromPose { get; internal set; }
    public VirtualCamera To { get; }
    public CameraBlend Blend { get; }
    public float Duration { get; set; }
    public float TimeInBlend { get; set; }

    /// <summary>Elapsed fraction 0..1.</summary>
    public float Progress => Duration > 0f ? Math.Clamp(TimeInBlend / Duration, 0f, 1f) : 1f;
    /// <summary>The eased weight of <see cref="To"/>.</summary>
    public float Weight => Blend.Evaluate(Progress);
    public bool IsComplete => !(Duration > 0f) || TimeInBlend >= Duration;

    /// <summary>Changes the length and keeps the completed fraction.</summary>
    public void Rescale(float duration)
    {
        if (!(duration > 0f)) { TimeInBlend = Duration = 0f; return; }
        var fraction = Progress;
        Duration = duration;
        TimeInBlend = fraction * duration;
    }
}
