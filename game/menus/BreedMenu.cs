/*
 * Builds and runs the breeding screen and the terminal that opens it. BreedMenu.Setup lists the
 * pairs, makes sure each has a saved foal record, renders icons for the bred ones and passes the
 * pairs to BreedEntriesContainer, which clones a card for each. A clicked card calls back into the
 * menu, which fills BreedPreviewCard with a 3D stage of its own. UnlockEntry updates a single card
 * without a rebuild, so Setup must have run before it. The menu owns the icon renders and the
 * preview card owns its stage, and each releases what it made.
 */
using System.Numerics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;
using Hoofhaven.Toolkit.Menus;
using Animator = Hoofhaven.Engine.Animation.Animator;

namespace Hoofhaven.Game.Menus;

/*
 * The ranch's possible crossings: one card per unordered pair of its horse types. A bred pair shows
 * its foal's picture and the colours of its summed stars, and comes first; the others show a locked
 * picture. Any card opens the preview with both parents and, once bred, the foal turning between
 * them. Building the menu also gives every pair its foal record (the look is rolled once and saved).
 */
public sealed class BreedMenu : Menu, IEscapeClosable
{
    public Button? EscapeButton => CloseBtn;

    public readonly List<HorsePair> HorsePairs = new();
    public BreedEntriesContainer? EntriesContainer;
    public Button? CloseBtn;
    public GameObject? PreviewCardBg;
    public BreedPreviewCard? PreviewCard;
    public RenderTargetDescription IconTarget = new(192, 192);

    /// <summary>
    /// Owns the render targets that the cards draw. Each preview made must be added here, because
    /// Clear releases only what is in this list.
    /// </summary>
    private readonly List<HorsedexIconPreview> _iconPreviews = new();

    public IReadOnlyList<HorsedexIconPreview> IconPreviews => _iconPreviews;

    /// <summary>Each unordered pair of distinct types once, as (earlier, later).</summary>
    public static List<HorsePair> PairsOf(IReadOnlyList<HorseTypeData> types)
    {
        var pairs = new List<HorsePair>();
        for (var i = 0; i < types.Count; i++)
            for (var j = 0; j < types.Count; j++)
            {
                // A type is not crossed with itself, whether it is the same object or another one
                // with the same Id.
                if (types[i] == types[j] || types[i].Id == types[j].Id) continue;
                var pair = new HorsePair(types[i], types[j]);
                // The inner loop meets each pair in both orders, and this keeps the first. Types
                // A, B and C give AB and AC, then BA is dropped and BC added, so 3 pairs.
                if (!pairs.Exists(p => HorsePair.CompareHorsePairs(p, pair))) pairs.Add(pair);
            }
        return pairs;
    }

    /// <summary>
    /// Can be called again: Clear first releases the earlier icons and pairs, and the close
    /// button's listeners are replaced rather than stacked. Each pair's RenderTexture must be set
    /// before the container is set up, since the cards read it there.
    /// </summary>
    public void Setup(Ranch ranch)
    {
        Clear();
        HorsePairs.AddRange(PairsOf(BreedingCatalog.Horses.GetHorseTypesByRanch(ranch)));
        var ranchSave = SaveManager.SaveData.GetRanchSave(ranch);
        var added = false;
        for (var k = 0; k < HorsePairs.Count; k++)
        {
            var pair = HorsePairs[k];
            var record = ranchSave.GetFoalSaveData(pair.HorseType1.Id, pair.HorseType2.Id);
            // The first time a pair is seen its foal's look is rolled: a mask and two order
            // indexes, each 1 for a roll of 51 to 99 and 2 for 0 to 50. Later calls find the
            // record, so the look stays the same.
            if (record == null)
            {
                var random = World.Random;
                record = new FoalSaveData(pair.HorseType1.Id, pair.HorseType2.Id, BreedingCatalog.Data.GetRandomMaskID(),
                    random.Range(0, 100) > 50 ? 1 : 2, random.Range(0, 100) > 50 ? 1 : 2);
                ranchSave.AddFoalSaveData(record);
                added = true;
            }
            // Count above 0 is what marks a pair as bred; without a texture the card stays locked.
            pair.RenderTexture = record.Count > 0 ? GeneratePreview(pair, record, k) : null;
        }
        // One write after the loop covers all the new records, and none is made when each pair
        // already had its own.
        if (added) SaveManager.SaveToDisk();
        EntriesContainer?.Setup(HorsePairs, this);
        CloseBtn?.OnClick.RemoveAllListeners();
        CloseBtn?.OnClick.AddListener(() => Hide());
        PreviewCardBg?.SetActive(false);
    }

    private void Clear()
    {
        foreach (var p in _iconPreviews) p.Release();
        _iconPreviews.Clear();
        HorsePairs.Clear();
    }

    /// <summary>Renders the pair's foal once into a new target.</summary>
    public RenderTarget? GeneratePreview(HorsePair pair, FoalSaveData record, int count)
    {
        var look = FoalLookOf(pair, record);
        var preview = HorsedexIconPreview.Create(pair.Name, look, count, IconTarget, 1f);
        _iconPreviews.Add(preview);
        return preview.CurrentRenderTexture;
    }

    /// <summary>
    /// Used for both the icon and the big card, so that they show the same foal. It starts from the
    /// saved roll and lets custom pair data override parts of it, without changing the record.
    /// </summary>
    public static HorseAppearance FoalLookOf(HorsePair pair, FoalSaveData record)
    {
        var mask = BreedingCatalog.Data.GetMaskByID(record.MaskID);
        var tex = record.ParentTextureOrderIndex;
        var mane = record.ManeAndTailOrderIndex;
        if (BreedingCatalog.Data.GetCustomHorsePairData(pair) is { } custom)
        {
            if (!string.IsNullOrEmpty(custom.BreedMask)) mask = custom.BreedMask;
            // With this flag set, the custom pair's two indexes replace the saved ones; otherwise
            // the saved roll stands, even when the mask was replaced above.
            if (custom.RandomTextureAndPropsOrder) { tex = custom.TextureOrderIndex; mane = custom.ManeAndTailOrderIndex; }
        }
        return Foal.MixLook(pair, mask ?? "", tex, mane);
    }

    public bool HorsePairsContains(HorsePair pair) => HorsePairs.Exists(p => HorsePair.CompareHorsePairs(p, pair));

    /// <summary>
    /// Turns one card to its bred look after a birth, with a freshly rendered icon. It does nothing
    /// if the pair has no card or the current ranch has no record for it. The foal is rendered from
    /// the card's own pair, not the argument, whose parents may be in the other order.
    /// </summary>
    public void UnlockEntry(HorsePair pair)
    {
        var entry = EntriesContainer?.BreedEntries.Find(e => HorsePair.CompareHorsePairs(e.HorsePair, pair));
        if (entry?.HorsePair == null) return;
        var record = SaveManager.SaveData.GetCurrentRanchSave().GetFoalSaveData(pair.HorseType1.Id, pair.HorseType2.Id);
        if (record == null) return;
        entry.Unlock(GeneratePreview(entry.HorsePair, record, _iconPreviews.Count));
    }

    public void ShowPreviewCard(HorsePair pair)
    {
        PreviewCard?.Setup(pair);
        PreviewCardBg?.SetActive(true);
    }

    /// <summary>
    /// Clears the card as well as hiding it, so the stage's models and render target are not kept
    /// while nobody sees them.
    /// </summary>
    public void HidePreviewCard()
    {
        PreviewCard?.Clear();
        PreviewCardBg?.SetActive(false);
    }

    // Only a menu that was opened gives input back: the hide at start-up must not.
    private bool _opened;

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _opened = true;
        GameManager.DisableInput();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        if (!_opened) return;
        // Reset at once, so a second hide without a show in between does not enable input again.
        _opened = false;
        GameManager.EnableInput();
        HidePreviewCard();
    }

    protected override void OnDestroy()
    {
        // The icon previews are released here by hand; destroying the menu's cards would not do
        // it.
        Clear();
        base.OnDestroy();
    }
}

/// <summary>The breed menu's cards, cloned from a hidden sample.</summary>
public sealed class BreedEntriesContainer : Component
{
    public BreedEntry? SampleBreedEntry;
    public readonly List<BreedEntry> BreedEntries = new();

    /// <summary>
    /// Replaces the old cards with one per pair. BreedEntries keeps the order of the pairs, but the
    /// order on screen differs, since Unlock moves a card to the front: with A and C bred out of A,
    /// B and C, the screen shows C, A, B. Without a sample the list stays empty.
    /// </summary>
    public void Setup(List<HorsePair> pairs, BreedMenu menu)
    {
        foreach (var e in BreedEntries) GameObject.Destroy(e.GameObject);
        BreedEntries.Clear();
        if (SampleBreedEntry == null) return;
        foreach (var pair in pairs)
        {
            var copy = GameObject.Instantiate(SampleBreedEntry, Transform);
            // The sample is hidden at the end of each Setup, so a clone made in a later one would
            // start out hidden too.
            copy.GameObject.SetActive(true);
            copy.GameObject.Name = pair.Name;
            BreedEntries.Add(copy);
            copy.Setup(pair, pair.RenderTexture, menu);
        }
        SampleBreedEntry.GameObject.SetActive(false);
    }
}

/// <summary>One pair's card: its foal and colours once bred, a locked picture before.</summary>
public sealed class BreedEntry : Component
{
    public const string LockedPicture = "icon.lock";
    public static readonly Rgba LockedBorder = new(150, 150, 150);

    public HorsePair? HorsePair;
    public Image? BorderImg, FillImg, HorseIconImg, FillShineImg;
    public GameObject? FillShine, Star;
    public Text? StarCountTxt, NameTxt;
    public Button? Btn;

    private BreedMenu? _menu;
    private int _starCount;

    public bool IsUnlocked { get; private set; }
    public int StarCount => _starCount;

    /// <summary>
    /// Fills the card and decides between the bred and the locked look. The star count must be
    /// stored before Unlock, which picks the card's colours by it.
    /// </summary>
    public void Setup(HorsePair pair, RenderTarget? texture, BreedMenu menu)
    {
        HorsePair = pair;
        _menu = menu;
        Btn?.OnClick.RemoveAllListeners();
        Btn?.OnClick.AddListener(OnBtnClick);
        _starCount = pair.StarCount;
        if (StarCountTxt != null) StarCountTxt.Value = _starCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (NameTxt != null) NameTxt.Value = pair.HorseType1.Name + " +\n" + pair.HorseType2.Name;
        // Reads the current ranch, so the menu has to be set up for that same ranch if cards and
        // records are to match.
        var record = SaveManager.SaveData.GetCurrentRanchSave().GetFoalSaveData(pair.HorseType1.Id, pair.HorseType2.Id);
        // Both are needed: a bred pair whose icon could not be made is shown locked.
        if (record is { Count: > 0 } && texture != null) Unlock(texture);
        else Lock();
    }

    public void Unlock(RenderTarget? texture)
    {
        IsUnlocked = true;
        // The picture is passed by the render target's name, so the target has to live as long as
        // the card shows it; BreedMenu keeps it in its preview list.
        if (HorseIconImg != null) { HorseIconImg.Sprite = texture?.Name ?? ""; HorseIconImg.Color = Rgba.White; }
        var card = BreedingCatalog.Data.GetPreviewCardDataByStarCount(_starCount);
        if (BorderImg != null) BorderImg.Color = card.BorderColor;
        if (FillImg != null) FillImg.Color = card.FillColor;
        if (FillShineImg != null) FillShineImg.Color = card.ShineColor;
        FillShine?.SetActive(true);
        Star?.SetActive(true);
        // Bred pairs come first, the latest first.
        Transform.SetSiblingIndex(0);
    }

    /// <summary>
    /// Undoes what Unlock shows, except for the place among the cards, which it leaves alone.
    /// </summary>
    public void Lock()
    {
        IsUnlocked = false;
        if (HorseIconImg != null) { HorseIconImg.Sprite = LockedPicture; HorseIconImg.Color = new Rgba(120, 110, 130); }
        if (BorderImg != null) BorderImg.Color = LockedBorder;
        if (FillImg != null) FillImg.Color = Rgba.White;
        FillShine?.SetActive(false);
        Star?.SetActive(false);
    }

    public void OnBtnClick()
    {
        if (HorsePair != null) _menu?.ShowPreviewCard(HorsePair);
    }
}

/// <summary>The breed menu's big card: both parents at three quarters of their size and, once bred, the foal turning between them.</summary>
public sealed class BreedPreviewCard : Component
{
    public Text? NameTxt;
    public Image? BorderImg, FillImg, ModelImg;
    public List<GameObject> Stars = new();
    public Button? CloseBtn;
    public RenderTargetDescription Target = new(512, 384);

    private PreviewStage? _stage;

    public PreviewStage? Stage => _stage;
    public bool ShowsFoal { get; private set; }
    public int StarsShown { get; private set; }

    /// <summary>
    /// Fills the card for one pair and builds a new stage for its models. Custom pair data may give
    /// a name of its own; otherwise the two parents' names are joined with a plus.
    /// </summary>
    public void Setup(HorsePair pair)
    {
        var custom = BreedingCatalog.Data.GetCustomHorsePairData(pair);
        if (NameTxt != null) NameTxt.Value = !string.IsNullOrEmpty(custom?.Name) ? custom!.Name : pair.HorseType1.Name + " + " + pair.HorseType2.Name;
        // Limits the stars to the objects the card has: with 5 star objects a count of 7 shows 5.
        // The colours below still go by the full count.
        StarsShown = Math.Clamp(pair.StarCount, 0, Stars.Count);
        for (var i = 0; i < Stars.Count; i++) Stars[i]?.SetActive(i < StarsShown);
        var card = BreedingCatalog.Data.GetPreviewCardDataByStarCount(pair.StarCount);
        // A fully transparent colour counts as not set, and a neutral one takes its place.
        if (BorderImg != null) BorderImg.Color = card.BorderColor.A == 0 ? new Rgba(150, 150, 150) : card.BorderColor;
        if (FillImg != null) FillImg.Color = card.FillColor.A == 0 ? new Rgba(244, 238, 226) : card.FillColor;
        // Releases the stage of the pair shown before, whose reference would otherwise be
        // overwritten below. It also resets ShowsFoal, so it has to come before that is set.
        Clear();
        _stage = PreviewStage.Create("BreedPreview", Target, null);
        // The parents stand 1.3 to either side and a little behind the foal, their yaws of 120 and
        // 240 mirrored around the foal's 180.
        _stage.AddModel(pair.HorseType1.Model, new Vector3(-1.3f, 0, -0.6f), 120f, 0.75f, turning: false);
        _stage.AddModel(pair.HorseType2.Model, new Vector3(1.3f, 0, -0.6f), 240f, 0.75f, turning: false);
        var record = SaveManager.SaveData.GetCurrentRanchSave().GetFoalSaveData(pair.HorseType1.Id, pair.HorseType2.Id);
        ShowsFoal = record is { Count: > 0 };
        if (record is { Count: > 0 }) _stage.AddModel(BreedMenu.FoalLookOf(pair, record), new Vector3(0, 0, 0.5f), 180f, 1f, turning: true);
        if (ModelImg != null) ModelImg.Sprite = _stage.Texture?.Name ?? "";
        CloseBtn?.OnClick.RemoveAllListeners();
        // Closes through the menu rather than clearing the card directly, because the background
        // around it has to be hidden as well.
        CloseBtn?.OnClick.AddListener(() => MenuManager.Instance?.GetMenu<BreedMenu>()?.HidePreviewCard());
    }

    /// <summary>
    /// Can be called at any time, also twice in a row or before the first Setup, as a missing stage
    /// is skipped.
    /// </summary>
    public void Clear()
    {
        _stage?.Release();
        _stage = null;
        ShowsFoal = false;
    }

    protected override void OnDestroy() => Clear();
}

/// <summary>The ranch's breeding terminal: standing at it opens the breed menu; its screen lights while the player is there.</summary>
public sealed class BreeddexDisplayer : Component
{
    public const string BounceTrigger = "Bounce";
    public Detector? Detector;
    public ModelRenderer? Screen;
    public Rgba LockedTint = new(90, 100, 120), LitTint = new(140, 230, 255);
    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegates that were added; a new lambda
    /// in OnDestroy would not match.
    /// </summary>
    private Action<GameObject>? _onComplete, _onEnter, _onExit;

    public bool PlayerThere { get; private set; }

    /// <summary>
    /// Uses the Detector that was assigned, or else finds one among the children, inactive ones
    /// included. With none there is nothing to listen to, and the terminal stays idle.
    /// </summary>
    protected override void Start()
    {
        Detector ??= GetComponentInChildren<Detector>(includeInactive: true);
        if (Detector == null) return;
        // The menu is looked up when the detector completes, not here, so it need not exist yet
        // when the terminal starts.
        _onComplete = _ => MenuManager.Instance?.GetMenu<BreedMenu>()?.Show();
        _onEnter = _ => { PlayerThere = true; GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(BounceTrigger); if (Screen != null) Screen.Tint = LitTint; };
        _onExit = _ => { PlayerThere = false; if (Screen != null) Screen.Tint = LockedTint; };
        Detector.OnDetectorCompleteEvent += _onComplete;
        Detector.OnDetectorEnterEvent += _onEnter;
        Detector.OnDetectorExitEvent += _onExit;
        if (Screen != null) Screen.Tint = LockedTint;
    }

    /// <summary>
    /// Takes the handlers off the detector, which could otherwise go on calling into a destroyed
    /// terminal. The null checks cover a terminal destroyed before Start ran.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Detector == null) return;
        if (_onComplete != null) Detector.OnDetectorCompleteEvent -= _onComplete;
        if (_onEnter != null) Detector.OnDetectorEnterEvent -= _onEnter;
        if (_onExit != null) Detector.OnDetectorExitEvent -= _onExit;
    }
}
