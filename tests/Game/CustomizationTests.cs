/*
 * Drives a styling visit from the horse's arrival to its way home and checks the save, the
 * analytics, the tip and the camera at each end. Build must come first: it sets up the analytics
 * sink, cameras, menu and a bought stand of the given level. Bring then leads a horse in and waits
 * until the menu can be clicked, the test clicks items, and Done closes the menu and lets the
 * closing play out. The fields are filled by Build and shared by these helpers.
 */
using System.Numerics;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Cameras;
using static Hoofhaven.Game.Horses.Horse;

namespace Hoofhaven.Tests.Game;

/*
 * The styling stand with real horses, the real menu and a camera rig: a horse led in is styled
 * through the menu's own buttons, its picks are in the save after a restart, and a second horse
 * arriving mid-styling changes nothing of the first styling or of the view to come back to.
 */
public sealed class CustomizationTests : IDisposable
{
    /// <summary>
    /// The lowest 15 bits. The view is given this mask before any styling, so finding it again
    /// afterwards shows that it was put back.
    /// </summary>
    private const int GameplayMask = 0x7FFF;

    private readonly HorseTestRanch _r = new();
    private readonly RecordingAnalyticsSink _analytics = new();
    private CameraManager _cameras = null!;
    private ManagedCamera _gameplay = null!;
    private CustomizationMenu _menu = null!;
    private CustomizationZone _zone = null!;
    private TestZone _detector = null!;
    private TestTipJar _jar = null!;

    public void Dispose() => _r.Dispose();

    private void Build(int level)
    {
        AnalyticsServices.Current.AddGameSink(_analytics);
        AnalyticsServices.Current.SetCollectionEnabled(true);
        var view = new GameObject("Main Camera") { Tag = "MainCamera" };
        view.AddComponent<Camera>().CullingMask = GameplayMask;
        _cameras = view.AddComponent<CameraManager>();
        _gameplay = Managed("Gameplay", new Vector3(0, 12, -10));
        // Makes this the current camera before any horse arrives; it is the one the stand has to
        // remember and return to.
        _gameplay.Transition(0f);

        var menus = MenuBuilder.BuildAll();
        menus.Manager.HideAllMenusImmediately();
        _menu = menus.List.CustomizationMenu!;
        _menu.Catalog = _r.Catalogue.Styles;

        var go = new GameObject("style_area");
        // The stand stays off while its data, styling spot, zone, jar, level and close-up camera
        // are attached, so that its components go live with everything in place.
        go.SetActive(false);
        go.Transform.Position = new Vector3(10, 0, 10);
        _zone = go.AddComponent<CustomizationZone>();
        _zone.Data = new CustomizationZoneData { UniqueId = "style_area", Ranch = Ranch.ranch1 };
        var spot = new GameObject("StylingSpot");
        spot.Transform.SetParent(go.Transform, false);
        spot.Transform.LocalPosition = new Vector3(2, 0, 2);
        _zone.StylingSpot = spot.Transform;
        _detector = Child<TestZone>(go, "zone");
        _jar = Child<TestTipJar>(go, "jar");
        Child<TestLevel>(go, "level").Set(level);
        var closeUp = Managed("CloseUp", new Vector3(14, 2, 8));
        // The close-up was placed in world coordinates, so this passes true to keep it there,
        // where the other children pass false and take their place relative to the stand.
        closeUp.Transform.SetParent(go.Transform, true);
        go.SetActive(true);
        _r.T.Frames(2);
        _zone.Buy(false);
    }

    private static ManagedCamera Managed(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<VirtualCamera>();
        return go.AddComponent<ManagedVirtualCamera>();
    }

    /// <summary>
    /// The new object sits exactly at the parent's position, since it is attached with no offset.
    /// Attached to a parent that is off, it is off too until the parent is switched on.
    /// </summary>
    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    // A horse of the roster following its own worker, who then walks into the stand's zone.
    private (Horse Horse, GameObject Worker) Bring(string id, float x)
    {
        var horse = _r.Horse(id, new Vector3(x, 0, -10));
        horse.FeedFromRV();
        var worker = _r.Worker(new Vector3(x, 0, -7));
        HorseTestRanch.Lead(horse, worker);
        _r.T.Frames(3);
        // Completes the zone by hand with the worker's object. Nobody has to walk there, so the
        // positions given to the horse and worker don't decide whether the stand reacts.
        _detector.Complete(worker.GameObject);
        // The menu slides in before its buttons take clicks.
        _r.T.Seconds(0.5f);
        return (horse, worker.GameObject);
    }

    private void Done()
    {
        _menu.DoneBtn!.Click();
        _r.T.Seconds(2.5f);
    }

    /// <summary>
    /// Filters the recorded events anew each time it is read, so it reflects what has been sent up
    /// to that moment and leaves out unrelated events.
    /// </summary>
    private IEnumerable<string> StylingEvents() =>
        _analytics.DesignEvents.Where(e => e.StartsWith("hair_changed") || e.StartsWith("color_changed") || e.StartsWith("hat_changed"));

    [Fact]
    public void PicksAreWornAndSavedAtOnceAndTheHorseWearsThemAfterARestart()
    {
        Build(level: 3);
        var (horse, _) = Bring("horse1", 0);
        Assert.Equal(HorseState.Styling, horse.State);
        Assert.True(_menu.IsDisplayed);
        Assert.Same(_zone.CustomizationCamera, _cameras.CurrentManagedCamera);

        var styles = _r.Catalogue.Styles;
        // Style 1 is clicked and then replaced by style 3. The horse's data, the selection mark
        // and the report must all follow the second click, so the expected result is style 3,
        // colour 2, hat 4 with three events and not four.
        _menu.StyleItems[1].Button!.Click();
        _menu.StyleItems[3].Button!.Click();
        _menu.ColorItems[2].Button!.Click();
        _menu.HatItems[4].Button!.Click();
        // Worn and written before the menu closes: there is no cancel.
        Assert.Equal((3, 2, 4), (horse.HorseData.StyleId, horse.HorseData.HairColorId, horse.HorseData.HatId));
        Assert.True(_menu.StyleItems[3].SelectedMark!.ActiveSelf);
        Assert.False(_menu.StyleItems[1].SelectedMark!.ActiveSelf);

        Done();
        // Only each row's last pick is reported, by its catalogue name.
        Assert.Equal(new[] { "hair_changed:" + styles.Styles[3].Name, "color_changed:" + styles.Colors[2].Name, "hat_changed:" + styles.Hats[4].Name },
            StylingEvents());
        Assert.Equal(HorseState.ReturnToBox, horse.State);
        // The tip is half the horse's revenue, rounded by the game's own helper so that the test
        // can't drift from its rounding. Comparing with a list of one also shows that it was paid
        // once.
        Assert.Equal(new[] { ActivityMoney.RoundToEven(horse.Revenue * 0.5) }, _jar.Adds);

        // After the restart the horse is made again from its id alone, so the three picks can only
        // have come from the save.
        _r.Restart();
        var again = _r.Horse("horse1");
        Assert.Equal((3, 2, 4), (again.HorseData.StyleId, again.HorseData.HairColorId, again.HorseData.HatId));
    }

    /// <summary>
    /// Level 1 offers hair styles only, level 2 adds colours and level 3 adds hats.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void TheLevelOpensColoursThenHatsAndClosingWithoutAPickStillTipsAndSendsTheHorseHome(int level, bool colors, bool hats)
    {
        Build(level);
        var (horse, _) = Bring("horse1", 0);
        var catalogue = _r.Catalogue.Styles;
        Assert.Equal(catalogue.Styles.Length, _menu.StyleItems.Count);
        Assert.Equal((colors, hats), (_menu.ColorPanel!.ActiveSelf, _menu.HatPanel!.ActiveSelf));
        // A closed row must be empty as well as hidden, so the expected count drops to 0 for it.
        Assert.Equal(colors ? catalogue.Colors.Length : 0, _menu.ColorItems.Count);
        Assert.Equal(hats ? catalogue.Hats.Length : 0, _menu.HatItems.Count);

        Done();
        Assert.Empty(StylingEvents());
        Assert.Equal(HorseState.ReturnToBox, horse.State);
        Assert.Equal(HorseState.Ready, horse.ReturnToBoxState!.NextState);
        Assert.Single(_jar.Adds);
        Assert.False(_menu.IsDisplayed);
    }

    [Fact]
    public void ASecondHorseArrivingMidStylingIsIgnoredAndTheViewStillComesBackToTheGameplayCamera()
    {
        Build(level: 1);
        var (first, _) = Bring("horse1", 0);
        _r.T.Seconds(1f);
        // The first horse is still being styled here. The second worker's object is kept because
        // the same arrival is repeated once the stand is free.
        var (second, secondWorker) = Bring("horse2", 3);

        Assert.Equal(HorseState.Following, second.State);
        Assert.Equal(HorseState.Styling, first.State);
        Assert.Same(first, _zone.StyledHorse);
        // By now the close-up is the current camera. Had the second arrival stored the current
        // camera again, the stand would remember the close-up and never get back to gameplay.
        Assert.Same(_gameplay, _zone.RememberedGameplayCamera);

        Done();
        Assert.Same(_gameplay, _cameras.CurrentManagedCamera);
        Assert.Equal(GameplayMask, _cameras.Camera!.CullingMask);
        Assert.Equal(HorseState.ReturnToBox, first.State);

        // Brought again once the stand is free, the second horse is styled, and that ends on the gameplay view too.
        _detector.Complete(secondWorker);
        Assert.Equal(HorseState.Styling, second.State);
        Assert.Same(_zone.CustomizationCamera, _cameras.CurrentManagedCamera);
        Done();
        Assert.Same(_gameplay, _cameras.CurrentManagedCamera);
        Assert.Equal(GameplayMask, _cameras.Camera!.CullingMask);
        Assert.Equal(HorseState.ReturnToBox, second.State);
        // One tip for each finished styling; the ignored arrival paid nothing.
        Assert.Equal(2, _jar.Adds.Count);
    }
}
