/*
 * Builds the whole menu tree with MenuBuilder and checks it as a player would meet it:
 * registration, show and hide, sprite names, layout at several screen sizes, and clicks sent
 * through the UI system. The layout tests set the screen size, build the tree, show a menu at once
 * and step the world before they compare screen rectangles. Screen's size is static while the
 * world belongs to one test, so the constructor puts the size back before each case.
 */
using System.Numerics;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Content;

public sealed class UiMenuBuilderTests : IDisposable
{
    private readonly World _world = new();

    public UiMenuBuilderTests() => SetScreen(1280, 720);

    public void Dispose() => _world.Dispose();

    private static void SetScreen(int w, int h)
    {
        Screen.Width = w;
        Screen.Height = h;
    }

    private void Seconds(float s) => _world.RunSeconds(s);

    [Fact]
    public void EveryBuiltMenuRegistersUnderAUniqueNameAndShowsAndHidesCleanly()
    {
        var tree = MenuBuilder.BuildAll();
        // Hidden menus have inactive objects, so they are found only with includeInactive.
        var built = tree.Root.GetComponentsInChildren<Menu>(includeInactive: true);
        // Compares order as well as content: the manager's list has to follow the order of the
        // hierarchy.
        Assert.Equal(built, tree.Manager.MenusAsList);
        Assert.Equal(built.Count, built.Select(m => m.ID).Distinct().Count());
        Assert.Same(tree.List, tree.Manager.MenuList);
        // Written out by hand so that a menu added to the builder fails here until it can be
        // reached through the list or the manager. Both sides are sorted by ID below, so the order
        // in this array does not matter.
        Menu?[] listed = [tree.List.BlackScreen, tree.List.ClaimPassiveIncomePopup, tree.List.CustomizationMenu, tree.List.HUD, tree.List.LoadingScreen,
            tree.List.SplashScreen, tree.List.TitleScreen, tree.List.TutorialPanel, tree.List.WorkerMenu, tree.Pause, tree.Settings,
            tree.List.PlayerUpgradeMenu, tree.List.HorseShop, tree.Manager.GetMenu<LevelSelectMenu>(), tree.Manager.GetMenu<HorsedexMenu>(), tree.Manager.GetMenu<BreedMenu>()];
        Assert.Equal(built.OrderBy(m => m.ID), listed.OrderBy(m => m!.ID));
        Assert.Equal(new[] { "SplashScreen" }, tree.Manager.ShownOrAlmostMenus.Select(m => m.ID));

        // The splash screen is up after the build and blocks like the other menus, so it has to go
        // before IsBlocked can be expected to turn false between them.
        tree.Manager.HideAllMenusImmediately();
        foreach (var menu in built)
        {
            menu.Show();
            // Blocking has to begin with the call to Show, before a single frame of the transition
            // has run.
            Assert.True(tree.Manager.IsBlocked, menu.ID);
            Seconds(0.5f);
            Assert.Equal(Menu.States.Shown, menu.State);
            // Alpha, scale and position are compared exactly, so a transition has to land on its
            // end values and not just close to them.
            Assert.Equal(1f, menu.Body.CanvasGroup.Alpha);
            Assert.Equal(Vector3.One, menu.Body.Transform.LocalScale);
            Assert.Equal(Vector2.Zero, menu.Body.RectTransform.AnchoredPosition);

            menu.Hide();
            Seconds(0.5f);
            Assert.Equal(Menu.States.Hidden, menu.State);
            Assert.False(menu.GameObject.ActiveSelf);
            Assert.False(tree.Manager.IsBlocked);
        }
    }

    [Fact]
    public void ImagesAndInlineSpritesUseOnlyListedSpriteNames()
    {
        var tree = MenuBuilder.BuildAll();
        // Gives the popup an amount first, so that its text is checked in its filled state.
        tree.List.ClaimPassiveIncomePopup!.Setup(10);
        foreach (var image in tree.Root.GetComponentsInChildren<Image>(includeInactive: true))
            Assert.True(image.Sprite.Length == 0 || UiSprites.All.Contains(image.Sprite), $"{image.GameObject.Name}: {image.Sprite}");
        foreach (var text in tree.Root.GetComponentsInChildren<Text>(includeInactive: true))
        foreach (var run in text.Runs)
            Assert.True(run.Sprite == null || UiSprites.All.Contains(run.Sprite), $"{text.GameObject.Name}: {run.Sprite}");
    }

    /// <summary>
    /// A rectangle that cannot be worked out fails here, before a meaningless one reaches a
    /// comparison.
    /// </summary>
    private static UiRect ScreenRect(GameObject o)
    {
        Assert.True(UiSystem.TryGetScreenRect(o.GetComponent<RectTransform>()!, out var r, out _));
        return r;
    }

    /// <summary>
    /// Touching edges are allowed, and 0.01 absorbs float rounding. With an outer left edge at 8,
    /// an inner edge at 7.995 passes and one at 7.98 fails.
    /// </summary>
    private static void Inside(UiRect inner, UiRect outer, string what)
    {
        const float e = 0.01f;
        Assert.True(inner.X >= outer.X - e && inner.Y >= outer.Y - e && inner.Max.X <= outer.Max.X + e && inner.Max.Y <= outer.Max.Y + e,
            $"{what} {inner} is not inside {outer}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void HUDMoneyPanelAndSideButtonsStayOnScreenAndApart(int width, int height)
    {
        SetScreen(width, height);
        var tree = MenuBuilder.BuildAll();
        var hud = tree.List.HUD!;
        // Set before the HUD is shown, so the side buttons are laid out with the horsedex
        // condition met.
        hud.ShowHorsedex = () => true;
        hud.ShowImmediately();
        // The HUD needs one frame after being shown before its rectangles are read.
        _world.Step(1f / 60f);

        var screen = new UiRect(0, 0, width, height);
        var money = ScreenRect(hud.MoneyAmountText!.RectTransform.ParentRect!.GameObject);
        Inside(money, screen, "money panel");
        // Centred to within one pixel: at a width of 1280 the centre may lie between 639 and 641.
        Assert.InRange(money.Center.X, width / 2f - 1, width / 2f + 1);
        foreach (var button in hud.SideButtons)
        {
            var r = ScreenRect(button);
            Inside(r, screen, button.Name);
            // The overlap is measured as an area, so a button that only shares an edge with the
            // money panel still passes.
            Assert.Equal(0f, r.Intersect(money).Width * r.Intersect(money).Height);
        }
        // The figure fits its panel.
        var figure = ScreenRect(hud.MoneyAmountText.GameObject);
        Inside(figure, money, "money figure");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    // Wide and short: the rows close up instead of running into Close.
    [InlineData(900, 420)]
    [InlineData(1280, 500)]
    [InlineData(1920, 560)]
    public void TheSettingsDrawerKeepsEveryControlInsideItsPanelAndThePauseMenuOutOfReach(int width, int height)
    {
        SetScreen(width, height);
        var tree = MenuBuilder.BuildAll();
        tree.Manager.HideAllMenusImmediately();
        tree.Pause.ShowImmediately();
        tree.Settings.ShowImmediately();
        _world.Step(1f / 60f);
        var drawer = tree.Settings;
        // Looked up by name among the body's direct children, so renaming or nesting the panel
        // makes Single throw.
        var panel = ScreenRect(drawer.Body.Transform.Children.Single(c => c.GameObject.Name == "Panel").GameObject);
        // Clear of the rounded edge, and a slider's handle at full volume too.
        var inner = new UiRect(panel.X + 8, panel.Y + 8, panel.Width - 16, panel.Height - 16);
        var sliders = new[] { drawer.MusicVolumeSlider!, drawer.SoundEffectsVolumeSlider! };
        // Full volume puts the handles at their far end, the tightest case for the panel's width.
        // Setting the value without notifying keeps the volume handlers from running, and the step
        // that follows lets the handles move.
        foreach (var slider in sliders) slider.SetValueWithoutNotify(1f);
        _world.Step(1f / 60f);
        foreach (var control in new Component[] { drawer.MusicToggle!, drawer.SoundEffectsToggle!, drawer.VibrationToggle!, drawer.CloseButton! }
                     .Concat(sliders).Concat(sliders.Select(s => (Component)s.GetComponentInChildren<Image>(true)!)))
            Inside(ScreenRect(control.GameObject), inner, control.GameObject.Name);
        // Only active texts count here, as hidden ones take no room in the drawer.
        foreach (var text in drawer.GameObject.GetComponentsInChildren<Text>(includeInactive: false))
            Inside(ScreenRect(text.GameObject), inner, text.Value);
        Inside(panel, new UiRect(0, 0, width, height), "drawer");
        // Row by row, top to bottom, none touching the next, and the last clear of Close.
        var rows = new Component[] { drawer.MusicToggle!, drawer.SoundEffectsToggle!, drawer.VibrationToggle!, sliders[0], sliders[1] }
            .Select(c => ScreenRect(c.Transform.Parent!.GameObject)).Append(ScreenRect(drawer.CloseButton!.GameObject)).ToArray();
        // Y grows downwards, and a row is the parent of its control. A row at Y 100 with height 40
        // therefore needs the next one to start at 140 or lower on the screen.
        for (var i = 1; i < rows.Length; i++)
            Assert.True(rows[i].Y >= rows[i - 1].Y + rows[i - 1].Height, $"row {i} overlaps the one above it at {width}x{height}");
        // Under the open drawer the pause menu's buttons take no clicks.
        var ui = _world.State<UiSystem>();
        // The ray may hit the drawer or nothing at all. The check fails only if what it hits
        // belongs to a button.
        foreach (var button in new[] { tree.Pause.ResumeButton!, tree.Pause.QuitButton! })
            Assert.Null(ui.Raycast(ScreenRect(button.GameObject).Center)?.GetComponentInParent<Button>());
    }

    [Fact]
    public void ClicksReachTheWiredButtonsHUDToPauseToSettingsAndBack()
    {
        var tree = MenuBuilder.BuildAll();
        var ui = _world.State<UiSystem>();
        // Refresh brings the UI up to date before the target is located. Press and release are
        // then sent to the same point, so the click passes through the real hit test and anything
        // lying on top would catch it.
        void Click(GameObject target)
        {
            ui.Refresh();
            var at = ScreenRect(target).Center;
            ui.ProcessPointer(at, true);
            ui.ProcessPointer(at, false);
        }

        tree.Manager.HideAllMenusImmediately();
        var hud = tree.List.HUD!;
        hud.ShowImmediately();
        _world.Step(1f / 60f);
        // The HUD's settings button opens the pause menu, and the settings drawer is reached from
        // there.
        Click(hud.SideButtons.Single(b => b.Name == "SettingsButton"));
        Seconds(0.5f);
        Assert.Equal(Menu.States.Shown, tree.Pause.State);
        // Game time stands still from here on, yet the drawer still has to reach Shown within the
        // next half second, so menu transitions cannot depend on scaled time.
        Assert.Equal(0f, _world.Time.TimeScale);

        Click(tree.Pause.SettingsButton!.GameObject);
        Seconds(0.5f);
        Assert.Equal(Menu.States.Shown, tree.Settings.State);
        var changes = new List<bool>();
        // Subscribed only once the drawer is open, so just the click is recorded. The single false
        // expected below means that music starts switched on and that one click raises one event.
        tree.Settings.OnMusicChanged += changes.Add;
        Click(tree.Settings.MusicToggle!.GameObject);
        Assert.Equal(new[] { false }, changes);

        // The drawer has to be closed and gone first, since it keeps clicks from reaching the
        // pause menu's buttons.
        Click(tree.Settings.CloseButton!.GameObject);
        Seconds(0.5f);
        Click(tree.Pause.ResumeButton!.GameObject);
        Seconds(0.5f);
        Assert.Equal(Menu.States.Hidden, tree.Pause.State);
        Assert.Equal(1f, _world.Time.TimeScale);
    }
}
