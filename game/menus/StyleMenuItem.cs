using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Ads;

namespace Hoofhaven.Game.Menus;

/*
 * One entry of the customization menu: a style, a hair colour or a hat. A click hands its id to
 * the menu. An entry locked behind a video shows the video badge instead; it is clickable only
 * while a video is ready, and a video watched to the end picks the entry and unlocks it for the
 * rest of this visit (the menu builds its entries anew each time it opens). With rewarded videos
 * switched off a locked entry is a normal one.
 */
public sealed class StyleMenuItem : Component
{
    public const string Placement = "customization-item";

    public Image? Icon;
    /// <summary>The entry's name.</summary>
    public Text? Caption;
    /// <summary>The video badge shown on a locked entry.</summary>
    public GameObject? RVUnlockButton;
    /// <summary>Shown while the entry is what the horse wears.</summary>
    public GameObject? SelectedMark;
    /// <summary>The badge's face: its ready colour while a video can be watched, grey while none is ready.</summary>
    public Image? BadgeFace;
    public Rgba BadgeReadyColor = Rgba.White;
    public Rgba BadgeWaitingColor = new(167, 173, 181);

    private Button? _button;
    private Action<int>? _callback;
    private int _id;
    private bool _locked;
    private bool _listening;
    private Action? _showRv;

    public int Id => _id;
    public bool Locked => _locked;
    public Button? Button => _button;

    /// <summary>A picture entry: <paramref name="icon"/> in white, keeping its aspect.</summary>
    public void Setup(Action<int> callbackOnClick, int id, string icon, string name, bool lockedRv)
    {
        Begin(callbackOnClick, id, name, lockedRv);
        if (Icon == null) return;
        Icon.Sprite = icon;
        Icon.Color = Rgba.White;
        Icon.Type = ImageType.Simple;
        Icon.PreserveAspect = true;
    }

    /// <summary>A swatch entry: the template's picture tinted with <paramref name="color"/>.</summary>
    public void Setup(Action<int> callbackOnClick, int id, Rgba color, string name, bool lockedRv)
    {
        Begin(callbackOnClick, id, name, lockedRv);
        if (Icon != null) Icon.Color = color;
    }

    private void Begin(Action<int> callback, int id, string name, bool lockedRv)
    {
        _callback = callback;
        _id = id;
        _locked = lockedRv && (AdsManager.Instance?.RVsEnabled ?? false);
        if (Caption != null) Caption.Value = name;
        SetupButton();
    }

    public void SetSelected(bool selected) => SelectedMark?.SetActive(selected);

    public void SetupButton()
    {
        _button ??= GetComponentInChildren<Button>(includeInactive: true);
        if (_button == null) return;
        _button.OnClick.RemoveAllListeners();
        if (!_locked)
        {
            StopListening();
            RVUnlockButton?.SetActive(false);
            _button.Interactable = true;
            _button.OnClick.AddListener(Pick);
            return;
        }
        RVUnlockButton?.SetActive(true);
        AdsManager.NotifyRVOpportunity(Placement);
        if (AdsManager.IsRVAvailable())
        {
            ShowRVButton();
            return;
        }
        _button.Interactable = false;
        if (BadgeFace != null) BadgeFace.Color = BadgeWaitingColor;
        if (!_listening)
        {
            _showRv ??= ShowRVButton;
            AdsManager.OnRVAvailable += _showRv;
            _listening = true;
        }
    }

    public void ShowRVButton()
    {
        if (_button == null || !_locked) return;
        if (BadgeFace != null) BadgeFace.Color = BadgeReadyColor;
        _button.Interactable = true;
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(WatchToUnlock);
    }

    private void Pick() => _callback?.Invoke(_id);

    private void WatchToUnlock()
    {
        if (!AdsManager.IsRVAvailable()) return;
        AdsManager.ShowRV(Placement, watched =>
        {
            if (!watched || IsDestroyed) return;
            _callback?.Invoke(_id);
            _locked = false;
            SetupButton();
        });
    }

    private void StopListening()
    {
        if (!_listening) return;
        AdsManager.OnRVAvailable -= _showRv;
        _listening = false;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();
}
