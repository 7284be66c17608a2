/*
 * Checks the game's menus one by one: loading screen, title, HUD, claim popup and pause, and then
 * how MenuManager collects them. Each test builds its menu on a bare GameObject and fills in the
 * labels and buttons it needs. It drives the menu with show and hide calls, clicks, touches and
 * frames, and reads back what the player would see. A recurring rule is that hiding a menu undoes
 * what showing it began, such as listeners, animations and progress, and that showing twice does
 * not double it.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Game;

public sealed class ScreenTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static T Screen<T>(string name = "") where T : Menu, new() =>
        new GameObject(name.Length > 0 ? name : typeof(T).Name).AddComponent<T>();

    private static Text Label(Component owner)
    {
        var go = new GameObject("label");
        go.Transform.SetParent(owner.Transform, false);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// Runs at 60 frames per second, so 6 frames are 0.1 s; the timing in the tests below rests on
    /// this.
    /// </summary>
    private void Frames(int n) => _world.Run(n, 1f / 60f);

    /// <summary>
    /// The figure is rounded and padded to two digits: 0.05 gives 05, and 0.999 is 99.9 percent and
    /// gives 100. NaN counts as 0 instead of reaching the label.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading... 00%")]
    [InlineData(0.05f, "Loading... 05%")]
    [InlineData(0.5f, "Loading... 50%")]
    [InlineData(0.999f, "Loading... 100%")] // rounded, not cut
    [InlineData(1f, "Loading... 100%")]
    [InlineData(float.NaN, "Loading... 00%")]
    public void LoadingScreenShowsTheRoundedPercentage(float progress, string expected)
    {
        var screen = Screen<LoadingScreen>();
        screen.TextMesh = Label(screen);
        // Puts another figure in the label first, so the 0 and NaN cases pass only if the second
        // call really writes.
        screen.UpdateProgress(0.42f);
        screen.UpdateProgress(progress);
        Assert.Equal(expected, screen.TextMesh.Value);
    }

    [Fact]
    public void LoadingScreenResetsWhenHiddenAndCountsAgainFromThere()
    {
        var screen = Screen<LoadingScreen>();
        screen.TextMesh = Label(screen);
        screen.ProgressBar = Label(screen).GameObject.AddComponent<Image>();
        screen.ShowImmediately();
        screen.UpdateProgress(0.7f);
        Assert.Equal(0.7f, screen.ProgressBar.FillAmount);
        screen.HideImmediately();
        Assert.Equal("Loading... 00%", screen.TextMesh.Value);
        Assert.Equal(0f, screen.ProgressBar.FillAmount);
        // The same figure as before the hide must still be written.
        screen.UpdateProgress(0.7f);
        Assert.Equal("Loading... 70%", screen.TextMesh.Value);
    }

    /// <summary>
    /// The hand rests at (50, 20) rather than at zero, so a test can tell a return to its own place
    /// from a reset to the origin.
    /// </summary>
    private (TitleScreen Title, RectTransform Prompt, TappingHand Hand) Title()
    {
        var title = Screen<TitleScreen>();
        var prompt = new GameObject("prompt");
        prompt.Transform.SetParent(title.Transform, false);
        title.TouchToStartText = prompt.AddComponent<RectTransform>();
        var hand = new GameObject("hand");
        hand.Transform.SetParent(title.Transform, false);
        hand.AddComponent<RectTransform>().AnchoredPosition = new Vector2(50, 20);
        title.Hand = hand.AddComponent<TappingHand>();
        return (title, title.TouchToStartText, title.Hand);
    }

    [Fact]
    public void TitleStartsTheGameOnceAndOnlyWhenInteractable()
    {
        var (title, _, _) = Title();
        var starts = 0;
        title.OnStartGame += () => starts++;
        title.ShowImmediately();
        title.ShowImmediately(); // shown again: still one listener

        // The title is shown but not yet interactable, so this touch must be dropped and not
        // remembered for later.
        TouchDownSource.Raise(new TouchPoint(0, new Vector2(10, 10)));
        Assert.Equal(0, starts);
        title.IsInteractable = true;
        // Two touches from different fingers follow each other, and the game must start once. A
        // second start would run the handlers of OnStartGame again.
        TouchDownSource.Raise(new TouchPoint(1, new Vector2(600, 300)));
        TouchDownSource.Raise(new TouchPoint(0, new Vector2(10, 10)));
        Assert.Equal(1, starts);
        Assert.True(title.GameStarted);

        title.HideImmediately();
        // The touch source is static and outlives the menu, so a listener left behind would keep
        // reacting after the title is gone.
        Assert.Equal(0, TouchDownSource.ListenerCount);
    }

    [Fact]
    public void TitlePromptPulsesAndTheHandTapsWhileShownAndBothRestAfterTheHide()
    {
        var (title, prompt, hand) = Title();
        title.ShowImmediately();
        Assert.True(hand.Animate);
        // Keeps hold of the first animation, as showing the title again replaces the one in
        // TextAnimation.
        var pulse = title.TextAnimation;
        Assert.True(pulse.IsActive);

        title.ShowImmediately();
        Assert.False(pulse.IsActive); // the earlier loop does not stay behind
        Assert.True(title.TextAnimation.IsActive);

        Frames(6); // 0.1 s into the 0.2 s punch
        Assert.True(prompt.Transform.LocalScale.X > 1.01f);
        Assert.NotEqual(new Vector2(50, 20), hand.GetComponent<RectTransform>()!.AnchoredPosition);
        Frames(60); // into the 1.5 s pause: back at rest
        Assert.Equal(1f, prompt.Transform.LocalScale.X, 3);
        Frames(60); // the next round has pulsed
        // One round lasts 0.2 + 1.5 = 1.7 s and 126 frames have run, which is 2.1 s. An animation
        // that did not loop would be inactive by now.
        Assert.True(title.TextAnimation.IsActive);

        title.HideImmediately();
        Assert.False(title.TextAnimation.IsActive);
        Assert.False(hand.Animate);
        // The hand may be hidden in the middle of a tap, so both its place and its scale must be
        // put back, or the next show would start from a shifted pose.
        Assert.Equal(new Vector2(50, 20), hand.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(Vector3.One, hand.Transform.LocalScale);
    }

    /// <summary>
    /// Money and the book flag are passed as functions, because the HUD asks for the current value
    /// rather than being told of changes. Both buttons are side buttons, but the flag governs just
    /// the book; settings serves as the plain case beside it.
    /// </summary>
    private HUD Hud(Func<int> money, bool showBook, out GameObject book, out GameObject settings)
    {
        var hud = Screen<HUD>();
        hud.MoneyAmountText = Label(hud);
        hud.MoneySource = money;
        hud.ShowHorsedex = () => showBook;
        book = new GameObject("book");
        settings = new GameObject("settings");
        book.Transform.SetParent(hud.Transform, false);
        settings.Transform.SetParent(hud.Transform, false);
        hud.HorsedexBtn = book;
        hud.SideButtons.Add(book);
        hud.SideButtons.Add(settings);
        hud.ShowImmediately();
        return hud;
    }

    [Fact]
    public void HUDShowsTheMoneyAfterEachFrameAndASteadyFrameAllocatesNothing()
    {
        var money = 1234;
        var hud = Hud(() => money, false, out _, out _);
        Frames(1);
        Assert.Equal("1,234", hud.MoneyAmountText!.Value);
        money = -5;
        Frames(1);
        Assert.Equal("-5", hud.MoneyAmountText.Value);

        // These frames let one-time work such as JIT compilation and first-use caches finish
        // before the count begins. The counter covers the current thread alone, so the 60 measured
        // steps have to run on it too.
        Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        hud.MoneyAmountText.Value = hud.MoneyAmountText.Value; // no-op, keeps the JIT out of the window
        for (var i = 0; i < 60; i++) _world.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void HUDCountsMoneyUpOverItsRollTime()
    {
        var money = 1000;
        var hud = Hud(() => money, false, out _, out _);
        hud.MoneyCountUpDuration = 0.4f;
        Frames(1);
        Assert.Equal("1,000", hud.MoneyAmountText!.Value); // the first figure shows at once
        money = 2000;
        // 12 frames are 0.2 s, half of the 0.4 s roll, so the figure should be somewhere around
        // 1,500; the wide range leaves room for easing. 15 more frames make 0.45 s, past the end,
        // where the exact amount must stand.
        Frames(12);
        Assert.InRange(hud.ShownMoney, 1200, 1800);
        Frames(15);
        Assert.Equal("2,000", hud.MoneyAmountText.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HUDBookButtonFollowsTheRemoteFlagThroughHidingTheSideButtons(bool flag)
    {
        var hud = Hud(() => 0, flag, out var book, out var settings);
        Frames(1);
        Assert.Equal(flag, book.ActiveSelf);
        hud.HideSideButtons();
        Assert.False(book.ActiveSelf);
        Assert.False(settings.ActiveSelf);
        // Showing the side buttons must ask the flag again. Switching the whole list on would
        // reveal a book that the flag keeps hidden.
        hud.ShowSideButtons();
        Assert.Equal(flag, book.ActiveSelf);
        Assert.True(settings.ActiveSelf);
    }

    [Fact]
    public void ClaimPopupShowsTheAmountClaimsOnceAndClearsTheButtonWhenHidden()
    {
        var popup = Screen<ClaimPassiveIncomePopup>();
        popup.MoneyAmt = Label(popup);
        popup.ClaimButton = new GameObject("claim").AddComponent<Button>();
        var claims = new List<int>();
        popup.OnClaim += claims.Add;

        popup.ShowImmediately();
        popup.Setup(90);
        // The second call replaces the amount and must not add a second click listener; two
        // listeners would pay out twice on one click.
        popup.Setup(250); // set up twice: still one claim per click
        Assert.Equal("<sprite=\"Cash\" index=0>250", popup.MoneyAmt.Value);
        // Value keeps the raw markup, while Runs holds the parsed result, so this shows that the
        // tag was understood as a sprite and not printed as text.
        Assert.Equal("Cash", popup.MoneyAmt.Runs[0].Sprite);
        popup.ClaimButton.Click();
        popup.ClaimButton.Click();
        Assert.Equal(new[] { 250 }, claims);

        // Setting up again arms the button for 40, so the empty claim list after the hide is due
        // to the clearing and not to the earlier claim.
        popup.Setup(40);
        // A listener from outside the popup goes too: hiding removes whatever is on the button, so
        // code that adds its own must add it again after each hide.
        popup.ClaimButton.OnClick.AddListener(() => { });
        popup.HideImmediately();
        Assert.Equal(0, popup.ClaimButton.OnClick.Count);
        popup.ClaimButton.Click();
        Assert.Equal(new[] { 250 }, claims);
    }

    [Fact]
    public void PauseHoldsGameTimeAndEscClosesTheSettingsDrawerBeforeThePauseMenu()
    {
        var pause = Screen<PauseMenu>();
        pause.SettingsMenu = Screen<SettingsMenu>();
        // A scale other than 1 shows that closing the pause restores the earlier value instead of
        // setting normal speed.
        _world.Time.TimeScale = 0.5f;

        pause.Toggle();
        Assert.True(pause.IsShownOrAlmost);
        Assert.Equal(0f, _world.Time.TimeScale);
        pause.OpenSettings();
        // With the drawer open, Toggle closes just the drawer and game time stays held. The next
        // call closes the pause menu and lets time run again.
        pause.Toggle();
        Assert.False(pause.SettingsMenu.IsShownOrAlmost);
        Assert.True(pause.IsShownOrAlmost);
        pause.Toggle();
        Assert.False(pause.IsShownOrAlmost);
        Assert.Equal(0.5f, _world.Time.TimeScale);
    }

    [Fact]
    public void MenuListIsGatheredFromTheRegisteredMenusUnlessOneWasGiven()
    {
        var root = new GameObject("Menus");
        // The root is inactive while the menus are added, so the manager wakes with its children
        // already there and can register them.
        root.SetActive(false);
        foreach (var (name, type) in new[] { ("HUD", typeof(HUD)), ("Loading", typeof(LoadingScreen)), ("Black", typeof(BlackScreen)) })
        {
            var m = new GameObject(name);
            m.Transform.SetParent(root.Transform, false);
            m.AddComponent(type);
        }
        var manager = root.AddComponent<MenuManager>();
        root.SetActive(true);

        var list = manager.MenuList;
        // Entries are matched by menu type, not by object name: the object called "Loading" fills
        // LoadingScreen. A kind that is not registered stays null, so callers must allow for that.
        Assert.Same(manager.GetMenu("HUD"), list.HUD);
        Assert.Same(manager.GetMenu("Loading"), list.LoadingScreen);
        Assert.Null(list.TitleScreen);
        // The gathered list is kept, so repeated reads give the same object and do not search
        // again.
        Assert.Same(list, manager.MenuList);

        var given = new MenuList { BlackScreen = (BlackScreen)manager.GetMenu("Black")! };
        manager.MenuList = given;
        Assert.Same(given, MenuManager.Instance!.MenuList);
        // A given list is used as it stands and is not topped up from the registered menus: HUD is
        // null here although one is registered.
        Assert.Null(manager.MenuList.HUD);
    }
}
