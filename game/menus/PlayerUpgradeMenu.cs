using System.Globalization;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Menus;

/*
 * The player's upgrade menu: one row per stat (carry, speed, herd). Each row is set up from the
 * player's path and level; buying calls the player's own upgrade, and on success every row is set
 * up again so it offers the next level. Input is off while the menu is up; closing it after a
 * purchase asks for an interstitial.
 */
public sealed class PlayerUpgradeMenu : Menu, IEscapeClosable
{
    public Button? EscapeButton => CloseButton;

    public const string InterstitialPlacement = "upgrade:player";

    public PlayerUpgradeItem? StackSizeUpgradeItem;
    public PlayerUpgradeItem? MoveSpeedUpgradeItem;
    public LockedPlayerUpgradeItem? HorseFollowUpgradeItem;
    public Button? CloseButton;

    private Player? _player;
    private bool _shouldShowInterOnClose;
    private Func<bool>? _upgradeStack, _upgradeSpeed, _upgradeFollow;

    public Player? Player => _player;
    public bool ShouldShowInterOnClose => _shouldShowInterOnClose;

    public override void Initialize()
    {
        _upgradeStack ??= UpgradeStackSize;
        _upgradeSpeed ??= UpgradeMoveSpeed;
        _upgradeFollow ??= UpgradeHorseFollow;
        CloseButton?.OnClick.RemoveListener(CloseMenuButton);
        CloseButton?.OnClick.AddListener(CloseMenuButton);
        base.Initialize();
    }

    public void SetupUpgradeMenu(Player player)
    {
        _player = player;
        _upgradeStack ??= UpgradeStackSize;
        _upgradeSpeed ??= UpgradeMoveSpeed;
        _upgradeFollow ??= UpgradeHorseFollow;
        var wallet = player.Wallet as Wallet;
        if (player.StackSizeUpgradePath != null)
            StackSizeUpgradeItem?.SetupUpgrade(player.StackSizeUpgradePath, player.StackSizeLevel, wallet, _upgradeStack);
        if (player.MoveSpeedUpgradePath != null)
            MoveSpeedUpgradeItem?.SetupUpgrade(player.MoveSpeedUpgradePath, player.MoveSpeedLevel, wallet, _upgradeSpeed);
        if (player.HorseFollowUpgradePath != null)
            HorseFollowUpgradeItem?.SetupLockedUpgrade(player.HorseFollowUpgradePath, player.HorseFollowLevel,
                RanchRecords.Get(Ranch.ranch1).BoxesBought, wallet, _upgradeFollow);
    }

    public bool UpgradeStackSize() => Buy(static p => p.UpgradeCarry());
    public bool UpgradeMoveSpeed() => Buy(static p => p.UpgradeSpeed());
    public bool UpgradeHorseFollow() => Buy(static p => p.UpgradeHorseFollow());

    private bool Buy(Func<Player, bool> upgrade)
    {
        AudioManager.Instance?.Play(SFX.Click);
        if (_player == null || _player.IsDestroyed || !upgrade(_player)) return false;
        _shouldShowInterOnClose = true;
        HapticsManager.Haptic(HapticTypes.Selection);
        AudioManager.Instance?.Play(SFX.Unlock);
        SetupUpgradeMenu(_player);
        return true;
    }

    public void CloseMenuButton() => Hide();

    protected override void OnHideStart()
    {
        base.OnHideStart();
        GameManager.EnableInput();
        if (!_shouldShowInterOnClose) return;
        _shouldShowInterOnClose = false;
        AdsManager.TryShowInter(InterstitialPlacement, null);
    }
}

/*
 * One upgrade row: name, icon, the value now and next, the next level's price on the buy button
 * (or "---" at the top), a tick per level with the owned ones filled, and a watch-a-video button
 * in place of the buy button when the player is short of the price. A watched video credits the
 * price and buys at once; whatever happens the wallet ends where it was before the video.
 */
public class PlayerUpgradeItem : Component
{
    public const string NotBuyableText = "---";
    public const string MaxText = "MAX";

    public Text? UpgradeName;
    public Text? Price;
    /// <summary>"now → next", or the value alone at the top level.</summary>
    public Text? ValueText;
    public Image? Icon;
    public Button? BuyButton;
    /// <summary>The ticks' row; ticks are made under it as needed.</summary>
    public RectTransform? TickLayoutGroup;
    public string TickSprite = "";
    public Rgba TickColor = new(92, 201, 74);
    public Rgba EmptyTickColor = new(210, 204, 196);
    public BuyWithRVButton? RvButton;
    public int TotalLevels;

    private readonly List<Image> _ticks = new();
    private Func<bool>? _onBuy;
    private Action? _onBuyClick;
    private Action? _onVideo;
    private Wallet? _wallet;
    private int _videoPrice;

    public int ShownPrice { get; private set; }
    public bool Buyable => BuyButton is { Interactable: true };
    public bool VideoOffered => RvButton != null && RvButton.GameObject.ActiveSelf;
    public IReadOnlyList<Image> Ticks => _ticks;
    public int FilledTicks { get; private set; }

    public virtual void SetupUpgrade(IStatUpgradePath path, int currentLevel, Wallet? wallet, Func<bool> callbackOnBuy)
    {
        _wallet = wallet;
        var labels = path as IUpgradePathLabels;
        if (UpgradeName != null) UpgradeName.Value = labels?.Name ?? "";
        if (Icon != null && labels != null) Icon.Sprite = labels.Icon;
        TotalLevels = path.Levels;
        if (ValueText != null)
        {
            var now = labels?.FormatValue(currentLevel) ?? path.GetValueAtLevel(currentLevel).ToString(CultureInfo.InvariantCulture);
            ValueText.Value = path.CanUpgradeToLevel(currentLevel + 1)
                ? now + "  \u2192  " + (labels?.FormatValue(currentLevel + 1) ?? path.GetValueAtLevel(currentLevel + 1).ToString(CultureInfo.InvariantCulture))
                : now;
        }
        HideVideo();
        BuyButton?.OnClick.RemoveAllListeners();
        if (path.CanUpgradeToLevel(currentLevel + 1)) ShowBuyable(path.GetPriceForLevel(currentLevel + 1), callbackOnBuy);
        else ShowNotBuyable();
        ShowTicks(currentLevel);
    }

    protected int Money => _wallet?.Money ?? SaveManager.SaveData.PlayerSave.Money;

    public virtual void ShowBuyable(int price, Func<bool> callbackOnBuy)
    {
        ShownPrice = price;
        _onBuy = callbackOnBuy;
        if (Price != null) Price.Value = price.ToString(CultureInfo.InvariantCulture);
        if (Money < price && AdsManager.Instance is { RVsEnabled: true } && RvButton != null)
        {
            if (BuyButton != null) BuyButton.Interactable = false;
            RvButton.GameObject.SetActive(true);
            _videoPrice = price;
            _onVideo ??= BuyWithVideo;
            RvButton.OnBought -= _onVideo;
            RvButton.OnBought += _onVideo;
            return;
        }
        if (BuyButton != null)
        {
            BuyButton.Interactable = Money >= price;
            _onBuyClick ??= () => _onBuy?.Invoke();
            BuyButton.OnClick.AddListener(_onBuyClick);
        }
    }

    public virtual void ShowNotBuyable()
    {
        ShownPrice = -1;
        _onBuy = null;
        if (Price != null) Price.Value = NotBuyableText;
        if (BuyButton != null) BuyButton.Interactable = false;
    }

    public virtual void ShowTicks(int currentLevel)
    {
        if (TickLayoutGroup == null) return;
        while (_ticks.Count < TotalLevels) _ticks.Add(MakeTick(_ticks.Count));
        FilledTicks = Math.Clamp(currentLevel, 0, TotalLevels);
        for (var i = 0; i < _ticks.Count; i++)
        {
            var tick = _ticks[i];
            tick.GameObject.SetActive(i < TotalLevels);
            tick.Color = TickColorAt(i, currentLevel);
        }
    }

    protected virtual Rgba TickColorAt(int index, int currentLevel) => index < currentLevel ? TickColor : EmptyTickColor;

    private Image MakeTick(int index)
    {
        var go = new GameObject("Tick" + index);
        go.Transform.SetParent(TickLayoutGroup!.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        var h = TickLayoutGroup.SizeDelta.Y;
        rect.SizeDelta = new System.Numerics.Vector2(h * 1.6f, h);
        var image = go.AddComponent<Image>();
        image.Sprite = TickSprite;
        image.CornerRadius = h * 0.5f;
        image.RaycastTarget = false;
        return image;
    }

    private void HideVideo()
    {
        // Hiding the button drops its subscribers (a later video must not buy this row's old level).
        if (RvButton != null) RvButton.GameObject.SetActive(false);
    }

    // The video paid for the level: credit the price, buy, and leave the wallet as it was.
    private void BuyWithVideo()
    {
        var wallet = _wallet;
        var buy = _onBuy;
        if (wallet == null || buy == null) return;
        var before = wallet.Money;
        wallet.GainMoney(_videoPrice);
        buy();
        wallet.Money = before;
        wallet.Save();
        SaveManager.SaveToDisk();
    }
}

/// <summary>A row whose next level also needs boxes bought: short of them it shows "have/need" and a lock in place of the price.</summary>
public sealed class LockedPlayerUpgradeItem : PlayerUpgradeItem
{
    public Text? LockText;
    public Image? DependencyIcon;
    public Rgba LockedTickColor = new(167, 173, 181);
    public GameObject? LockPanel;
    public GameObject? BuyPanel;

    private bool _locked;

    public bool Locked => _locked;

    public void SetupLockedUpgrade(ILockedStatUpgradePath path, int currentLevel, int lockValue, Wallet? wallet, Func<bool> callbackOnBuy)
    {
        SetupUpgrade(path, currentLevel, wallet, callbackOnBuy);
        if (DependencyIcon != null && path is LockedStatUpgradePath locked) DependencyIcon.Sprite = locked.DependencyIcon;
        var next = currentLevel + 1;
        if (!path.CanUpgradeToLevel(next)) ShowNotBuyable();
        else if (!NextUpgradeUnlocked(path, currentLevel, lockValue)) ShowLocked(lockValue, path.GetUnlockAmountAtLevel(next));
        else
        {
            BuyButton?.OnClick.RemoveAllListeners();
            ShowBuyable(path.GetPriceForLevel(next), callbackOnBuy);
        }
        ShowTicks(currentLevel);
    }

    public static bool NextUpgradeUnlocked(ILockedStatUpgradePath path, int level, int lockValue) =>
        lockValue >= path.GetUnlockAmountAtLevel(level + 1);

    public void ShowLocked(int have, int need)
    {
        BuyPanel?.SetActive(false);
        LockPanel?.SetActive(true);
        if (LockText != null) LockText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", have, need);
        if (BuyButton != null) BuyButton.Interactable = false;
        if (RvButton != null) RvButton.GameObject.SetActive(false);
        _locked = true;
    }

    public override void ShowBuyable(int price, Func<bool> callbackOnBuy)
    {
        Unlock();
        base.ShowBuyable(price, callbackOnBuy);
    }

    public override void ShowNotBuyable()
    {
        Unlock();
        base.ShowNotBuyable();
    }

    private void Unlock()
    {
        BuyPanel?.SetActive(true);
        LockPanel?.SetActive(false);
        _locked = false;
    }

    protected override Rgba TickColorAt(int index, int currentLevel) =>
        index < currentLevel ? TickColor : _locked ? LockedTickColor : EmptyTickColor;
}
