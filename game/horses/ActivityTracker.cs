using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Stats;


namespace Hoofhaven.Game.Horses;

/*
 * The shared timer of rented activities and other timed work (washing, meditation). Every frame it
 * adds the frame time to each record's clock; a record's progress is clock over duration. The rent
 * time of a ranch follows how many horse boxes it has bought. The activity areas time their work
 * here too, so pausing or speeding the game moves every timer alike.
 */
[Singleton(DontDestroyOnLoadMode.Disable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class ActivityTracker : Singleton<ActivityTracker>
{
    /// <summary>The rent time while the barn tutorial runs, so the first rental is quick.</summary>
    public const float TutorialRentTime = 2f;
    /// <summary>The rent time of a tracker given no timer curve.</summary>
    public const float FallbackRentTime = 10f;

    public sealed class Record
    {
        public Horse? Horse;
        public float Duration;
        public float Clock;

        public float Progress => Duration > 0f ? Math.Clamp(Clock / Duration, 0f, 1f) : 1f;
    }

    public IncrementalStat? TimerPerHorseUnlocked;
    public readonly List<Record> Records = new();
    private bool _warnedNoTimer;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < Records.Count; i++) Records[i].Clock += dt;
    }

    private static ActivityTracker? Tracker
    {
        get
        {
            var t = Instance;
            if (t == null) Log.Warning("ActivityTracker : no tracker in this world; activities are not timed.");
            return t;
        }
    }

    public static Record StartActivity(Horse? horse, float timer)
    {
        var record = new Record { Horse = horse, Duration = timer };
        Tracker?.Records.Add(record);
        return record;
    }

    public static void EndActivity(Horse horse)
    {
        var t = Tracker;
        if (t == null) return;
        var i = t.Records.FindIndex(r => r.Horse == horse);
        if (i >= 0) t.Records.RemoveAt(i);
    }

    public static void EndActivity(Record? record)
    {
        if (record == null) return;
        Tracker?.Records.Remove(record);
    }

    public static Record? GetRecord(Horse horse) => Tracker?.Records.Find(r => r.Horse == horse);

    public static float GetRentTime(Ranch ranch)
    {
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) return TutorialRentTime;
        var t = Tracker;
        if (t?.TimerPerHorseUnlocked == null)
        {
            if (t is { _warnedNoTimer: false }) Log.Warning($"ActivityTracker : no rent timer curve; activities last {FallbackRentTime} s.");
            if (t != null) t._warnedNoTimer = true;
            return FallbackRentTime;
        }
        var boxes = SaveManager.SaveData.GetRanchSave(ranch).BoxesBought;
        var seconds = t.TimerPerHorseUnlocked.GetValueAtLevel(boxes);
        return float.IsFinite(seconds) && seconds > 0f ? seconds : FallbackRentTime;
    }
}
