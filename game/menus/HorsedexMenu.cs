/*
 * Builds the collection book and the live pictures behind it. HorsedexMenu.Setup must run before
 * cards exist: it fills in missing save records, clones title bars and card grids for both tabs,
 * then gives cards a rendered icon from HorsedexIconPreview. A press on an unlocked card marks the
 * type seen and goes back through the menu to HorsedexPreviewCard, which puts the model on a
 * PreviewStage. Rigs and stages are root objects holding a render target, so whoever creates one
 * must call its Release. HorsedexBtn and HorsedexDisplayerZone are two ways to open the menu, and
 * the button's dot follows the types' Unlocked and Seen flags.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Toolkit.Menus;
using Animator = Hoofhaven.Engine.Animation.Animator;

namespace Hoofhaven.Game.Menus;

/// <summary>The book's sections: one rarity each, on the normal or the special tab.</summary>
public sealed class HorsedexData
{
    /// <summary>
    /// A struct, so each card holds its own copy; a change to the lists after Setup reaches the
    /// cards only when the book is built again.
    /// </summary>
    public struct CategoryData
    {
        public HorseType HorseType;
        public string Name;
        public Rgba Color;
        public Rgba CardsBorderColor, CardsFillColor;
        public bool CardsBorderShines, CardsFillShines;
    }

    public HorsesData HorsesData = new();
    public List<CategoryData> CategoriesData = new();
    public List<CategoryData> SpecialCategoriesData = new();

    /// <summary>
    /// Gives a new list in the catalogue's order, and an empty one when no type has this rarity;
    /// SetupPage then leaves the section out.
    /// </summary>
    public List<HorseTypeData> GetHorsesDataByType(HorseType type) => HorsesData.GetAllHorses().FindAll(t => t.Type == type);

    /// <summary>
    /// Locked types are passed over, so a book with nothing unlocked counts as all seen and shows
    /// no dot. With three types unlocked and one of them unseen the result is false.
    /// </summary>
    public bool AllCardsSeen()
    {
        foreach (var t in HorsesData.GetAllHorses())
            if (t.Unlocked && !t.Seen) return false;
        return true;
    }
}

/*
 * The collection book: every horse type as a card in its rarity's section, on two tabs. Built once
 * at game start and updated in place: a type met for the first time unlocks its card, which wears a
 * "new" badge until opened, and the HUD's book button carries a dot while any card is unseen. Each
 * card's picture is the type's model rendered once into its own off-screen target. The records of
 * every type are made in one pass with a single save, however many types there are.
 */
public sealed class HorsedexMenu : Menu, IEscapeClosable
{
    public Button? EscapeButton => CloseBtn;

    public HorsedexData Data = new();
    public RectTransform? NormalCategoryContainer, SpecialCategoryContainer;
    public GameObject? SampleCategory, SampleEntriesContainer;
    public Button? NormalCategoryBtn, SpecialCategoryBtn, CloseBtn;
    public GameObject? PreviewCardBg;
    public HorsedexPreviewCard? PreviewCard;
    public ScrollRect? Scroll;
    public HorsedexBtn? HudButton;
    public RenderTargetDescription IconTarget = new(192, 192);

    /// <summary>
    /// The cards of both tabs, normal tab first. An index in this list also fixes where the card's
    /// icon rig stands.
    /// </summary>
    private readonly List<HorsedexEntry> _allEntries = new();
    /// <summary>
    /// Title bars and grid bodies made by SetupPage. Cards are children of the bodies, so
    /// destroying these takes the cards along.
    /// </summary>
    private readonly List<GameObject> _built = new();
    private readonly List<HorsedexIconPreview> _iconPreviews = new();
    /// <summary>
    /// While true, opening or closing the menu sends no analytics event.
    /// </summary>
    private bool _settingUp;

    public IReadOnlyList<HorsedexEntry> AllEntries => _allEntries;
    public IReadOnlyList<HorsedexIconPreview> IconPreviews => _iconPreviews;

    /// <summary>
    /// Can be called again to rebuild the book, since it clears the former build first. The order
    /// matters: records, then cards, then icons (which need the finished card list), and the dot
    /// last.
    /// </summary>
    public void Setup()
    {
        _settingUp = true;
        Clear();
        // One pass makes every missing record, then one write.
        var dex = SaveManager.SaveData.HorseDexSave;
        // Remembers whether a record was made, so a book whose records are all present writes
        // nothing to disk.
        var added = false;
        foreach (var t in Data.HorsesData.GetAllHorses())
            if (dex.GetData(t.Id) == null) { dex.AddData(new Save.HorseTypeSaveData(t.Id)); added = true; }
        if (added) SaveManager.SaveToDisk();

        SetupPage(Data.CategoriesData, NormalCategoryContainer);
        SetupPage(Data.SpecialCategoriesData, SpecialCategoryContainer);
        for (var i = 0; i < _allEntries.Count; i++)
        {
            var entry = _allEntries[i];
            // && binds before ||: a card is skipped when it has no type, or when its type names a
            // ready icon and has no model. A type with both a named icon and a model still gets a
            // rendered picture.
            if (entry.CurrentType == null || !string.IsNullOrEmpty(entry.CurrentType.PreviewHorsedexIcon) && entry.CurrentType.Model == null) continue;
            // The index i runs over all cards, so a skipped card leaves an empty place in the row
            // of rigs and no two rigs share one.
            var preview = HorsedexIconPreview.Create(entry.CurrentType, i, IconTarget);
            _iconPreviews.Add(preview);
            entry.SetIconRenderTexture(preview.CurrentRenderTexture);
        }
        // The samples are hidden once cloning is over; SetupPage switches its clones on itself, so
        // a later rebuild can clone from hidden samples.
        SampleCategory?.SetActive(false);
        SampleEntriesContainer?.SetActive(false);
        SpecialCategoryContainer?.GameObject.SetActive(false);
        NormalCategoryContainer?.GameObject.SetActive(true);
        // Old listeners go first, or a second Setup would make one press run its handler twice.
        // This also drops listeners that other code put on these buttons.
        NormalCategoryBtn?.OnClick.RemoveAllListeners();
        NormalCategoryBtn?.OnClick.AddListener(OnNormalCategoryBtnClick);
        SpecialCategoryBtn?.OnClick.RemoveAllListeners();
        SpecialCategoryBtn?.OnClick.AddListener(OnSpecialCategoryBtnClick);
        CloseBtn?.OnClick.RemoveAllListeners();
        CloseBtn?.OnClick.AddListener(() => Hide());
        PreviewCardBg?.SetActive(false);
        RefreshNotif();
        _settingUp = false;
    }

    // A rebuilt book lets go of the old cards and their pictures.
    private void Clear()
    {
        // Rigs are not children of the menu or its cards, so they must be released here before the
        // list forgets them.
        foreach (var p in _iconPreviews) p.Release();
        _iconPreviews.Clear();
        foreach (var g in _built) GameObject.Destroy(g);
        _built.Clear();
        _allEntries.Clear();
    }

    /// <summary>
    /// Adds the title bar and then the grid for each rarity, so the page's child order is the order
    /// on screen. A missing page or sample leaves the tab without cards.
    /// </summary>
    private void SetupPage(List<HorsedexData.CategoryData> categories, RectTransform? page)
    {
        if (page == null || SampleCategory == null || SampleEntriesContainer == null) return;
        var first = true;
        foreach (var category in categories)
        {
            var types = Data.GetHorsesDataByType(category.HorseType);
            if (types.Count == 0) continue;
            var header = GameObject.Instantiate(SampleCategory, page.Transform);
            header.SetActive(true);
            header.Name = "Category_" + category.Name;
            // The separator is left off the first section that really has types. With the rarities
            // A (no types), B and C, B gets none and C gets one.
            header.GetComponent<HorsedexCategory>()?.Setup(category, !first);
            _built.Add(header);
            first = false;
            var body = GameObject.Instantiate(SampleEntriesContainer, page.Transform);
            body.SetActive(true);
            body.Name = "Entries_" + category.Name;
            _built.Add(body);
            // The container makes the cards and sizes its own body, which has to happen before
            // FitHeight adds the heights up.
            if (body.GetComponent<HorsedexEntriesContainer>() is { } container)
                _allEntries.AddRange(container.Setup(types, category, this));
        }
        FitHeight(page);
    }

    // The page is a scroll view's content: as tall as its sections.
    private static void FitHeight(RectTransform page)
    {
        // Without a layout group on the page the sections count as having no gap between them.
        var spacing = page.GetComponent<LinearLayoutGroup>()?.Spacing ?? 0f;
        var height = 0f;
        var n = 0;
        foreach (var t in page.Transform.Children)
        {
            // Hidden children and those without a RectTransform take no room, so they add neither
            // height nor a gap.
            if (!t.GameObject.ActiveSelf || t.GameObject.GetComponent<RectTransform>() is not { } r) continue;
            height += r.SizeDelta.Y;
            n++;
        }
        // There is one gap fewer than there are sections, plus a fixed 24. Heights of 80, 300, 80
        // and 300 with a spacing of 10 give 760 + 30 + 24 = 814. Max keeps an empty page from
        // counting a gap of minus one, so it comes to 24.
        page.SizeDelta = new Vector2(page.SizeDelta.X, height + spacing * Math.Max(0, n - 1) + 24f);
    }

    /// <summary>
    /// Updates the one card in place, without a rebuild. A type whose rarity has no section has no
    /// card, yet it still lights the dot if unseen. This call never puts the dot out; RefreshNotif
    /// does that.
    /// </summary>
    public void UnlockEntry(HorseTypeData type)
    {
        var entry = _allEntries.Find(e => e.CurrentType == type);
        entry?.Unlock();
        if (!type.Seen) HudButton?.ShowNotif();
    }

    /// <summary>
    /// The card marks its type seen before calling this, so RefreshNotif already counts it and can
    /// put out the dot when it was the last unseen one.
    /// </summary>
    public void ShowPreviewCard(HorseTypeData type, HorsedexData.CategoryData category)
    {
        PreviewCard?.Setup(type, category);
        PreviewCardBg?.SetActive(true);
        RefreshNotif();
    }

    /// <summary>
    /// Releases the card's live stage as well as hiding it; hiding the background alone would leave
    /// the stage's camera and target in being.
    /// </summary>
    public void HidePreviewCard()
    {
        PreviewCard?.Clear();
        PreviewCardBg?.SetActive(false);
    }

    /// <summary>
    /// Works the dot out anew from all types, so it can be called at any time, whatever the dot
    /// showed before.
    /// </summary>
    public void RefreshNotif()
    {
        if (Data.AllCardsSeen()) HudButton?.HideNotif();
        else HudButton?.ShowNotif();
    }

    public void OnNormalCategoryBtnClick()
    {
        NormalCategoryContainer?.GameObject.SetActive(true);
        SpecialCategoryContainer?.GameObject.SetActive(false);
        // The scroll view has to follow the visible page, or dragging would move the hidden one.
        if (Scroll != null) Scroll.Content = NormalCategoryContainer;
        GameAnalytics.HorsedexNormalTab();
    }

    public void OnSpecialCategoryBtnClick()
    {
        NormalCategoryContainer?.GameObject.SetActive(false);
        SpecialCategoryContainer?.GameObject.SetActive(true);
        if (Scroll != null) Scroll.Content = SpecialCategoryContainer;
        GameAnalytics.HorsedexSpecialTab();
    }

    // Only a menu that was opened gives input back: the hide at start-up must not.
    private bool _opened;

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _opened = true;
        GameManager.DisableInput();
        // The argument is true when at least one unlocked card is still unseen.
        if (!_settingUp) GameAnalytics.HorsedexOpen(!Data.AllCardsSeen());
    }

    /// <summary>
    /// Clearing _opened at the first hide keeps a second hide without a new opening from enabling
    /// input or sending the close event again.
    /// </summary>
    protected override void OnHideStart()
    {
        base.OnHideStart();
        if (!_opened) return;
        _opened = false;
        GameManager.EnableInput();
        HidePreviewCard();
        // The scroll position goes out with two decimals, so 0.4567 is sent as 0.46; without a
        // scroll view it is 0.
        var scroll = Scroll != null ? MathF.Round(Scroll.NormalizedPosition.Y, 2) : 0f;
        if (!_settingUp) GameAnalytics.HorsedexClose(scroll);
    }

    /// <summary>
    /// The icon rigs are separate root objects and would outlive the menu, so their targets are
    /// released here.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var p in _iconPreviews) p.Release();
        _iconPreviews.Clear();
        base.OnDestroy();
    }
}

/// <summary>A section's title bar.</summary>
public sealed class HorsedexCategory : Component
{
    public Text? CategoryText;
    public GameObject? Separator;
    public Image? BgImg;

    public void Setup(HorsedexData.CategoryData category, bool separator)
    {
        if (CategoryText != null) CategoryText.Value = category.Name;
        if (BgImg != null) BgImg.Color = category.Color;
        Separator?.SetActive(separator);
    }
}

/// <summary>A section's cards, cloned from its first card.</summary>
public sealed class HorsedexEntriesContainer : Component
{
    public HorsedexEntry? SampleEntry;
    public Image? BgImg;

    /// <summary>
    /// Returns the cards in the order of the given types, for the menu to keep. Without a sample it
    /// returns an empty list and leaves the colour and size alone.
    /// </summary>
    public List<HorsedexEntry> Setup(List<HorseTypeData> types, HorsedexData.CategoryData category, HorsedexMenu menu)
    {
        var made = new List<HorsedexEntry>();
        if (SampleEntry == null) return made;
        // The with expression changes a copy, so the title bar's colour keeps its own alpha.
        if (BgImg != null) BgImg.Color = category.Color with { A = 60 };
        foreach (var type in types)
        {
            var copy = GameObject.Instantiate(SampleEntry, Transform);
            // Switched on explicitly, so a copy shows even when the sample it came from is hidden.
            copy.GameObject.SetActive(true);
            copy.GameObject.Name = type.Id;
            copy.Setup(type, category, menu);
            made.Add(copy);
        }
        // Hidden after the cloning, so that the sample does not stand in the grid as an extra
        // card.
        SampleEntry.GameObject.SetActive(false);
        if (GetComponent<GridLayoutGroup>() is { } grid && GetComponent<RectTransform>() is { } rect)
        {
            // A fixed column count wins; otherwise as many cells as fit. One spacing is added to
            // the width because the last column needs no gap after it. Width 640, paddings 20 and
            // 20, cell 140, spacing 10: (640 - 40 + 10) / 150 = 4.07, cut to 4. Max keeps one
            // column in a grid narrower than a cell.
            var cols = grid.Columns > 0 ? grid.Columns : Math.Max(1, (int)((rect.SizeDelta.X - grid.Padding.Left - grid.Padding.Right + grid.CellSpacing.X) / (grid.CellSize.X + grid.CellSpacing.X)));
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, grid.RequiredHeight(made.Count, cols));
        }
        return made;
    }
}

/// <summary>One type's card: dark until the type is met, with a "new" badge until first opened.</summary>
public sealed class HorsedexEntry : Component
{
    public static readonly Rgba LockedIcon = Rgba.FromFloats(0.15f, 0.15f, 0.15f, 1f);
    public static readonly Rgba LockedBorder = new(150, 150, 150);

    public Image? BorderImg, FillImg, HorseIconRawImg;
    public GameObject? BorderShine, FillShine, NewNotif, Star;
    public Text? StarCountTxt, NameTxt;
    public Button? Btn;
    public HorseTypeData? CurrentType;
    public HorsedexData.CategoryData CurrentCategory;

    private HorsedexMenu? _menu;

    /// <summary>
    /// The card's own state, set by Lock and Unlock. It does not follow the type by itself, so a
    /// type unlocked later needs HorsedexMenu.UnlockEntry.
    /// </summary>
    public bool IsUnlocked { get; private set; }
    public bool ShowsNew => NewNotif != null && NewNotif.ActiveSelf;

    /// <summary>
    /// The type and category must be stored before Unlock runs, because Unlock reads its colours,
    /// name and badge from them.
    /// </summary>
    public void Setup(HorseTypeData type, HorsedexData.CategoryData category, HorsedexMenu menu)
    {
        _menu = menu;
        CurrentType = type;
        CurrentCategory = category;
        Btn?.OnClick.RemoveAllListeners();
        Btn?.OnClick.AddListener(OnBtnClick);
        NewNotif?.SetActive(false);
        if (StarCountTxt != null) { StarCountTxt.Value = type.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture); StarCountTxt.Color = category.Color; }
        // The question marks are written here and not in Lock, so calling Lock alone on an
        // unlocked card would leave its name readable.
        if (NameTxt != null) NameTxt.Value = type.Unlocked ? type.Name : "???";
        if (type.Unlocked) Unlock();
        else Lock();
    }

    /// <summary>
    /// The image finds the picture by the target's name. Without an image or a target the present
    /// sprite stays.
    /// </summary>
    public void SetIconRenderTexture(RenderTarget? target)
    {
        if (HorseIconRawImg == null || target == null) return;
        HorseIconRawImg.Sprite = target.Name;
    }

    /// <summary>
    /// Reached from Setup for a type already met and from UnlockEntry for a new one. It does not
    /// check type.Unlocked; the caller decides.
    /// </summary>
    public void Unlock()
    {
        IsUnlocked = true;
        if (Btn != null) Btn.Interactable = true;
        if (HorseIconRawImg != null) HorseIconRawImg.Color = Rgba.White;
        if (BorderImg != null) BorderImg.Color = CurrentCategory.CardsBorderColor;
        if (FillImg != null) FillImg.Color = CurrentCategory.CardsFillColor;
        BorderShine?.SetActive(CurrentCategory.CardsBorderShines);
        FillShine?.SetActive(CurrentCategory.CardsFillShines);
        Star?.SetActive(true);
        if (NameTxt != null && CurrentType != null) NameTxt.Value = CurrentType.Name;
        // The badge depends on Seen, so a card opened before a rebuild comes back without it.
        NewNotif?.SetActive(CurrentType != null && !CurrentType.Seen);
    }

    public void Lock()
    {
        IsUnlocked = false;
        if (Btn != null) Btn.Interactable = false;
        if (BorderImg != null) BorderImg.Color = LockedBorder;
        if (FillImg != null) FillImg.Color = Rgba.White;
        if (HorseIconRawImg != null) HorseIconRawImg.Color = LockedIcon;
        BorderShine?.SetActive(false);
        FillShine?.SetActive(false);
        Star?.SetActive(false);
        NewNotif?.SetActive(false);
    }

    public void OnBtnClick()
    {
        if (CurrentType == null || !IsUnlocked) return;
        // Sent before CardSeen, because its last argument tells whether this is the first opening;
        // asked afterwards, Seen would already be set.
        GameAnalytics.HorsedexCardOpen(CurrentType.Name, CurrentType.Type.ToString(), !CurrentType.Seen);
        NewNotif?.SetActive(false);
        CurrentType.CardSeen();
        _menu?.ShowPreviewCard(CurrentType, CurrentCategory);
    }
}

/*
 * Renders one model into its own off-screen target: a camera and the model stand far under the
 * ranch (each rig 10 units along from the previous), the camera is on for a few frames and then off;
 * the target keeps the picture. Release frees the target and the rig.
 */
public sealed class HorsedexIconPreview : Component
{
    /// <summary>
    /// The height of the icon rigs. PreviewStage stands at -600, 200 units lower, well beyond the
    /// 20 units an icon camera sees.
    /// </summary>
    public const float RigDepth = -400f;
    public const int RenderFrames = 3;

    public RenderTarget? CurrentRenderTexture;
    public Camera? Cam;
    public GameObject? Model;

    /// <summary>
    /// Card rigs use side -1 and so run along negative x; the other side stays free for callers of
    /// the longer overload.
    /// </summary>
    public static HorsedexIconPreview Create(HorseTypeData type, int count, RenderTargetDescription target) =>
        Create(type.Id, type.Model with { Foal = type.Model.Foal }, count, target, -1f);

    /// <summary>A rig showing <paramref name="look"/>; side -1 stacks rigs along −x, +1 along +x.</summary>
    public static HorsedexIconPreview Create(string name, HorseAppearance look, int count, RenderTargetDescription target, float side)
    {
        var root = new GameObject(name);
        // The + 1 keeps x = 0 free, so rigs on the two sides never meet: with side -1, index 0
        // stands at -10 and index 4 at -50. At the adult model's distance a square picture reaches
        // about 1.4 units to either side, so a neighbour 10 units off stays out of it.
        root.Transform.Position = new Vector3(side * 10f * (count + 1), RigDepth, 0);
        var preview = root.AddComponent<HorsedexIconPreview>();
        preview.CurrentRenderTexture = RenderTextureFactory.GetNew(target);
        var model = new GameObject("Model") { Layer = GameLayers.HorseMesh };
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalRotation = MathX.FromEuler(0, 150, 0);
        var renderer = model.AddComponent<ModelRenderer>();
        // With no model source the id is empty, and the rig is still built.
        renderer.ModelId = HorseModelSource.Current?.ModelIdFor(look) ?? "";
        renderer.CastsBlobShadow = false;
        model.AddComponent<Animator>();
        preview.Model = model;
        var camGo = new GameObject("IconCamera");
        camGo.Transform.SetParent(root.Transform, false);
        var foal = look.Foal;
        // A foal is smaller, so its camera stands closer and lower, and aims at 0.55 instead of
        // 0.95.
        camGo.Transform.LocalPosition = foal ? new Vector3(0f, 1.1f, 2.6f) : new Vector3(0f, 1.6f, 3.9f);
        // LookAt takes a world point, so the root's position is added; the root must be placed and
        // the camera parented before this.
        camGo.Transform.LookAt(root.Transform.Position + new Vector3(0, foal ? 0.55f : 0.95f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = preview.CurrentRenderTexture.Name;
        cam.TargetWidth = target.Width;
        cam.TargetHeight = target.Height;
        cam.FieldOfView = 40f;
        cam.FarClip = 20f;
        // One bit for the horse layer, so objects on other layers stay out of the icon.
        cam.CullingMask = 1 << GameLayers.HorseMesh;
        cam.TransparentBackground = true;
        preview.Cam = cam;
        // Started last, once Cam and Model are set, because RenderOnce switches both of them off.
        preview.StartCoroutine(preview.RenderOnce());
        return preview;
    }

    /// <summary>
    /// The rig itself stays after its last frame, since it still holds the target that the card
    /// shows.
    /// </summary>
    private IEnumerator RenderOnce()
    {
        for (var i = 0; i < RenderFrames; i++) yield return null;
        if (Cam != null) Cam.Enabled = false;
        Model?.SetActive(false);
    }

    /// <summary>
    /// The owner must call this: there is no OnDestroy here, so destroying the object alone would
    /// not free the target. The IsGone test covers a rig that was already destroyed.
    /// </summary>
    public void Release()
    {
        RenderTextureFactory.Release(CurrentRenderTexture);
        CurrentRenderTexture = null;
        if (!GameObject.IsGone) GameObject.Destroy(GameObject);
    }
}

/*
 * The book's big card: name, description, stars (clamped to the card's slots), and the type's
 * model turning in a small scene: its scenery, or a plain meadow backdrop when it has none. The
 * interact button makes the model jump or rear, at most once a second.
 */
public sealed class HorsedexPreviewCard : Component
{
    public const float InteractCooldown = 1f;

    public Text? NameTxt, DescriptionTxt;
    public Image? BorderImg, FillImg, ModelImg;
    public List<GameObject> Stars = new();
    public Button? CloseBtn, InteractButton;
    public RenderTargetDescription Target = new(512, 512);
    public Rgba DefaultSkyColor = new(190, 226, 246);

    private PreviewStage? _stage;
    /// <summary>
    /// The earliest unscaled time at which the next interaction is accepted.
    /// </summary>
    private float _canInteractAt;

    public int StarsShown { get; private set; }
    public PreviewStage? Stage => _stage;

    /// <summary>
    /// Can be called for one type after another; the former stage is released on the way.
    /// </summary>
    public void Setup(HorseTypeData type, HorsedexData.CategoryData category)
    {
        if (NameTxt != null) NameTxt.Value = type.Name;
        if (DescriptionTxt != null) DescriptionTxt.Value = "\"" + type.Description + "\"";
        if (BorderImg != null) BorderImg.Color = category.CardsBorderColor;
        // A white fill counts as no colour of its own and is replaced by the sky colour.
        if (FillImg != null) FillImg.Color = category.CardsFillColor == Rgba.White ? DefaultSkyColor : category.CardsFillColor;
        // With five star slots, 7 stars show as 5 and a negative count as 0.
        StarsShown = Math.Clamp(type.Stars, 0, Stars.Count);
        for (var i = 0; i < Stars.Count; i++) Stars[i]?.SetActive(i < StarsShown);
        // Must come before Create: stages share one origin, so two alive at once would stand
        // inside each other.
        Clear();
        _stage = PreviewStage.Create("HorsedexPreview", Target, type.SceneryTemplate);
        _stage.AddModel(type.Model, Vector3.Zero, 145f, 1f, turning: false);
        if (ModelImg != null) ModelImg.Sprite = _stage.Texture?.Name ?? "";
        // Clears the wait left from the previous type, so the first press on a new card is
        // accepted.
        _canInteractAt = 0f;
        InteractButton?.OnClick.RemoveAllListeners();
        InteractButton?.OnClick.AddListener(() => Interact());
    }

    /// <summary>
    /// Returns whether the press was accepted. After a press at 10.0 one at 10.9 is refused and one
    /// at 11.0 passes, as the test is a strict less-than. The wait begins even if the model has no
    /// Animator to trigger.
    /// </summary>
    public bool Interact()
    {
        if (_stage == null || _stage.Models.Count == 0 || Time.UnscaledTime < _canInteractAt) return false;
        _canInteractAt = Time.UnscaledTime + InteractCooldown;
        var trigger = World.Random.Range(0, 100) > 50 ? HorseLookNames.Jump : HorseLookNames.Lunge;
        _stage.Models[0].GetComponent<Animator>()?.SetTrigger(trigger);
        return true;
    }

    public void Clear()
    {
        _stage?.Release();
        _stage = null;
    }

    /// <summary>
    /// The stage is a root object, not a child of the card, so it has to be released by hand.
    /// </summary>
    protected override void OnDestroy() => Clear();
}

/*
 * A small live scene for a preview card: a camera into its own target looking at models on a
 * backdrop (a scenery model, or a plain meadow), standing far under the ranch. Turning models spin
 * about the vertical axis at 50 degrees a second.
 */
public sealed class PreviewStage : Component
{
    public const string DefaultScenery = "scenery.meadow";
    /// <summary>
    /// The same place for all stages, so an owner releases its stage before creating the next.
    /// </summary>
    public static readonly Vector3 Origin = new(0, -600f, 0);
    public const float TurnSpeed = 50f;

    public RenderTarget? Texture;
    public readonly List<GameObject> Models = new();
    /// <summary>
    /// The models that Update spins; each of them is also in Models.
    /// </summary>
    private readonly List<GameObject> _turning = new();

    public string Scenery { get; private set; } = "";

    public static PreviewStage Create(string name, RenderTargetDescription target, string? scenery)
    {
        var root = new GameObject(name);
        root.Transform.Position = Origin;
        var stage = root.AddComponent<PreviewStage>();
        stage.Texture = RenderTextureFactory.GetNew(target);
        // A type with no scenery, or one naming a backdrop that was never made, gets the meadow.
        var library = World.Current.State<ModelLibrary>();
        // && binds before ||. No name gives the meadow, and so does a name missing from a filled
        // library. While the library holds no models at all nothing can be checked, so the name is
        // kept.
        stage.Scenery = string.IsNullOrEmpty(scenery) || library.Models.Count > 0 && !library.Contains(scenery) ? DefaultScenery : scenery;
        var back = new GameObject("Scenery") { Layer = GameLayers.Environment };
        back.Transform.SetParent(root.Transform, false);
        var r = back.AddComponent<ModelRenderer>();
        r.ModelId = stage.Scenery;
        r.CastsBlobShadow = false;
        var camGo = new GameObject("StageCamera");
        camGo.Transform.SetParent(root.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0, 1.7f, 5.2f);
        camGo.Transform.LookAt(root.Transform.Position + new Vector3(0, 0.9f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = stage.Texture.Name;
        cam.TargetWidth = target.Width;
        cam.TargetHeight = target.Height;
        cam.FieldOfView = 38f;
        cam.FarClip = 40f;
        // Shifts bind before |, so this sets two bits, one for the horses and one for the scenery.
        cam.CullingMask = 1 << GameLayers.HorseMesh | 1 << GameLayers.Environment;
        cam.BackgroundColor = new Rgba(190, 226, 246);
        return stage;
    }

    /// <summary>
    /// Position, yaw in degrees and scale are relative to the stage's root. The model joins Models
    /// in the order of the calls, and HorsedexPreviewCard.Interact relies on its own being at index
    /// 0.
    /// </summary>
    public GameObject AddModel(HorseAppearance look, Vector3 at, float yaw, float scale, bool turning)
    {
        var model = new GameObject("Model") { Layer = GameLayers.HorseMesh };
        model.Transform.SetParent(Transform, false);
        model.Transform.LocalPosition = at;
        model.Transform.LocalRotation = MathX.FromEuler(0, yaw, 0);
        model.Transform.LocalScale = new Vector3(scale);
        var renderer = model.AddComponent<ModelRenderer>();
        renderer.ModelId = HorseModelSource.Current?.ModelIdFor(look) ?? "";
        model.AddComponent<Animator>();
        Models.Add(model);
        if (turning) _turning.Add(model);
        return model;
    }

    protected override void Update()
    {
        // Each frame adds a small turn to the present rotation, so the starting yaw is kept as an
        // offset. A frame of 0.02 seconds adds 1 degree, and a full turn takes 7.2 seconds.
        foreach (var m in _turning)
            m.Transform.LocalRotation = MathX.FromEuler(0, TurnSpeed * Time.DeltaTime, 0) * m.Transform.LocalRotation;
    }

    /// <summary>
    /// Frees the target and the scene together; as with the icon rigs, destroying the object alone
    /// would not free the target.
    /// </summary>
    public void Release()
    {
        RenderTextureFactory.Release(Texture);
        Texture = null;
        if (!GameObject.IsGone) GameObject.Destroy(GameObject);
    }
}

/// <summary>The HUD's book button and its notification dot.</summary>
public sealed class HorsedexBtn : Component
{
    public Button? Btn;
    public GameObject? Notif;
    /// <summary>
    /// Asked at each press and not stored, so the menu may be created after the button. Unset or
    /// giving null, a press does nothing.
    /// </summary>
    public Func<HorsedexMenu?>? Menu;
    private Action? _onClick;

    public bool NotifShown => Notif != null && Notif.ActiveSelf;

    protected override void OnEnable()
    {
        Btn ??= GetComponent<Button>();
        _onClick ??= Open;
        // Remove before add, with the same kept delegate, so switching the button off and on again
        // leaves a single subscription and one press opens the book once.
        Btn?.OnClick.RemoveListener(_onClick);
        Btn?.OnClick.AddListener(_onClick);
    }

    public void Open() => Menu?.Invoke()?.Show();
    public void ShowNotif() => Notif?.SetActive(true);
    public void HideNotif() => Notif?.SetActive(false);
}

/// <summary>A stand in the ranch: standing at it opens the book; it opens its cover while the player is near.</summary>
public sealed class HorsedexDisplayerZone : Component
{
    public const string OpenBool = "Open";
    public Detector? Detector;
    /// <summary>
    /// Asked once, in Start; unset means allowed. A later change of the answer does not bring a
    /// hidden stand back.
    /// </summary>
    public Func<bool>? Allowed;
    private Action<GameObject>? _onComplete, _onEnter, _onExit;

    public bool PlayerNear { get; private set; }

    protected override void Start()
    {
        Detector ??= GetComponentInChildren<Detector>(includeInactive: true);
        // Without a detector nothing is wired and Allowed is not asked, so the stand stays
        // visible.
        if (Detector == null) return;
        // The handlers are kept in fields because OnDestroy needs the same delegates to
        // unsubscribe. The menu is looked up when the detector completes, not here.
        _onComplete = _ => MenuManager.Instance?.GetMenu<HorsedexMenu>()?.Show();
        _onEnter = _ => SetOpen(true);
        _onExit = _ => SetOpen(false);
        Detector.OnDetectorCompleteEvent += _onComplete;
        Detector.OnDetectorEnterEvent += _onEnter;
        Detector.OnDetectorExitEvent += _onExit;
        if (!(Allowed?.Invoke() ?? true)) GameObject.SetActive(false);
    }

    private void SetOpen(bool open)
    {
        // Set before the animator is looked for, so PlayerNear is right even on a stand without
        // one.
        PlayerNear = open;
        GetComponentInChildren<Animator>(includeInactive: true)?.SetBool(OpenBool, open);
    }

    /// <summary>
    /// Handlers are null if Start never ran, hence the tests. Left subscribed, the detector would
    /// go on calling a destroyed stand.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Detector == null) return;
        if (_onComplete != null) Detector.OnDetectorCompleteEvent -= _onComplete;
        if (_onEnter != null) Detector.OnDetectorEnterEvent -= _onEnter;
        if (_onExit != null) Detector.OnDetectorExitEvent -= _onExit;
    }
}
