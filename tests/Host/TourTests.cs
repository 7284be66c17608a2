/*
 * Plays the picture tour frame by frame against the booted game and checks what is on screen at
 * each picture. Play is the shared loop: the tour writes its input into a sample, the interface
 * and the game read it, the world steps once, and a picture that falls due is judged against
 * _expected. A first run leaves a record of ranch and money in the tour's folder; a verify run
 * compares that record with the restored save. The tests cover the full pair of sessions, bad
 * records and a game that never boots.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Host;
using Hoofhaven.Tests.Content;
using Hoofhaven.Toolkit.Menus;
using Ranch = Hoofhaven.Game.Save.Ranch;

namespace Hoofhaven.Tests.Host;

/// <summary>The picture tour played against the real game, headless: the host's frame loop without the drawing.</summary>
public sealed class TourTests : IDisposable
{
    private readonly BootFixture _boot = new();
    private readonly string _folder;

    public TourTests() => _folder = _boot.T.PathOf("tour");
    public void Dispose() => _boot.Dispose();

    private static MenuList List => MenuManager.Instance!.MenuList;
    private static PauseMenu Pause => MenuManager.Instance!.GetMenu<PauseMenu>()!;
    /// <summary>
    /// A null menu is neither Shown nor Hidden, so a condition that names a missing menu fails
    /// whichever way it asks.
    /// </summary>
    private static bool Shown(Menu? m) => m?.State == Menu.States.Shown;
    /// <summary>
    /// NotInit counts as hidden because a menu that has not been opened yet is not on screen
    /// either.
    /// </summary>
    private static bool Hidden(Menu? m) => m?.State is Menu.States.Hidden or Menu.States.NotInit;
    /// <summary>
    /// False both for a scene that is not found and for one that is found but not loaded yet.
    /// </summary>
    private static bool Loaded(string ranch) => Hoofhaven.Engine.Scene.World.Current.Scenes.GetSceneByName(ranch) is { IsLoaded: true };

    // What must be on screen when each picture is taken, in the order they come.
    private static readonly (string Shot, Func<bool> OnScreen)[] _expected =
    {
        ("splash", () => Shown(List.SplashScreen) && !GameManager.IsPlaying),
        ("title", () => Shown(List.TitleScreen) && List.TitleScreen!.IsInteractable && Hidden(List.SplashScreen) && Hidden(List.HUD) && !GameManager.IsPlaying),
        ("hud", () => GameManager.IsPlaying && Shown(List.HUD) && Hidden(List.TitleScreen) && Hidden(Pause)),
        ("settings", () => Shown(Pause.SettingsMenu) && Shown(Pause)),
        ("pause", () => Shown(Pause) && Hidden(Pause.SettingsMenu)),
        ("loading", () => GameManager.IsLoading && List.LoadingScreen!.IsDisplayed),
        ("ranch2", () => !GameManager.IsLoading && Hidden(List.LoadingScreen) && Loaded("ranch2") && !Loaded("ranch1") && Hidden(Pause)),
    };

    /// <summary>Runs a tour as HostApp does (tour input, interface, one step, picture), then quits the world.</summary>
    private Tour Play(bool verify, Dictionary<string, bool>? onScreen = null, bool boot = true)
    {
        var tour = new Tour(_folder, verify);
        var sample = new InputSample();
        var bridge = new UiInputBridge();
        if (boot) _boot.Boot();
        for (var frame = 0; !tour.Finished; frame++)
        {
            // Bounds the loop if the tour gets stuck: 20,000 steps of 1/60 s are about 333 s of
            // game time.
            Assert.True(frame < 20_000, "the tour never finished");
            tour.Read(sample);
            // The interface and the game must both read the sample before ClearEdges wipes its
            // taps, or a click or key made by the tour would be lost.
            bridge.Feed(_boot.World.State<UiSystem>(), sample);
            _boot.World.State<InputState>().Apply(sample);
            sample.ClearEdges();
            _boot.World.Step(1f / 60f);
            bridge.EdgesCleared();
            if (tour.ShotDue is { } shot)
            {
                // Find gives a default tuple with a null OnScreen for a shot that is not listed,
                // so an unknown picture is recorded as false instead of throwing.
                if (onScreen != null) onScreen[shot] = Array.Find(_expected, e => e.Shot == shot).OnScreen?.Invoke() ?? false;
                // Nothing is drawn here; the tour is simply told that its picture was written.
                tour.Saved(true);
            }
        }
        _boot.World.Quit();
        return tour;
    }

    private Tour NextSession(bool verify = true)
    {
        _boot.T.Restart();
        return Play(verify);
    }

    [Fact]
    public void TheTourShowsEveryScreenByClicksAndKeysThenTheNextSessionFindsItsRanchAndMoney()
    {
        var onScreen = new Dictionary<string, bool>();

        var tour = Play(verify: false, onScreen);

        Assert.False(tour.Failed);
        Assert.Equal(_expected.Select(e => e.Shot), tour.Taken);
        Assert.All(_expected, e => Assert.True(onScreen[e.Shot], $"{e.Shot}.png was taken on the wrong screen"));
        // The record is one line, the ranch name and the money parted by a space; the verify run
        // below reads it back.
        Assert.Equal("ranch2 123", File.ReadAllText(Path.Combine(_folder, Tour.ExpectedFile)).Trim());

        var verify = NextSession();

        Assert.False(verify.Failed);
        Assert.Equal(new[] { "restored" }, verify.Taken);
        Assert.True(_boot.T.Log.Contains("Tour : restored ranch2 with 123 money."));
        Assert.Equal(Ranch.ranch2, SaveManager.SaveData.PlayerSave.LastLevelVisited);
    }

    [Theory]
    [InlineData(null, "no record of an earlier tour")]
    [InlineData("ranch1 lots", "is damaged")]
    // A fresh save starts on ranch1 with nothing: only the money, then only the ranch, disagrees.
    [InlineData("ranch1 999", "expected ranch1 with 999 money from the last tour, found ranch1 with 0")]
    [InlineData("ranch2 0", "expected ranch2 with 0 money from the last tour, found ranch1 with 0")]
    public void VerifyFailsWithOneClearLineWhenTheLastTourLeftSomethingElse(string? record, string line)
    {
        // A null record leaves no file at all, which is the first case.
        if (record != null)
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(Path.Combine(_folder, Tour.ExpectedFile), record);
        }

        var tour = Play(verify: true);

        Assert.True(tour.Failed);
        Assert.True(_boot.T.Log.Contains(line), line);
    }

    [Fact]
    public void AScreenThatNeverComesStopsTheTourAsFailedInsteadOfWaitingForEver()
    {
        // With no boot there is no splash screen, so the tour has to finish by its own failure
        // before the frame limit in Play trips.
        var tour = Play(verify: false, boot: false);

        Assert.True(tour.Failed);
        Assert.Empty(tour.Taken);
        Assert.True(_boot.T.Log.Contains("the splash screen did not come"));
    }
}
