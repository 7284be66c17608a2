/*
 * Checks how a wallet spends, gains and saves money, and how it throws a banknote at a target. A
 * new Wallet copies its amount from SaveData, changes its own copy, and hands it back on Save;
 * SaveToDisk then carries it over a restart.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;

namespace Hoofhaven.Tests.Game;

public sealed class WalletTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The exact price is enough and leaves 0. A price of 0 succeeds without taking anything, and a
    /// negative one is refused, since subtracting it would add money.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(500, 0, true, 500)]
    [InlineData(5, -1, false, 5)]
    public void TryBuyTakesThePriceOnlyWhenThereIsEnough(int money, int price, bool bought, int left)
    {
        var wallet = DetectorTestWorld.WalkerWithWallet("p", Vector3.Zero, money);
        Assert.Equal(bought, wallet.TryBuy(price));
        Assert.Equal(left, wallet.Money);
        // Buying touches the wallet alone; the saved amount stays as it was until Save.
        Assert.Equal(0, SaveManager.SaveData.PlayerSave.Money);
    }

    [Fact]
    public void GainedMoneySavedAndWrittenIsThereForTheNextSession()
    {
        SaveManager.SaveData.PlayerSave.Money = 40;
        var wallet = new Hoofhaven.Engine.Scene.GameObject("p").AddComponent<Wallet>();
        Assert.Equal(40, wallet.Money);
        wallet.GainMoney(60);
        Assert.Equal(100, wallet.Money);
        Assert.Equal(1, _t.World.Effects.Haptics.PulseCount);
        // Still the old 40: a gain stays in the wallet until Save copies it over.
        Assert.Equal(40, SaveManager.SaveData.PlayerSave.Money);
        wallet.Save();
        SaveManager.SaveToDisk();

        _t.Restart();
        var next = new Hoofhaven.Engine.Scene.GameObject("p").AddComponent<Wallet>();
        Assert.Equal(100, next.Money);
    }

    [Fact]
    public void MoneyNeverWrapsAroundAndOddAmountsAreRefused()
    {
        // Five below the limit, so adding 100 would wrap to a negative number. The wallet stops at
        // int.MaxValue instead.
        var wallet = DetectorTestWorld.WalkerWithWallet("p", Vector3.Zero, int.MaxValue - 5);
        wallet.GainMoney(100);
        Assert.Equal(int.MaxValue, wallet.Money);
        wallet.GainMoney(-50);
        Assert.Equal(int.MaxValue, wallet.Money);
        Assert.True(_t.Log.Contains("Wallet : refused to gain -50."));
    }

    [Fact]
    public void APaymentNoteJumpsToTheTargetAndGoesBackToThePool()
    {
        GameModelIds.Current.Banknote = "prop.banknote";
        var wallet = DetectorTestWorld.WalkerWithWallet("p", new Vector3(0, 1, 0), 10);
        var handle = wallet.AnimateMoneyTransfer(new Vector3(4, 0, 0));
        // Single fails on no note as well as on two, so one payment must show exactly one.
        var note = _t.World.FindObjectsOfType<ModelRenderer>().Single(m => m.ModelId == MoneyTemplates.NoteModel);
        Assert.True(handle.KeepWaiting);

        _t.Seconds(0.2f);
        Assert.True(note.Transform.Position.Y > 0.5f, "the note flies in an arc");
        _t.Seconds(0.15f);
        Assert.False(handle.KeepWaiting);
        Assert.False(note.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 0, 0), note.Transform.Position);

        // A second payment must bring back the same object, which proves that the finished note
        // was pooled and not replaced.
        wallet.AnimateMoneyTransfer(Vector3.Zero);
        Assert.Same(note, _t.World.FindObjectsOfType<ModelRenderer>().Single(m => m.ModelId == MoneyTemplates.NoteModel));
    }
}
