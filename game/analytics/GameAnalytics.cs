/*
 * Turns gameplay facts into AnalyticsManager.SendEvent calls, joining the descriptive parts into a
 * colon-separated event name and sending amounts, flags and measurements as fields. Money events
 * pass through Spend or Get, which differ only in the field that carries the amount; the others
 * call SendEvent directly. The only state kept is the time the collection book was opened:
 * HorsedexOpen writes it and HorsedexClose subtracts it from the same clock, so an open has to
 * come before its close.
 */
using Hoofhaven.Engine.Scene;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Game.Analytics;

/*
 * The ranch's analytics events, built on the toolkit's generic design event. Gameplay passes the
 * facts (ranch names, ids, prices). The event names and field names are what analytics.jsonl and the
 * dashboards read, so they never change.
 */
public static class GameAnalytics
{
    /// <summary>
    /// Held by the current world through its state lookup instead of in a static field, so the
    /// timestamp stays with the world whose clock it was read from.
    /// </summary>
    private sealed class Shared
    {
        /// <summary>
        /// Starts at 0 in a new instance and is overwritten by each HorsedexOpen; closing the book
        /// leaves it as it was.
        /// </summary>
        public float HorsedexOpenTimestamp;
    }

    /// <summary>
    /// Looked up again on each access, so it follows World.Current when that changes; a cached copy
    /// would stay tied to one world.
    /// </summary>
    private static Shared State => World.Current.State<Shared>();

    /// <summary>When the collection book was last opened, in game time.</summary>
    public static float HorsedexOpenTimestamp => State.HorsedexOpenTimestamp;

    /// <summary>
    /// The name puts the ranch before the id, the reverse of the parameters: ("pony", "ranch1", 50)
    /// sends horse_bought:ranch1:pony with sc_spend 50. Both are strings, so swapped arguments
    /// still compile.
    /// </summary>
    public static void HorseBought(string id, string ranch, int moneySpent) => Spend($"horse_bought:{ranch}:{id}", moneySpent);
    public static void HorseUpgraded(string id, string ranch, int level, int moneySpent) => Spend($"horse_upgraded:{ranch}:{id}:{level}", moneySpent);
    public static void HorseRented(string id, string ranch, int moneyGained) => Get($"horse_rented:{ranch}:{id}", moneyGained);
    /// <summary>
    /// WashingZone sends this while booking the station, and only when the player leads the horse,
    /// so the amount is worked out before the wash runs.
    /// </summary>
    public static void HorseWashed(string id, string ranch, int moneyGained) => Get($"horse_washed:{ranch}:{id}", moneyGained);
    public static void HorseCustomized(string id, string ranch, int moneyGained) => Get($"horse_customized:{ranch}:{id}", moneyGained);
    public static void HorseRide(string id, string ranch) => AnalyticsManager.SendEvent($"horse_ride:{ranch}:{id}");
    public static void HorseMeditation(string id, string ranch, int moneyGained) => Get($"horse_meditation:{ranch}:{id}", moneyGained);

    public static void ColorChanged(string color) => AnalyticsManager.SendEvent("color_changed:" + color);
    public static void HairChanged(string hair) => AnalyticsManager.SendEvent("hair_changed:" + hair);
    public static void HatChanged(string hat) => AnalyticsManager.SendEvent("hat_changed:" + hat);

    public static void TutorialStepStarted(string tutorial, string step) => AnalyticsManager.SendEvent($"tutorial:{tutorial}:{step}:start");
    public static void TutorialStepComplete(string tutorial, string step) => AnalyticsManager.SendEvent($"tutorial:{tutorial}:{step}:complete");

    public static void RanchVisited(string ranch) => AnalyticsManager.SendEvent("ranch_visited:" + ranch);
    public static void IncomeClaimed(int amount, string ranch) => Get("income_claimed:" + ranch, amount);
    public static void WorkersUnlocked(string ranch) => AnalyticsManager.SendEvent("workers_unlocked:" + ranch);
    public static void WorkerBought(string type, string workerId, string ranch, int moneySpent) => Spend($"worker_bought:{type}:{ranch}:{workerId}", moneySpent);
    /// <summary>
    /// The level is part of the name, so each level counts as its own event: ("wash", "ranch2", 3,
    /// 400) sends activity_upgrade:ranch2:wash:3 with sc_spend 400.
    /// </summary>
    public static void ActivityUpgraded(string activity, string ranch, int level, int moneySpent) => Spend($"activity_upgrade:{ranch}:{activity}:{level}", moneySpent);
    public static void PlayerUpgraded(string stat, int level, int moneySpent) => Spend($"player_upgrade:{stat}:{level}", moneySpent);

    public static void HorsedexOpen(bool notification)
    {
        State.HorsedexOpenTimestamp = World.Current.Time.Time;
        AnalyticsManager.SendEvent("horsedex_open", AnalyticsManager.Fields(("notification", notification ? 1 : 0)));
    }

    public static void HorsedexCardOpen(string name, string rarity, bool isNew) =>
        AnalyticsManager.SendEvent($"horsedex_card_open:{rarity}:{name}", AnalyticsManager.Fields(("new", isNew ? 1 : 0)));

    /// <summary>Whole seconds since the book opened, and the scroll position (0..1) in whole hundredths.</summary>
    public static void HorsedexClose(float scrollAmount)
    {
        // The cast drops the fraction: opened at 12.0 and closed at 15.9 gives 3.
        var spent = (int)(World.Current.Time.Time - State.HorsedexOpenTimestamp);
        // The small margin keeps 0.59 from reading as 58.999… hundredths.
        var scroll = (int)MathF.Floor(scrollAmount * 100f + 1e-3f);
        AnalyticsManager.SendEvent("horsedex_close", AnalyticsManager.Fields(("time_spent", spent), ("scroll_amt", scroll)));
    }

    public static void HorsedexSpecialTab() => AnalyticsManager.SendEvent("horsedex_specialtab");
    public static void HorsedexNormalTab() => AnalyticsManager.SendEvent("horsedex_normaltab");

    /// <summary>The parents are sorted by type id (ordinal), so the order they come in does not matter.</summary>
    public static void FoalBred(string ranch, string parent1Id, float parent1Stars, string parent2Id, float parent2Stars, bool isNew)
    {
        // Stars have to swap along with their ids, or each rating would be reported for the other
        // parent: ("b", 2, "a", 3) goes out as parent1 "a" with 3 and parent2 "b" with 2.
        if (string.CompareOrdinal(parent1Id, parent2Id) > 0)
        {
            (parent1Id, parent2Id) = (parent2Id, parent1Id);
            (parent1Stars, parent2Stars) = (parent2Stars, parent1Stars);
        }
        AnalyticsManager.SendEvent("foal_bred:" + ranch, AnalyticsManager.Fields(("parent1", parent1Id), ("parent2", parent2Id),
            ("parent1_stars", parent1Stars), ("parent2_stars", parent2Stars), ("new", isNew ? 1f : 0f)));
    }

    // Soft currency: what a purchase cost, what an activity paid.
    private static void Spend(string evt, int money) => AnalyticsManager.SendEvent(evt, AnalyticsManager.Fields(("sc_spend", money)));
    /// <summary>
    /// The amount is sent with its sign unchanged; only the field name tells a gain from a cost.
    /// </summary>
    private static void Get(string evt, int money) => AnalyticsManager.SendEvent(evt, AnalyticsManager.Fields(("sc_get", money)));
}
