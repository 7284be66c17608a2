/*
 * Checks how menus show and hide through a MenuManager: the order of hooks, the states, the input
 * blocker, and how transitions move and fade a menu's body. The constructor builds three menus, A,
 * B and C, whose hooks write to one shared journal. Tests start a Show or Hide and then step the
 * world in small frames, reading state part-way and after the end. State goes from Hidden through
 * Show, while a transition runs, to Shown.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Toolkit;

public sealed class MenuTests : IDisposable
{
    private readonly World _world = new();
    private readonly MenuManager _manager;
    private readonly List<string> _journal = new();

    public MenuTests()
    {
        var root = new GameObject("Menus");
        root.AddComponent<Canvas>();
        // The manager registers the menus under it when it wakes, so build them first, inactive.
        root.SetActive(false);
        foreach (var name in new[] { "A", "B", "C" })
        {
            var m = new GameObject(name);
            m.Transform.SetParent(root.Transform, false);
            var body = new GameObject("Body");
            body.Transform.SetParent(m.Transform, false);
            // The size matters to the move tests: positions there are fractions of it, so -1 means
            // -1080 across or -600 down.
            body.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 600);
            var menu = m.AddComponent<JournalMenu>();
            menu.AssignedBody = body.AddComponent<Body>();
            // One list for all three menus keeps their hooks in a single order.
            menu.Journal = _journal;
        }
        _manager = root.AddComponent<MenuManager>();
        // Wakes the manager with its menus already complete; the journal is in place before any
        // hook can write to it.
        root.SetActive(true);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Logs whether the object itself is active at the moment a hook starts, which is what tells
    /// the order of activation and hook apart.
    /// </summary>
    private sealed class JournalMenu : Menu
    {
        public List<string> Journal = new();
        protected override void OnShowStart() { base.OnShowStart(); Journal.Add($"{ID}.ShowStart:{GameObject.ActiveSelf}"); }
        protected override void OnShowEnd() { base.OnShowEnd(); Journal.Add($"{ID}.ShowEnd"); }
        protected override void OnHideStart() { base.OnHideStart(); Journal.Add($"{ID}.HideStart:{GameObject.ActiveSelf}"); }
        protected override void OnHideEnd() { base.OnHideEnd(); Journal.Add($"{ID}.HideEnd"); }
    }

    private Menu M(string id) => _manager.GetMenu(id)!;
    /// <summary>
    /// Advances in frames of 1/60 s until at least s has passed. These are real seconds: game time
    /// may run slower or stand still, depending on TimeScale.
    /// </summary>
    private void RunRealSeconds(float s) { for (var t = 0f; t < s; t += 1f / 60f) _world.Step(1f / 60f); }

    [Fact]
    public void MenusRegisterHiddenAndWithoutTransitionsBehaveLikeTheImmediateCalls()
    {
        Assert.Equal(new[] { "A", "B", "C" }, _manager.MenusAsList.Select(m => m.ID));
        Assert.All(_manager.MenusAsList, m => Assert.Equal(Menu.States.Hidden, m.State));
        Assert.Null(_manager.GetMenu("nope"));

        var called = 0;
        M("A").Show(() => called++);
        Assert.Equal(Menu.States.Shown, M("A").State);
        Assert.Equal(1, called);
        M("A").Show(() => called++); // already shown: callback at once, nothing played
        Assert.Equal(2, called);
        M("A").Hide(() => called++);
        Assert.Equal(Menu.States.Hidden, M("A").State);
        // Showing activates after the start hook; immediate hiding deactivates before the hooks.
        Assert.Equal(new[] { "A.ShowStart:True", "A.ShowEnd", "A.HideStart:False", "A.HideEnd" }, _journal);
    }

    [Fact]
    public void TransitionsHoldTheBlockerUntilEveryOneHasFinished()
    {
        // Used by Show and Hide calls that name no transition of their own.
        _manager.TransitionIn = new Fade { Duration = 0.25f };
        _manager.TransitionOut = new Fade { Duration = 0.5f, FromAlpha = 1, ToAlpha = 0 };
        M("A").Show();
        M("B").Show();
        // Each running transition holds one block, and the blocker goes away when the count is
        // back at zero.
        Assert.Equal(2, _manager.BlockCount);
        Assert.True(_manager.Blocker!.ActiveSelf);
        Assert.Equal(Menu.States.Show, M("A").State);
        // With a transition, ShowStart runs while the object is still inactive, unlike in an
        // immediate show.
        Assert.Equal("A.ShowStart:False", _journal[0]);

        RunRealSeconds(0.3f);
        Assert.Equal(Menu.States.Shown, M("A").State);
        Assert.False(_manager.IsBlocked);
        Assert.Equal(1f, M("A").Body.CanvasGroup.Alpha);

        var hidden = 0;
        M("C").ShowImmediately();
        _manager.HideAllMenus(() => hidden++);
        RunRealSeconds(0.3f);
        // At 0.3 s the 0.5 s fades are still running. By 0.6 s they are over, and the callback has
        // run once for all the menus, not once per menu.
        Assert.Equal(0, hidden);
        RunRealSeconds(0.3f);
        Assert.Equal(1, hidden);
        Assert.All(_manager.MenusAsList, m => Assert.Equal(Menu.States.Hidden, m.State));

        _manager.Block(); _manager.Block();
        // Passing true drops both blocks in one call instead of taking one off the count.
        _manager.Unblock(true);
        Assert.False(_manager.IsBlocked);
    }

    [Fact]
    public void ACancelledTransitionReleasesItsBlockAndStillRunsItsCallback()
    {
        var fade = new Fade { Duration = 0.5f };
        var shownCalls = 0;
        M("A").Show(() => shownCalls++, transition: fade);
        RunRealSeconds(0.1f);
        // Hiding during the show cancels it: the show's callback runs at once, its block is
        // released and the hide takes one of its own, so the count reads 1.
        M("A").Hide(transition: new Fade { Duration = 0.2f, FromAlpha = 1, ToAlpha = 0 });
        Assert.Equal(1, shownCalls);
        Assert.Equal(1, _manager.BlockCount);
        RunRealSeconds(0.3f);
        Assert.Equal(Menu.States.Hidden, M("A").State);
        Assert.False(_manager.IsBlocked);

        // A second Show while one is running: its continuation runs when the first ends.
        var order = new List<string>();
        M("B").Show(() => order.Add("first"), transition: fade);
        // This call does not restart or replace the running fade, and its callback waits in line
        // behind the first.
        M("B").Show(() => order.Add("second"));
        RunRealSeconds(0.6f);
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void FadesRunOnRealTimeAndWaitsOnGameTime()
    {
        // Game time stands still, so the wait makes no progress while the fade ends on schedule.
        // Once the scale is 1 again, the wait needs its full 0.25 s.
        _world.Time.TimeScale = 0;
        M("A").Show(transition: new Fade { Duration = 0.25f });
        M("B").Show(transition: new Wait { Duration = 0.25f });
        RunRealSeconds(0.3f);
        Assert.Equal(Menu.States.Shown, M("A").State);
        Assert.Equal(Menu.States.Show, M("B").State);
        _world.Time.TimeScale = 1;
        RunRealSeconds(0.3f);
        Assert.Equal(Menu.States.Shown, M("B").State);
    }

    [Fact]
    public void MovePlacesThePanelByFractionsOfItsSizeAndAHidePutsItBackAtItsStart()
    {
        var body = M("A").Body.RectTransform;
        M("A").Show(transition: new Move { Duration = 0.25f, From = new Vector2(-1, 0), To = Vector2.Zero });
        // The start position applies at once, before any frame, so the panel does not flash up at
        // its resting place.
        Assert.Equal(-1080, body.AnchoredPosition.X, 3);
        RunRealSeconds(0.3f);
        Assert.Equal(0, body.AnchoredPosition.X, 3);

        M("A").Hide(transition: new Move { Duration = 0.25f, From = Vector2.Zero, To = new Vector2(1, 0) });
        RunRealSeconds(0.15f);
        // After 0.15 of 0.25 s the panel must be somewhere between its ends; the wide range leaves
        // the easing open.
        Assert.InRange(body.AnchoredPosition.X, 1, 1079);
        RunRealSeconds(0.2f);
        // The hide slides to 1080, but once it is over the panel is back at 0, ready for a show
        // without a move.
        Assert.Equal(0, body.AnchoredPosition.X, 3);
    }

    [Fact]
    public void MoveAndFadeHoldsItsOpacityUntilTheFadeDelay()
    {
        var p = new MoveFadeProperties { FadeDelay = 0.2f, FadeDuration = 0.2f, MoveDuration = 0.4f, FromPosition = new Vector2(0, -1) };
        M("A").Show(transition: new MoveAndFade { MoveFadeProperties = p });
        // At 0.15 s the move is under way, but the fade waits until 0.2 s. At 0.45 s both are
        // done, since the fade ends at 0.2 + 0.2 = 0.4 s.
        RunRealSeconds(0.15f);
        Assert.Equal(0f, M("A").Body.CanvasGroup.Alpha);
        Assert.True(M("A").Body.RectTransform.AnchoredPosition.Y > -600);
        RunRealSeconds(0.3f);
        Assert.Equal(1f, M("A").Body.CanvasGroup.Alpha);
    }

    [Fact]
    public void SafeAreaLeavesRoomForTheBanner()
    {
        Screen.Width = 1080;
        Screen.Height = 2400;
        var canvas = new GameObject("c").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 2400);
        var panel = new GameObject("safe");
        panel.Transform.SetParent(canvas.Transform, false);
        var rect = panel.AddComponent<RectTransform>();
        rect.Stretch();
        var safe = panel.AddComponent<SafeArea>();
        SafeArea.AdsHeightChanged(150);
        _world.Step(1f / 60f);
        var parentHeight = canvas.CanvasSize.Y;
        // The banner's 150 of 2400 screen pixels are scaled to canvas units. On a canvas 2400
        // units tall the bottom edge rises by 150; SizeDelta of a stretched rect is its difference
        // from the parent, so it is -150 and the height 2250.
        Assert.Equal(parentHeight * 150 / 2400, rect.OffsetMin.Y, 2);
        Assert.Equal(-parentHeight * 150 / 2400, rect.SizeDelta.Y, 2);
        Assert.Equal(parentHeight - parentHeight * 150 / 2400, rect.Rect.Height, 2);
    }
}
