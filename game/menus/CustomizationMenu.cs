using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Settings;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Menus;

/*
 * The styling stand's menu. Each opening builds its rows from the catalogue: the styles always,
 * the hair colours from zone level 2, the hats from level 3. A pick goes onto the horse and into
 * the save at once (there is no cancel); the analytics hear only the final pick of each row that
 * changed, by its catalogue name, when the menu closes. Player input is off while it is shown.
 * Entries are made from their templates once and set up afresh at every opening (so a locked entry
 * unlocked by a video is locked again next visit); closing only puts them away.
 */
public sealed class CustomizationMenu : Menu
{
    public const int ColorsFromLevel = 2;
    public const int HatsFromLevel = 3;

    public CustomizationZone? CustomizationZone;
    public HorseStyleCatalog? Catalog;
    public GameObject? StylePanel, ColorPanel, HatPanel;
    public Transform? StyleSetGroup, ColorGroup, HatGroup;
    public GameObject? StyleMenuItemTemplate, HairColorMenuItemTemplate, HatMenuItemTemplate;
    public Button? DoneBtn;

    public int CurrentStyleSet, CurrentHairColor, CurrentHat;
    public bool HairChanged, ColorChanged, HatChanged;

    private readonly List<StyleMenuItem> _styles = new(), _colors = new(), _hats = new();
    // Every entry made so far, per row, shown or put away.
    private readonly List<StyleMenuItem> _madeStyles = new(), _madeColors = new(), _madeHats = new();
    private Action<int>? _selectStyle, _selectColor, _selectHat;
    private bool _doneWired;

    public IReadOnlyList<StyleMenuItem> StyleItems => _styles;
    public IReadOnlyList<StyleMenuItem> ColorItems => _colors;
    public IReadOnlyList<StyleMenuItem> HatItems => _hats;

    protected override void OnShowStart()
    {
        base.OnShowStart();
        GameManager.DisableInput();
        if (!_doneWired && DoneBtn != null)
        {
            DoneBtn.OnClick.AddListener(DoneButton);
            _doneWired = true;
        }
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        GameManager.EnableInput();
    }

    public void SetupCustomizationMenu(CustomizationZone zone, int level, int startingStyleId, int startingColorId, int startingHatId)
    {
        CustomizationZone = zone;
        CurrentStyleSet = startingStyleId;
        CurrentHairColor = startingColorId;
        CurrentHat = startingHatId;
        HairChanged = ColorChanged = HatChanged = false;
        ClearItems();
        var catalog = Catalog ?? new HorseStyleCatalog();
        _selectStyle ??= SelectStyleSet;
        _selectColor ??= SelectColor;
        _selectHat ??= SelectHat;

        StylePanel?.SetActive(true);
        for (var i = 0; i < catalog.Styles.Length; i++)
        {
            var s = catalog.Styles[i];
            Add(_styles, _madeStyles, StyleMenuItemTemplate, StyleSetGroup)?.Setup(_selectStyle, i, s.Icon, s.Name, s.LockedBehindRv);
        }

        var colors = level >= ColorsFromLevel;
        ColorPanel?.SetActive(colors);
        if (colors)
            for (var i = 0; i < catalog.Colors.Length; i++)
            {
                var c = catalog.Colors[i];
                var item = Add(_colors, _madeColors, HairColorMenuItemTemplate, ColorGroup);
                // A sprite swatch is the catalogue's own picture in its colour.
                if (item == null) continue;
                item.Setup(_selectColor, i, c.UiColor, c.Name, c.LockedBehindRv);
            }

        var hats = level >= HatsFromLevel;
        HatPanel?.SetActive(hats);
        if (hats)
            for (var i = 0; i < catalog.Hats.Length; i++)
            {
                var h = catalog.Hats[i];
                Add(_hats, _madeHats, HatMenuItemTemplate, HatGroup)?.Setup(_selectHat, i, h.Icon, h.Name, h.LockedBehindRv);
            }
        MarkSelection();
    }

    private static StyleMenuItem? Add(List<StyleMenuItem> list, List<StyleMenuItem> made, GameObject? template, Transform? group)
    {
        if (template == null || group == null) return null;
        StyleMenuItem? item = null;
        while (made.Count > list.Count && item == null)
        {
            var spare = made[list.Count];
            if (spare is { IsDestroyed: false }) item = spare;
            else made.RemoveAt(list.Count);
        }
        if (item == null)
        {
            item = GameObject.Instantiate(template, group).GetComponent<StyleMenuItem>();
            if (item == null) return null;
            made.Add(item);
        }
        item.GameObject.SetActive(true);
        list.Add(item);
        return item;
    }

    private void MarkSelection()
    {
        foreach (var i in _styles) i.SetSelected(i.Id == CurrentStyleSet);
        foreach (var i in _colors) i.SetSelected(i.Id == CurrentHairColor);
        foreach (var i in _hats) i.SetSelected(i.Id == CurrentHat);
    }

    public void SelectStyleSet(int id)
    {
        CurrentStyleSet = id;
        Picked();
        HairChanged = true;
    }

    public void SelectColor(int id)
    {
        CurrentHairColor = id;
        Picked();
        ColorChanged = true;
    }

    public void SelectHat(int id)
    {
        CurrentHat = id;
        Picked();
        HatChanged = true;
    }

    private void Picked()
    {
        UpdateHorseStyle();
        MarkSelection();
        AudioManager.Instance?.Play(SFX.Tap);
    }

    public void UpdateHorseStyle() => CustomizationZone?.UpdateHorseStyle(CurrentStyleSet, CurrentHairColor, CurrentHat);

    public void DoneButton()
    {
        if (CustomizationZone is not { Customizing: true } zone) return;
        TeardownCustomizationMenu();
        HapticsManager.Haptic(HapticTypes.Selection);
        zone.FinishCustomizing();
    }

    public void TeardownCustomizationMenu()
    {
        ClearItems();
        var catalog = Catalog ?? new HorseStyleCatalog();
        if (HairChanged) GameAnalytics.HairChanged(catalog.GetStyle(CurrentStyleSet).Name);
        if (ColorChanged) GameAnalytics.ColorChanged(catalog.GetColor(CurrentHairColor).Name);
        if (HatChanged) GameAnalytics.HatChanged(catalog.GetHat(CurrentHat).Name);
        HairChanged = ColorChanged = HatChanged = false;
    }

    private void ClearItems()
    {
        Clear(_styles);
        Clear(_colors);
        Clear(_hats);
    }

    private static void Clear(List<StyleMenuItem> list)
    {
        foreach (var i in list)
        {
            if (i is { IsDestroyed: false }) i.GameObject.SetActive(false);
        }
        list.Clear();
    }
}
