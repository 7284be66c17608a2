/*
 * Checks farms from two sides: crops being harvested by a carrier who walks onto them, and the
 * saved record of whether a farm is unlockable, paid for and bought. The harvest tests build a
 * farm and a carrier through the kit, move the carrier, step frames and read the stack and the
 * crops. The record tests work on FarmData and the save directly, using a world that can be
 * restarted over its saved data. In both classes the fixture is created per test and disposed with
 * it.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Save;
using Hoofhaven.Tests.Toolkit;
using static Hoofhaven.Game.Resources.Resource;

namespace Hoofhaven.Tests.Game;

public sealed class FarmTests : IDisposable
{
    private readonly ResourceTestKit _kit = new();
    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Far from the farm, so a carrier starts outside the crops and can return here to end a visit.
    /// </summary>
    private static readonly Vector3 _away = new(30, 0, 30);

    /// <summary>
    /// The stack hangs below its carrier, so the parent is moved and the stack follows; moving the
    /// stack alone would leave the carrier behind.
    /// </summary>
    private static void WalkTo(ResourceStack stack, Vector3 at) => stack.Transform.Parent!.Position = at;

    [Fact]
    public void StandingOnARipeSpotHarvestsItOncePerVisit()
    {
        var farm = _kit.Farm(ResourceTestKit.Kind("carrot", EType.Carrot, respawnTime: 1f), crops: 2, at: new Vector3(4, 0, 0));
        var stack = _kit.Carrier(_away);
        var pickUps = 0;
        stack.OnPickUp += () => pickUps++;
        _kit.Frames(2);
        // Throws away whatever was played during setup, so the later check sees just the harvest
        // sound.
        _kit.DrainSounds();

        WalkTo(stack, farm.Crops[0].Transform.Position);
        // Three frames on the spot are too few and ten are enough, which shows that a harvest
        // needs a short stay and not mere contact.
        _kit.Frames(3);
        Assert.Equal(0, stack.Count);
        _kit.Frames(7);

        Assert.Equal(1, stack.Count);
        Assert.Equal(1, pickUps);
        Assert.True(farm.Crops[0].IsHarvested);
        Assert.False(farm.Crops[1].IsHarvested);
        // The farm's pop, through the audio manager and the authored catalogue to its clip.
        Assert.Equal(new[] { "pop" }, _kit.DrainSounds());
        // The piece is counted at once but takes time to reach the stack, so its position is
        // compared only after this wait.
        _kit.Seconds(0.4f);
        Assert.Equal(stack.Transform.Position, stack.Items[0].Transform.Position);

        // Staying while it regrows harvests nothing more.
        _kit.Seconds(1.5f);
        // About 1.9 s have passed since the harvest against a respawn time of 1 s, so the crop is
        // ripe again under the carrier, yet the count must stay at 1.
        Assert.False(farm.Crops[0].IsHarvested);
        Assert.Equal(1, stack.Count);

        // The frames spent away let the exit register; without them the return would look like one
        // unbroken visit.
        WalkTo(stack, _away);
        _kit.Frames(2);
        WalkTo(stack, farm.Crops[0].Transform.Position);
        _kit.Frames(10);
        Assert.Equal(2, stack.Count);
    }

    [Fact]
    public void AFullStackHarvestsNothingUntilItsCarrierStepsOutAndInAgain()
    {
        var farm = _kit.Farm(ResourceTestKit.Kind("apple", EType.Apple));
        var stack = _kit.Carrier(_away, maxSize: 1);
        // Fills the single place before the carrier arrives, so the visit begins with a full
        // stack.
        stack.AddResourceToStack(ResourceTestKit.Piece(EType.Apple, 0.3f, _away));
        _kit.Frames(2);

        WalkTo(stack, farm.Crops[0].Transform.Position);
        _kit.Frames(15);
        Assert.False(farm.Crops[0].IsHarvested);

        // A horse eats the apple; standing on is not enough.
        stack.TakeResource(EType.Apple);
        _kit.Frames(15);
        Assert.False(farm.Crops[0].IsHarvested);

        WalkTo(stack, _away);
        _kit.Frames(2);
        WalkTo(stack, farm.Crops[0].Transform.Position);
        _kit.Frames(10);
        Assert.True(farm.Crops[0].IsHarvested);
        // Single also proves that the limit of one holds after the harvest.
        Assert.Equal(EType.Apple, Assert.Single(stack.Items).Type);
    }

    [Fact]
    public void CropsOfAFarmNotYetBoughtStayHiddenUntilItIs()
    {
        var farm = _kit.Farm(ResourceTestKit.Kind("hay", EType.Hay), bought: false, unlockable: false);
        var stack = _kit.Carrier(_away);
        _kit.Frames(2);
        // The carrier stands on the hidden crop long enough for a normal harvest, so the empty
        // stack is due to the farm's state and not to a short stay.
        WalkTo(stack, farm.Crops[0].Transform.Position);
        _kit.Frames(15);

        Assert.False(farm.IsUnlocked);
        Assert.False(farm.Crops[0].IsShown);
        Assert.Null(farm.Crops[0].UnharvestedModel);
        Assert.Equal(0, stack.Count);

        // Allows the unlock but does not finish it: IsUnlocked turns true some frames later, hence
        // the bounded loop, and IsBought stays false until Buy is called.
        farm.Data!.SetUnlockable(true);
        // The unlock show is queued and plays its camera move first.
        for (var i = 0; i < 600 && !farm.IsUnlocked; i++) _kit.Frames(1);
        Assert.True(farm.IsUnlocked);
        Assert.False(farm.IsBought);

        farm.Buy(false);
        Assert.NotNull(farm.Crops[0].UnharvestedModel);
        // The carrier has been on the spot since before the purchase, so it leaves and enters
        // again to start a visit that counts.
        WalkTo(stack, _away);
        _kit.Frames(2);
        WalkTo(stack, farm.Crops[0].Transform.Position);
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

    /// <summary>
    /// A purchase made in play either starts a tutorial or shows a message, and the hay case does
    /// neither. One restored from the save stays silent, but its crops must appear all the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuyCases))]
    public void BuyingAFarmStartsItsTutorialOrAnnouncesIt(string kind, bool fromSave, string? tutorial, string? message)
    {
        var (panel, _, _, _) = TutorialFixture.BuildPanelAndManager();
        // The resource type is Pumpkin in every case while the kind's name varies, so the expected
        // tutorial can follow only from the name.
        var farm = _kit.Farm(ResourceTestKit.Kind(kind, EType.Pumpkin), bought: false, unlockable: false);
        _kit.Frames(1);

        farm.Buy(fromSave);
        _kit.Seconds(0.5f);

        Assert.Equal(tutorial, RunningTutorial.Current);
        // The panel serves both tutorials and messages, so either one must open it, and with
        // neither it must stay closed.
        Assert.Equal(message != null || tutorial != null, panel.IsDisplayed);
        if (message != null) Assert.Equal(message, panel.TutorialMessageText!.Value);
        Assert.True(farm.Crops[0].IsShown);
    }

    [Fact]
    public void AFarmBoughtInTheSaveShowsItsCropsAtStartWithoutATutorial()
    {
        var farm = _kit.Farm(ResourceTestKit.Kind("carrot", EType.Carrot), crops: 3, bought: true);
        _kit.Frames(1);

        Assert.True(farm.IsBought);
        Assert.All(farm.Crops, c => Assert.NotNull(c.UnharvestedModel));
        Assert.Null(RunningTutorial.Current);
    }

    [Fact]
    public void FarmWithoutResourceDataLogsAndItsCropsGiveNothing()
    {
        // The farm is marked as bought, which leaves the missing resource data as the reason that
        // nothing is harvested. The farm must survive this with a log line.
        var farm = _kit.Farm(null!, bought: true);
        var stack = _kit.Carrier(_away);
        _kit.Frames(2);
        WalkTo(stack, farm.Crops[0].Transform.Position);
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
    /// Builds a new object with the same id and ranch on each call, so two instances share nothing
    /// but the saved record found under that id.
    /// </summary>
    private static FarmData Data(bool unlockable = false) => new() { UniqueId = "farm_carrot", Ranch = Ranch.ranch1, UnlockableFlag = unlockable, BaseBuyPrice = 300 };

    [Fact]
    public void BoughtPaidAndUnlockableSurviveARestart()
    {
        var data = Data();
        // Loading with no record present must create one, which the next lines look up with the
        // authored flag of false.
        data.TryLoadDataFromSave();
        var record = SaveManager.SaveData.GetRanchSave(Ranch.ranch1).GetUnlockableSaveData("farm_carrot");
        Assert.NotNull(record);
        Assert.False(record!.Unlockable);

        data.SetUnlockable(true);
        data.MoneyPaid = 120;
        data.SaveUnlockableData();

        _t.Restart();
        // This instance is authored as not unlockable, so the true read after loading can come
        // only from the save.
        var again = Data();
        again.TryLoadDataFromSave();

        Assert.True(again.Unlockable);
        Assert.Equal(120, again.MoneyPaid);
        Assert.False(again.Bought);
        // Guards against the load after the restart adding a second record for the same id.
        Assert.Single(SaveManager.SaveData.GetRanchSave(Ranch.ranch1).Unlockables, u => u.Id == "farm_carrot");
    }

    [Fact]
    public void ANegativePaymentInTheSaveIsLoggedAndReset()
    {
        // The record is planted before loading. Only the bad amount is replaced by 0; the bought
        // flag beside it must be kept.
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).AddUnlockableSaveData(new UnlockableSaveData("farm_carrot") { MoneyPaid = -50, Bought = true });
        var data = Data();

        data.TryLoadDataFromSave();

        Assert.Equal(0, data.MoneyPaid);
        Assert.True(data.Bought);
        Assert.Contains(_t.Log.Lines, l => l.Message.Contains("-50 paid for farm_carrot"));
    }
}
