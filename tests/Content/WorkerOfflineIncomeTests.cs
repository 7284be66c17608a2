using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Workers;
using Ranch = Hoofhaven.Game.Save.Ranch;

namespace Hoofhaven.Tests.Content;

/// <summary>Workers hired in the hiring menu's records earn while the game is closed, and are back at work after the claim.</summary>
public sealed class WorkerOfflineIncomeTests : IDisposable
{
    private readonly BootFixture _g = new();
    public void Dispose() => _g.Dispose();

    // Boxes 1 to 9 of ranch 1 hold horses earning 27, 39, … 123: 675 in all, 675 / 24 = 28 a worker and minute.
    private void SeedNineBoxes(params string[] hired) => _g.Seed(save =>
    {
        save.FTUESave.Complete = true;
        var ranch = save.GetRanchSave(Ranch.ranch1);
        for (var n = 1; n <= 9; n++)
            ranch.AddUnlockableSaveData(new HorseBoxSaveData("box_" + n) { Bought = true, HorseRevenue = 27 + 12 * (n - 1) });
        ranch.RefreshBoughtBoxesCount();
        foreach (var id in hired) ranch.AddWorkerSaveData(new WorkerSaveData(id) { Unlocked = true });
        ranch.LevelLeftTimestamp = _g.T.Clock.UtcNow - TimeSpan.FromHours(1);
    });

    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "ranch1_feeder_1" }, 1680)]
    [InlineData(new[] { "ranch1_feeder_1", "ranch1_renter_1" }, 3360)]
    public void AnHourAwayPaysEachHiredWorkerItsShareAndTheClaimPutsItInTheWallet(string[] hired, int expected)
    {
        SeedNineBoxes(hired);
        var before = _g.Save.PlayerSave.Money;
        _g.BootToPlay();
        if (expected == 0)
        {
            Assert.False(_g.Popup.IsDisplayed && _g.Popup.Amount > 0);
            return;
        }
        Assert.True(_g.Popup.IsDisplayed);
        Assert.Equal(expected, _g.Popup.Amount);
        _g.Popup.ClaimButton!.Click();
        _g.World.Run(120);
        Assert.Equal(before + expected, _g.World.FindObjectOfType<Wallet>()!.Money);
        Assert.Equal(before + expected, _g.Save.PlayerSave.Money);
        // The area opened at nine boxes and made each hired worker once.
        Assert.Equal(hired.OrderBy(x => x), _g.World.FindObjectsOfType<AIWorker>().Select(w => w.GameObject.Name).OrderBy(x => x));
    }
}
