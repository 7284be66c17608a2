using Hoofhaven.Content.Activities;
using Hoofhaven.Content.Activities.Clients;
using Hoofhaven.Content.Horses;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Resources;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Content;

/*
 * The pace of ranches 2 and 3 as PACING-LATER.md models it: a player renting the best horses
 * about three times a minute (each horse again after its rent time and ~25 s of walking and
 * eating) earns so much a minute; each box, area and farm may cost at most so many minutes of
 * that, and a ranch's first box at most so many minutes of the full ranch before it.
 */
public sealed class LaterRanchPacingTests
{
    private const float WalkSeconds = 25f, MaxRentalsPerMinute = 3f;

    private static float RentSeconds(int boxes) => 6f + 1.5f * boxes;

    /// <summary>Income a minute with the first <paramref name="boxes"/> horses of the ranch.</summary>
    private static float IncomePerMinute(List<HorseData> horses, int boxes)
    {
        if (boxes <= 0) return 0f;
        var rentals = Math.Min(MaxRentalsPerMinute, boxes * 60f / (RentSeconds(boxes) + WalkSeconds));
        return rentals * horses.Take(boxes).Max(h => h.Revenue);
    }

    [Theory]
    [InlineData(Ranch.ranch2)]
    [InlineData(Ranch.ranch3)]
    public void EachPurchaseOfALaterRanchCostsAtMostItsMinutesOfRentingAndItsFirstBoxAFewOfTheRanchBefore(Ranch ranch)
    {
        using var world = new World();
        var pacing = DeskCatalog.Load().LaterPacing.Single(p => p.Ranch == ranch);
        var catalogue = HorseCatalogue.Load();
        var horses = catalogue.HorsesOf(ranch);
        var before = catalogue.HorsesOf(ranch - 1);
        Assert.Equal(10, horses.Count);
        var name = ranch.ToString();
        var areas = RanchActivitiesFile.Read(name)!;
        var level = LevelCatalog.Read(LevelFile.DefaultFolder, name)!;
        var farms = ResourceTuning.Load().Farms.Where(f => f.Ranch == name).ToDictionary(f => f.UniqueId);

        var purchases = new List<(string What, int Boxes, int Price)>();
        for (var next = 2; next <= horses.Count; next++) purchases.Add(($"box {next}", next - 1, BoxData.PriceFor(ranch, horses[next - 1].GlobalHorseNumber)));
        foreach (var a in new[] { areas.Race?.Area, areas.Rodeo?.Area, areas.Obstacle?.Area, areas.Archery?.Area })
            if (a != null) purchases.Add((a.Id, a.HorsesNeeded, a.Price));
        if (areas.Washing is { } w) purchases.Add((w.Id, w.HorsesNeeded, w.Price));
        if (areas.Riding is { } r) purchases.Add((r.Id, r.HorsesNeeded, r.Price));
        if (areas.Meditation is { } m) purchases.Add((m.Id, m.HorsesNeeded, m.Price));
        if (areas.Styling is { } st) purchases.Add((st.Id, st.HorsesNeeded, st.Price));
        foreach (var o in level.Objects.Where(o => o.Prefab == FarmPrefab.PrefabId))
            purchases.Add((o.Id, o.GetInt("boxesNeeded", 0), farms[o.GetString("farm", "")].BuyPrice));

        var problems = new List<string>();
        foreach (var (what, boxes, price) in purchases)
        {
            if (price <= 0) continue;
            var minutes = price / IncomePerMinute(horses, Math.Max(1, boxes));
            if (minutes > pacing.MaxMinutesPerPurchase) problems.Add($"{what} ({price} at {boxes} boxes) takes {minutes:0.0} min");
        }
        var entry = BoxData.PriceFor(ranch, horses[0].GlobalHorseNumber) / IncomePerMinute(before, before.Count);
        if (entry > pacing.MaxMinutesToEnter) problems.Add($"the first box takes {entry:0.0} min of {ranch - 1}'s full income");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
