/*
 * Builds the canvas that holds the game's menus and joins the menus that depend on each other.
 * BuildAll makes an inactive root, has the builders here and in the sibling classes add their
 * menus under it, links the HUD, pause, settings and book, and then adds the manager and switches
 * the root on. The order of the calls matters twice: it sets what draws on top, and a link can
 * only be made once both ends exist. The Build methods below lay out one screen each and hand its
 * live parts to the menu component.
 */
using System.Numerics;
using Hoofhaven.Content.Tutorials;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;
using static Hoofhaven.Content.UI.UiBuilder;

namespace Hoofhaven.Content.UI;

/// <summary>
/// Read only while the title screen is built, so changing it afterwards has no effect on the
/// prompt. Leaving the options out means desktop wording.
/// </summary>
public sealed class MenuBuildOptions
{
    /// <summary>Desktop wording ("Click to start") rather than touch wording.</summary>
    public bool Desktop = true;
}

/// <summary>What <see cref="MenuBuilder.BuildAll"/> made.</summary>
public sealed record MenuTree(
    GameObject Root, Canvas Canvas, MenuManager Manager, MenuList List, PauseMenu Pause, SettingsMenu Settings);

/*
 * The "Menus" canvas with the menu manager and the general screens, laid out for 1280×720 with
 * anchors so it scales with the window. Menus are built under an inactive root and the manager is
 * added last, so it registers them all, in drawing order, when the root is switched on. Later
 * children draw on top: HUD, tutorial panel, popups, title, pause, settings, loading, splash, black cover.
 */
public static class MenuBuilder
{
    public const string RootName = "Menus";
    public const string GameTitle = "Hoofhaven";
    public const string ClickToStart = "Click to start";
    public const string TouchToStart = "Touch to start";

    /// <summary>
    /// Call it once per menu tree: each call makes a new root with a full set of menus. Nothing is
    /// kept in this class; the returned record is the caller's way to the parts.
    /// </summary>
    public static MenuTree BuildAll(MenuBuildOptions? options = null)
    {
        options ??= new MenuBuildOptions();
        var root = new GameObject(RootName);
        // Switched off before anything is added, so the menus do not start up while half built.
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var t = root.Transform;

        // The entries of this initialiser run from top to bottom, and each builder adds its menu
        // under the root. Their order here is therefore the drawing order, and sorting the lines
        // would change which screen covers which.
        var list = new MenuList
        {
            HUD = BuildHud(t),
            CustomizationMenu = CustomizationMenuBuilder.Build(t),
            TutorialPanel = TutorialPanelBuilder.Build(t),
            PlayerUpgradeMenu = UpgradeMenusBuilder.BuildPlayerUpgradeMenu(t),
            HorseShop = UpgradeMenusBuilder.BuildHorseShop(t),
            ClaimPassiveIncomePopup = BuildClaimPopup(t),
            TitleScreen = BuildTitle(t, options),
        };
        // From here on the menus come after the title screen among the root's children, so they
        // draw over it.
        list.WorkerMenu = Workers.WorkerMenuBuilder.Build(t);
        // The result is not kept, as the list has no use for it here; the menu hangs under the
        // root and is registered from there.
        LevelSelectMenuBuilder.Build(t);
        // Needs the finished HUD, so it can't move above the list.
        LevelSelectMenuBuilder.BuildHudButton(list.HUD);
        // The book and the breed menu draw over the HUD and under the pause, loading and black screens.
        var book = CollectionMenuBuilder.BuildBook(t);
        CollectionMenuBuilder.BuildBreed(t);
        // A HUD without a book button just skips the wiring; the book is built either way.
        if (list.HUD.HorsedexBtn is { } bookButton) CollectionMenuBuilder.WireBookButton(bookButton, book);
        var pause = BuildPause(t);
        var settings = BuildSettings(t);
        // Settings is built after pause so that its drawer draws on top, which is why the link is
        // set here and not inside BuildPause.
        pause.SettingsMenu = settings;
        list.LoadingScreen = BuildLoading(t);
        list.SplashScreen = BuildSplash(t);
        list.BlackScreen = BuildBlack(t);

        // The HUD's settings button opens the pause menu, where the settings are.
        var settingsButton = list.HUD.SideButtons.Find(b => b.Name == "SettingsButton");
        // The button is found by its object name, which must match the one given in BuildHud. If
        // the name differs, the null checks pass over it quietly and the button does nothing.
        settingsButton?.GetComponent<Button>()?.OnClick.AddListener(pause.Toggle);

        var manager = root.AddComponent<MenuManager>();
        manager.TransitionIn = FadeIn(0.25f);
        manager.TransitionOut = FadeOut(0.25f);
        // The list and the default transitions are set while the root is still off, so the manager
        // has them when it wakes.
        manager.MenuList = list;
        // Must stay the last step: this is the moment the menus and the manager come alive, and a
        // menu added later would miss the registration.
        root.SetActive(true);
        return new MenuTree(root, canvas, manager, list, pause, settings);
    }

    // ---- transitions ----

    public static Fade FadeIn(float seconds) => new() { Duration = seconds, FromAlpha = 0f, ToAlpha = 1f };
    /// <summary>
    /// Like FadeIn and PopIn, this makes a new object per call, so two menus never share one
    /// transition.
    /// </summary>
    public static Fade FadeOut(float seconds) => new() { Duration = seconds, FromAlpha = 1f, ToAlpha = 0f };

    /// <summary>Grows in from 60 % with a small overshoot while fading in.</summary>
    public static Pop PopIn() => new()
    {
        PopProperties = new PopProperties
        {
            FromAlpha = 0f, ToAlpha = 1f, FadeDuration = 0.15f,
            ScaleDuration = 0.3f, FromScale = new Vector3(0.6f, 0.6f, 1f), ToScale = Vector3.One,
            ScaleCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f)),
        },
    };

    // ---- screens ----

    private static SplashScreen BuildSplash(Transform parent)
    {
        var menu = Menu<SplashScreen>(parent, "SplashScreen", out var body);
        // The splash is up from the start, so only the way out gets a transition here.
        menu.ShowAtInit = true;
        menu.TransitionOut = FadeOut(0.4f);
        Fill(body.Transform, "Background", UiPalette.Sky);
        // Covers the lowest 32 % of the screen, about 230 of 720. It is added after the sky, which
        // would otherwise hide it.
        Fill(body.Transform, "Meadow", UiPalette.Meadow).RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0.32f));
        var logo = Icon(body.Transform, "Logo", UiSprites.Logo, Center, new Vector2(0, 80), new Vector2(220, 220));
        logo.Color = UiPalette.Honey;
        Label(body.Transform, "Name", GameTitle, LabelStyle.Title, new Vector2(900, 150), Center, new Vector2(0, -110));
        menu.Logo = logo;
        return menu;
    }

    /// <summary>
    /// BuildAll adds this screen last, so its plain fill covers the rest of the canvas while it is
    /// faded in.
    /// </summary>
    private static BlackScreen BuildBlack(Transform parent)
    {
        var menu = Menu<BlackScreen>(parent, "BlackScreen", out var body);
        menu.TransitionIn = FadeIn(0.3f);
        menu.TransitionOut = FadeOut(0.3f);
        Fill(body.Transform, "Black", UiPalette.Night);
        return menu;
    }

    /// <summary>
    /// Repeats the splash's sky and meadow, with the same colours and the same horizon at 32 %, so
    /// the two screens match. A change to one backdrop should go into the other too.
    /// </summary>
    private static LoadingScreen BuildLoading(Transform parent)
    {
        var menu = Menu<LoadingScreen>(parent, "LoadingScreen", out var body);
        Fill(body.Transform, "Background", UiPalette.Sky);
        Fill(body.Transform, "Meadow", UiPalette.Meadow).RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0.32f));
        Label(body.Transform, "Name", GameTitle, LabelStyle.Title, new Vector2(900, 150), Center, new Vector2(0, 90));
        // Starts with the loading screen's own reset text, so the first frame and a later reset
        // read alike. The text begins at 150, just above the bar, which ends at 96 + 40 = 136.
        menu.TextMesh = Label(body.Transform, "Progress", LoadingScreen.ResetText, LabelStyle.OverWorld,
            new Vector2(600, 56), Bottom, new Vector2(0, 150));
        menu.ProgressBar = Bar(body.Transform, "Bar", Bottom, new Vector2(0, 96), new Vector2(640, 40), UiPalette.Buy);
        return menu;
    }

    /// <summary>
    /// Adds no backdrop fill, unlike the splash and loading screens: just the name, the prompt and
    /// the hand.
    /// </summary>
    private static TitleScreen BuildTitle(Transform parent, MenuBuildOptions options)
    {
        var menu = Menu<TitleScreen>(parent, "TitleScreen", out var body);
        menu.TransitionOut = FadeOut(0.3f);
        var name = Label(body.Transform, "Name", GameTitle, LabelStyle.Title, new Vector2(960, 170), Top, new Vector2(0, -110));
        name.FontSize = 132f;
        var prompt = Label(body.Transform, "TouchToStart", options.Desktop ? ClickToStart : TouchToStart,
            LabelStyle.OverWorld, new Vector2(560, 80), Bottom, new Vector2(0, 110));
        prompt.FontSize = 48f;
        // The menu gets the prompt's transform and not its text, so it can move or scale the
        // prompt while the wording stays as chosen above.
        menu.TouchToStartText = prompt.RectTransform;
        // The prompt is 560 wide and centred, so it reaches 280 to either side; at 250 the hand
        // lies over its lower right end.
        var hand = Icon(body.Transform, "Hand", UiSprites.Hand, Bottom, new Vector2(250, 40), new Vector2(96, 96));
        menu.Hand = hand.GameObject.AddComponent<TappingHand>();
        return menu;
    }

    private static HUD BuildHud(Transform parent)
    {
        var menu = Menu<HUD>(parent, "HUD", out var body);
        // Inside the safe area, so the banner never covers the counter or the buttons.
        var safe = Stretched(body.Transform, "Safe");
        safe.GameObject.AddComponent<SafeArea>();
        menu.MoneyCountUpDuration = 0.4f;

        // The corner radius is half the height, which gives the pill its round ends. Change 76 and
        // 38 together.
        var money = Panel(safe.Transform, "MoneyPanel", Top, new Vector2(0, -16), new Vector2(320, 76), UiPalette.MoneyPill, 38f);
        Icon(money.Transform, "CashIcon", UiSprites.IconCash, Left, new Vector2(12, 0), new Vector2(56, 56));
        // The text box takes the room the icon leaves: 320 - 18 - 228 = 74, while the icon ends at
        // 68. Right-aligned, the amount grows toward the icon.
        menu.MoneyAmountText = Label(money.Transform, "MoneyAmount", "0", LabelStyle.Money,
            new Vector2(228, 64), Right, new Vector2(-18, 0));
        menu.MoneyAmountText.Alignment = TextAnchor.MiddleRight;

        var book = IconButton(safe.Transform, "HorsedexButton", UiSprites.IconBook, ButtonRole.Info, TopLeft, new Vector2(16, -16), 84);
        var settings = IconButton(safe.Transform, "SettingsButton", UiSprites.IconSettings, ButtonRole.Info, TopRight, new Vector2(-16, -16), 84);
        // The book button is stored twice: here for BuildAll to wire to the book, and in
        // SideButtons with the others.
        menu.HorsedexBtn = book.GameObject;
        menu.SideButtons.Add(book.GameObject);
        // The settings button has no field of its own. BuildAll looks it up in this list by its
        // name, so renaming the object cuts it off from the pause menu.
        menu.SideButtons.Add(settings.GameObject);
        BuildSaveWarning(safe.Transform);
        return menu;
    }

    // Under the money counter, small and quiet: there while saving fails, gone once a save works.
    private static void BuildSaveWarning(Transform parent)
    {
        // Sits 10 below the money counter, which ends at 16 + 76 = 92.
        var holder = Placed(parent, "SaveWarning", Top, new Vector2(0, -102), new Vector2(640, 40));
        // The component goes on the holder, not on the panel. The panel is what gets hidden, and a
        // component on it would be switched off along with it and could not bring it back.
        var warning = holder.GameObject.AddComponent<SaveWarning>();
        var panel = Panel(holder.Transform, "Panel", Center, Vector2.Zero, new Vector2(640, 40), UiPalette.Pill, 20f);
        var dot = Panel(panel.Transform, "Alert", Left, new Vector2(8, 0), new Vector2(28, 28), UiPalette.Honey, 14f);
        var mark = Label(dot.Transform, "Mark", "!", LabelStyle.Button, new Vector2(28, 28));
        mark.FontSize = 22f;
        warning.Message = Label(panel.Transform, "Message", "", LabelStyle.OverWorld, new Vector2(584, 32), Right, new Vector2(-14, 0));
        warning.Message.FontSize = 20f;
        warning.Message.OutlineWidth = 1.5f;
        warning.Panel = panel.GameObject;
        // A function rather than a value, so the warning reads the current state of saving
        // whenever it asks, not the state at build time.
        warning.ProblemSource = static () => SaveManager.WriteProblem;
        // A note, not a control: taps go through it to the ranch.
        foreach (var g in panel.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        // Hidden at first. This comes after the loop above, though the loop would also reach
        // inactive graphics.
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Lays out the popup and hands over the amount text and the claim button. The amount starts
    /// blank and no click handler is added here, so both are left to the popup.
    /// </summary>
    private static ClaimPassiveIncomePopup BuildClaimPopup(Transform parent)
    {
        var menu = Menu<ClaimPassiveIncomePopup>(parent, "ClaimPassiveIncomePopup", out var body);
        menu.TransitionIn = PopIn();
        menu.TransitionOut = FadeOut(0.2f);
        Fill(body.Transform, "Dim", UiPalette.Dim);
        var panel = Panel(body.Transform, "Panel", Center, Vector2.Zero, new Vector2(560, 380));
        Label(panel.Transform, "Heading", "Welcome back!", LabelStyle.Heading, new Vector2(480, 56), Top, new Vector2(0, -28));
        Label(panel.Transform, "Info", "Your ranch kept earning while you were away.", LabelStyle.OnPanel,
            new Vector2(480, 40), Top, new Vector2(0, -92));
        menu.MoneyAmt = Label(panel.Transform, "Amount", "", LabelStyle.Money, new Vector2(420, 80), Center, new Vector2(0, 4));
        menu.ClaimButton = ChunkyButton(panel.Transform, "ClaimButton", "Claim", ButtonRole.Buy, Bottom, new Vector2(0, 32), new Vector2(260, 84));
        return menu;
    }

    private static PauseMenu BuildPause(Transform parent)
    {
        var menu = Menu<PauseMenu>(parent, "PauseMenu", out var body);
        menu.TransitionIn = PopIn();
        menu.TransitionOut = FadeOut(0.2f);
        Fill(body.Transform, "Dim", UiPalette.Dim);
        var panel = Panel(body.Transform, "Panel", Center, Vector2.Zero, new Vector2(460, 440));
        Label(panel.Transform, "Heading", "Paused", LabelStyle.Heading, new Vector2(380, 56), Top, new Vector2(0, -28));
        // One size for the three buttons. They start 100 apart, which is 80 of button and a gap of
        // 20, and the last one ends at 390 in the 440 high panel. A fourth button needs a taller
        // panel.
        var size = new Vector2(320, 80);
        menu.ResumeButton = ChunkyButton(panel.Transform, "ResumeButton", "Resume", ButtonRole.Buy, Top, new Vector2(0, -110), size);
        menu.SettingsButton = ChunkyButton(panel.Transform, "SettingsButton", "Settings", ButtonRole.Info, Top, new Vector2(0, -210), size);
        menu.QuitButton = ChunkyButton(panel.Transform, "QuitButton", "Quit", ButtonRole.Info, Top, new Vector2(0, -310), size);
        return menu;
    }

    private static SettingsMenu BuildSettings(Transform parent)
    {
        // A drawer on the right edge: its panel slides in by its own width.
        var menu = Menu<SettingsMenu>(parent, "SettingsMenu", out var body, b =>
        {
            // Pins the drawer to the right edge over the full height, with the pivot on that edge,
            // so a change of width moves only its left side.
            b.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f));
            // Narrow enough to sit beside the centred pause panel (460 wide) at 1280×720.
            b.SizeDelta = new Vector2(400, 0);
        });
        menu.TransitionIn = new Move { Duration = 0.3f, From = new Vector2(1, 0), To = Vector2.Zero };
        menu.TransitionOut = new Move { Duration = 0.25f, From = Vector2.Zero, To = new Vector2(1, 0) };
        // Behind the drawer a light dim takes the clicks: in a narrow window the drawer overlaps the
        // pause panel, and it reads as the layer on top rather than a clash.
        var dim = Fill(menu.Transform, "Dim", UiPalette.Dim with { A = 70 });
        // The dim hangs on the menu and not on the body, so it stays put while the drawer slides.
        // The body already exists by now, so the dim must be moved to the front of the child list;
        // left last, it would cover the drawer and take its clicks.
        dim.Transform.SetSiblingIndex(0);
        var panel = Stretched(body.Transform, "Panel", 16f);
        FramePanel(panel, UiPalette.Panel);
        Label(panel.Transform, "Heading", "Settings", LabelStyle.Heading, new Vector2(RowWidth, 56), Top, new Vector2(0, -28));

        // A running position that the row helpers move down. The rows start at -110, -186, -262,
        // -338 and -438, so the order of the calls below is the order on screen.
        var y = -110f;
        menu.MusicToggle = SwitchRow(panel, "Music", ref y);
        menu.SoundEffectsToggle = SwitchRow(panel, "Sound effects", ref y);
        menu.VibrationToggle = SwitchRow(panel, "Vibration", ref y);
        menu.MusicVolumeSlider = SliderRow(panel, "Music volume", ref y);
        menu.SoundEffectsVolumeSlider = SliderRow(panel, "Sound volume", ref y);
        menu.CloseButton = ChunkyButton(panel.Transform, "CloseButton", "Close", ButtonRole.Info, Bottom, new Vector2(0, 28), new Vector2(240, 76));
        // A short window squeezes the gaps between the rows rather than letting the last one reach Close.
        var fit = panel.GameObject.AddComponent<ColumnFit>();
        fit.Top = 110f;
        // The room kept free at the bottom: the close button's offset and height, plus a gap of
        // 20, 124 in all. Top likewise repeats the start of the first row. Both must follow when
        // those numbers change.
        fit.Footer = 28f + 76f + 20f;
        // Rows are picked out by the ending of their name, which SwitchRow and SliderRow add to
        // the caption. A row named otherwise would not be squeezed, and another child whose name
        // ends this way would be.
        foreach (var child in panel.Transform.Children)
            if (child.GameObject.Name.EndsWith("Row", StringComparison.Ordinal) && child.GameObject.GetComponent<RectTransform>() is { } row) fit.Add(row);
        return menu;
    }

    // Rows keep clear of the panel's rounded edge; a slider's handle overhangs its bar by half its width.
    private const float RowWidth = 312f;
    /// <summary>
    /// Comes to 264, which leaves 24 free at both ends of the row for the handle.
    /// </summary>
    private const float SliderWidth = RowWidth - 48f;

    /// <summary>
    /// Places the row at y and then moves y on for the next caller. The caption is used twice, as
    /// the label and as the start of the object's name: "Music" gives "MusicRow".
    /// </summary>
    private static Toggle SwitchRow(RectTransform panel, string caption, ref float y)
    {
        var row = Placed(panel.Transform, caption + "Row", Top, new Vector2(0, y), new Vector2(RowWidth, 60));
        Label(row.Transform, "Label", caption, LabelStyle.OnPanel, new Vector2(RowWidth - 110, 50), Left, Vector2.Zero).Alignment = TextAnchor.MiddleLeft;
        var toggle = Switch(row.Transform, "Switch", Right, Vector2.Zero);
        // The row's height of 60 plus a gap of 16.
        y -= 76f;
        return toggle;
    }

    /// <summary>
    /// Works like SwitchRow, but the caption stands above the control and not beside it, so the row
    /// is 84 high: the label takes the top 36 and the slider sits near the bottom.
    /// </summary>
    private static Slider SliderRow(RectTransform panel, string caption, ref float y)
    {
        var row = Placed(panel.Transform, caption + "Row", Top, new Vector2(0, y), new Vector2(RowWidth, 84));
        Label(row.Transform, "Label", caption, LabelStyle.OnPanel, new Vector2(RowWidth, 36), Top, Vector2.Zero).Alignment = TextAnchor.MiddleLeft;
        var slider = VolumeSlider(row.Transform, "Slider", Bottom, new Vector2(0, 8), SliderWidth);
        // 84 for the row plus the same gap of 16. If the height changes, this step has to change
        // with it.
        y -= 100f;
        return slider;
    }
}
