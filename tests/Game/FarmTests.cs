/*
 * Tests farms in a running world and, separately, the farm record that is kept in the save. The
 * farm tests build a farm and a carrier with ResourceTestKit, walk the carrier onto a crop, step
 * frames and look at the stack and the crop. Harvesting goes by visits, so a carrier that is to
 * harvest again has to be walked away and back with frames stepped in between. The data tests need
 * no farm object: they load a FarmData from the save, change it and load it anew.
 */
using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.ResourceSystem;
using Hoofhaven.Save;
using Hoofhaven.Tests.Toolkit;
using static Hoofhaven.ResourceSystem.Resource;

namespace Hoofhaven.Tests.Game;

public sealed class FarmTests : IDisposable
{
    private readonly ResourceTestKit _kit = new();
    public void Dispose() => _kit.Dispose();

    private static readonly Vector3 Away = new(30, 0, 30);

    /// <summary>
    /// Moves the carrier, which is the stack's parent, so that the stack keeps its place on it. A
    /// stack without a parent would throw here.
    /// </summary>
    private static void WalkTo(ResourceStack stack, Vector3 at) => stack.Transform.Parent!.Position = at;

    [Fact]
    public void Standing_on_a_ripe_spot_harvests_it_once_per_visit()
    {
        var farm = _kit.Farm(ResourceTestKit.Kind("carrot", EType.Carrot, respawnTime: 1f), crops: 2, at: new Vector3(4, 0, 0));
        var stack = _kit.Carrier(Away);
        var pickUps = 0;
        stack.OnPickUp += () => pickUps++;
        _kit.Frames(2);
        // Empties the sounds made so far, so the later check sees only those of the harvest.
        _kit.DrainSounds();

        WalkTo(stack, farm.crops[0].Transform.Position);
        _kit.Frames(3);
        // Three frames on the spot are not enough, and after ten the crop is in the stack: a
        // harvest takes a short stay, so merely brushing past gives nothing.
        Assert.Equal(0, stack.Count);
        _kit.Frames(7);

        Assert.Equal(1, stack.Count);
        Assert.Equal(1, pickUps);
        Assert.True(farm.crops[0].IsHarvested);
        Assert.False(farm.crops[1].IsHarvested);
        Assert.Equal(new[] { "Pop" }, _kit.DrainSounds());
        // The piece counts as soon as it is harvested but needs this time to arrive at the stack's
        // position.
        _kit.Seconds(0.4f);
        Assert.Equal(stack.Transform.Position, stack.Items[0].Transform.Position);

        // Staying while it regrows harvests nothing more.
        _kit.Seconds(1.5f);
        // The carrier has now stood here for about 1.9 s since the harvest, against a regrowth
        // time of 1 s, so the crop is ripe again and only the unbroken visit holds it back.
        Assert.False(farm.crops[0].IsHarvested);
        Assert.Equal(1, stack.Count);

        WalkTo(stack, Away);
        // These frames let the exit be noticed. Without them the move away and back would pass as
        // one visit.
        _kit.Frames(2);
        WalkTo(stack, farm.crops[0].Transform.Position);
        _kit.Frames(10);
        Assert.Equal(2, stack.Count);
    }

    [Fact]
    public void A_full_stack_harvests_nothing_until_its_carrier_steps_out_and_in_again()
    {
        var farm = _kit.Farm(ResourceTestKit.Kind("apple", EType.Apple));
        var stack = _kit.Carrier(Away, maxSize: 1);
        // Fills the stack to its limit of one before the carrier reaches the crop.
        stack.AddResourceToStack(ResourceTestKit.Piece(EType.Apple, 0.3f, Away));
        _kit.Frames(2);

        WalkTo(stack, farm.crops[0].Transform.Position);
        // Longer than the ten frames that are enough for a harvest elsewhere in these tests, so
        // the full stack is what prevents it.
        _kit.Frames(15);
        Assert.False(farm.crops[0].IsHarvested);

        // A horse eats the apple; standing on is not enough.
        stack.TakeResource(EType.Apple);
        _kit.Frames(15);
        Assert.False(farm.crops[0].IsHarvested);

        WalkTo(stack, Away);
        _kit.Frames(2);
        WalkTo(stack, farm.crops[0].Transform.Position);
        _kit.Frames(10);
        Assert.True(farm.crops[0].IsHarvested);
        // The first apple was taken above, so the single one left is the newly harvested one.
        Assert.Equal(EType.Apple, Assert.Single(stack.Items).Type);
    }

    [Fact]
    public void Crops_of_a_farm_not_yet_bought_stay_hidden_until_it_is()
    {
        var farm = _kit.Farm(ResourceTestKit.Kind("hay", EType.Hay), bought: false, unlockable: false);
        var stack = _kit.Carrier(Away);
        _kit.Frames(2);
        WalkTo(stack, farm.crops[0].Transform.Position);
        _kit.Frames(15);

        Assert.False(farm.IsUnlocked);
        Assert.False(farm.crops[0].IsShown);
        // No model exists yet for the crop, which goes further than a hidden one and explains why
        // there is nothing to harvest.
        Assert.Null(farm.crops[0].UnharvestedModel);
        Assert.Equal(0, stack.Count);

        farm.Data!.SetUnlockable(true);
        // The unlock show is queued and plays its camera move first.
        for (var i = 0; i < 600 && !farm.IsUnlocked; i++) _kit.Frames(1);
        Assert.True(farm.IsUnlocked);
        // Unlocking only puts the farm up for sale; the crops appear with the purchase below.
        Assert.False(farm.IsBought);

        farm.Buy(false);
        Assert.NotNull(farm.crops[0].UnharvestedModel);
        // The carrier has stood on the spot since before the purchase, so it must step out and in
        // again for a visit that can harvest.
        WalkTo(stack, Away);
        _kit.Frames(2);
        WalkTo(stack, farm.crops[0].Transform.Position);
        _kit.Frames(10);
        Assert.Equal(1, stack.Count);
    }

    public static TheoryData<string, bool, string?, string?> BuyCases() => new()
    {
        // kind, restored from the save, tutorial started, message
        { "carrot", false, "carrots", null },
        { "apple", false, "apples", null },
        { "candy", false, "candy", null },
        { "hay", false, null, null },
        { "pumpkin", false, null, "Pumpkin unlocked!" },
        { "carrot", true, null, null },
        { "pumpkin", true, null, null },
    };

    [Theory]
    [MemberData(nameof(BuyCases))]
    public void Buying_a_farm_starts_its_tutorial_or_announces_it(string kind, bool fromSave, string? tutorial, string? message)
    {
        // The type is Pumpkin in every case, so the differing tutorials and messages can come only
        // from the kind's name.
        var farm = _kit.Farm(ResourceTestKit.Kind(kind, EType.Pumpkin), bought: false, unlockable: false);
        _kit.Frames(1);

        farm.Buy(fromSave);

        // Whole lists are compared, so an extra tutorial or message fails as surely as a missing
        // one. The 5 in the next line is the second value recorded with the message.
        Assert.Equal(tutorial == null ? Array.Empty<string>() : new[] { tutorial }, _kit.StartedTutorials);
        Assert.Equal(message == null ? Array.Empty<(string, float)>() : new[] { (message, 5f) }, _kit.Messages);
        Assert.True(farm.crops[0].IsShown);
    }

    [Fact]
    public void A_farm_bought_in_the_save_shows_its_crops_at_start_without_a_tutorial()
    {
        var farm = _kit.Farm(ResourceTestKit.Kind("carrot", EType.Carrot), crops: 3, bought: true);
        // One frame is enough for the saved purchase to show the crops; Buy is not called in this
        // test.
        _kit.Frames(1);

        Assert.True(farm.IsBought);
        Assert.All(farm.crops, c => Assert.NotNull(c.UnharvestedModel));
        Assert.Empty(_kit.StartedTutorials);
    }

    [Fact]
    public void Farm_without_resource_data_logs_and_its_crops_give_nothing()
    {
        var farm = _kit.Farm(null!, bought: true);
        var stack = _kit.Carrier(Away);
        _kit.Frames(2);
        WalkTo(stack, farm.crops[0].Transform.Position);
        // Long enough for a normal harvest, so the empty stack is due to the missing data and not
        // to a short stay.
        _kit.Frames(15);

        Assert.Equal(0, stack.Count);
        Assert.Contains(_kit.Log.Lines, l => l.Message.StartsWith("Farm : farm has no resource data"));
    }
}

public sealed class FarmDataTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each call gives a fresh object with the same id and ranch, so whatever a second one knows
    /// after loading can come only from the save.
    /// </summary>
    private static FarmData Data(bool unlockable = false) => new() { uniqueId = "farm_carrot", ranch = Level.ranch1, unlockable = unlockable, buyPrice = 300 };

    [Fact]
    public void Bought_paid_and_unlockable_survive_a_restart()
    {
        var data = Data();
        data.TryLoadDataFromSave();
        // Loading an id that is not in the save yet also creates its record, which is why it can
        // be found here before anything has been saved explicitly.
        var record = SaveManager.SaveData.GetRanchSave(Level.ranch1).GetUnlockableSaveData("farm_carrot");
        Assert.NotNull(record);
        Assert.False(record!.unlockable);

        data.SetUnlockable(true);
        data.moneyPaid = 120;
        // moneyPaid is a plain assignment, so it has to be written to the record before the
        // restart.
        data.SaveUnlockableData();

        _t.Restart();
        var again = Data();
        again.TryLoadDataFromSave();

        Assert.True(again.Unlockable);
        Assert.Equal(120, again.moneyPaid);
        Assert.False(again.bought);
        // Loading and saving several times must reuse the one record; a second with the same id
        // would fail here.
        Assert.Single(SaveManager.SaveData.GetRanchSave(Level.ranch1).unlockables, u => u.id == "farm_carrot");
    }

    [Fact]
    public void A_negative_payment_in_the_save_is_logged_and_reset()
    {
        // The bad record is put in before the first load, so loading finds it instead of creating
        // a new one.
        SaveManager.SaveData.GetRanchSave(Level.ranch1).AddUnlockableSaveData(new UnlockableSaveData("farm_carrot") { moneyPaid = -50, bought = true });
        var data = Data();

        data.TryLoadDataFromSave();

        Assert.Equal(0, data.moneyPaid);
        // Only the payment is reset to 0. The purchase in the same record is kept, so the player
        // does not lose the farm over a bad number.
        Assert.True(data.bought);
        Assert.Contains(_t.Log.Lines, l => l.Message.Contains("-50 paid for farm_carrot"));
    }
}
