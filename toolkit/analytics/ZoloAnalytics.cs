/*
 * Turns game milestones into colon-separated event names and hands them to
 * AnalyticsServices.Current, as design events through CustomEvent or as progression events through
 * Progression. A caller fetches a level with GetLevel and a sub-step with GetStep; both return the
 * same object for the same number, so the start time stored in it is still there when the end is
 * reported. ProgressionStart has to come before ProgressionComplete or ProgressionFailed for the
 * elapsed time to mean anything. The level table and the last fetched level belong to the current
 * world's state.
 */
using Hoofhaven.Engine.Scene;
using QuillonTools.Analytics;
using QuillonTools.ZoloManager.Analyticss;

namespace QuillonTools.ZoloManager;

/*
 * The publisher toolkit's generic analytics helpers: the four design-event forms and numbered
 * progression "levels" with sub-steps, each timing itself in session play time. Level events are
 * kept per world and in memory only.
 */
public static class Analytics
{
    private sealed class Shared
    {
        public readonly Dictionary<int, LevelEvent> LevelEvents = new();
        public LevelEvent? Last;
    }

    /// <summary>
    /// Looked up again on each use, so after a change of world the table and last level come from
    /// the new world.
    /// </summary>
    private static Shared State => World.Current.State<Shared>();

    public static IReadOnlyDictionary<int, LevelEvent> levelEvents => State.LevelEvents;
    public static LevelEvent? bLevelEvent => State.Last;

    public static void CustomEvent(string eventName) => AnalyticsServices.Current.Design(eventName);
    public static void CustomEvent(string eventName, float eventValue) => AnalyticsServices.Current.Design(eventName, eventValue);
    /// <summary>
    /// Passes null rather than 0 as the value, which keeps "no value" distinct from a real zero.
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
        // Read once, so the table and Last changed below belong to the same world state.
        var s = State;
        if (!s.LevelEvents.TryGetValue(index, out var e))
        {
            e = new LevelEvent(index, id);
            s.LevelEvents[index] = e;
        }
        // Set on existing levels too: bLevelEvent is the level fetched last, not the one created
        // last.
        s.Last = e;
        return e;
    }

    /// <summary>
    /// Pads to at least four digits and cuts nothing: 7 gives "0007", 12345 gives "12345". The
    /// invariant culture keeps event names identical on every machine.
    /// </summary>
    internal static string FourDigits(int n) => n.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);

    public sealed class LevelEvent
    {
        private readonly Dictionary<int, StepEvent> _stepEvents = new();

        public string index { get; }
        public string id { get; } = "";
        public bool hasId { get; }
        public string world { get; private set; } = "";
        public string indexAndWorld { get; private set; }
        public bool hasWorld { get; private set; }
        public float sessionPlaytimeStart { get; private set; }
        public IReadOnlyDictionary<int, StepEvent> stepEvents => _stepEvents;

        /// <summary>
        /// Until SetWorld is called, indexAndWorld is just the index, so events built on it already
        /// work. Level 3 with id "boss" gets index "Level_0003" and id "LvlId_boss"; an empty id
        /// leaves hasId false.
        /// </summary>
        internal LevelEvent(int levelIndex, string levelId)
        {
            index = "Level_" + FourDigits(levelIndex);
            indexAndWorld = index;
            if (!string.IsNullOrEmpty(levelId)) { id = "LvlId_" + levelId; hasId = true; }
        }

        public LevelEvent SetWorld(int n)
        {
            world = "World_" + FourDigits(n);
            hasWorld = true;
            indexAndWorld = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + world;
            return this;
        }

        /// <summary>
        /// Steps are created on first request and kept by number, so a later GetStep(2) finds the
        /// start time set by the earlier one.
        /// </summary>
        public StepEvent GetStep(int n)
        {
            if (!_stepEvents.TryGetValue(n, out var s)) _stepEvents[n] = s = new StepEvent(this, n);
            return s;
        }

        /// <summary>
        /// Calling this again restarts the clock, because the start time is overwritten.
        /// </summary>
        public void ProgressionStart()
        {
            Send(ProgressionStatus.Start);
            sessionPlaytimeStart = AnalyticsTime.SessionPlaytime;
        }

        public void ProgressionComplete() { Send(ProgressionStatus.Complete); ProgressionTime(); }
        public void ProgressionFailed() { Send(ProgressionStatus.Fail); ProgressionTime(); }

        /// <summary>
        /// Started at 12.5 and ended at 40, level 3 sends "Time:Level_0003" with 27.5. The start
        /// time is left alone, so a second call measures from the same start; without any start it
        /// is 0 and the full session play time is sent.
        /// </summary>
        public void ProgressionTime() => Analytics.CustomEvent("Time:" + index, AnalyticsTime.SessionPlaytime - sessionPlaytimeStart);

        /// <summary>
        /// The Analytics qualifier matters: a bare CustomEvent would bind to this method and
        /// recurse without end.
        /// </summary>
        public void CustomEvent(string name) => Analytics.CustomEvent(index + ":" + name);
        public void CustomEvent(string name, float value) => Analytics.CustomEvent(index + ":" + name, value);
        /// <summary>
        /// Only reports the reset; the start time and the steps stay as they are.
        /// </summary>
        public void Reset() => Analytics.CustomEvent("Reset:" + index);
        public void Skip() => Analytics.CustomEvent("Skip:" + index);

        public void Money(float value, float valueInWallet)
        {
            Analytics.CustomEvent("ClaimableMoney:" + indexAndWorld, value);
            Analytics.CustomEvent("TotalMoney:" + indexAndWorld, valueInWallet);
        }

        public void Score(float value) => Analytics.CustomEvent("Score:" + indexAndWorld, value);
        public void Progression(float value) => Analytics.CustomEvent("Progression:" + indexAndWorld, value);
        /// <summary>
        /// The number becomes part of the event name instead of its value, so each different result
        /// is a separate event name. Invariant formatting keeps 2.5 as "2.5" where the local
        /// decimal sign is a comma.
        /// </summary>
        public void PlayerPerformance(string name, int value) => PlayerPerformanceText(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void PlayerPerformance(string name, float value) => PlayerPerformanceText(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void PlayerPerformance(string name, string value) => PlayerPerformanceText(name, value);
        public void IncrementalUpgrade(string name, int level) =>
            Analytics.CustomEvent(name + "Lvl:" + indexAndWorld + ":" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void IncrementalOfflineReward(float value) => Analytics.CustomEvent("OfflineReward:" + indexAndWorld, value);

        private void PlayerPerformanceText(string name, string value) =>
            Analytics.CustomEvent("PlayerPerformance:" + indexAndWorld + ":" + name + ":" + value);

        /// <summary>
        /// A level with an id is reported twice, once by index and once by id; the time event goes
        /// out under the index only.
        /// </summary>
        private void Send(ProgressionStatus status)
        {
            Analytics.Progression(status, index);
            if (hasId) Analytics.Progression(status, id);
        }

        /// <summary>
        /// A step reports under its parent's index as the first progression level and its own as
        /// the second, such as "Level_0003" and "Part_0002". It keeps its own start time,
        /// independent of the level's, and the level's id is not used here.
        /// </summary>
        public sealed class StepEvent
        {
            public LevelEvent levelEvent { get; }
            public string index { get; }
            public float sessionPlaytimeStart { get; private set; }

            internal StepEvent(LevelEvent level, int n)
            {
                levelEvent = level;
                index = "Part_" + FourDigits(n);
            }

            public void ProgressionStart()
            {
                Analytics.Progression(ProgressionStatus.Start, levelEvent.index, index);
                sessionPlaytimeStart = AnalyticsTime.SessionPlaytime;
            }

            public void ProgressionComplete() { Analytics.Progression(ProgressionStatus.Complete, levelEvent.index, index); ProgressionTime(); }
            public void ProgressionFailed() { Analytics.Progression(ProgressionStatus.Fail, levelEvent.index, index); ProgressionTime(); }
            public void ProgressionTime() =>
                Analytics.CustomEvent("Time:" + levelEvent.index + ":" + index, AnalyticsTime.SessionPlaytime - sessionPlaytimeStart);
            public void Reset() => Analytics.CustomEvent("Reset:" + levelEvent.index + ":" + index);
            public void Skip() => Analytics.CustomEvent("Skip:" + levelEvent.index + ":" + index);
            public void CustomEvent(string name) => Analytics.CustomEvent(levelEvent.index + ":" + index + ":" + name);
        }
    }
}
