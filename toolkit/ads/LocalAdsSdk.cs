using System.Numerics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Toolkit.Ads;

/*
 * The publisher SDK's ads on the desktop, without any network: house cards built in code.
 * An interstitial is a card the player can close after a few seconds; a rewarded "video" is a short
 * bonus card with a countdown that earns the reward only when it runs out (closing it early earns
 * nothing). The game may give the cards its own look (CardLook); without one they are plain cards.
 * After each card the next one of its kind "loads" for a moment. The banner is a strip along the
 * bottom of the window, as tall as the banner background size. Time here is real time, so ads
 * run while the game is paused.
 */
public sealed class LocalAdsSdk : Component, IAdNetwork
{
    public const string Platform = "Local";
    public const string Network = "House";

    public float InterstitialLoadSeconds = 1.5f;
    public float RewardedLoadSeconds = 1.5f;
    /// <summary>Seconds before an interstitial card can be closed.</summary>
    public float InterstitialCloseDelay = 3f;
    /// <summary>Length of a rewarded video: a short bonus card on the desktop.</summary>
    public float RewardedVideoSeconds = 3f;

    private sealed class Looks
    {
        public Func<string, bool, AdCard>? Build;
    }

    /// <summary>Builds a card (its name, whether rewarded) in the game's own look, then binds it with <see cref="AdCard.Bind"/>; set at the composition root.</summary>
    public static Func<string, bool, AdCard>? CardLook
    {
        get => World.Current.State<Looks>().Build;
        set => World.Current.State<Looks>().Build = value;
    }

    private static AdCard NewCard(string name, bool rewarded) => CardLook?.Invoke(name, rewarded) ?? AdCard.Create(name, rewarded);

    private float _interReadyAt;
    private float _rewardedReadyAt;
    private AdCard? _interstitialCard;
    private AdCard? _rewardedCard;
    private BannerStrip? _banner;

    public string MediationPlatform => Platform;
    public float ScreenDensity => 1f;
    public float BannerBackgroundSize { get; set; }
    public AdCard? ShowingCard => _interstitialCard is { IsDisplayed: true } ? _interstitialCard
        : _rewardedCard is { IsDisplayed: true } ? _rewardedCard : null;
    public bool IsBannerShown => _banner != null && _banner.GameObject.ActiveSelf;

    public bool IsInterstitialReady => ShowingCard == null && Time.UnscaledTime >= _interReadyAt;
    public bool IsRewardedVideoReady => ShowingCard == null && Time.UnscaledTime >= _rewardedReadyAt;

    public event Action<string, AdRevenueInfo>? InterstitialRevenuePaid;
    public event Action<string, AdRevenueInfo>? RewardedRevenuePaid;
    public event Action<string, AdRevenueInfo>? BannerRevenuePaid;
    // No medium rectangles on the desktop.
    public event Action<string, AdRevenueInfo>? MRecRevenuePaid { add { } remove { } }

    internal static LocalAdsSdk Create()
    {
        var o = new GameObject("PublisherSdk");
        GameObject.DontDestroyOnLoad(o);
        return o.AddComponent<LocalAdsSdk>();
    }

    protected override void Awake()
    {
        _interReadyAt = Time.UnscaledTime + InterstitialLoadSeconds;
        _rewardedReadyAt = Time.UnscaledTime + RewardedLoadSeconds;
    }

    public void ShowBanner()
    {
        _banner ??= BannerStrip.Create(this);
        if (_banner.GameObject.ActiveSelf) return;
        _banner.GameObject.SetActive(true);
        BannerRevenuePaid?.Invoke("local-banner", new AdRevenueInfo(Network, "local-banner", "BANNER", 0));
    }

    public void HideBanner() => _banner?.GameObject.SetActive(false);

    public void ShowInterstitial(string placement, Action<bool> onComplete)
    {
        if (!IsInterstitialReady) { onComplete(false); return; }
        _interstitialCard ??= NewCard("HouseInterstitial", rewarded: false);
        _interstitialCard.Play(InterstitialCloseDelay, _ =>
        {
            _interReadyAt = Time.UnscaledTime + InterstitialLoadSeconds;
            InterstitialRevenuePaid?.Invoke("local-interstitial", new AdRevenueInfo(Network, "local-interstitial", "INTER", 0));
            onComplete(true);
        });
    }

    public void ShowRewardedVideo(string placement, Action<bool> onComplete)
    {
        if (!IsRewardedVideoReady) { onComplete(false); return; }
        _rewardedCard ??= NewCard("HouseRewarded", rewarded: true);
        _rewardedCard.Play(RewardedVideoSeconds, watched =>
        {
            _rewardedReadyAt = Time.UnscaledTime + RewardedLoadSeconds;
            if (watched) RewardedRevenuePaid?.Invoke("local-rewarded", new AdRevenueInfo(Network, "local-rewarded", "REWARDED", 0));
            onComplete(watched);
        });
    }

    public void ProposeRewardedVideo(string placement) { }

    protected override void OnDestroy()
    {
        if (_interstitialCard != null) GameObject.Destroy(_interstitialCard.GameObject);
        if (_rewardedCard != null) GameObject.Destroy(_rewardedCard.GameObject);
        if (_banner != null) GameObject.Destroy(_banner.GameObject);
    }
}

/// <summary>A full-screen house ad with a countdown. Interstitial: closable when it ends. Rewarded: closable any time, rewarding only at the end.</summary>
public sealed class AdCard : Menu
{
    private bool _rewarded;
    private float _remaining;
    private float _length;
    private Image? _progress;
    private int _shownSeconds = -1;
    private Action<bool>? _onEnd;
    private Text _countdown = null!;
    private Button _close = null!;

    public bool Rewarded => _rewarded;
    public float Remaining => _remaining;
    public Text Countdown => _countdown;
    public Button CloseButton => _close;

    internal static AdCard Create(string name, bool rewarded)
    {
        var card = ServiceUi.CardMenu<AdCard>(name, 32000, new Vector2(720, 520));
        card._rewarded = rewarded;
        var body = card.Body.GameObject;
        ServiceUi.Label(body, "Title", rewarded ? "Rewarded video" : "Advertisement", new Vector2(640, 60), new Vector2(0, 190), 40, bold: true);
        ServiceUi.Panel(body, "Screen", new Vector2(620, 220), new Vector2(0, 30), new Rgba(120, 170, 110), 12);
        ServiceUi.Label(body, "Message", rewarded ? "Watch to the end to get your reward." : "A word from our neighbours.",
            new Vector2(600, 60), new Vector2(0, 30), 28);
        card._countdown = ServiceUi.Label(body, "Countdown", "", new Vector2(640, 40), new Vector2(0, -120), 26);
        card._close = ServiceUi.Button(body, "Close", "Close", new Vector2(220, 70), new Vector2(0, -200), ServiceUi.Accent, card.Close);
        card.Initialize();
        return card;
    }

    /// <summary>
    /// Makes a card of a menu root the game built in its own look: the root holds the body (shown and
    /// hidden), the countdown label, the close button and optionally a bar that fills as the card runs.
    /// </summary>
    public static AdCard Bind(GameObject root, Body body, bool rewarded, Text countdown, Button close, Image? progress = null)
    {
        var card = root.AddComponent<AdCard>();
        card.AssignedBody = body;
        card._rewarded = rewarded;
        card._countdown = countdown;
        card._close = close;
        card._progress = progress;
        close.OnClick.AddListener(card.Close);
        card.Initialize();
        return card;
    }

    internal void Play(float seconds, Action<bool> onEnd)
    {
        _remaining = MathF.Max(0, seconds);
        _length = _remaining;
        _shownSeconds = -1;
        _onEnd = onEnd;
        ShowImmediately();
        Refresh();
    }

    /// <summary>The close button: ends the card, rewarded only if the video ran out.</summary>
    public void Close()
    {
        if (!_rewarded && _remaining > 0) return;
        End(watched: _remaining <= 0);
    }

    protected override void Update()
    {
        if (_onEnd == null) return;
        _remaining = MathF.Max(0, _remaining - Time.UnscaledDeltaTime);
        if (_rewarded && _remaining <= 0) { End(watched: true); return; }
        Refresh();
    }

    private void Refresh()
    {
        if (_progress != null) _progress.FillAmount = _length > 0 ? 1f - _remaining / _length : 1f;
        var whole = (int)MathF.Ceiling(_remaining);
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        _close.GameObject.SetActive(_rewarded || whole == 0);
        _countdown.Value = _rewarded ? "Reward in " + whole + " s"
            : whole > 0 ? "You can close this in " + whole : "";
    }

    private void End(bool watched)
    {
        var done = _onEnd;
        if (done == null) return;
        _onEnd = null;
        HideImmediately();
        done(watched);
    }
}

/// <summary>The banner: a strip along the bottom of the window.</summary>
public sealed class BannerStrip : Component
{
    private LocalAdsSdk _sdk = null!;
    private RectTransform _rect = null!;
    private Canvas _canvas = null!;

    internal static BannerStrip Create(LocalAdsSdk sdk)
    {
        var canvas = ServiceUi.CreateCanvas("HouseBanner", 30500);
        var strip = ServiceUi.Child(canvas.GameObject, "Strip");
        var image = strip.AddComponent<Image>();
        image.Color = new Rgba(250, 244, 228);
        var rect = image.RectTransform;
        rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        rect.SizeDelta = new Vector2(0, 50);
        rect.AnchoredPosition = Vector2.Zero;
        var label = ServiceUi.Label(strip, "Label", "Sponsored", new Vector2(400, 40), Vector2.Zero, 22);
        label.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var banner = canvas.GameObject.AddComponent<BannerStrip>();
        banner._sdk = sdk;
        banner._rect = rect;
        banner._canvas = canvas;
        canvas.GameObject.SetActive(false);
        return banner;
    }

    protected override void LateUpdate()
    {
        var pixels = _sdk.BannerBackgroundSize > 0 ? _sdk.BannerBackgroundSize : 50f * _sdk.ScreenDensity;
        _rect.SizeDelta = new Vector2(0, pixels / _canvas.ScaleFactor);
    }
}
