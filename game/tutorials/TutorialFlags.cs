/*
 * Gives every tutorial its own bit and ties that bit to a name and to the step ids gameplay
 * reports. A name from outside is turned into a flag here, and TutorialManager then tests the flag
 * as a mask against the running tutorial or starts it if it stands for one tutorial. The tables
 * hold no running state; which tutorial runs, and at which step, is kept by TutorialManager.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Tutorials;

/// <summary>Which tutorial teaches what. One bit per tutorial (bit 1 is unused), so queries can ask for several at once.</summary>
[Flags]
public enum TutorialFlags
{
    /// <summary>
    /// What TutorialManager reports as current while nothing runs; as a mask it matches no running
    /// tutorial.
    /// </summary>
    none = 0,
    ftue_barn = 2,
    wash = 4,
    carrots = 8,
    apples = 16,
    candy = 32,
    ride = 64,
    style = 128,
    workers = 256,
    level_unlocked_portal = 512,
    level_unlocked_menu = 1024,
    meditation = 2048,
    /// <summary>
    /// A mask for queries only. With the portal tutorial running, 512 &amp; ~1536 is 0, so Active
    /// is true; with wash, 4 &amp; ~1536 leaves 4, so it is false. Begin refuses it because it is
    /// not in All.
    /// </summary>
    level_unlocked = level_unlocked_portal | level_unlocked_menu,
    /// <summary>
    /// Covers bits 0 to 15, so Active(any) holds whenever a listed tutorial runs. A flag above bit
    /// 15 would fall outside it.
    /// </summary>
    any = 65535,
}

/// <summary>
/// All decides what counts as one tutorial, since IsSingle searches it and TutorialManager.Begin
/// refuses what it lacks. A new flag needs an entry there, and also in the manager's TutorialFor
/// and SetTutorial switches.
/// </summary>
public static class TutorialFlagNames
{
    /// <summary>Every single tutorial, in the order of their bits.</summary>
    public static readonly TutorialFlags[] All =
    {
        TutorialFlags.ftue_barn, TutorialFlags.wash, TutorialFlags.carrots, TutorialFlags.apples, TutorialFlags.candy,
        TutorialFlags.ride, TutorialFlags.style, TutorialFlags.workers, TutorialFlags.level_unlocked_portal,
        TutorialFlags.level_unlocked_menu, TutorialFlags.meditation,
    };

    /// <summary>True for exactly one tutorial's flag (not none, not a combination).</summary>
    public static bool IsSingle(TutorialFlags flag) => Array.IndexOf(All, flag) >= 0;

    /// <summary>Reads a flag by its exact name ("ftue_barn", "level_unlocked", "any"); numbers are refused.</summary>
    public static bool TryParse(string? name, out TutorialFlags flag)
    {
        flag = TutorialFlags.none;
        // Enum.TryParse also reads numbers, so "4" would come back as wash; the first-letter test
        // stops that.
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        // Enum.TryParse accepts comma lists too: "wash, ride" gives 68, which IsDefined rejects
        // because no member has that value. The flag then still holds 68, so use it only when the
        // result is true.
        return Enum.TryParse(name, ignoreCase: false, out flag) && Enum.IsDefined(flag);
    }

    /// <summary>The flag's name without allocating for the single tutorials.</summary>
    public static string Name(TutorialFlags flag) => flag switch
    {
        TutorialFlags.none => "none",
        TutorialFlags.ftue_barn => "ftue_barn",
        TutorialFlags.wash => "wash",
        TutorialFlags.carrots => "carrots",
        TutorialFlags.apples => "apples",
        TutorialFlags.candy => "candy",
        TutorialFlags.ride => "ride",
        TutorialFlags.style => "style",
        TutorialFlags.workers => "workers",
        TutorialFlags.level_unlocked_portal => "level_unlocked_portal",
        TutorialFlags.level_unlocked_menu => "level_unlocked_menu",
        TutorialFlags.meditation => "meditation",
        TutorialFlags.level_unlocked => "level_unlocked",
        TutorialFlags.any => "any",
        _ => flag.ToString(),
    };
}

/// <summary>The step ids gameplay completes, and which tutorial each belongs to.</summary>
public static class TutorialStepIds
{
    /// <summary>
    /// These must equal the authored TutorialStep.Id exactly, as TutorialManager compares them with
    /// ==. An id missing from the running tutorial logs a warning; one that is not the current step
    /// is ignored.
    /// </summary>
    public const string GetMoney = "get_money";
    public const string BoxBuy = "box_buy";
    public const string HorseUpgrade = "horse_upgrade";
    public const string HorseFollow = "horse_follow";
    public const string GetHorse = "get_horse";
    public const string GetHorseRide = "get_horse_ride";
    public const string GetHorseStyle = "get_horse_style";
    public const string GetHorseMeditation = "get_horse_meditation";
    public const string HorseFeed = "horse_feed";
    public const string HayHarvest = "hay_harvest";
    public const string CarrotHarvest = "carrot_harvest";
    public const string AppleHarvest = "apple_harvest";
    public const string CandyHarvest = "candy_harvest";
    public const string HorseActivity = "horse_activity";
    public const string ActivityReward = "activity_reward";
    public const string BringHorse = "bring_horse";
    public const string BringHorseRide = "bring_horse_ride";
    public const string BringHorseStyle = "bring_horse_style";
    public const string BringHorseMeditation = "bring_horse_meditation";
    public const string WorkerUnlock = "worker_unlock";
    public const string LevelPortal = "level_portal";
    public const string LevelMenu = "level_menu";

    /// <summary>
    /// Keyed by single flags, so a combination such as level_unlocked finds nothing and For returns
    /// an empty list. TutorialManager runs the authored Steps and does not read this table, so
    /// changing those steps does not change what For returns.
    /// </summary>
    private static readonly Dictionary<TutorialFlags, string[]> _byTutorial = new()
    {
        [TutorialFlags.ftue_barn] = new[] { GetMoney, BoxBuy, HorseFollow, HorseFeed, HayHarvest, HorseActivity, ActivityReward, HorseUpgrade },
        [TutorialFlags.wash] = new[] { GetHorse, BringHorse },
        [TutorialFlags.carrots] = new[] { CarrotHarvest },
        [TutorialFlags.apples] = new[] { AppleHarvest },
        [TutorialFlags.candy] = new[] { CandyHarvest },
        [TutorialFlags.ride] = new[] { GetHorseRide, BringHorseRide },
        [TutorialFlags.style] = new[] { GetHorseStyle, BringHorseStyle },
        [TutorialFlags.workers] = new[] { WorkerUnlock },
        [TutorialFlags.level_unlocked_portal] = new[] { LevelPortal },
        [TutorialFlags.level_unlocked_menu] = new[] { LevelMenu },
        [TutorialFlags.meditation] = new[] { GetHorseMeditation, BringHorseMeditation },
    };

    /// <summary>The ids gameplay completes while <paramref name="tutorial"/> runs; empty for anything but a single tutorial.</summary>
    public static IReadOnlyList<string> For(TutorialFlags tutorial) =>
        _byTutorial.TryGetValue(tutorial, out var ids) ? ids : Array.Empty<string>();
}
