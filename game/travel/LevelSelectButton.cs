/*
 * Start hides the button and decides from the travel mode whether it may unlock at all; if so,
 * Update polls the second ranch's record each frame until it opens. Both paths meet in Unlock,
 * which shows the button, attaches the click listener and, for an opening during play, starts the
 * bounce. Bounce and StopBounce share the running sequence and the rest position, so a stopped hop
 * can be put back in place. The listener follows the component's enabled state, with a flag that
 * keeps it from being added twice.
 */
using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Travel;

/*
 * The HUD's map button. Hidden until the second ranch opens (never, when only portals travel);
 * when it opens during play it bounces for attention: for ever with the menu as the only way to
 * travel (the menu tutorial then runs too), six times when portals travel as well. A click opens
 * the ranch select menu unless a shop-like menu, the title or a loading screen is up.
 */
public sealed class LevelSelectButton : Component
{
    /// <summary>
    /// Compared with RemoteConfigsManager.LevelSelectMode, which starts at 2; a value outside these
    /// three would still unlock the button, but without a bounce.
    /// </summary>
    public const int PortalsOnlyMode = 0, MenuOnlyMode = 1, BothMode = 2;
    public const int BothModeBounces = 6;
    public const float BounceHeight = 50f;

    public Button? Button;

    /// <summary>
    /// _canUnlock stays false when only portals travel, which turns Update's polling off for good.
    /// </summary>
    private bool _canUnlock, _unlocked, _listening;
    private Sequence _tutorialAnimation;
    private Vector2 _restPosition;
    private Action? _click;

    public bool IsUnlocked => _unlocked;
    /// <summary>The bounce is running.</summary>
    public bool IsBouncing => _tutorialAnimation.IsActive;
    /// <summary>Bounces finished so far (loops of the sequence).</summary>
    public int BouncesDone => _tutorialAnimation.IsActive ? _tutorialAnimation.CompletedLoops : _bouncesDone;
    /// <summary>
    /// Keeps the count once the sequence is no longer active: the full number after a natural end,
    /// or the loops completed when it was stopped.
    /// </summary>
    private int _bouncesDone;

    protected override void Start()
    {
        Button ??= GetComponentInChildren<Button>(includeInactive: true);
        Button?.GameObject.SetActive(false);
        if (RemoteConfigsManager.LevelSelectMode == PortalsOnlyMode) return;
        _canUnlock = true;
        RanchRecords.Get(Ranch.ranch2).RefreshBoughtBoxesCount();
        if (RanchRecords.Get(Ranch.ranch2).Unlocked) Unlock(true);
    }

    protected override void Update()
    {
        if (_unlocked || !_canUnlock) return;
        if (RanchRecords.Get(Ranch.ranch2).Unlocked) Unlock(false);
    }

    public void Unlock(bool fromSave)
    {
        // Set before the button check, so a missing button ends the polling too.
        _unlocked = true;
        if (Button == null) return;
        Button.GameObject.SetActive(true);
        Button.Interactable = true;
        Listen();
        if (fromSave) return;
        var mode = RemoteConfigsManager.LevelSelectMode;
        if (mode == MenuOnlyMode)
        {
            TutorialManager.StartTutorial(TutorialFlags.level_unlocked_menu, 0);
            Bounce(-1);
        }
        else if (mode == BothMode) Bounce(BothModeBounces);
    }

    private void Bounce(int times)
    {
        if (Button == null) return;
        var rect = Button.GetComponent<RectTransform>();
        if (rect == null) return;
        // Must come before the rest position is read: a hop caught in mid-air would otherwise make
        // a raised point the new rest, up to 50 units too high.
        StopBounce();
        _restPosition = rect.AnchoredPosition;
        var t = rect.Transform;
        var up = _restPosition + new Vector2(0, BounceHeight);
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, up, 0.15f).SetEase(Ease.OutQuad));
        seq.Append(t.TweenRotateLocal(new Vector3(0, 0, 7), 0.05f));
        seq.Append(t.TweenRotateLocal(new Vector3(0, 0, -7), 0.05f));
        seq.Append(t.TweenRotateLocal(new Vector3(0, 0, 7), 0.05f));
        seq.Append(t.TweenRotateLocal(Vector3.Zero, 0.02f));
        seq.Append(Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, _restPosition, 0.15f).SetEase(Ease.OutQuad));
        // One loop lasts 0.97 s: 0.15 up, 0.17 of wiggling, 0.15 down and this 0.5 pause, so six
        // bounces take about 5.8 s.
        seq.AppendInterval(0.5f);
        seq.SetLoops(times);
        // The endless bounce passes -1, which is clamped to 0 here.
        seq.OnComplete(() => _bouncesDone = Math.Max(0, times));
        _tutorialAnimation = seq;
    }

    private void StopBounce()
    {
        if (!_tutorialAnimation.IsActive) return;
        _bouncesDone = _tutorialAnimation.CompletedLoops;
        _tutorialAnimation.Kill();
        if (Button?.GetComponent<RectTransform>() is { } rect)
        {
            // A kill can land mid-hop or mid-wiggle, so both position and tilt are reset.
            rect.AnchoredPosition = _restPosition;
            rect.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void OnEnable()
    {
        if (_unlocked) Listen();
    }

    /// <summary>
    /// Takes away the listener only; the bounce is left alone until a click or OnDestroy.
    /// </summary>
    protected override void OnDisable() => Unlisten();

    protected override void OnDestroy()
    {
        Unlisten();
        StopBounce();
    }

    private void Listen()
    {
        if (_listening || Button == null) return;
        // The delegate is kept so that Unlisten removes the very one added here.
        _click ??= Click;
        Button.OnClick.AddListener(_click);
        _listening = true;
    }

    private void Unlisten()
    {
        if (!_listening || Button == null || _click == null) return;
        Button.OnClick.RemoveListener(_click);
        _listening = false;
    }

    /// <summary>The click: opens the ranch select menu when nothing in the way is up; stops the bounce either way.</summary>
    public void Click()
    {
        StopBounce();
        var manager = MenuManager.Instance;
        if (manager == null) return;
        if (AnyDisplayed(manager)) return;
        manager.GetMenu<LevelSelectMenu>()?.Show();
    }

    private static bool AnyDisplayed(MenuManager manager) =>
        Displayed(manager.GetMenu<HorseShop>()) || Displayed(manager.GetMenu<CustomizationMenu>()) ||
        Displayed(manager.GetMenu<PlayerUpgradeMenu>()) || Displayed(manager.GetMenu<WorkerMenu>()) ||
        Displayed(manager.GetMenu<ClaimPassiveIncomePopup>()) || Displayed(manager.GetMenu<TitleScreen>()) ||
        Displayed(manager.GetMenu<HorsedexMenu>()) || Displayed(manager.GetMenu<LoadingScreen>()) ||
        Displayed(manager.GetMenu<SplashScreen>());

    /// <summary>
    /// A menu that is absent or destroyed counts as not displayed, so it does not block the click.
    /// </summary>
    private static bool Displayed(Menu? menu) => menu != null && !menu.IsDestroyed && menu.IsDisplayed;
}
