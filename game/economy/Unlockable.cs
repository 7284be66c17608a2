using System.Collections;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Economy;

/*
 * A ranch object that first unlocks (its condition holds: silently at scene start, or with a queued
 * show during play) and is then bought by standing in its purchase zone while money flows from the
 * wallet, a few units every 1/30 s. Payments are kept in the data, so the price can be paid over
 * several visits. Subclasses fill six hooks, in this order of declaration: UnlockableStart,
 * UnlockableUpdate, UnlockableAwake, OnUnlock, OnBuy, OnTransferStep; they may replace the
 * unlock and buy shows, which are queued on the CoroutineQueue and play one after another.
 */
public abstract class Unlockable : Component
{
    private UnlockableData? _data;
    private readonly List<GameObject> _hideOnUnlock = new();
    private readonly List<GameObject> _showOnUnlock = new();
    private readonly List<GameObject> _hideOnBuy = new();
    private readonly List<GameObject> _showOnBuy = new();
    private Detector? _buyDetector;
    private Text? _priceText;
    private Transform? _unlockMoneyTarget;
    private bool _unlocked;
    private bool _bought;
    private bool _startedUnlockAnimation;
    private Wallet? _playerWallet;
    private bool _subscribed;

    /// <summary>Interval between payment steps, seconds.</summary>
    public float MoneyTransferRate = 1f / 30f;
    /// <summary>Longest time a full payment should take, seconds.</summary>
    public float MaxBuyTime = 5f;
    /// <summary>Base money per payment step.</summary>
    public int MoneyTransferAmount = 2;
    public WaitForSeconds? WaitForSecondsCache;
    /// <summary>Menus during which payments are refused.</summary>
    public List<Menu> BlockingMenus = new();

    // ---- scene values ----

    public UnlockableData? Data { get => _data; set => _data = value; }
    public List<GameObject> HideOnUnlock => _hideOnUnlock;
    public List<GameObject> ShowOnUnlock => _showOnUnlock;
    public List<GameObject> HideOnBuy => _hideOnBuy;
    public List<GameObject> ShowOnBuy => _showOnBuy;
    public Detector? BuyDetector { get => _buyDetector; set => _buyDetector = value; }
    public Text? PriceText { get => _priceText; set => _priceText = value; }
    public Transform? UnlockMoneyTarget { get => _unlockMoneyTarget; set => _unlockMoneyTarget = value; }

    // ---- state, for views and subclasses ----

    public bool IsUnlocked => _unlocked;
    public bool IsBought => _bought;
    public bool StartedUnlockAnimation => _startedUnlockAnimation;
    public Wallet? PlayerWallet => _playerWallet;
    public int BuyPrice => _data?.BuyPrice ?? 0;
    public int RemainingPrice => _data == null ? 0 : Math.Max(0, _data.BuyPrice - _data.MoneyPaid);
    /// <summary>Share of the price paid, 0..1, for a progress ring.</summary>
    public float PaidFraction => _data == null || _data.BuyPrice <= 0 ? (_bought ? 1f : 0f) : Math.Clamp((float)_data.MoneyPaid / _data.BuyPrice, 0f, 1f);

    // ---- hooks, in slot order ----

    protected virtual IEnumerator AnimatedUnlockCoroutine()
    {
        Unlock(false);
        yield return null;
    }

    protected virtual IEnumerator AnimatedBuyCoroutine()
    {
        Buy(false);
        yield return null;
    }

    protected abstract void UnlockableStart();
    protected abstract void UnlockableUpdate();
    protected abstract void UnlockableAwake();
    protected abstract void OnUnlock(bool fromSave);
    protected abstract void OnBuy(bool fromSave);
    protected abstract void OnTransferStep();

    // ---- life cycle ----

    protected override void Awake()
    {
        if (_data == null)
        {
            Log.Error($"Unlockable : {GameObject.Name} has no data; it stays locked.");
            return;
        }
        _data.TryLoadDataFromSave();
        if (!_data.BuyOnUnlock)
        {
            if (_buyDetector == null) Log.Error("Unlockable : Detector object not found, assign it in the inspector.");
            else
            {
                _buyDetector.OnDetectorEnterEvent += TriggerEntered;
                _buyDetector.OnDetectorCompleteEvent += TriggerValid;
                _buyDetector.OnDetectorExitEvent += TriggerExit;
                _subscribed = true;
                _buyDetector.Deactivate();
            }
        }
        SetAll(_showOnBuy, false);
        SetAll(_hideOnBuy, true);
        SetAll(_showOnUnlock, false);
        SetAll(_hideOnUnlock, true);
        ShowRemainingPrice();
        UnlockableAwake();
        BlockingMenus.AddRange(FindPaymentBlockingMenus());
    }

    protected override void Start()
    {
        if (_data == null) return;
        UnlockableStart();
        if (!_data.Unlockable) return;
        Unlock(true);
        if (_data.Bought && !_bought) Buy(true);
    }

    protected override void Update()
    {
        if (_data == null) return;
        if (!_unlocked && !_bought && !_startedUnlockAnimation && _data.Unlockable)
        {
            _startedUnlockAnimation = true;
            CoroutineQueue.Enqueue(AnimatedUnlockCoroutine(), this);
        }
        UnlockableUpdate();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || _buyDetector == null) return;
        _buyDetector.OnDetectorEnterEvent -= TriggerEntered;
        _buyDetector.OnDetectorCompleteEvent -= TriggerValid;
        _buyDetector.OnDetectorExitEvent -= TriggerExit;
        _subscribed = false;
    }

    public void Unlock(bool fromSave)
    {
        if (_bought || _data == null) return;
        SetAll(_showOnUnlock, true);
        SetAll(_hideOnUnlock, false);
        _unlocked = true;
        // An item bought on unlock has no purchase zone to open.
        if (!_data.BuyOnUnlock) _buyDetector?.Activate();
        else Buy(fromSave);
        if (!fromSave) _data.SaveUnlockableData();
        OnUnlock(fromSave);
    }

    public void Buy(bool fromSave)
    {
        if (_data == null) return;
        SetAll(_showOnBuy, true);
        SetAll(_hideOnBuy, false);
        _unlocked = _bought = true;
        _buyDetector?.Deactivate();
        if (!fromSave)
        {
            _data.SaveUnlockableData();
            AudioManager.Instance?.Play(SFX.Unlock);
        }
        OnBuy(fromSave);
    }

    /// <summary>The menus during which purchase zones take no payment: ranch select, breeding and the collection book.</summary>
    internal static List<Menu> FindPaymentBlockingMenus()
    {
        var list = new List<Menu>();
        var manager = MenuManager.Instance;
        if (manager == null) return list;
        AddMenu(list, manager.GetMenu<LevelSelectMenu>());
        AddMenu(list, manager.GetMenu<BreedMenu>());
        AddMenu(list, manager.GetMenu<HorsedexMenu>());
        return list;
    }

    internal static void AddMenu(List<Menu> list, Menu? menu)
    {
        if (menu != null) list.Add(menu);
    }

    public bool BlockingMenuOpen()
    {
        foreach (var menu in BlockingMenus)
            if (menu != null && !menu.IsDestroyed && menu.IsDisplayed) return true;
        return false;
    }

    // ---- purchase zone ----

    private void TriggerEntered(GameObject who)
    {
        _playerWallet = who.GetComponentInChildren<Wallet>();
        if (_playerWallet == null) Log.Warning($"Unlockable : playerWallet not found in trigger-er object {who.Name}");
    }

    private void TriggerValid(GameObject who)
    {
        if (TutorialManager.InProgress && !TutorialManager.Active(TutorialFlags.ftue_barn)) return;
        if (BlockingMenuOpen()) return;
        if (_playerWallet == null) return;
        StartCoroutine(Transfer(MoneyTransferAmount, MoneyTransferRate));
    }

    private void TriggerExit(GameObject who)
    {
        StopAllCoroutines();
        // Both records first, then one write: a write between them would hold the wallet without the payment.
        _playerWallet?.Save();
        _data?.WriteRecord();
        SaveManager.SaveToDisk();
    }

    /*
     * Money per step. The base amount would take interval × price / amount seconds; when that is
     * over maxBuyTime the step grows to ceiling(interval × price / maxBuyTime), a third of that
     * (integer division) for a wallet that can not pay the whole price. Worked in single precision,
     * where 1/30 is just above a thirtieth: 300 takes steps of 3 and 3000 steps of 21.
     */
    public static int PaymentStepAmount(int price, int amount, float interval, float maxBuyTime, bool walletHoldsPrice)
    {
        if (amount <= 0 || maxBuyTime <= 0f) return Math.Max(1, amount);
        var fprice = (float)price;
        var baseTime = interval * fprice / amount;
        if (!(baseTime > maxBuyTime)) return amount;
        var step = (int)MathF.Ceiling(interval * fprice / maxBuyTime);
        return walletHoldsPrice ? step : step / 3;
    }

    public IEnumerator Transfer(int moneyPerTransfer, float timeInterval)
    {
        var data = _data;
        var wallet = _playerWallet;
        if (data == null || wallet == null) yield break;
        data.TryLoadDataFromSave();
        WaitForSecondsCache = new WaitForSeconds(timeInterval);
        var a = PaymentStepAmount(data.BuyPrice, moneyPerTransfer, timeInterval, MaxBuyTime, wallet.Money >= data.BuyPrice);

        while (true)
        {
            if (data.Bought) yield break;
            // Nothing left to pay (a free item, or a price lowered below what was paid): done without paying.
            if (data.IsFullyPaid)
            {
                CompletePurchase(data);
                yield break;
            }
            var step = Math.Min(a, data.BuyPrice - data.MoneyPaid);
            var pay = Math.Max(Math.Min(step, wallet.Money), 1);
            if (BlockingMenuOpen())
            {
                data.SaveUnlockableData();
                SaveManager.SaveToDisk();
                yield break;
            }
            if (!wallet.TryBuy(pay)) yield break;

            data.MoneyPaid += pay;
            // Wallet and paid amount change together in the records, so any write of the file holds both.
            wallet.Save();
            data.WriteRecord();
            ShowRemainingPrice();
            AudioManager.Instance?.Play(SFX.MoneySpend, AudioManager.Default, 1f + (float)data.MoneyPaid / data.BuyPrice);
            wallet.AnimateMoneyTransfer((_unlockMoneyTarget ?? Transform).Position);

            yield return WaitForSecondsCache;

            OnTransferStep();
            if (data.IsFullyPaid)
            {
                CompletePurchase(data);
                yield break;
            }
        }
    }

    private void CompletePurchase(UnlockableData data)
    {
        data.Bought = true;
        data.SaveUnlockableData();
        SaveManager.SaveToDisk();
        CoroutineQueue.Enqueue(AnimatedBuyCoroutine(), this);
    }

    // ---- helpers ----

    protected void ShowRemainingPrice()
    {
        if (_priceText != null) _priceText.Value = RemainingPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void SetAll(List<GameObject> objects, bool active)
    {
        foreach (var go in objects)
            if (go != null && !go.IsDestroyed) go.SetActive(active);
    }
}
