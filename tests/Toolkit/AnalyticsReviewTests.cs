/*
 * Tests the prompt that asks the player for a review: when it may appear, what its buttons store
 * and when it may return. EasyReview gets a review request from its platform, and Show launches
 * the prompt once that request is there. Most tests use LocalReviewPlatform, which keeps the
 * player's choice in the preferences; LatePlatform lets a test hold the request back. NextRun
 * replaces the world but keeps the preferences, which plays the part of a restart.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;


namespace Hoofhaven.Tests.Toolkit;

public sealed class AnalyticsReviewTests : IDisposable
{
    private readonly Preferences _prefs = new();
    private World _world;

    public AnalyticsReviewTests() => _world = new World(new WorldOptions { Preferences = _prefs });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on every use, because NextRun builds a new world. The cast throws while
    /// LatePlatform is installed.
    /// </summary>
    private LocalReviewPlatform Platform => (LocalReviewPlatform)EasyReview.Platform;

    private void NextRun()
    {
        _world.Dispose();
        _world = new World(new WorldOptions { Preferences = _prefs });
    }

    [Fact]
    public void RatingThanksThePlayerIsRememberedAndThePromptNeverComesBack()
    {
        ReviewPromptTexts.Current.Title = "Enjoying Hoofhaven?";
        EasyReview.Instance!.Show();
        var dialog = Platform.Dialog!;
        Assert.Equal("Enjoying Hoofhaven?", dialog.Title.Value);
        dialog.Primary.Click();
        Assert.Equal("Thank you!", dialog.Title.Value);
        Assert.Equal("rated", _prefs.GetString(LocalReviewPlatform.ChoiceKey));
        dialog.Primary.Click();
        Assert.Null(Platform.Dialog);
        Assert.False(EasyReview.Instance.IsShowing);

        EasyReview.Instance.Show(); // once per run
        Assert.Null(Platform.Dialog);
        NextRun();
        EasyReview.Instance!.Show();
        Assert.False(EasyReview.Instance.IsLaunchReviewAvailable);
        Assert.Null(Platform.Dialog);
    }

    [Fact]
    public void NotNowClosesThePromptForThisRunOnly()
    {
        EasyReview.Instance!.Show();
        Platform.Dialog!.Secondary!.Click();
        Assert.Null(Platform.Dialog);
        Assert.Equal("later", _prefs.GetString(LocalReviewPlatform.ChoiceKey));
        EasyReview.Instance.Show();
        Assert.Null(Platform.Dialog);

        NextRun();
        EasyReview.Instance!.Show();
        Assert.NotNull(Platform.Dialog);
    }

    private sealed class LatePlatform : IReviewPlatform
    {
        public Action<object?, string?>? Deliver;
        public int Launches;
        public void RequestReviewFlow(Action<object?, string?> onResult) => Deliver = onResult;
        /// <summary>
        /// onEnd is not called, so a launched prompt counts as still up.
        /// </summary>
        public void LaunchReviewFlow(object request, Action onEnd) => Launches++;
    }

    [Fact]
    public void ShowDoesNothingBeforeTheRequestArrivesOrWhileAPromptIsUp()
    {
        var platform = new LatePlatform();
        // Installed before EasyReview.Instance is first touched, so that the request goes to this
        // platform and Deliver is set.
        EasyReview.Platform = platform;
        var review = EasyReview.Instance!;
        review.Show();
        Assert.Equal(0, platform.Launches);
        platform.Deliver!(new object(), null);
        review.Show();
        review.Show();
        // Three calls to Show give one launch: the first came before the request, and the third
        // while the prompt was up.
        Assert.Equal(1, platform.Launches);
    }

    /// <summary>
    /// A timer of 240 asks between 239 and 241 s of play. With -1 there is no prompt even after
    /// 1000 s.
    /// </summary>
    [Theory]
    [InlineData(240, 239f, false)]
    [InlineData(240, 241f, true)]
    [InlineData(-1, 1000f, false)]
    public void TheReviewTimerAsksAfterItsSecondsOfPlay(int timer, float played, bool asked)
    {
        ServiceTuning.Current.ReviewTimer = () => timer;
        new GameObject("Review").AddComponent<ReviewPopupDisplayer>();
        _world.RunSeconds(played, 0.25f);
        Assert.Equal(asked, Platform.Dialog is { IsDisplayed: true });
    }
}
