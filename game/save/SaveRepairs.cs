using System.Globalization;

namespace Hoofhaven.Game.Save;

/*
 * The rules a loaded save must keep, and the nearest valid state when it does not: a missing section
 * starts empty, a count below zero is 0, a level the game can not reach is brought to the nearest it
 * can, and records sharing one id become one. Merges keep what the game showed the player: the
 * money of every tip-jar copy (the ranch total counted them all), the furthest purchase of an
 * unlockable, and the record the game used for the others (the first by id; the last for a ranch).
 * Each repair adds one line; the caller keeps the original file and writes the repaired one.
 */
public static class SaveRepairs
{
    /// <summary>Far above any level play reaches, and far below where level arithmetic overflows.</summary>
    public const int MaxHorseLevel = 10_000;

    public static void Apply(SaveFile save, List<string> repairs)
    {
        if (save.Ranches == null) { save.Ranches = new(); repairs.Add("the save has no 'ranches' section; starting it empty."); }
        if (save.PlayerSave == null) { save.PlayerSave = new(); repairs.Add("the save has no 'playerSave' section; starting it anew (no money, first ranch)."); }
        if (save.FTUESave == null) { save.FTUESave = new(); repairs.Add("the save has no 'FTUESave' section; the first-time tutorial starts again."); }
        if (save.HorseDexSave == null) { save.HorseDexSave = new(); repairs.Add("the save has no 'HorseDexSave' section; starting it empty."); }

        var player = save.PlayerSave;
        player.Money = AtLeastZero(player.Money, "the wallet", repairs);
        player.Activities = AtLeastZero(player.Activities, "the activity count", repairs);
        if (!Enum.IsDefined(player.LastLevelVisited) || player.LastLevelVisited == Ranch.none)
        {
            repairs.Add($"the last ranch visited ({(int)player.LastLevelVisited}) is not a ranch; using {Ranch.ranch1}.");
            player.LastLevelVisited = Ranch.ranch1;
        }
        if (!Enum.IsDefined(player.PreviousLevelVisited))
        {
            repairs.Add($"the previous ranch visited ({(int)player.PreviousLevelVisited}) is not a ranch; using none.");
            player.PreviousLevelVisited = Ranch.none;
        }

        DropEarlierRanchCopies(save.Ranches, repairs);
        foreach (var ranch in save.Ranches)
            if (ranch != null) ApplyTo(ranch, repairs);
    }

    private static void ApplyTo(RanchSave ranch, List<string> repairs)
    {
        var where = ranch.Level.ToString();
        foreach (var h in ranch.Horses)
        {
            if (h == null) continue;
            if (h.Level < 1 || h.Level > MaxHorseLevel)
            {
                var level = Math.Clamp(h.Level, 1, MaxHorseLevel);
                repairs.Add($"{where} horse '{h.Id}' is at level {h.Level.ToString(CultureInfo.InvariantCulture)}, which play can not reach; set to {level.ToString(CultureInfo.InvariantCulture)}.");
                h.Level = level;
            }
            h.FoodEaten = AtLeastZero(h.FoodEaten, $"{where} horse '{h.Id}' food eaten", repairs);
            h.Revenue = AtLeastZero(h.Revenue, $"{where} horse '{h.Id}' revenue", repairs);
        }
        foreach (var t in ranch.TipJars)
            if (t != null) t.Money = AtLeastZero(t.Money, $"{where} tip jar '{t.Id}'", repairs);
        foreach (var u in ranch.Unlockables)
        {
            if (u == null) continue;
            u.MoneyPaid = AtLeastZero(u.MoneyPaid, $"{where} '{u.Id}' money paid", repairs);
            if (u is HorseBoxSaveData box) box.HorseRevenue = AtLeastZero(box.HorseRevenue, $"{where} '{u.Id}' horse revenue", repairs);
        }

        MergeById(ranch.TipJars, where, "tip jar", repairs, (kept, copy) => kept.Money = (int)Math.Min(int.MaxValue, (long)kept.Money + copy.Money),
            t => $"holding {t.Money.ToString(CultureInfo.InvariantCulture)} coins");
        MergeById(ranch.Unlockables, where, "purchase", repairs, (kept, copy) =>
        {
            kept.Bought |= copy.Bought;
            kept.MoneyPaid = Math.Max(kept.MoneyPaid, copy.MoneyPaid);
        }, u => u.Bought ? "bought" : $"with {u.MoneyPaid.ToString(CultureInfo.InvariantCulture)} paid");
        MergeById(ranch.Workers, where, "worker", repairs, (kept, copy) => kept.Unlocked |= copy.Unlocked, w => w.Unlocked ? "hired" : "not hired");
        MergeById(ranch.Horses, where, "horse", repairs, (_, _) => { }, _ => "as first saved");
        MergeById(ranch.Upgradables, where, "upgrade", repairs, (_, _) => { }, _ => "as first saved");
    }

    private static int AtLeastZero(int value, string what, List<string> repairs)
    {
        if (value >= 0) return value;
        repairs.Add($"{what} holds {value.ToString(CultureInfo.InvariantCulture)}, below zero; set to 0.");
        return 0;
    }

    // The game reads a ranch's record from the end of the list, so the last copy is the one in use.
    private static void DropEarlierRanchCopies(List<RanchSave> ranches, List<string> repairs)
    {
        var seen = new HashSet<Ranch>();
        for (var i = ranches.Count - 1; i >= 0; i--)
        {
            if (ranches[i] == null || seen.Add(ranches[i].Level)) continue;
            repairs.Add($"the save holds more than one {ranches[i].Level} record; kept the one the game used.");
            ranches.RemoveAt(i);
        }
    }

    private static void MergeById<T>(List<T> records, string where, string what, List<string> repairs, Action<T, T> merge, Func<T, string> state)
        where T : SaveData
    {
        var first = new Dictionary<string, T>(StringComparer.Ordinal);
        var merged = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r == null) continue;
            if (!first.TryGetValue(r.Id, out var kept))
            {
                first[r.Id] = r;
                continue;
            }
            merge(kept, r);
            merged[r.Id] = merged.GetValueOrDefault(r.Id, 1) + 1;
            records.RemoveAt(i--);
        }
        foreach (var (id, count) in merged)
            repairs.Add($"{where} held {count.ToString(CultureInfo.InvariantCulture)} records of {what} '{id}'; merged into one, {state(first[id])}.");
    }
}
