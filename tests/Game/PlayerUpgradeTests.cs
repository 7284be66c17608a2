/*
 * Covers player upgrades from price tables to the menu rows that sell them, including rows locked
 * by horse boxes, purchases by video, the upgrade file and the decorations at the upgrade spot.
 * The constructor builds the real menu under a canvas; Open then makes a player with a given
 * balance, shows the menu and binds it to that player. From there tests click buttons and compare
 * the player's stats, wallet, row texts and save. Levels are one-based and live in the player
 * save, which the menu, player and upgrade spot share.
 */
using System.Numerics;
using Hoofhaven.Content.Boot;
using Hoofhaven.Content.UI;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Game;

/// <summary>The player's upgrade paths, and the upgrade menu as built for the game over a player with a real wallet.</summary>
public sealed class PlayerUpgradeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the rig's world exists before the
    /// menu objects are made in it.
    /// </summary>
    private readonly CharacterRig _rig = new();
    private readonly PlayerUpgradeMenu _menu;

    /// <summary>
    /// Array position plus one is the level, so the first pair describes level 1, which a player
    /// has without paying.
    /// </summary>
    private static SimpleStatUpgradePath Simple(string name, params (float Value, int Price)[] levels) =>
        new() { Name = name, Path = levels.Select(l => new UpgradeValues { Value = l.Value, Price = l.Price }).ToArray() };

    // The design's example rows: values 4, 6, 8 for 0, 200, 500; the herd needs 5 then 8 boxes.
    private static SimpleStatUpgradePath Stack() => Simple("Carry", (4, 0), (6, 200), (8, 500));
    private static SimpleStatUpgradePath Speed() => Simple("Speed", (5, 0), (6.5f, 150));
    private static LockedStatUpgradePath Herd() => new()
    {
        Name = "Herd",
        Path = [new LockedUpgradeValues { Value = 1 }, new LockedUpgradeValues { Value = 2, Price = 100, UnlockAmount = 5 }, new LockedUpgradeValues { Value = 3, Price = 300, UnlockAmount = 8 }],
    };

    public PlayerUpgradeTests()
    {
        // The screen and the canvas reference resolution are given the same size, so the menu is
        // laid out at its design size.
        Screen.Width = 1280;
        Screen.Height = 720;
        var root = new GameObject("Menus");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        _menu = UpgradeMenusBuilder.BuildPlayerUpgradeMenu(root.Transform);
        root.AddComponent<MenuManager>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds the player inactive and activates it last, so that its stack, wallet and upgrade
    /// paths are all in place when its components wake. The paths are the small tables above, which
    /// keeps the expected prices independent of the shipped file.
    /// </summary>
    private Player MakePlayer(int money)
    {
        // The wallet takes its amount from the save when it wakes.
        SaveManager.SaveData.PlayerSave.Money = money;
        var go = new GameObject("player");
        go.SetActive(false);
        go.AddComponent<Hoofhaven.Engine.Animation.Animator>();
        go.AddComponent<CharacterController>().Center = new Vector3(0, 1, 0);
        go.AddComponent<CharacterControllerMovement>();
        var stack = new GameObject("stack");
        stack.Transform.SetParent(go.Transform, false);
        stack.AddComponent<TestStack>();
        var wallet = new GameObject("wallet");
        wallet.Transform.SetParent(go.Transform, false);
        wallet.AddComponent<Wallet>().Money = money;
        var p = go.AddComponent<Player>();
        p.StackSizeUpgradePath = Stack();
        p.MoveSpeedUpgradePath = Speed();
        p.HorseFollowUpgradePath = Herd();
        go.SetActive(true);
        return p;
    }

    private static Wallet WalletOf(Player p) => (Wallet)p.Wallet!;

    /// <summary>
    /// Adds bought boxes on top of those already saved. Ids continue from the current number of
    /// records, so a call for 3 and then one for 2 give box0 to box4 without a repeat. The list is
    /// changed directly, so the bought count has to be refreshed afterwards.
    /// </summary>
    private static void BuyBoxes(Ranch ranch, int count)
    {
        var save = SaveManager.SaveData.GetRanchSave(ranch);
        for (var i = 0; i < count; i++) save.Unlockables.Add(new HorseBoxSaveData($"{ranch}-box{save.Unlockables.Count}") { Bought = true });
        save.RefreshBoughtBoxesCount();
    }

    /// <summary>
    /// The menu is shown before it is bound to the player, and half a second then runs so that it
    /// can settle before any click.
    /// </summary>
    private Player Open(int money)
    {
        var p = MakePlayer(money);
        _menu.Show();
        _menu.SetupUpgradeMenu(p);
        _rig.World.RunSeconds(0.5f);
        return p;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void APathHasExactlyTheLevelsOfItsTableAndRefusesToPriceOthers(int level, bool inTable)
    {
        var path = Stack();
        Assert.Equal(inTable, path.CanUpgradeToLevel(level));
        // Level n reads entry n - 1: level 1 costs 0 and level 3 costs 500. Levels 0 and 4 fall
        // outside the table and throw instead of returning a price.
        if (inTable) Assert.Equal(new[] { 0, 200, 500 }[level - 1], path.GetPriceForLevel(level));
        else Assert.Throws<ArgumentOutOfRangeException>(() => path.GetPriceForLevel(level));
    }

    [Fact]
    public void TheCarryRowOffersEachNextLevelAtItsPriceUntilTheTopAndThePlayerCarriesMore()
    {
        var p = Open(1000);
        var row = _menu.StackSizeUpgradeItem!;
        Assert.Equal(4, p.Stack!.MaxSize);
        // The row shows the price of the next level, and its filled ticks count the levels already
        // held.
        Assert.Equal(("200", 1), (row.Price!.Value, row.FilledTicks));

        row.BuyButton!.Click();
        // 1000 - 200 leaves 800, and the next purchase of 500 leaves 300. With level 3 reached
        // there is no further price, so the row shows its not-buyable text and the button goes
        // dead.
        Assert.Equal((6, 800, "500", 2), (p.Stack.MaxSize, WalletOf(p).Money, row.Price.Value, row.FilledTicks));
        row.BuyButton.Click();
        Assert.Equal((8, 300, PlayerUpgradeItem.NotBuyableText), (p.Stack.MaxSize, WalletOf(p).Money, row.Price.Value));
        Assert.False(row.BuyButton.Interactable);
        Assert.Equal(3, SaveManager.SaveData.PlayerSave.StackSizeLevel);
        Assert.True(_menu.ShouldShowInterOnClose);

        // The rows draw on one wallet: the 300 left over pays 150 for the second speed level.
        _menu.MoveSpeedUpgradeItem!.BuyButton!.Click();
        Assert.Equal((6.5f, 150), (p.Speed, WalletOf(p).Money));
    }

    [Fact]
    public void TheHerdRowStaysLockedByTheFirstRanchsBoxesAndOnceOpenLetsMoreHorsesFollow()
    {
        // Ten boxes on the second ranch would satisfy the limit of 5 if they counted, so the text
        // 3/5 shows that the first ranch's three alone are used.
        BuyBoxes(Ranch.ranch1, 3);
        BuyBoxes(Ranch.ranch2, 10);
        var p = Open(1000);
        var row = _menu.HorseFollowUpgradeItem!;
        Assert.True(row.Locked);
        Assert.Equal("3/5", row.LockText!.Value);
        Assert.True(row.LockPanel!.ActiveSelf);
        Assert.False(row.BuyPanel!.ActiveSelf);
        Assert.False(row.BuyButton!.Interactable);
        Assert.Equal(row.LockedTickColor, row.Ticks[1].Color);

        BuyBoxes(Ranch.ranch1, 2);
        // Binding the menu again makes the row read the new box count, now 5 of 5.
        _menu.SetupUpgradeMenu(p);
        Assert.False(row.Locked);
        Assert.Equal("100", row.Price!.Value);
        row.BuyButton.Click();
        Assert.Equal((2, 900), (p.MaxHorsesFollowing, WalletOf(p).Money));
        // Having bought level 2, the row moves on to level 3, which needs 8 boxes.
        Assert.Equal("5/8", row.LockText.Value);
    }

    [Fact]
    public void AWatchedVideoBuysTheLevelAndLeavesTheWalletAsItWasAndAVideoClosedEarlyGivesNothing()
    {
        // The ad settings are put in place before AdsManager.Instance is read; that value is
        // discarded because reading it is what matters here. The two seconds after it let the ad
        // side start up.
        _rig.World.Preferences.SetString(Advertisement.BuildTypeKey, "Launch");
        var sdk = (LocalAdsSdk)AdNetwork.Current;
        sdk.RewardedVideoSeconds = 3f;
        AdsManager.Game = new StandaloneAdsGameBridge();
        Advertisement.Instance!.ShowBannerAtStart = false;
        _ = AdsManager.Instance;
        _rig.World.RunSeconds(2f, 0.1f);

        // 50 is short of the 200 for the next level, so paying is off and the video is the way to
        // get it.
        var p = Open(50);
        var row = _menu.StackSizeUpgradeItem!;
        Assert.True(row.VideoOffered);
        Assert.False(row.BuyButton!.Interactable);

        row.RvButton!.Button!.Click();
        // Closed right after it opens, well before the three seconds are over, so no level is
        // given.
        sdk.ShowingCard!.CloseButton.Click();
        Assert.Equal((1, 50), (p.StackSizeLevel, WalletOf(p).Money));

        _rig.World.RunSeconds(2.5f, 0.1f);
        row.RvButton.Button.Click();
        // 3.2 seconds outlast the three-second video, so the reward arrives this time and the
        // wallet still holds 50.
        _rig.World.RunSeconds(3.2f, 0.1f);
        Assert.Equal((2, 6, 50), (p.StackSizeLevel, p.Stack!.MaxSize, WalletOf(p).Money));
        Assert.Equal(50, SaveManager.SaveData.PlayerSave.Money);
    }

    [Fact]
    public void TheShippedFileGivesThreeGrowingRowsAndADamagedRowKeepsItsBuiltInTable()
    {
        var shipped = PlayerUpgradeFile.Load();
        Assert.All(new IStatUpgradePath[] { shipped.StackSize, shipped.MoveSpeed, shipped.HorseFollow }, path => Assert.True(path.Levels > 2));
        Assert.Equal(0, shipped.HorseFollow.GetUnlockAmountAtLevel(1));
        Assert.True(shipped.HorseFollow.GetUnlockAmountAtLevel(2) > 0);

        // One file with a sound row, a faulty row and a missing row: the sound one is used as
        // written, while the speed row falls back as a whole and not just at its bad level.
        var paths = PlayerUpgradeFile.Parse("""
            { "stackSize": { "levels": [ { "value": 3, "price": 0 }, { "value": 4, "price": 90 } ] },
              "moveSpeed": { "levels": [ { "value": 5, "price": 0 }, { "value": 6, "price": 80 }, { "value": 7, "price": 40 } ] } }
            """, out var problems);
        Assert.Equal((2, 90), (paths.StackSize.Levels, paths.StackSize.GetPriceForLevel(2)));
        Assert.Equal(PlayerUpgradeFile.BuiltIn().MoveSpeed.Levels, paths.MoveSpeed.Levels);
        Assert.Equal(2, problems.Count); // the cheaper third speed level, and no herd row
        Assert.Contains(problems, p => p.Contains("moveSpeed") && p.Contains("level 3"));
    }

    [Fact]
    public void TheUpgradeSpotShowsOneDecorationPerUpgradeBought()
    {
        var go = new GameObject("spot");
        go.SetActive(false);
        var zone = go.AddComponent<PlayerUpgradeZone>();
        for (var i = 0; i < 3; i++)
        {
            var d = new GameObject("deco" + i);
            d.Transform.SetParent(go.Transform, false);
            zone.VisualAdditionsPerLevel.Add(d);
        }
        go.SetActive(true);
        _rig.World.RunSeconds(0.1f);
        Assert.Equal(0, zone.DecorationsShown);
        Assert.All(zone.VisualAdditionsPerLevel, d => Assert.False(d.ActiveSelf));

        // Each level above 1 is one upgrade: (3 - 1) + (2 - 1) = 3, which is also the number of
        // decorations. Raising the herd to 3 below makes five upgrades, still shown as three.
        var save = SaveManager.SaveData.PlayerSave;
        (save.StackSizeLevel, save.MoveSpeedLevel) = (3, 2);
        _rig.World.RunSeconds(0.1f);
        Assert.Equal(3, zone.DecorationsShown);
        save.HorseFollowLevel = 3;
        _rig.World.RunSeconds(0.1f);
        Assert.Equal(3, zone.DecorationsShown); // no more than there are
    }
}
