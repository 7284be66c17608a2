/*
 * Checks the Wallet's balance rules and the notes it sends flying for payments. A wallet takes its
 * balance from the save when it is created and then keeps its own; Save copies it back and
 * SaveToDisk writes the file, so the session test calls them in that order before restarting.
 */
using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Flow;

namespace Hoofhaven.Tests.Game;

public sealed class WalletTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A price of 0 succeeds and takes nothing, while a negative one is refused, as buying at −1
    /// would otherwise add money.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(500, 0, true, 500)]
    [InlineData(5, -1, false, 5)]
    public void TryBuy_takes_the_price_only_when_there_is_enough(int money, int price, bool bought, int left)
    {
        var wallet = DetectorTestWorld.WalkerWithWallet("p", Vector3.Zero, money);
        Assert.Equal(bought, wallet.TryBuy(price));
        Assert.Equal(left, wallet.Money);
        // Buying changes the wallet alone; the saved money stays as it was until Save.
        Assert.Equal(0, SaveManager.SaveData.playerSave.money);
    }

    [Fact]
    public void Gained_money_saved_and_written_is_there_for_the_next_session()
    {
        SaveManager.SaveData.playerSave.money = 40;
        var wallet = new Hoofhaven.Engine.Scene.GameObject("p").AddComponent<Wallet>();
        Assert.Equal(40, wallet.Money);
        wallet.GainMoney(60);
        Assert.Equal(100, wallet.Money);
        Assert.Equal(1, _t.World.Effects.Haptics.PulseCount);
        Assert.Equal(40, SaveManager.SaveData.playerSave.money);
        wallet.Save();
        SaveManager.SaveToDisk();

        _t.Restart();
        var next = new Hoofhaven.Engine.Scene.GameObject("p").AddComponent<Wallet>();
        Assert.Equal(100, next.Money);
    }

    [Fact]
    public void Money_never_wraps_around_and_odd_amounts_are_refused()
    {
        // Only 5 below the limit, so gaining 100 would wrap to a negative number if the sum were
        // not capped.
        var wallet = DetectorTestWorld.WalkerWithWallet("p", Vector3.Zero, int.MaxValue - 5);
        wallet.GainMoney(100);
        Assert.Equal(int.MaxValue, wallet.Money);
        wallet.GainMoney(-50);
        Assert.Equal(int.MaxValue, wallet.Money);
        Assert.True(_t.Log.Contains("Wallet : refused to gain -50."));
    }

    [Fact]
    public void A_payment_note_jumps_to_the_target_and_goes_back_to_the_pool()
    {
        var wallet = DetectorTestWorld.WalkerWithWallet("p", new Vector3(0, 1, 0), 10);
        var handle = wallet.AnimateMoneyTransfer(new Vector3(4, 0, 0));
        var note = _t.World.FindObjectsOfType<ModelRenderer>().Single(m => m.ModelId == MoneyTemplates.NoteModel);
        Assert.True(handle.KeepWaiting);

        _t.Seconds(0.2f);
        // The flight is over within 0.35 seconds, so a straight, even one from height 1 to 0 would
        // be at about 0.43 by now.
        Assert.True(note.Transform.Position.Y > 0.5f, "the note flies in an arc");
        _t.Seconds(0.15f);
        Assert.False(handle.KeepWaiting);
        Assert.False(note.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 0, 0), note.Transform.Position);

        wallet.AnimateMoneyTransfer(Vector3.Zero);
        // Same shows that the first note was reused, and Single would fail if a second were
        // present.
        Assert.Same(note, _t.World.FindObjectsOfType<ModelRenderer>().Single(m => m.ModelId == MoneyTemplates.NoteModel));
    }
}
