/*
 * Drives the horse shop menu through its buttons and handlers and checks wallet, horse, texts and
 * upgrade track. The constructor builds menu, wallet and horse; Open then fills the wallet, shows
 * the shop and binds it to the horse. A purchase changes the data at once while the track slides
 * over time, so tests run the world between a click and what they expect to see.
 */
using Hoofhaven.Content.UI;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Game;

/// <summary>The horse shop as built for the game, over a real horse of the shipped catalogue.</summary>
public sealed class HorseShopTests : IDisposable
{
    private readonly HorseTestRanch _r = new();
    private readonly HorseShop _shop;
    private readonly Wallet _wallet;
    private readonly Horse _horse;

    public HorseShopTests()
    {
        // Screen is static, so its size is set here and not inherited from another test. It equals
        // the canvas's reference resolution.
        Screen.Width = 1280;
        Screen.Height = 720;
        var root = new GameObject("Menus");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().ReferenceResolution = new System.Numerics.Vector2(1280, 720);
        _shop = UpgradeMenusBuilder.BuildHorseShop(root.Transform);
        root.AddComponent<MenuManager>();
        _wallet = new GameObject("Wallet").AddComponent<Wallet>();
        _horse = _r.Horse("horse1");
    }

    public void Dispose() => _r.Dispose();

    private void Open(int money)
    {
        // The money goes in before the setup, which decides from it whether the upgrade button or
        // the video is offered.
        _wallet.Money = money;
        _shop.Show();
        _shop.SetupHorseShop(_horse, _wallet, true);
        _r.World.RunSeconds(0.5f);
    }

    /// <summary>
    /// Evaluated anew at each use, so it gives the badges as they stand at that moment.
    /// </summary>
    private IEnumerable<int> Badges() => _shop.UpgradeTrack!.UpgradeTrackItems.Select(i => i.Level);

    [Fact]
    public void APaidLevelUpTakesThePriceRaisesTheRevenueAndSlidesTheTrackBeforeTheButtonComesBack()
    {
        var data = _horse.HorseData;
        var (price, revenue) = (data.UpgradeCost, data.Revenue);
        // Three times the price leaves twice the price after buying, enough for the next upgrade,
        // so the button can come back at the end.
        Open(price * 3);
        Assert.Equal("LEVEL: 1", _shop.HorseLevelText!.Value);
        Assert.Equal($"REVENUE: {revenue}", _shop.HorseRevenueText!.Value);
        Assert.Equal(price.ToString(), _shop.UpgradePriceText!.Value);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Badges());
        Assert.False(_shop.RvButton!.GameObject.ActiveSelf);

        _shop.UpgradeButton!.Click();
        // Wallet and level change within the click itself. The button locks at the same time, so a
        // second click cannot buy during the slide.
        Assert.Equal(price * 2, _wallet.Money);
        Assert.Equal(2, data.Level);
        Assert.True(data.Revenue > revenue);
        Assert.False(_shop.UpgradeButton.Interactable);
        _r.World.RunSeconds(0.6f);
        Assert.True(_shop.UpgradeTrack!.Animating);
        Assert.False(_shop.UpgradeButton.Interactable); // not before the track has stopped

        _r.World.RunSeconds(1.5f);
        Assert.False(_shop.UpgradeTrack.Animating);
        // The track shows five levels starting at the horse's own, so 1 to 5 has moved on to 2 to
        // 6.
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, Badges());
        Assert.True(_shop.UpgradeTrack.UpgradeTrackItems[0].IsCurrent);
        Assert.Equal("LEVEL: 2", _shop.HorseLevelText.Value);
        Assert.Equal($"REVENUE: {data.Revenue}", _shop.HorseRevenueText.Value);
        Assert.True(_shop.UpgradeButton.Interactable);
        Assert.True(_shop.ShouldShowInterOnClose);
    }

    [Fact]
    public void ShortOfThePriceTheVideoIsOfferedInsteadAndAClickWithNoMoneyChangesNothing()
    {
        var data = _horse.HorseData;
        // One coin short, the nearest case that must be refused.
        Open(data.UpgradeCost - 1);
        Assert.False(_shop.UpgradeButton!.Interactable);
        Assert.True(_shop.RvButton!.GameObject.ActiveSelf);
        // Called directly, past the disabled button, so the handler has to check the money on its
        // own.
        _shop.UpgradeHorseButton();
        Assert.Equal((1, data.UpgradeCost - 1), (data.Level, _wallet.Money));
        Assert.False(_shop.ShouldShowInterOnClose);

        // A watched video levels it up free.
        var money = _wallet.Money;
        _shop.UgradeWithRV();
        Assert.Equal((2, money), (data.Level, _wallet.Money));
        Assert.True(_shop.ShouldShowInterOnClose);
    }

    [Fact]
    public void ClosingMidSlideFinishesTheTrackAndLeavesTheLevelBought()
    {
        Open(10_000);
        _shop.UpgradeButton!.Click();
        // Still inside the slide: the test above finds the track moving 0.6 seconds after a click.
        _r.World.RunSeconds(0.3f);
        _shop.CloseHorseShopButton();
        _r.World.RunSeconds(0.5f);
        Assert.Equal(Menu.States.Hidden, _shop.State);
        // Closing empties the track and lets go of the horse, but the level was given at the click
        // and stays.
        Assert.Empty(_shop.UpgradeTrack!.UpgradeTrackItems);
        Assert.Equal(2, _horse.HorseData.Level);
        Assert.Null(_shop.Horse);
    }
}
