using System.Collections;
using Hoofhaven.Core;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Economy;

/*
 * The spot where the player buys his own upgrades. Standing in it opens the upgrade menu. Each
 * upgrade bought reveals one more decoration. Until the first upgrade is bought, the first time
 * the player has the money the camera flies over to point the spot out (once per save, queued with
 * the other scripted moments); after that the tutorial highlight marks it until an upgrade is bought.
 * The moment waits for the first-time barn tutorial to be over, so it never flies off mid-lesson.
 * Its flag is not written on its own: it rides with the next save (a purchase, a pick-up, leaving),
 * so the moment never adds a write to whatever just happened (a claim is one write). A crash before
 * then only shows the flight once more.
 */
public sealed class PlayerUpgradeZone : Component
{
    public const string HighlightId = "player_upgrade";
    /// <summary>Money at which the spot is pointed out.</summary>
    public const int AffordMoney = 100;
    public const float FlightSeconds = 1.5f, LookSeconds = 2f;

    public Detector? Detector;
    public Transform? HighlightZonePosition;
    public readonly List<GameObject> VisualAdditionsPerLevel = new();
    public ParticleEffect? UnlockFX;
    public ManagedCamera? UnlockAnimationCamera;
    public Transform? UnlockAnimationCameraTarget;

    private PlayerUpgradeMenu? _upgradeMenu;
    private Player? _player;
    private int _levelCache = -1;
    private bool _highlightShown, _animating;
    private Action<GameObject>? _onComplete;

    public int DecorationsShown { get; private set; }
    public bool HighlightShown => _highlightShown;
    public bool Animating => _animating;

    protected override void Awake()
    {
        Detector ??= GetComponentInChildren<Detector>(includeInactive: true);
        _onComplete = OnDetectorComplete;
        if (Detector != null) Detector.OnDetectorCompleteEvent += _onComplete;
        foreach (var d in VisualAdditionsPerLevel) d?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Detector != null && !Detector.IsDestroyed && _onComplete != null) Detector.OnDetectorCompleteEvent -= _onComplete;
    }

    /// <summary>Upgrades bought so far plus one: 1 before any.</summary>
    public static int UpgradeLevel()
    {
        var save = SaveManager.SaveData.PlayerSave;
        return save.HorseFollowLevel + save.MoveSpeedLevel + save.StackSizeLevel - 2;
    }

    protected override void Update()
    {
        var k = UpgradeLevel();
        if (k != _levelCache)
        {
            _levelCache = k;
            DecorationsShown = Math.Clamp(k - 1, 0, VisualAdditionsPerLevel.Count);
            for (var i = 0; i < VisualAdditionsPerLevel.Count; i++)
            {
                var d = VisualAdditionsPerLevel[i];
                if (d != null && d.ActiveSelf != i < DecorationsShown) d.SetActive(i < DecorationsShown);
            }
        }
        var save = SaveManager.SaveData;
        if (k > 1)
        {
            if (_highlightShown) TutorialManager.HideHighlight(HighlightId);
            _highlightShown = false;
            return;
        }
        if (save.PlayerSave.Money < AffordMoney || !save.FTUESave.Complete) return;
        // Only in open play: queued behind the title or a loading screen, its menu hider would bring those back.
        if (!GameManager.IsPlaying || !GameManager.InputEnabled || !ScreensAway()) return;
        if (!save.FTUESave.PlayerUpgradeHighlightShown)
        {
            save.FTUESave.PlayerUpgradeHighlightShown = true;
            _animating = true;
            CoroutineQueue.Enqueue(FirstTimeSequence(), this);
        }
        else if (!_highlightShown && !_animating)
        {
            TutorialManager.ShowHighlight(HighlightId, HighlightPosition, false);
            _highlightShown = true;
        }
    }

    // Nothing over the ranch but the HUD and the tutorial's panel: the hider would bring back a title
    // still fading out, and a popup (the offline income) must not be put away under the flight.
    private static bool ScreensAway()
    {
        var manager = MenuManager.Instance;
        if (manager == null) return true;
        var menus = manager.MenusAsList;
        for (var i = 0; i < menus.Count; i++)
            if (menus[i].IsDisplayed && menus[i] is not (HUD or TutorialPanel)) return false;
        return !GameManager.IsClaimPending;
    }

    private System.Numerics.Vector3 HighlightPosition => (HighlightZonePosition ?? Transform).Position;

    private IEnumerator FirstTimeSequence()
    {
        _animating = true;
        GameManager.DisableInput();
        var menus = new CutsceneUtils.MenuHider();
        menus.CloseShownMenus();
        var camera = new CutsceneUtils.CameraTransitioner(UnlockAnimationCamera, UnlockAnimationCameraTarget);
        camera.SetTransitionTime(FlightSeconds);
        camera.SetCullingMask(Engine.Scene.Layers.Everything);
        camera.ToggleTransitionFov(false);
        yield return camera.TransitionToTargetCoroutine();
        TutorialManager.ShowHighlight(HighlightId, HighlightPosition, false);
        _highlightShown = true;
        HapticsManager.Haptic(HapticTypes.Success);
        UnlockFX?.Play();
        yield return new WaitForSeconds(LookSeconds);
        yield return camera.TransitionBackCoroutine(true);
        menus.ShowClosedMenus();
        _animating = false;
    }

    private void OnDetectorComplete(GameObject obj)
    {
        var player = obj.GetComponent<Player>();
        if (player == null || _upgradeMenu == null && (_upgradeMenu = MenuManager.Instance?.MenuList.PlayerUpgradeMenu) == null) return;
        if (!GameManager.IsPlaying || !GameManager.InputEnabled || _upgradeMenu.State != Menu.States.Hidden) return;
        _player = player;
        GameManager.DisableInput();
        _upgradeMenu.Show();
        _upgradeMenu.SetupUpgradeMenu(player);
        HapticsManager.Haptic(HapticTypes.Selection);
    }
}
