using System.Collections;
using System.Globalization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Economy;

/*
 * A levelled improvement of a facility (a renting desk, a washing area...), bought by standing in
 * its zone while money flows from the wallet every 1/30 s: 2 per step, or more so that a full price
 * takes at most maxBuyTime. Partial payments are kept across visits and restarts. Each payment step
 * also writes the partial payment into the save record next to the wallet's amount, so whatever
 * writes the file next (a quit, another zone) never holds the money in neither place. After a
 * level is bought, an interstitial may show; OnLevelUp is raised once it has closed.
 */
public sealed class UpgradableZone : Component, IActivityLevel
{
    public const string InterstitialPlacement = "upgrade:activity";

    public UpgradeZoneData? Data;
    /// <summary>Remaining price of the next level.</summary>
    public Text? PriceText;
    /// <summary>The price sign, hidden at the last level.</summary>
    public GameObject? UpgradeCanvas;
    /// <summary>Where paid notes fly to; the zone itself when not set.</summary>
    public Transform? MoneyTarget;
    /// <summary>Longest time a full payment should take, seconds.</summary>
    public float MaxBuyTime = 2f;
    /// <summary>Menus during which payments are refused.</summary>
    public List<Menu> BlockingMenus = new();

    private float _transferInterval = 0.033333335f;
    private int _transferAmount = 2;
    private IZoneDetector? _detector;
    private WaitForSeconds? _waitForSecondsCache;
    private Wallet? _wallet;
    private Routine? _payment;
    private Action<GameObject>? _onComplete, _onExit;

    public int Level { get; private set; } = 1;
    public event Action<int>? OnLevelUp;

    /// <summary>Seconds between two payment steps.</summary>
    public float TransferInterval { get => _transferInterval; set => _transferInterval = value; }
    /// <summary>Base money per payment step.</summary>
    public int TransferAmount { get => _transferAmount; set => _transferAmount = value; }
    /// <summary>The payment zone; found among the children (inactive ones too) when not set.</summary>
    public IZoneDetector? Detector { get => _detector; set => _detector = value; }
    public bool IsPaying => _payment is { IsDone: false };
    public int RemainingPrice => Data == null || !Data.CanUpgrade ? 0 : Math.Max(0, GetPrice(Level) - Data.MoneySpent);

    protected override void Awake()
    {
        _detector ??= FindZone(this);
        if (_detector != null)
        {
            _onComplete = DetectorComplete;
            _onExit = DetectorExit;
            _detector.OnDetectorCompleteEvent += _onComplete;
            _detector.OnDetectorExitEvent += _onExit;
        }
        else Log.Warning($"UpgradableZone : {GameObject.Name} has no payment zone; it can not be upgraded.");

        if (Data == null)
        {
            Log.Error($"UpgradableZone : {GameObject.Name} has no data; it stays at level 1.");
            _detector?.Deactivate();
            return;
        }
        Data.LoadData();
        Level = Data.Level;
        ShowSign();
        BlockingMenus = FindBlockingMenus();
    }

    protected override void OnDestroy()
    {
        if (_detector == null || _onComplete == null) return;
        _detector.OnDetectorCompleteEvent -= _onComplete;
        _detector.OnDetectorExitEvent -= _onExit;
    }

    /// <summary>Price of raising <paramref name="level"/> by one, the level clamped into the table.</summary>
    public int GetPrice(int level)
    {
        if (Data == null) return 0;
        var prices = Data.Prices;
        return prices.Count == 0 ? 0 : prices[Math.Clamp(level, 0, prices.Count - 1)];
    }

    public bool BlockingMenuOpen()
    {
        foreach (var menu in BlockingMenus)
            if (menu != null && !menu.IsDestroyed && menu.IsDisplayed) return true;
        return false;
    }

    /// <summary>
    /// Money per step: the base amount, unless that would take longer than maxBuyTime, then the
    /// ceiling of interval × price / maxBuyTime. Single precision, as tuned: 180 pays 4 a step, 240 also 4.
    /// </summary>
    public static int PaymentStep(int price, int amount, float interval, float maxBuyTime)
    {
        if (amount <= 0) amount = 1;
        if (!(maxBuyTime > 0f)) return amount;
        var total = interval * price;
        return total / amount > maxBuyTime ? Math.Max(1, (int)MathF.Ceiling(total / maxBuyTime)) : amount;
    }

    // ---- zone ----

    private void DetectorComplete(GameObject who)
    {
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) return;
        var wallet = who.GetComponentInChildren<Wallet>(includeInactive: true);
        if (wallet == null || Data == null || !Data.CanUpgrade) return;
        if (BlockingMenus.Count == 0) BlockingMenus = FindBlockingMenus();
        if (BlockingMenuOpen()) return;
        _wallet = wallet;
        StopCoroutine(_payment);
        _payment = StartCoroutine(Pay(wallet, Data));
    }

    private void DetectorExit(GameObject who)
    {
        StopCoroutine(_payment);
        _payment = null;
        _wallet?.Save();
        Data?.SaveData();
    }

    private IEnumerator Pay(Wallet wallet, UpgradeZoneData d)
    {
        _waitForSecondsCache = new WaitForSeconds(_transferInterval);
        var price = GetPrice(Level);
        // Already paid in full (a table lowered since): the level is due, not stuck.
        if (d.MoneySpent >= price)
        {
            LevelUp();
            yield break;
        }
        var a = PaymentStep(price, _transferAmount, _transferInterval, MaxBuyTime);
        var customization = MenuManager.Instance?.GetMenu<CustomizationMenu>();
        while (true)
        {
            if (d.MoneySpent >= price) yield break;
            if (customization != null && customization.IsDisplayed) yield break;
            var step = Math.Min(a, price - d.MoneySpent);
            var pay = Math.Max(Math.Min(step, wallet.Money), 1);
            if (BlockingMenuOpen())
            {
                d.SaveData();
                yield break;
            }
            if (!wallet.TryBuy(pay)) yield break;

            d.MoneySpent += pay;
            wallet.Save();
            d.WriteRecord();
            ShowPrice(price - d.MoneySpent);
            AudioManager.Instance?.Play(SFX.MoneySpend, AudioManager.Default, 1f + (float)d.MoneySpent / price);
            wallet.AnimateMoneyTransfer((MoneyTarget ?? Transform).Position);
            yield return _waitForSecondsCache;

            if (d.MoneySpent >= price)
            {
                LevelUp();
                yield break;
            }
        }
    }

    private void LevelUp()
    {
        if (Data == null) return;
        Level++;
        Data.Level++;
        Data.MoneySpent = 0;
        ShowSign();
        Data.SaveData();
        HapticsManager.Haptic(HapticTypes.Success);
        // The level this payment bought: another may be bought while the advertisement is up.
        var reached = Level;
        AdsManager.TryShowInter(InterstitialPlacement, () =>
        {
            OnLevelUp?.Invoke(reached);
            AudioManager.Instance?.Play(SFX.Unlock);
        });
    }

    private void ShowSign()
    {
        if (Data == null) return;
        if (Data.CanUpgrade)
        {
            UpgradeCanvas?.SetActive(true);
            ShowPrice(GetPrice(Level) - Data.MoneySpent);
            _detector?.Activate();
        }
        else
        {
            UpgradeCanvas?.SetActive(false);
            _detector?.Deactivate();
        }
    }

    private void ShowPrice(int remaining)
    {
        if (PriceText != null) PriceText.Value = Math.Max(0, remaining).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The zone among the owner's children (inactive ones too): a zone seam, or a plain detector given one.</summary>
    public static IZoneDetector? FindZone(Component owner)
    {
        var zone = owner.GetComponentInChildren<IZoneDetector>(includeInactive: true);
        if (zone != null) return zone;
        var detector = owner.GetComponentInChildren<Hoofhaven.Game.Characters.Detector>(includeInactive: true);
        return detector == null ? null : detector.GameObject.AddComponent<DetectorZone>();
    }

    private static List<Menu> FindBlockingMenus()
    {
        // The purchase zones' menus, and the customization menu opened from beside the horses.
        var list = Unlockable.FindPaymentBlockingMenus();
        Unlockable.AddMenu(list, MenuManager.Instance?.GetMenu<CustomizationMenu>());
        return list;
    }
}
