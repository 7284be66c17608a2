/*
 * Checks when the review prompt comes up over a booted game: unpaused play counts towards its four
 * minutes, while time on the title or in the pause menu does not, and an unfinished tutorial holds
 * it back. Both tests boot to the title, touch to start and then run the world forward in long
 * stretches. The prompt is read through the static EasyReview.Platform.
 */
using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Content;

public sealed class ReviewPromptBootTests : IDisposable
{
    private readonly BootFixture _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The cast throws if another kind of platform is installed; a null dialog simply counts as not
    /// up.
    /// </summary>
    private ServiceDialog? Prompt => ((LocalReviewPlatform)EasyReview.Platform).Dialog;
    private bool PromptUp => Prompt is { IsDisplayed: true };
    private void Play(float seconds) => _g.World.RunSeconds(seconds, 0.25f);

    [Fact]
    public void TheReviewPromptComesAfterFourMinutesOfOpenPlayAndNotNowClosesItWithoutStoppingPlay()
    {
        _g.Seed(s => s.FTUESave.Complete = true);
        _g.BootToTitle();
        var timer = Assert.Single(_g.World.FindObjectsOfType<ReviewPopupDisplayer>());
        Assert.Equal(MainSceneSource.SceneName, timer.GameObject.Scene?.Name);

        Play(300f); // the title is not play
        Assert.False(PromptUp);
        _g.Touch();
        _g.RunUntil(() => GameManager.IsPlaying && BootFixture.Settled(_g.Title));

        Play(200f);
        var pause = _g.Menus.GetMenu<PauseMenu>()!;
        pause.Show();
        Play(100f); // nor is a pause
        Assert.False(PromptUp);
        pause.Hide();
        _g.RunUntil(() => pause.State == Menu.States.Hidden);
        // With the 200 seconds before the pause this makes 238, just short of 240; the next 3
        // bring it to 241.
        Play(38f);
        Assert.False(PromptUp);
        Play(3f);
        Assert.True(PromptUp);
        Assert.True(GameManager.IsPlaying);
        Assert.Equal(1f, _g.World.Time.TimeScale);

        var ui = _g.World.State<UiSystem>();
        ui.Refresh();
        Assert.True(UiSystem.TryGetScreenRect(Prompt!.Secondary!.GetComponent<RectTransform>()!, out var notNow, out _));
        ui.ProcessPointer(notNow.Center, true);
        ui.ProcessPointer(notNow.Center, false);
        Assert.False(PromptUp);
        Assert.Equal(ReviewChoice.Later, ((LocalReviewPlatform)EasyReview.Platform).Choice);
        Play(600f); // once a run
        Assert.False(PromptUp);
        Assert.True(GameManager.IsPlaying);
    }

    [Fact]
    public void TheFirstTimeTutorialIsNeverInterruptedByTheReviewPrompt()
    {
        _g.BootToTitle();
        _g.Touch();
        _g.RunUntil(() => GameManager.IsPlaying && BootFixture.Settled(_g.Title));

        Play(300f);

        // Shows that the tutorial was still unfinished after those 300 seconds, so the missing
        // prompt is put down to it.
        Assert.False(SaveManager.SaveData.FTUESave.Complete);
        Assert.False(PromptUp);
    }
}
