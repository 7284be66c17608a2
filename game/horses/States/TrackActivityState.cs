using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Flow;
using Hoofhaven.Settings;

namespace Hoofhaven.Horses;

/*
 * A rented lap on a track (obstacle course, race): walk to the track's origin, wait there until no
 * horse of the same kind is within the first or last 4 % of any lap, then run the spline until the
 * activity's time is up (time, not position, ends it), and bring the client back. The registry of
 * lap positions is shared by every horse of one kind and lives with the world.
 */
public abstract class TrackActivityState : HorseStateBehavior
{
    public const float StartSpeed = 5f;
    public const float ClearBand = 0.04f;

    public Spline? Track;
    public bool _reachedTrackStart;
    public ActivityTracker.Record? _activityRecord;

    protected abstract Dictionary<TrackActivityState, float> splinePositions { get; }

    public bool ReachedTrackStart => _reachedTrackStart;

    public override void EnterStateAbstract()
    {
        horse.SetClientDeskPosition(Transform.Position);
        horse.PlayHorseNoisesSFX();
        _reachedTrackStart = false;
        if (Track != null) SendAgent(Track.Transform.Position);
        HapticForPlayer(HapticTypes.Success);
        if (horse.splineController != null) horse.splineController.Speed = StartSpeed;
    }

    public override void UpdateState()
    {
        if (!_reachedTrackStart)
        {
            if (Track == null || !Arrived(TrackTolerance) || HorsesNearbyOnSpline()) return;
            _reachedTrackStart = true;
            splinePositions[this] = 0f;
            var follower = horse.splineController;
            if (follower != null)
            {
                follower.Enabled = true;
                follower.Mode = SplineFollowMode.Loop;
                follower.Spline = Track;
                follower.Restart();
            }
            _activityRecord = ActivityTracker.StartActivity(horse, ActivityTracker.GetRentTime(horse.horseData.ranch));
            EnableAgent(false);
            return;
        }
        if (horse.splineController != null) splinePositions[this] = horse.splineController.NormalizedPosition;
        if (_activityRecord == null || _activityRecord.progress < 1f) return;
        splinePositions.Remove(this);
        OnLapTimeOver();
        horse.state = Horse.HorseState.dropOffClient;
    }

    protected virtual void OnLapTimeOver() { }

    public bool HorsesNearbyOnSpline()
    {
        foreach (var p in splinePositions.Values)
            if (p < ClearBand || p > 1f - ClearBand) return true;
        return false;
    }

    public override bool TryExitState()
    {
        if (horse.splineController != null) horse.splineController.Enabled = false;
        splinePositions.Remove(this);
        ActivityTracker.EndActivity(_activityRecord);
        _activityRecord = null;
        ActivityWear.Apply(horse);
        return true;
    }

    protected override void OnDestroy() => splinePositions.Remove(this);
}

/// <summary>A rented activity leaves the horse dirtier and sadder, once those needs exist on its ranch.</summary>
public static class ActivityWear
{
    public static void Apply(Horse horse)
    {
        var ranch = SaveManager.SaveData.GetRanchSave(horse.horseData.ranch);
        if (ranch.WashingIsUnlocked) horse.dirtAmount += 1;
        if (ranch.MeditationIsUnlocked) horse.SadnessAmount += 1;
    }
}

public sealed class ObstacleCourseState : TrackActivityState
{
    private sealed class Registry { public readonly Dictionary<TrackActivityState, float> Positions = new(); }

    protected override Dictionary<TrackActivityState, float> splinePositions => World.State<Registry>().Positions;
}

public sealed class RaceState : TrackActivityState
{
    private sealed class Registry { public readonly Dictionary<TrackActivityState, float> Positions = new(); }

    public event Action<Spline>? RaceActivityEndedEvent;

    protected override Dictionary<TrackActivityState, float> splinePositions => World.State<Registry>().Positions;

    protected override void OnLapTimeOver()
    {
        if (Track != null) RaceActivityEndedEvent?.Invoke(Track);
    }

    public override bool TryExitState()
    {
        base.TryExitState();
        RaceActivityEndedEvent = null;
        return true;
    }
}
