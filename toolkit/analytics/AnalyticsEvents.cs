/*
 * Turns level and step progress into named analytics events and sends them through
 * AnalyticsServices.Current. GetLevel finds or creates a LevelEvent in the world's shared state,
 * and GetStep does the same for a StepEvent inside it. Each keeps its own start time, so
 * ProgressionStart must come before complete or failed for the reported time to mean anything.
 * Ending a level does not remove it: the caller calls Release afterwards, as AnalyticsManager
 * does.
 */
using Hoofhaven.Engine.Scene;
using Hoofhaven.Toolkit.Ads;


namespace Hoofhaven.Toolkit.Analytics;

/*
 * The publisher toolkit's generic analytics helpers: the four design-event forms and numbered
 * progression "levels" with sub-steps, each timing itself in session play time. Level events are
 * kept per world and in memory only, from their start until their end is written (Release), so a
 * long session holds the levels under way, not every level it has seen.
 */
public static class AnalyticsEvents
{
    private sealed class Shared
    {
        public readonly Dictionary<int, LevelEvent> LevelEvents = new();
        public LevelEvent? Last;
    }

    private static Shared State => World.Current.State<Shared>();

    public static IReadOnlyDictionary<int, LevelEvent> LevelEvents => State.LevelEvents;
    /// <summary>
    /// The level most recently asked for through GetLevel, even if it was only looked up; null
    /// before the first call and after that level is released.
    /// </summary>
    public static LevelEvent? BLevelEvent => State.Last;

    public static void CustomEvent(string eventName) => AnalyticsServices.Current.Design(eventName);
    public static void CustomEvent(string eventName, float eventValue) => AnalyticsServices.Current.Design(eventName, eventValue);
    /// <summary>
    /// A null value marks an event without a number, which is different from sending 0.
    /// </summary>
    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object> customFields) =>
        AnalyticsServices.Current.Design(eventName, null, customFields);
    public static void CustomEvent(string eventName, float eventValue, IReadOnlyDictionary<string, object> customFields) =>
        AnalyticsServices.Current.Design(eventName, eventValue, customFields);

    public static void Progression(ProgressionStatus status, string level1, string? level2 = null) =>
        AnalyticsServices.Current.Progression(status, level1, level2);

    /// <summary>The level event of <paramref name="index"/>, created on first use with <paramref name="id"/> (later ids are ignored).</summary>
    public static LevelEvent GetLevel(int index, string id = "")
    {
        var s = State;
        if (!s.LevelEvents.TryGetValue(index, out var e))
        {
            e = new LevelEvent(index, id);
            s.LevelEvents[index] = e;
        }
        // Set on every call, not just on creation, so fetching an older level makes it the last
        // one again.
        s.Last = e;
        return e;
    }

    /// <summary>Forgets the level event of <paramref name="index"/> once its end is written; a later GetLevel starts it afresh.</summary>
    public static void Release(int index)
    {
        var s = State;
        // Releasing an unknown index does nothing, so calling twice does no harm.
        if (!s.LevelEvents.Remove(index, out var e)) return;
        // After GetLevel(1) and GetLevel(2), Release(1) leaves level 2 as the last; Release(2)
        // clears it and does not go back to an earlier one.
        if (ReferenceEquals(s.Last, e)) s.Last = null;
    }

    /// <summary>
    /// Pads to at least four digits and cuts nothing off: 7 gives "0007" and 12345 gives "12345".
    /// The invariant culture keeps event names the same in every system language.
    /// </summary>
    internal static string FourDigits(int n) => n.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);

    public sealed class LevelEvent
    {
        /// <summary>
        /// Steps belong to their level and leave the dictionary with it, so a level started afresh
        /// after Release has none of the old ones.
        /// </summary>
        private readonly Dictionary<int, StepEvent> _stepEvents = new();

        public string Index { get; }
        public string Id { get; } = "";
        public bool HasId { get; }
        public string World { get; private set; } = "";
        public string IndexAndWorld { get; private set; }
        public bool HasWorld { get; private set; }
        public float SessionPlaytimeStart { get; private set; }
        public IReadOnlyDictionary<int, StepEvent> StepEvents => _stepEvents;

        internal LevelEvent(int levelIndex, string levelId)
        {
            Index = "Level_" + FourDigits(levelIndex);
            // Until a world is set this equals Index, so the events built on it have a usable name
            // from the start.
            IndexAndWorld = Index;
            // An empty id leaves HasId false, and Send then skips the second progression event.
            if (!string.IsNullOrEmpty(levelId)) { Id = "LvlId_" + levelId; HasId = true; }
        }

        public LevelEvent SetWorld(int n)
        {
            World = "World_" + FourDigits(n);
            HasWorld = true;
            IndexAndWorld = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + World;
            return this;
        }

        public StepEvent GetStep(int n)
        {
            // The same number returns the same step, which is what lets a later complete call see
            // the start time stored earlier.
            if (!_stepEvents.TryGetValue(n, out var s)) _stepEvents[n] = s = new StepEvent(this, n);
            return s;
        }

        public void ProgressionStart()
        {
            Send(ProgressionStatus.Start);
            // Starting again moves the start time, so a retry is timed from its own start. Without
            // any start it stays 0, and the time sent would be the whole session's play time.
            SessionPlaytimeStart = AnalyticsTime.SessionPlaytime;
        }

        /// <summary>
        /// The status goes out before the time. Started at 120 s and completed at 165 s, level 3
        /// sends Complete for "Level_0003", then "Time:Level_0003" with 45.
        /// </summary>
        public void ProgressionComplete() { Send(ProgressionStatus.Complete); ProgressionTime(); }
        public void ProgressionFailed() { Send(ProgressionStatus.Fail); ProgressionTime(); }

        public void ProgressionTime() => AnalyticsEvents.CustomEvent("Time:" + Index, AnalyticsTime.SessionPlaytime - SessionPlaytimeStart);

        public void CustomEvent(string name) => AnalyticsEvents.CustomEvent(Index + ":" + name);
        public void CustomEvent(string name, float value) => AnalyticsEvents.CustomEvent(Index + ":" + name, value);
        public void Reset() => AnalyticsEvents.CustomEvent("Reset:" + Index);
        public void Skip() => AnalyticsEvents.CustomEvent("Skip:" + Index);

        public void Money(float value, float valueInWallet)
        {
            AnalyticsEvents.CustomEvent("ClaimableMoney:" + IndexAndWorld, value);
            AnalyticsEvents.CustomEvent("TotalMoney:" + IndexAndWorld, valueInWallet);
        }

        public void Score(float value) => AnalyticsEvents.CustomEvent("Score:" + IndexAndWorld, value);
        public void Progression(float value) => AnalyticsEvents.CustomEvent("Progression:" + IndexAndWorld, value);
        /// <summary>
        /// The value becomes part of the event name rather than its number: "Stars" with 3 on level
        /// 3, with no world set, sends "PlayerPerformance:Level_0003:Stars:3". Many different
        /// values therefore make many different event names.
        /// </summary>
        public void PlayerPerformance(string name, int value) => PlayerPerformanceText(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void PlayerPerformance(string name, float value) => PlayerPerformanceText(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void PlayerPerformance(string name, string value) => PlayerPerformanceText(name, value);
        /// <summary>
        /// The level is in the name here too: "Speed" at 4 on level 3, with no world set, gives
        /// "SpeedLvl:Level_0003:4".
        /// </summary>
        public void IncrementalUpgrade(string name, int level) =>
            AnalyticsEvents.CustomEvent(name + "Lvl:" + IndexAndWorld + ":" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void IncrementalOfflineReward(float value) => AnalyticsEvents.CustomEvent("OfflineReward:" + IndexAndWorld, value);

        private void PlayerPerformanceText(string name, string value) =>
            AnalyticsEvents.CustomEvent("PlayerPerformance:" + IndexAndWorld + ":" + name + ":" + value);

        private void Send(ProgressionStatus status)
        {
            AnalyticsEvents.Progression(status, Index);
            // A level with an id reports each status twice, once by number and once by id, so
            // adding the two up would count it double. The time is sent by number only.
            if (HasId) AnalyticsEvents.Progression(status, Id);
        }

        /// <summary>
        /// A part of a level, reported under its level's number with its own as the second part,
        /// such as "Level_0003" and "Part_0002". The level's id is not used here.
        /// </summary>
        public sealed class StepEvent
        {
            public LevelEvent LevelEvent { get; }
            public string Index { get; }
            public float SessionPlaytimeStart { get; private set; }

            internal StepEvent(LevelEvent level, int n)
            {
                LevelEvent = level;
                Index = "Part_" + FourDigits(n);
            }

            public void ProgressionStart()
            {
                AnalyticsEvents.Progression(ProgressionStatus.Start, LevelEvent.Index, Index);
                // Kept apart from the level's start time, so a step can be started and timed while
                // its level runs on.
                SessionPlaytimeStart = AnalyticsTime.SessionPlaytime;
            }

            public void ProgressionComplete() { AnalyticsEvents.Progression(ProgressionStatus.Complete, LevelEvent.Index, Index); ProgressionTime(); }
            public void ProgressionFailed() { AnalyticsEvents.Progression(ProgressionStatus.Fail, LevelEvent.Index, Index); ProgressionTime(); }
            /// <summary>
            /// Measures from this step's last start; step 2 of level 3 sends
            /// "Time:Level_0003:Part_0002".
            /// </summary>
            public void ProgressionTime() =>
                AnalyticsEvents.CustomEvent("Time:" + LevelEvent.Index + ":" + Index, AnalyticsTime.SessionPlaytime - SessionPlaytimeStart);
            public void Reset() => AnalyticsEvents.CustomEvent("Reset:" + LevelEvent.Index + ":" + Index);
            public void Skip() => AnalyticsEvents.CustomEvent("Skip:" + LevelEvent.Index + ":" + Index);
            public void CustomEvent(string name) => AnalyticsEvents.CustomEvent(LevelEvent.Index + ":" + Index + ":" + name);
        }
    }
}
