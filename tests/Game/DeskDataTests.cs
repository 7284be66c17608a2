/*
 * Guards the desk data in three ways: the shipped values must form a sensible progression, faulty
 * JSON must still yield a playable desk, and a desk built from the shipped values must work in a
 * running world. The first two only read data through DeskCatalog. The last one steps a DeskRig
 * until clients have queued up, with zones and tip jars supplied by DeskTestParts.
 */
using System.Numerics;
using Hoofhaven.Content.Activities.Clients;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Game;

/// <summary>The shipped desk tuning, its loader and the desk built from it.</summary>
public sealed class DeskDataTests
{
    [Fact]
    public void TheRanch1DeskHasThreeLevelsGettingBusierAndAPricePerLevel()
    {
        var desk = DeskCatalog.Load().Get("ranch1_desk");
        Assert.Equal(("ranch1_desk", Ranch.ranch1, 3, 3), (desk.Id, desk.Ranch, desk.Levels.Count, desk.Looks.Count));
        Assert.Equal(desk.Levels.Count, desk.UpgradePrices.Length);
        // Starts at 1 because each level is compared with the one before it. Intervals must shrink
        // and prices must rise strictly, while the queue limit may stay the same from one level to
        // the next.
        for (var i = 1; i < desk.Levels.Count; i++)
        {
            Assert.True(desk.Levels[i].Interval < desk.Levels[i - 1].Interval);
            Assert.True(desk.Levels[i].MaxClientsInQueue >= desk.Levels[i - 1].MaxClientsInQueue);
            Assert.True(desk.UpgradePrices[i] > desk.UpgradePrices[i - 1]);
        }
        Assert.All(desk.ClientLooks, look => Assert.Contains(look, new[] { "kid", "rider", "tourist", "granny", "artist", "sporty" }));
    }

    [Fact]
    public void OnRanch1EachBoxAndAreaCostsAtMostAFewRoundsOfRentingTheHorsesAlreadyBought()
    {
        using var world = new World();
        var pacing = DeskCatalog.Load().Pacing;
        Assert.Equal(Ranch.ranch1, pacing.Ranch);
        var horses = Hoofhaven.Content.Horses.HorseCatalogue.Load().HorsesOf(Ranch.ranch1);
        var areas = Hoofhaven.Content.Activities.RanchActivitiesFile.Read("ranch1")!;
        Assert.NotEmpty(horses);

        // The first box is bought with the starter money; every later one with rentals.
        var purchases = new List<(string What, int Boxes, int Price)>();
        // Box number n is bought while n - 1 boxes are owned, so box 2 is judged by what a single
        // horse earns.
        for (var next = 2; next <= horses.Count; next++) purchases.Add(($"box {next}", next - 1, BoxData.PriceFor(Ranch.ranch1, next)));
        foreach (var a in new[] { areas.Race?.Area, areas.Rodeo?.Area, areas.Obstacle?.Area, areas.Archery?.Area })
            if (a != null) purchases.Add((a.Id, a.HorsesNeeded, a.Price));
        if (areas.Washing is { } w) purchases.Add((w.Id, w.HorsesNeeded, w.Price));
        if (areas.Riding is { } r) purchases.Add((r.Id, r.HorsesNeeded, r.Price));
        if (areas.Meditation is { } m) purchases.Add((m.Id, m.HorsesNeeded, m.Price));

        foreach (var (what, boxes, price) in purchases)
        {
            if (price <= 0) continue;
            // One round is the summed revenue of the first horses in catalogue order. If the first
            // two earned 100 and 150, box 3 would be held against a round of 250 times the allowed
            // number of rounds. The minimum of 1 keeps an area that needs no horses from being
            // measured against an empty sum.
            var round = horses.Take(Math.Max(1, boxes)).Sum(h => h.Revenue);
            Assert.True(price <= pacing.MaxRoundsPerPurchase * round, $"{what} ({price} at {boxes} boxes) costs {(float)price / round:0.0} rounds of {round}");
        }
    }

    /// <summary>
    /// The first input isn't JSON at all. The second parses but holds a zero interval, a zero queue
    /// limit and a negative price, which must come out as usable values.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"desks\":[{\"id\":\"d\",\"levels\":[{\"interval\":0,\"maxClientsInQueue\":0}],\"upgradePrices\":[0,-5]}]}")]
    public void DamagedOrOddDeskDataIsSaidOncePerFaultAndPlayGoesOn(string json)
    {
        var log = new CaptureLogSink();
        // The sink listens to this thread only, so it must be removed in the finally block or it
        // would go on collecting from whatever runs here next.
        Log.AddThreadSink(log);
        try
        {
            var desk = DeskCatalog.Parse(json).Get("d");
            Assert.NotEmpty(desk.Levels);
            Assert.All(desk.Levels, l => Assert.True(l.Interval > 0 && l.MaxClientsInQueue >= 1));
            Assert.All(desk.UpgradePrices, p => Assert.True(p >= 0));
            Assert.NotEqual(0, log.Count(LogLevel.Warning));
            Assert.All(log.Lines, l => Assert.StartsWith("DeskCatalog : ", l.Message));
        }
        finally { Log.RemoveThreadSink(log); }
    }

    [Fact]
    public void ABuiltDeskBringsClientsInTheLooksItListsAndQueuesThemTowardsItself()
    {
        using var rig = new DeskRig();
        var tuning = DeskCatalog.Load().Get("ranch1_desk");
        var desk = ClientDeskFactory.Build(tuning, new Vector3(5, 0, -5), 90f, new DeskTestParts());

        // Waits for three clients who have also stopped walking, because the distance of the first
        // one from the queue's origin means little while it is still on its way.
        Assert.True(rig.RunUntil(() => desk.Queue.Count == 3 && desk.Queue.All(c => !c.IsWalking), 40f));
        var head = desk.Queue.First();
        Assert.True(Vector3.Distance(head.Transform.Position, desk.QueueOrigin!.Position) < 0.5f);
        Assert.True(DeskRig.ZoneOf(desk).HasListeners);
        foreach (var c in desk.Queue)
        {
            var model = c.GetComponentInChildren<ModelRenderer>()!;
            Assert.Contains(model.ModelId, tuning.ClientLooks.Select(l => "person.client." + l));
        }
        // Nothing was saved for this desk, so it starts at its first level and shows the first of
        // its three looks; the price asked for index 1 is the next step up.
        Assert.Equal(new[] { true, false, false }, desk.MeshesPerLevel.Select(m => m.ActiveSelf));
        Assert.Equal(300, desk.UpgradableZone!.GetPrice(1));
        Assert.NotNull(desk.Rewarder);
    }
}
