using System.Globalization;
using System.Numerics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Menus;

/*
 * The shop at a horse's box: its name, level, what a rental pays and the price of the next level.
 * Paying levels the horse up from the player's wallet; short of the price, a watched video levels
 * it up for free. Either way the level track slides on, and the buttons come back only when it has
 * stopped. Closing after an upgrade asks for one interstitial however many levels were bought (the
 * first one during the barn tutorial may be the game's first interstitial); an upgrade bought
 * during that tutorial closes the shop by itself once the track is done.
 */
public sealed class HorseShop : Menu, IEscapeClosable
{
    public Button? EscapeButton => CloseButton;

    public const string LevelFormat = "LEVEL: {0}";
    public const string RevenueFormat = "REVENUE: {0}";
    public const string InterstitialPlacement = "upgrade:horse";
    public const string FirstInterPlacement = "first_inter";

    public Text? HorseNameText;
    public Text? HorseLevelText;
    public Text? UpgradePriceText;
    public Text? HorseRevenueText;
    public Button? UpgradeButton;
    public Button? CloseButton;
    public Rgba RevenueTextTweenColor = new(92, 201, 74);
    public Rgba RevenueTextColor = new(58, 48, 80);
    public ParticleEffect? UpgradeFX;
    public BuyWithRVButton? RvButton;
    public UpgradeTrack? UpgradeTrack;

    private Horse? _horse;
    private Wallet? _wallet;
    private bool _shouldShowInterOnClose;
    private bool _tutorialWasActive;
    private bool _closing;
    private Action? _onVideo, _onUpgrade, _onClose, _onTrackMoved, _onTrackDone;

    public Horse? Horse => _horse;
    public bool ShouldShowInterOnClose => _shouldShowInterOnClose;

    public override void Initialize()
    {
        UpgradeTrack ??= GetComponentInChildren<UpgradeTrack>(includeInactive: true);
        _onUpgrade ??= UpgradeHorseButton;
        _onClose ??= CloseHorseShopButton;
        UpgradeButton?.OnClick.RemoveListener(_onUpgrade);
        UpgradeButton?.OnClick.AddListener(_onUpgrade);
        CloseButton?.OnClick.RemoveListener(_onClose);
        CloseButton?.OnClick.AddListener(_onClose);
        base.Initialize();
    }

    public void SetupHorseShop(Horse horse, Wallet? wallet, bool setupUpgradeTrack)
    {
        _horse = horse;
        _wallet = wallet;
        var data = horse.HorseData;
        if (HorseNameText != null) HorseNameText.Value = data.Name;
        if (HorseLevelText != null) HorseLevelText.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, data.Level);
        if (HorseRevenueText != null) HorseRevenueText.Value = string.Format(CultureInfo.InvariantCulture, RevenueFormat, horse.Revenue);
        var price = data.UpgradeCost;
        if (UpgradePriceText != null) UpgradePriceText.Value = price.ToString(CultureInfo.InvariantCulture);

        // Hiding the video button drops its old subscriber.
        RvButton?.GameObject.SetActive(false);
        if (UpgradeButton != null) UpgradeButton.Interactable = false;
        if (wallet != null && wallet.Money >= price)
        {
            if (UpgradeButton != null) UpgradeButton.Interactable = true;
        }
        else if (AdsManager.Instance is { RVsEnabled: true } && RvButton != null)
        {
            RvButton.GameObject.SetActive(true);
            _onVideo ??= UgradeWithRV;
            RvButton.OnBought -= _onVideo;
            RvButton.OnBought += _onVideo;
        }
        if (setupUpgradeTrack) (UpgradeTrack ??= GetComponentInChildren<UpgradeTrack>(includeInactive: true))?.SetupUpgradeTrack(horse, data.Level);
    }

    public void UpgradeHorseButton()
    {
        if (_horse == null || _wallet == null) return;
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) _tutorialWasActive = true;
        AudioManager.Instance?.Play(SFX.Click);
        if (!_horse.LevelUp(_wallet)) return;
        if (UpgradeButton != null) UpgradeButton.Interactable = false;
        _shouldShowInterOnClose = true;
        AudioManager.Instance?.Play(SFX.Unlock);
        UpgradeFX?.Play();
        MoveTrack();
    }

    /// <summary>The video was watched to the end: the level is free.</summary>
    public void UgradeWithRV()
    {
        if (_horse == null) return;
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) _tutorialWasActive = true;
        _horse.FreeLevelUp();
        if (UpgradeButton != null) UpgradeButton.Interactable = false;
        RvButton?.GameObject.SetActive(false);
        _shouldShowInterOnClose = true;
        MoveTrack();
    }

    private void MoveTrack()
    {
        _onTrackMoved ??= OnUpgradeTrackMoveToNextUpgrade;
        _onTrackDone ??= OnUpgradeTrackAnimationDone;
        if (UpgradeTrack != null) UpgradeTrack.MoveToNextUpgrade(_onTrackMoved, _onTrackDone);
        else
        {
            _onTrackMoved();
            _onTrackDone();
        }
    }

    public void OnUpgradeTrackMoveToNextUpgrade()
    {
        if (_horse != null) UpgradeTrack?.AddUpgradeTrackItem(_horse.HorseData);
        var text = HorseRevenueText;
        if (text == null) return;
        if (_horse != null) text.Value = string.Format(CultureInfo.InvariantCulture, RevenueFormat, _horse.Revenue);
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => text.Color, c => text.Color = c, RevenueTextTweenColor, 0.5f));
        seq.Join(text.Transform.TweenPunchScale(new Vector3(0.2f), 0.5f, vibrato: 0, elasticity: 1f));
        seq.Append(Tweens.To(() => text.Color, c => text.Color = c, RevenueTextColor, 0.5f));
    }

    public void OnUpgradeTrackAnimationDone()
    {
        if (_horse == null) return;
        SetupHorseShop(_horse, _wallet, false);
        if (_tutorialWasActive) CloseHorseShopButton();
    }

    public void CloseHorseShopButton()
    {
        // Tearing the track down finishes its slide, whose end may ask to close again.
        if (_closing) return;
        _closing = true;
        UpgradeTrack?.TearDownUpgradeTrack();
        Hide();
        _closing = false;
    }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        GameManager.DisableInput();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _horse = null;
        _wallet = null;
        GameManager.EnableInput();
        if (_shouldShowInterOnClose)
        {
            var placement = InterstitialPlacement;
            if (_tutorialWasActive && RemoteConfigsManager.FirstInterHorse == 1)
            {
                AdsManager.StartShowingInters();
                placement = FirstInterPlacement;
            }
            _shouldShowInterOnClose = false;
            AdsManager.TryShowInter(placement, null);
        }
        _tutorialWasActive = false;
    }
}
