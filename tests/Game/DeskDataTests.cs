/*
 * Checks the desk tuning from three sides: the loaded numbers are compared with one another and
 * with what the horses earn, broken JSON is put through the parser, and a desk built from the
 * tuning is run until clients stand in its queue. The data tests only load and compare, while the
 * last one needs a DeskRig, whose world supplies the floor the clients walk on and the frames that
 * move them. DeskCatalog is the common entry: Load reads the shipped tuning, Parse takes text, and
 * Get picks a desk by id.
 */
using System.Numerics;
using Hoofhaven.Activities;
using Hoofhaven.Content.Activities.Clients;
using Hoofhaven.Economy;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Save;

namespace Hoofhaven.Tests.Game;

/// <summary>The shipped desk tuning, its loader and the desk built from it.</summary>
public sealed class DeskDataTests
{
    [Fact]
    public void The_ranch_1_desk_has_three_levels_getting_busier_and_a_price_per_level()
    {
        var desk = DeskCatalog.Load().Get("ranch1_desk");
        Assert.Equal(("ranch1_desk", Level.ranch1, 3, 3), (desk.id, desk.ranch, desk.levels.Count, desk.looks.Count));
        Assert.Equal(desk.levels.Count, desk.upgradePrices.Length);
        // Starts at 1 because each level is compared with the one before it. Interval must fall
        // and price must rise strictly, while the queue limit may stay the same from one level to
        // the next.
        for (var i = 1; i < desk.levels.Count; i++)
        {
            Assert.True(desk.levels[i].interval < desk.levels[i - 1].interval);
            Assert.True(desk.levels[i].maxClientsInQueue >= desk.levels[i - 1].maxClientsInQueue);
            Assert.True(desk.upgradePrices[i] > desk.upgradePrices[i - 1]);
        }
        Assert.All(desk.clientLooks, look => Assert.Contains(look, new[] { "kid", "rider", "tourist", "granny", "artist", "sporty" }));
    }

    [Fact]
    public void On_ranch_1_each_box_and_area_costs_at_most_a_few_rounds_of_renting_the_horses_already_bought()
    {
        using var world = new World();
        var pacing = DeskCatalog.Load().pacing;
        Assert.Equal(Level.ranch1, pacing.ranch);
        var horses = Hoofhaven.Content.Horses.HorseCatalogue.Load().HorsesOf(Level.ranch1);
        var areas = Hoofhaven.Content.Activities.RanchActivitiesFile.Read("ranch1")!;
        Assert.NotEmpty(horses);

        // The first box is bought with the starter money; every later one with rentals.
        var purchases = new List<(string What, int Boxes, int Price)>();
        // Box n is paid for while n - 1 horses are owned, so box 2 is judged by the income of one
        // horse and box 3 by that of two.
        for (var next = 2; next <= horses.Count; next++) purchases.Add(($"box {next}", next - 1, BoxData.PriceFor(Level.ranch1, next)));
        foreach (var a in new[] { areas.Race?.Area, areas.Rodeo?.Area, areas.Obstacle?.Area, areas.Archery?.Area })
            if (a != null) purchases.Add((a.Id, a.HorsesNeeded, a.Price));
        if (areas.Washing is { } w) purchases.Add((w.Id, w.HorsesNeeded, w.Price));
        if (areas.Riding is { } r) purchases.Add((r.Id, r.HorsesNeeded, r.Price));
        if (areas.Meditation is { } m) purchases.Add((m.Id, m.HorsesNeeded, m.Price));

        foreach (var (what, boxes, price) in purchases)
        {
            if (price <= 0) continue;
            // One round is each owned horse rented once, taken in catalogue order. The minimum of
            // one horse keeps the round from being an empty sum for an area that needs none. With
            // horses earning 100 and 150 and a limit of 3 rounds, an area needing two horses could
            // cost up to 750.
            var round = horses.Take(Math.Max(1, boxes)).Sum(h => h.Revenue);
            Assert.True(price <= pacing.maxRoundsPerPurchase * round, $"{what} ({price} at {boxes} boxes) costs {(float)price / round:0.0} rounds of {round}");
        }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"desks\":[{\"id\":\"d\",\"levels\":[{\"interval\":0,\"maxClientsInQueue\":0}],\"upgradePrices\":[0,-5]}]}")]
    public void Damaged_or_odd_desk_data_is_said_once_per_fault_and_play_goes_on(string json)
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            // The first case does not parse at all, and the second parses but holds a zero
            // interval, a zero queue limit and a negative price. Both must still yield a desk for
            // "d" that can be played.
            var desk = DeskCatalog.Parse(json).Get("d");
            Assert.NotEmpty(desk.levels);
            Assert.All(desk.levels, l => Assert.True(l.interval > 0 && l.maxClientsInQueue >= 1));
            Assert.All(desk.upgradePrices, p => Assert.True(p >= 0));
            Assert.NotEqual(0, log.Count(LogLevel.Warning));
            Assert.All(log.Lines, l => Assert.StartsWith("DeskCatalog : ", l.Message));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_built_desk_brings_clients_in_the_looks_it_lists_and_queues_them_towards_itself()
    {
        using var rig = new DeskRig();
        var tuning = DeskCatalog.Load().Get("ranch1_desk");
        var desk = ClientDeskFactory.Build(tuning, new Vector3(5, 0, -5), 90f, new DeskTestParts());

        // Waiting for the walking to end matters as much as the count of three, because the head's
        // position is compared with the queue origin straight afterwards.
        Assert.True(rig.RunUntil(() => desk.Queue.Count == 3 && desk.Queue.All(c => !c.IsWalking), 40f));
        var head = desk.Queue.First();
        Assert.True(Vector3.Distance(head.Transform.Position, desk.queueOrigin!.Position) < 0.5f);
        Assert.True(DeskRig.ZoneOf(desk).HasListeners);
        foreach (var c in desk.Queue)
        {
            var model = c.GetComponentInChildren<ModelRenderer>()!;
            Assert.Contains(model.ModelId, tuning.clientLooks.Select(l => "person.client." + l));
        }
        Assert.Equal(new[] { true, false, false }, desk.meshesPerLevel.Select(m => m.ActiveSelf));
        Assert.Equal(300, desk.UpgradableZone!.GetPrice(1));
        Assert.NotNull(desk.rewarder);
    }
}
