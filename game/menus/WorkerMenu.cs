using System.Globalization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Workers;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Menus;

/*
 * The hiring menu of a worker area: one tab per kind of worker (the washers' tab stays shut until
 * washing is bought on the first ranch), each page a row of cards. It reads the records in memory
 * and the wallet it was opened with, so a card's button and the purchase agree on the money. The
 * open tab is kept between openings. While it is up the player stands still.
 */
public sealed class WorkerMenu : Menu, IEscapeClosable
{
    public Button? EscapeButton => CloseButton;

    public sealed class Tab
    {
        public Button? Button;
        public GameObject? Content;
        public bool LockedBehindWashing;
        internal Action? _click;
    }

    public List<Tab> Tabs = new();
    public Rgba TabSelected = new(255, 196, 70);
    public Rgba TabUnselected = new(120, 178, 230);
    public Rgba TabDisabled = new(170, 170, 180);
    public WorkerInfoUIs InfoUIs = new();
    public Button? CloseButton;

    private int _currentTab;
    private WorkerArea? _workerArea;
    private Wallet? _playerWallet;
    private WorkerDatas? _workerDatas;
    private readonly Action _close;

    public WorkerMenu() => _close = CloseMenu;

    public int CurrentTab => _currentTab;
    public WorkerArea? WorkerArea => _workerArea;
    public Wallet? PlayerWallet => _playerWallet;

    public void Setup(WorkerArea workerArea, Wallet? playerWallet, WorkerDatas workerDatas)
    {
        _workerArea = workerArea;
        _playerWallet = playerWallet;
        _workerDatas = workerDatas;
        SetupTabs(false);
        SetupWorkerInfoUIs();
        if (CloseButton != null)
        {
            CloseButton.OnClick.RemoveListener(_close);
            CloseButton.OnClick.AddListener(_close);
        }
    }

    public void SetupTabs(bool resetCurrentTab)
    {
        foreach (var tab in Tabs)
        {
            var t = tab;
            tab._click ??= () => SwitchToTab(t);
            tab.Button?.OnClick.RemoveListener(tab._click);
            HideTab(tab);
            tab.Button?.OnClick.AddListener(tab._click);
        }
        if (resetCurrentTab) _currentTab = 0;
        if (_currentTab >= Tabs.Count || !TabOpen(Tabs[_currentTab])) _currentTab = 0;
        if (Tabs.Count > 0) ShowTab(Tabs[_currentTab]);
    }

    /// <summary>Whether a tab can be opened: washers wait for washing on the first ranch, whatever ranch this is.</summary>
    public static bool TabOpen(Tab tab) => !tab.LockedBehindWashing || WashingOpen;

    public static bool WashingOpen => RanchRecords.Get(Ranch.ranch1).WashingIsUnlocked;

    public void HideTab(Tab tab)
    {
        tab.Content?.SetActive(false);
        if (tab.Button == null) return;
        var open = TabOpen(tab);
        Paint(tab.Button, open ? TabUnselected : TabDisabled);
        tab.Button.Interactable = open;
    }

    public void ShowTab(Tab tab)
    {
        tab.Content?.SetActive(true);
        if (tab.Button == null) return;
        Paint(tab.Button, TabSelected);
        tab.Button.Interactable = false;
    }

    private static void Paint(Button button, Rgba color)
    {
        if (button.TargetGraphic != null) button.TargetGraphic.Color = color;
        // A disabled button keeps its colour here; the tab's own tint says what it is.
        button.DisabledColor = Rgba.White;
    }

    public void SwitchToTab(Tab target)
    {
        foreach (var tab in Tabs) HideTab(tab);
        _currentTab = Math.Max(0, Tabs.IndexOf(target));
        ShowTab(target);
    }

    public void TeardownTabs()
    {
        foreach (var tab in Tabs)
            if (tab._click != null) tab.Button?.OnClick.RemoveListener(tab._click);
    }

    /// <summary>Card i of a kind shows worker i of that kind; spare cards are hidden.</summary>
    public void SetupWorkerInfoUIs()
    {
        if (_workerDatas == null) return;
        foreach (var type in new[] { WorkerType.Feeder, WorkerType.Renter, WorkerType.Washer })
        {
            var cards = InfoUIs.Of(type);
            var workers = _workerDatas.Of(type);
            for (var i = 0; i < cards.Count; i++)
            {
                if (i < workers.Count) cards[i].Setup(workers[i], this);
                else cards[i].GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Hires <paramref name="worker"/> if the wallet holds its price: paid, saved, the cards refreshed and the worker made at the area.</summary>
    public bool UnlockWorker(WorkerData worker)
    {
        AudioManager.Instance?.Play(SFX.Click);
        var wallet = _playerWallet;
        var price = worker.Price;
        if (wallet == null || worker.IsUnlocked() || !worker.Unlockable || wallet.Money < price || !wallet.TryBuy(price)) return false;
        worker.Record.Unlocked = true;
        // Wallet and record go into one write: the file never holds the hire without the payment.
        wallet.Save();
        SaveManager.SaveToDisk();
        WorkerHiring.Paid(price);
        SetupWorkerInfoUIs();
        HapticsManager.Haptic(HapticTypes.Selection);
        AudioManager.Instance?.Play(SFX.Unlock);
        GameAnalytics.WorkerBought(WorkerData.TypeName(worker.Type), worker.Id, worker.Ranch.ToString(), price);
        _workerArea?.SpawnUnlockedWorkers();
        return true;
    }

    public void CloseMenu() => Hide();

    protected override void OnShowStart()
    {
        base.OnShowStart();
        GameManager.DisableInput();
    }

    protected override void OnHideStart()
    {
        TeardownTabs();
        CloseButton?.OnClick.RemoveListener(_close);
        GameManager.EnableInput();
        base.OnHideStart();
    }
}

/// <summary>The menu's cards by kind, in page order.</summary>
public sealed class WorkerInfoUIs
{
    public List<WorkerInfoUI> Feeders = new();
    public List<WorkerInfoUI> Renters = new();
    public List<WorkerInfoUI> Washers = new();

    public List<WorkerInfoUI> Of(WorkerType type) => type switch
    {
        WorkerType.Feeder => Feeders,
        WorkerType.Renter => Renters,
        _ => Washers,
    };
}

/// <summary>One worker's card: portrait, name, status ("Hired!", "Recruit!", "Locked") and the price button.</summary>
public sealed class WorkerInfoUI : Component
{
    public const string Hired = "Hired!", Recruit = "Recruit!", Locked = "Locked";
    public const string PriceFormat = "<sprite=\"Cash\" index=0>{0}";
    public const string HiredPrice = "---";

    public Image? Portrait;
    public Text? StatusText;
    public Text? NameText;
    public Text? PriceText;
    public Button? RecruitButton;
    public Text? RoleText;

    private WorkerData? _worker;
    private WorkerMenu? _menu;
    private readonly Action _unlock;

    public WorkerInfoUI() => _unlock = UnlockWorker;

    public WorkerData? Worker => _worker;

    public void Setup(WorkerData worker, WorkerMenu menu)
    {
        GameObject.SetActive(true);
        _worker = worker;
        _menu = menu;
        if (Portrait != null && worker.Portrait.Length > 0) Portrait.Sprite = worker.Portrait;
        if (NameText != null) NameText.Value = worker.Name;
        RecruitButton?.OnClick.RemoveListener(_unlock);
        var price = string.Format(CultureInfo.InvariantCulture, PriceFormat, worker.Price);
        if (worker.IsUnlocked())
        {
            Show(Hired, HiredPrice);
            if (RecruitButton == null) return;
            RecruitButton.Interactable = false;
            RecruitButton.GameObject.SetActive(false);
            return;
        }
        RecruitButton?.GameObject.SetActive(true);
        if (worker.Unlockable)
        {
            Show(Recruit, price);
            if (RecruitButton == null) return;
            var money = menu.PlayerWallet?.Money ?? 0;
            RecruitButton.Interactable = money >= worker.Price;
            RecruitButton.OnClick.AddListener(_unlock);
            return;
        }
        Show(Locked, price);
        if (RecruitButton != null) RecruitButton.Interactable = false;
    }

    /// <summary>The card's look right now: "Hired!", "Recruit!" or "Locked".</summary>
    public string Status => StatusText?.Value ?? "";

    private void Show(string status, string price)
    {
        if (StatusText != null) StatusText.Value = status;
        if (PriceText != null) PriceText.Value = price;
    }

    public void UnlockWorker()
    {
        if (_worker == null || _menu == null) return;
        _menu.UnlockWorker(_worker);
        Setup(_worker, _menu);
    }
}
