using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Save;
using Menus;
using QuillonTools.Levels;
using QuillonTools.Menus;
using Level = Hoofhaven.Save.Level;

namespace Hoofhaven.Tests.Content;

public sealed class BootFlowTests : IDisposable
{
    private readonly BootFixture _g = new();
    public void Dispose() => _g.Dispose();

    private static readonly DateTime Stamp = new(2026, 12, 23, 11, 0, 0, DateTimeKind.Utc);

    private void SeedPlayed(Action<SaveFile>? more = null) => _g.Seed(save =>
    {
        save.FTUESave.complete = true;
        foreach (var level in new[] { Level.ranch1, Level.ranch2 }) save.GetRanchSave(level).levelLeftTimestamp = Stamp;
        more?.Invoke(save);
    });

    // ---- boot ----

    [Fact]
    public void Boot_sets_frame_pacing_and_tween_pools_then_replaces_itself_with_Main_once_however_often_the_promo_closes()
    {
        var closings = new List<Action>();
        _g.Boot(() => FlowSeams.OverrideCrossPromo(closings.Add));
        _g.World.Run(5);

        var frames = _g.World.State<FrameRateSettings>();
        Assert.Equal((60, 0), (frames.TargetFrameRate, frames.VSyncCount));
        Assert.Equal(GameInit.TweenCapacity + GameInit.SequenceCapacity, _g.World.Tweens.Capacity);
        Assert.NotNull(_g.World.Scenes.GetSceneByName(BootSceneSource.SceneName));
        Assert.Null(_g.World.Scenes.GetSceneByBuildIndex(1));

        var close = Assert.Single(closings);
        close();
        close();
        _g.World.Run(5);

        Assert.Null(_g.World.Scenes.GetSceneByName(BootSceneSource.SceneName));
        Assert.Single(_g.World.Scenes.LoadedScenes, s => s.Name == MainSceneSource.SceneName);
        Assert.Single(_g.World.FindObjectsOfType<GameManager>());
        Assert.Equal(new[] { "Boot", "Main", "hub", "ranch1" }, Enumerable.Range(0, 4).Select(_g.World.Scenes.GetBuildName));
    }

    [Fact]
    public void First_launch_writes_a_fresh_save_loads_ranch1_behind_the_splash_and_the_first_touch_starts_the_tutorial_once()
    {
        var splashUpWhenRanchLoaded = false;
        _g.World.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == "ranch1") splashUpWhenRanchLoaded = _g.List.SplashScreen!.IsDisplayed && !_g.Title.IsDisplayed;
        };

        _g.BootToTitle();

        Assert.True(_g.T.Log.Contains("SaveManager : Data not found, creating new save data"));
        Assert.True(File.Exists(_g.Save.saveFileConfig.GetFilePath()));
        Assert.True(splashUpWhenRanchLoaded);
        Assert.Equal("ranch1", _g.World.Scenes.ActiveScene.Name);
        Assert.Equal(Level.ranch1, GameManager.Instance!.startLevel);
        Assert.True(GameManager.inputEnabled);
        Assert.False(GameManager.IsPlaying);
        Assert.Contains("PlayMusic:BGM", _g.Calls);
        Assert.True(_g.List.HUD!.IsShownOrAlmost);

        _g.Touch();
        _g.Touch();
        _g.World.Run(60);

        Assert.Single(_g.Calls, c => c == "StartTutorial:ftue_barn@0");
        Assert.DoesNotContain("ShowBanner", _g.Calls);
        Assert.Equal(Menu.States.Hidden, _g.Title.State);
        Assert.True(GameManager.IsPlaying);
        Assert.True(GameManager.inputEnabled);
    }

    [Fact]
    public void Before_the_first_tutorial_is_complete_no_claim_popup_appears_at_start_or_after_travel()
    {
        _g.Seed(save =>
        {
            var r1 = save.GetRanchSave(Level.ranch1);
            BootFixture.AddTipJar(r1, "jar", 40);
            save.FTUESave.step = 3;
            BootFixture.AddTipJar(save.GetRanchSave(Level.ranch2), "jar", 40);
        });

        _g.BootToPlay();
        Assert.Contains("StartTutorial:ftue_barn@3", _g.Calls);
        _g.Travel(Level.ranch2);

        Assert.False(_g.Popup.IsDisplayed);
        Assert.False(GameManager.IsClaimPending);
        Assert.Contains("StartTutorial:ftue_barn@0", _g.Calls);
        Assert.Equal(40, _g.Save.GetRanchSave(Level.ranch1).GetMoneyInLevel(false));
    }

    [Fact]
    public void A_save_naming_no_ranch_starts_on_ranch1()
    {
        _g.Seed(save => save.playerSave.lastLevelVisited = Level.hub);
        _g.BootToTitle();
        Assert.Equal("ranch1", _g.World.Scenes.ActiveScene.Name);
        Assert.True(_g.T.Log.Contains("GameManager : the save names -1"));
    }
}
