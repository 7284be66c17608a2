using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Settings;


namespace Hoofhaven.Game.Horses.States;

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
    private bool _reachedTrackStart;
    public ActivityTracker.Record? ActivityRecord;

    protected abstract Dictionary<TrackActivityState, float> SplinePositions { get; }

    public bool ReachedTrackStart => _reachedTrackStart;

    public override void EnterStateAbstract()
    {
        Horse.SetClientDeskPosition(Transform.Position);
        Horse.Cue(HorseCue.Noise);
        _reachedTrackStart = false;
        if (Track != null) SendAgent(Track.Transform.Position);
        HapticForPlayer(HapticTypes.Success);
        if (Horse.SplineController != null) Horse.SplineController.Speed = StartSpeed;
    }

    public override void UpdateState()
    {
        if (!_reachedTrackStart)
        {
            if (Track == null || !Arrived(TrackTolerance) || HorsesNearbyOnSpline()) return;
            _reachedTrackStart = true;
            SplinePositions[this] = 0f;
            var follower = Horse.SplineController;
            if (follower != null)
            {
                follower.Enabled = true;
                follower.Mode = SplineFollowMode.Loop;
                follower.Spline = Track;
                follower.Restart();
            }
            ActivityRecord = ActivityTracker.StartActivity(Horse, ActivityTracker.GetRentTime(Horse.HorseData.Ranch));
            EnableAgent(false);
            return;
        }
        if (Horse.SplineController != null) SplinePositions[this] = Horse.SplineController.NormalizedPosition;
        if (ActivityRecord == null || ActivityRecord.Progress < 1f) return;
        SplinePositions.Remove(this);
        OnLapTimeOver();
        Horse.State = Horse.HorseState.DropOffClient;
    }

    protected virtual void OnLapTimeOver() { }

    public bool HorsesNearbyOnSpline()
    {
        foreach (var p in SplinePositions.Values)
            if (p < ClearBand || p > 1f - ClearBand) return true;
        return false;
    }

    public override bool TryExitState()
    {
        if (Horse.SplineController != null) Horse.SplineController.Enabled = false;
        SplinePositions.Remove(this);
        ActivityTracker.EndActivity(ActivityRecord);
        ActivityRecord = null;
        ActivityWear.Apply(Horse);
        return true;
    }

    protected override void OnDestroy() => SplinePositions.Remove(this);
}

/// <summary>A rented activity leaves the horse dirtier and sadder, once those needs exist on its ranch.</summary>
public static class ActivityWear
{
    public static void Apply(Horse horse)
    {
        var ranch = SaveManager.SaveData.GetRanchSave(horse.HorseData.Ranch);
        if (ranch.WashingIsUnlocked) horse.DirtAmount += 1;
        if (ranch.MeditationIsUnlocked) horse.SadnessAmount += 1;
    }
}

public sealed class ObstacleCourseState : TrackActivityState
{
    private sealed class Registry { public readonly Dictionary<TrackActivityState, float> Positions = new(); }

    protected override Dictionary<TrackActivityState, float> SplinePositions => World.State<Registry>().Positions;
}

public sealed class RaceState : TrackActivityState
{
    private sealed class Registry { public readonly Dictionary<TrackActivityState, float> Positions = new(); }

    public event Action<Spline>? RaceActivityEndedEvent;

    protected override Dictionary<TrackActivityState, float> SplinePositions => World.State<Registry>().Positions;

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
