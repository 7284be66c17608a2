using System.Globalization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Travel;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Menus;

// The menu keeps the namespace the menu list has always named it in.
namespace Hoofhaven.Game.Menus;

/// <summary>One ranch as the ranch select menu lists it.</summary>
public sealed class LevelMenuData
{
    public string Name = "";
    public Ranch Level = Ranch.ranch1;
    public string Icon = "";

    /// <summary>The ranch's record says it is open.</summary>
    public bool Unlocked => RanchRecords.Get(Level).Unlocked;
}

/// <summary>The name, box count and waiting money of one state of a row (on the panel's object, so a copied row points at its own).</summary>
public sealed class MenuItemPanelReferences : Component
{
    public GameObject? PanelObject;
    public Text? LevelNameText;
    public Text? HorsesUnlockedText;
    public Text? MoneyInLevelText;
}

/*
 * A row of the ranch select menu. The ranch the player is on shows its tip jars only; another open
 * ranch shows the jars plus what it earned while the player was away, and a go button.
 */
public sealed class LevelSelectMenuItem : Component
{
    /// <summary>Boxes bought over the boxes that complete the ranch.</summary>
    public const string BoxesFormat = "{0}/{1}";
    public static readonly Rgba AlternateColor = new(9, 64, 201);
    public static readonly Rgba CurrentColor = new(63, 162, 255);

    public Image? LevelIcon;
    public MenuItemPanelReferences? LevelAvailablePanel;
    public MenuItemPanelReferences? PlayerAlreadyInLevelPanel;
    public Button? GoButton;
    public Image? Background;

    private Action<Ranch>? _callbackOnClick;
    private Ranch _level;
    private Action? _click;

    public Ranch Level => _level;
    public bool IsCurrent { get; private set; }

    public void Setup(LevelMenuData data, Action<Ranch>? callback, bool alternateColor)
    {
        GoButton?.OnClick.RemoveAllListeners();
        if (LevelIcon != null) LevelIcon.Sprite = data.Icon;
        _level = data.Level;
        if (alternateColor && Background != null) Background.Color = AlternateColor;
        var ranch = RanchRecords.Get(data.Level);
        IsCurrent = data.Level == SaveManager.SaveData.PlayerSave.LastLevelVisited;
        var shown = IsCurrent ? PlayerAlreadyInLevelPanel : LevelAvailablePanel;
        var other = IsCurrent ? LevelAvailablePanel : PlayerAlreadyInLevelPanel;
        shown?.PanelObject?.SetActive(true);
        other?.PanelObject?.SetActive(false);
        if (IsCurrent)
        {
            if (Background != null) Background.Color = CurrentColor;
            GoButton?.GameObject.SetActive(false);
        }
        else
        {
            _callbackOnClick = callback;
            if (GoButton != null)
            {
                GoButton.GameObject.SetActive(true);
                GoButton.Interactable = true;
                _click ??= Click;
                GoButton.OnClick.AddListener(_click);
            }
        }
        if (shown == null) return;
        if (shown.LevelNameText != null) shown.LevelNameText.Value = data.Name;
        if (shown.HorsesUnlockedText != null) shown.HorsesUnlockedText.Value = string.Format(CultureInfo.InvariantCulture, BoxesFormat, ranch.BoxesBought, ranch.BoxesToComplete);
        if (shown.MoneyInLevelText != null) shown.MoneyInLevelText.SetNumber(ranch.GetMoneyInLevel(withPassiveIncome: !IsCurrent));
    }

    private void Click() => _callbackOnClick?.Invoke(_level);
}

/*
 * The ranch select menu: one row per ranch in display order, built afresh each time it opens (the
 * ranch you are on, each other open ranch with its waiting money and a go button, a locked plate for
 * the rest) and destroyed when it hides. Input is off while it is up. While the menu tutorial runs
 * it can not be closed: picking a ranch is the step.
 */
public sealed class LevelSelectMenu : Menu, IEscapeClosable
{
    public Button? EscapeButton => CloseButton;

    public Transform? LevelMenuItemsContainer;
    public LevelSelectMenuItem? LevelMenuItemTemplate;
    public GameObject? LockedLevelMenuItem;
    public readonly List<LevelMenuData> LevelMenuItemsData = new();
    public Button? CloseButton;

    private readonly List<GameObject> _items = new();
    private Action<Ranch>? _choose;
    private Action? _close;

    /// <summary>The rows built for the current showing, in order.</summary>
    public IReadOnlyList<GameObject> Items => _items;

    protected override void Awake()
    {
        base.Awake();
        _close = Close;
        CloseButton?.OnClick.AddListener(_close);
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        ClearItems();
        _choose ??= Choose;
        for (var i = 0; i < LevelMenuItemsData.Count; i++)
        {
            var data = LevelMenuItemsData[i];
            if (data.Unlocked && LevelMenuItemTemplate != null && LevelMenuItemsContainer != null)
            {
                var item = GameObject.Instantiate(LevelMenuItemTemplate, LevelMenuItemsContainer);
                item.GameObject.Name = "Level " + data.Level;
                item.GameObject.SetActive(true);
                item.Setup(data, _choose, alternateColor: i % 2 == 0);
                _items.Add(item.GameObject);
            }
            else if (LockedLevelMenuItem != null && LevelMenuItemsContainer != null)
            {
                var locked = GameObject.Instantiate(LockedLevelMenuItem, LevelMenuItemsContainer);
                locked.Name = "Locked " + data.Level;
                locked.SetActive(true);
                _items.Add(locked);
            }
        }
        GameManager.DisableInput();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        ClearItems();
        GameManager.EnableInput();
    }

    private void ClearItems()
    {
        foreach (var item in _items)
            if (item != null && !item.IsDestroyed) GameObject.Destroy(item);
        _items.Clear();
    }

    private void Choose(Ranch level)
    {
        Log.Info($"LevelSelectMenu : travelling to {level}.");
        HideImmediately();
        GameManager.LoadLevel(level);
    }

    /// <summary>Closes the menu, unless the menu tutorial is waiting for a ranch to be picked.</summary>
    public void Close()
    {
        if (TutorialManager.Active(TutorialFlags.level_unlocked_menu)) return;
        Hide();
    }
}
