/*
 * Boots the real game headless through a BootFixture and plays it frame by frame to check
 * start-up, the offline income, travel between ranches, leaving the application and the Esc key. A
 * test that needs an earlier session seeds a save first, because seeding restarts the session, and
 * only then boots to the title or into play. From there it drives the static GameManager, the
 * menus or application events and steps the world. Results are read from three places: the save in
 * memory, the save file on disk, and the list of recorded calls in FlowSeams.
 */
using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.ResourceSystem;
using Hoofhaven.Save;
using Hoofhaven.Tutorials;
using Menus;
using QuillonTools.Menus;
using Level = Hoofhaven.Save.Level;

namespace Hoofhaven.Tests.Content;

public sealed class BootFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own world and
    /// save folder, released by Dispose.
    /// </summary>
    private readonly BootFixture _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The income tests count on the test clock starting an hour after this moment: 60 minutes at
    /// 10 a minute give the 600 in their expected 650.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 23, 11, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Writes a save in which the first tutorial is done, since claim popups are held back until
    /// then, and ranch1 and ranch2 were both left at Stamp. The extra edit runs last, so a test can
    /// replace what was set here, such as a leave time.
    /// </summary>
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
        // The override goes in before the game starts, so the promo's close callback lands in the
        // list and nothing closes it until the test does.
        var closings = new List<Action>();
        _g.Boot(() => FlowSeams.OverrideCrossPromo(closings.Add));
        _g.World.Run(5);

        var frames = _g.World.State<FrameRateSettings>();
        Assert.Equal((60, 0), (frames.TargetFrameRate, frames.VSyncCount));
        Assert.Equal(GameInit.TweenCapacity + GameInit.SequenceCapacity, _g.World.Tweens.Capacity);
        // Five frames have passed with the promo still open: Boot must be waiting. Build index 1
        // is Main, as the last assertion of this test shows, so it may not be loaded yet.
        Assert.NotNull(_g.World.Scenes.GetSceneByName(BootSceneSource.SceneName));
        Assert.Null(_g.World.Scenes.GetSceneByBuildIndex(1));

        var close = Assert.Single(closings);
        // The second call stands for a promo that reports its closing twice; it must not load a
        // second Main or create a second GameManager.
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
            // Sampled inside the load event, because by the time BootToTitle returns the title is
            // already up and the order could no longer be seen. The menus are looked up here and
            // not earlier, as none exist before the boot.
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

        // Two touches with no frame between them: the tutorial must still start only once.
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
    public void The_farms_answer_to_the_running_tutorial_so_a_harvest_can_complete_its_step()
    {
        _g.BootToPlay();
        Assert.True(TutorialManager.Active("ftue_barn"));
        // The farms ask through ResourceServices, not TutorialManager, so both must give the same
        // answer about the same tutorial.
        Assert.True(ResourceServices.IsTutorialActive("ftue_barn"));

        // Three steps come before hay_harvest. They are completed directly so that the harvest
        // call below meets the step it names and moves the tutorial on to horse_feed.
        TutorialManager.CompleteStep("welcome");
        TutorialManager.CompleteStep("get_money");
        TutorialManager.CompleteStep("box_buy");
        Assert.Equal("hay_harvest", TutorialManager.GetCurrentStep()?.id);
        ResourceServices.CompleteStepIfActive("ftue_barn", "hay_harvest");
        Assert.Equal("horse_feed", TutorialManager.GetCurrentStep()?.id);
    }

    [Fact]
    public void Before_the_first_tutorial_is_complete_no_claim_popup_appears_at_start_or_after_travel()
    {
        _g.Seed(save =>
        {
            // Both ranches hold money, so a popup would have something to offer at the start and
            // after the travel; only the unfinished tutorial keeps it away.
            var r1 = save.GetRanchSave(Level.ranch1);
            BootFixture.AddTipJar(r1, "jar", 40);
            save.FTUESave.step = 3;
            BootFixture.AddTipJar(save.GetRanchSave(Level.ranch2), "jar", 40);
        });

        _g.BootToPlay();
        // The number after the @ is the saved step: the tutorial resumes at 3.
        Assert.Contains("StartTutorial:ftue_barn@3", _g.Calls);
        _g.Travel(Level.ranch2);

        Assert.False(_g.Popup.IsDisplayed);
        Assert.False(GameManager.IsClaimPending);
        // The first tutorial is still running after the travel, so it is not started over.
        Assert.True(Hoofhaven.Tutorials.TutorialManager.Active("ftue_barn"));
        Assert.DoesNotContain("StartTutorial:ftue_barn@0", _g.Calls);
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

    // ---- the offline income ----

    private SaveFile OnDisk() =>
        (SaveFile)QuillonTools.Save.SerializationManager.LoadFromJson(_g.Save.saveFileConfig.GetFilePath(), typeof(SaveFile))!;

    /// <summary>
    /// Takes the last entry if a level is listed twice, and throws if the ranch is not in the save.
    /// </summary>
    private static RanchSave Ranch(SaveFile save, Level level) => save.ranches.Last(r => r.Level == level);

    [Fact]
    public void Travel_to_a_ranch_with_money_waiting_offers_it_when_the_load_ends_and_the_claim_pays_it_exactly_once()
    {
        // ranch2: 50 in tip jars, one worker earning 240 / 24 = 10 a minute, left an hour ago → 650.
        SeedPlayed(save =>
        {
            var r2 = save.GetRanchSave(Level.ranch2);
            BootFixture.AddTipJar(r2, "jar1", 30);
            BootFixture.AddTipJar(r2, "jar2", 20);
            BootFixture.AddEarner(r2, 240);
            save.playerSave.money = 7;
        });
        // Play starts on ranch1, which has neither jars nor workers in this save, so no popup is
        // due until the travel.
        _g.BootToPlay();
        Assert.False(_g.Popup.IsDisplayed);

        var shownWhileLoading = false;
        // Checked on every frame of the travel, since Travel returns only after the load is over
        // and a popup shown too early would go unnoticed.
        _g.Travel(Level.ranch2, () => shownWhileLoading |= GameManager.IsLoading && _g.Popup.IsDisplayed);

        Assert.False(shownWhileLoading);
        Assert.Equal(Menu.States.Shown, _g.Popup.State);
        Assert.Equal(650, _g.Popup.Amount);
        Assert.Equal("<sprite=\"Cash\" index=0>650", _g.Popup.moneyAmt!.Value);
        // An open claim outranks a request for input: EnableInput has no effect until the money is
        // claimed.
        GameManager.EnableInput();
        Assert.False(GameManager.inputEnabled);
        // Offering the money does not take it: the jars on disk still hold their 50 until the
        // claim.
        Assert.Equal(50, Ranch(OnDisk(), Level.ranch2).GetMoneyInLevel(false));
        Assert.DoesNotContain("ClearMoneyPiles", _g.Calls);

        // Five minutes at the open popup separate arrival from claim. The amount stays at 650, and
        // the leave time must become the moment of the claim.
        _g.T.Clock.Advance(TimeSpan.FromMinutes(5));
        _g.Popup.claimButton!.Click();
        // The second click must pay nothing: 7 + 650 = 657, not 1307.
        _g.Popup.claimButton!.Click();
        _g.World.Run(30);

        var claimedAt = _g.T.Clock.UtcNow;
        // The claim must already be on disk as well as in memory, because the restart below reads
        // only what was written.
        foreach (var save in new[] { _g.Save, OnDisk() })
        {
            Assert.Equal(657, save.playerSave.money);
            Assert.Equal(0, Ranch(save, Level.ranch2).GetMoneyInLevel(false));
            Assert.Equal(claimedAt.Ticks, Ranch(save, Level.ranch2).levelLeftTimestamp.ticks);
        }
        Assert.Equal(new[] { "ClearMoneyPiles", "IncomeClaimed:650@ranch2" }, _g.Calls.Where(c => c is "ClearMoneyPiles" || c.StartsWith("IncomeClaimed")));
        Assert.Contains("PlaySound:MoneyGet", _g.Calls);
        Assert.Contains("Haptic:Success", _g.Calls);
        Assert.Equal(Menu.States.Hidden, _g.Popup.State);
        Assert.True(GameManager.inputEnabled);

        // The process dies without a quit save: the next launch must not pay the same hour again.
        _g.T.Restart();
        _g.BootToPlay();
        Assert.False(_g.Popup.IsDisplayed);
        Assert.Equal(657, _g.Save.playerSave.money);
    }

    [Fact]
    public void Quitting_with_the_popup_open_keeps_the_money_and_the_absence_for_the_next_launch()
    {
        SeedPlayed(save =>
        {
            var r1 = save.GetRanchSave(Level.ranch1);
            BootFixture.AddTipJar(r1, "jar", 50);
            BootFixture.AddEarner(r1, 240);
        });
        _g.BootToPlay();
        Assert.Equal(650, _g.Popup.Amount);

        // Pausing and quitting would each normally stamp the ranch. With a claim open the old
        // stamp has to stay, or the hour already earned would be lost.
        _g.World.SendApplicationPause(true);
        _g.World.Quit();

        var disk = Ranch(OnDisk(), Level.ranch1);
        Assert.Equal(50, disk.GetMoneyInLevel(false));
        Assert.Equal(Stamp.Ticks, disk.levelLeftTimestamp.ticks);

        _g.T.Clock.Advance(TimeSpan.FromMinutes(10));
        _g.T.Restart();
        _g.BootToPlay();
        // The absence still counts from Stamp: 60 + 10 minutes at 10 a minute make 700, plus the
        // 50 in the jar.
        Assert.Equal(50 + 700, _g.Popup.Amount);
    }

    [Theory]
    [InlineData(0, 0)]   // nothing in the jars: a negative income shows no popup
    [InlineData(50, 50)] // the jars are offered whole, not lowered by the negative income
    public void A_clock_set_back_earns_nothing_while_away(int jars, int offered)
    {
        SeedPlayed(save =>
        {
            var r1 = save.GetRanchSave(Level.ranch1);
            if (jars > 0) BootFixture.AddTipJar(r1, "jar", jars);
            BootFixture.AddEarner(r1, 2400);
            // Replaces the Stamp that SeedPlayed set. The worker earns 2400 / 24 = 100 a minute,
            // so three hours into the future would come to -18000 and swallow the jars if it were
            // added to them.
            r1.levelLeftTimestamp = _g.T.Clock.UtcNow + TimeSpan.FromHours(3);
        });
        _g.BootToPlay();

        Assert.Equal(offered > 0, _g.Popup.IsDisplayed);
        if (offered > 0) Assert.Equal(offered, _g.Popup.Amount);
        Assert.Equal(jars, _g.Save.GetRanchSave(Level.ranch1).GetMoneyInLevel(false));
    }

    // ---- travel ----

    [Fact]
    public void Travel_to_the_hub_keeps_the_last_ranch_and_its_leave_time_and_a_ranch_after_it_records_both()
    {
        SeedPlayed();
        _g.BootToPlay();
        _g.T.Clock.Advance(TimeSpan.FromMinutes(3));

        _g.Travel(Level.hub);

        Assert.NotNull(_g.LoadedRanch("hub"));
        Assert.Null(_g.LoadedRanch("ranch1"));
        foreach (var save in new[] { _g.Save, OnDisk() })
        {
            // The hub is not recorded as a visited ranch, and ranch1 keeps its old stamp although
            // three minutes have passed, so the time spent in the hub counts as absence from
            // ranch1.
            Assert.Equal((Level.ranch1, Level.none), (save.playerSave.lastLevelVisited, save.playerSave.previousLevelVisited));
            Assert.Equal(Stamp.Ticks, Ranch(save, Level.ranch1).levelLeftTimestamp.ticks);
        }
        Assert.DoesNotContain(_g.Calls, c => c.StartsWith("RanchVisited"));

        _g.Travel(Level.ranch2);

        // Leaving the hub for ranch2 completes the move: ranch1 becomes the previous ranch and
        // only now gets its leave time.
        Assert.Equal((Level.ranch2, Level.ranch1), (_g.Save.playerSave.lastLevelVisited, _g.Save.playerSave.previousLevelVisited));
        Assert.Equal(_g.T.Clock.UtcNow.Ticks, Ranch(OnDisk(), Level.ranch1).levelLeftTimestamp.ticks);
        Assert.Equal(new[] { "RanchVisited:ranch2" }, _g.Calls.Where(c => c.StartsWith("RanchVisited")));
        Assert.True(GameManager.inputEnabled);
    }

    [Fact]
    public void Travel_unloads_the_old_ranch_before_the_new_load_starts_and_feeds_the_loading_screen_its_progress()
    {
        SeedPlayed();
        _g.BootToPlay();
        var events = new List<string>();
        // The suffix appears if ranch2 has already set up its breed menu when a scene unloads. The
        // plain "unloaded ranch1" expected below therefore proves that the old ranch was gone
        // before the new one started.
        _g.World.Scenes.SceneUnloaded += s => events.Add("unloaded " + s.Name + (_g.Calls.Contains("SetupBreedMenu:ranch2") ? " after start" : ""));
        _g.World.Scenes.SceneLoaded += (s, _) => events.Add("loaded " + s.Name);
        var loading = _g.List.LoadingScreen!;
        var fills = new List<float>();
        var inputDuringLoad = false;

        _g.Travel(Level.ranch2, () =>
        {
            if (!GameManager.IsLoading) return;
            fills.Add(loading.progressBar!.FillAmount);
            // Catches input being switched on between the new ranch's setup and the end of the
            // load.
            inputDuringLoad |= _g.Calls.Contains("SetupBreedMenu:ranch2") && GameManager.inputEnabled;
        });

        Assert.Equal(new[] { "unloaded ranch1", "loaded ranch2" }, events);
        Assert.Equal("ranch2", _g.World.Scenes.ActiveScene.Name);
        Assert.False(inputDuringLoad);
        // A list equal to its own sorted copy never falls, so the bar never runs backwards. The
        // next check wants at least three partly filled frames, which a bar jumping from empty to
        // full would not give.
        Assert.Equal(fills.Order(), fills);
        Assert.True(fills.Count(f => f is > 0f and < 1f) >= 3, string.Join(", ", fills));
        Assert.False(loading.IsDisplayed);
        Assert.Equal(LoadingScreen.ResetText, loading.textMesh!.Value);
        Assert.Contains("LoadSettings", _g.Calls);
    }

    [Fact]
    public void Travel_asked_for_again_while_loading_or_to_no_ranch_is_ignored()
    {
        SeedPlayed();
        _g.BootToPlay();

        // 42 is no defined level, so the call must not even begin a load.
        GameManager.LoadLevel((Level)42);
        Assert.False(GameManager.IsLoading);
        GameManager.LoadLevel(Level.ranch2);
        // A request made during a load is dropped, not queued. The 30 extra frames after the load
        // would give a queued trip to ranch3 time to show itself.
        GameManager.LoadLevel(Level.ranch3);
        _g.RunUntil(() => !GameManager.IsLoading);
        _g.World.Run(30);

        Assert.Equal("ranch2", _g.World.Scenes.ActiveScene.Name);
        Assert.Null(_g.LoadedRanch("ranch3"));
        Assert.Equal(Level.ranch2, _g.Save.playerSave.lastLevelVisited);
        Assert.True(_g.T.Log.Contains("travel to ranch3 ignored"));
    }

    // ---- leaving the application ----

    public static TheoryData<string, bool> LeaveEvents => new()
    {
        { "pause", true }, { "resume", false }, { "focus lost", true }, { "focus back", false }, { "quit", true },
    };

    [Theory]
    [MemberData(nameof(LeaveEvents))]
    public void Going_away_stamps_the_current_ranch_and_writes_the_save(string what, bool stamps)
    {
        SeedPlayed();
        _g.BootToPlay();
        _g.T.Clock.Advance(TimeSpan.FromMinutes(7));
        // Changed in memory only. An event that saves carries 123 and the new time to disk; one
        // that does not leaves the seeded 0 and Stamp there.
        _g.Save.playerSave.money = 123;

        switch (what)
        {
            case "pause": _g.World.SendApplicationPause(true); break;
            case "resume": _g.World.SendApplicationPause(false); break;
            case "focus lost": _g.World.SendApplicationFocus(false); break;
            case "focus back": _g.World.SendApplicationFocus(true); break;
            default: _g.World.Quit(); break;
        }

        var disk = OnDisk();
        Assert.Equal(stamps ? _g.T.Clock.UtcNow.Ticks : Stamp.Ticks, Ranch(disk, Level.ranch1).levelLeftTimestamp.ticks);
        Assert.Equal(stamps ? 123 : 0, disk.playerSave.money);
    }

    [Fact]
    public void Quit_saves_once_by_whichever_route_hears_it()
    {
        SeedPlayed();
        _g.BootToPlay();
        var path = _g.Save.saveFileConfig.GetFilePath();
        // The quit is heard even when the game manager's object is switched off.
        GameManager.Instance!.GameObject.SetActive(false);
        _g.T.Clock.Advance(TimeSpan.FromMinutes(2));

        var pause = _g.Menus.GetMenu<PauseMenu>()!;
        pause.ShowImmediately();
        pause.quitButton!.Click();

        Assert.True(_g.World.IsQuitting);
        Assert.Equal(_g.T.Clock.UtcNow.Ticks, Ranch(OnDisk(), Level.ranch1).levelLeftTimestamp.ticks);
        // With the file gone, any further save would bring it back, so its absence at the end
        // proves that neither later call wrote again.
        File.Delete(path);
        GameManager.SaveOnQuit();
        _g.World.Quit();
        Assert.False(File.Exists(path));
    }

    // ---- Esc ----

    private void PressEscape(int framesAfter = 30)
    {
        var sample = new InputSample();
        sample.KeysDown[(int)Key.Escape] = true;
        var input = _g.World.State<InputState>();
        input.Apply(sample);
        _g.World.Step(1f / 60f);
        // The empty sample stands for the key let go, so the frames that follow carry no new press
        // and only give the menu time to settle.
        input.Apply(new InputSample());
        _g.World.Run(framesAfter);
    }

    [Fact]
    public void Escape_toggles_the_pause_menu_during_play_but_not_on_the_title_or_while_loading()
    {
        SeedPlayed();
        _g.BootToTitle();
        var pause = _g.Menus.GetMenu<PauseMenu>()!;

        PressEscape();
        Assert.False(pause.IsDisplayed);

        _g.Touch();
        _g.World.Run(30);
        PressEscape();
        Assert.True(pause.IsShownOrAlmost);
        PressEscape();
        Assert.False(pause.IsDisplayed);

        GameManager.LoadLevel(Level.ranch2);
        // One extra frame instead of 30 keeps the press and the assertions inside the load, which
        // the IsLoading check confirms.
        PressEscape(framesAfter: 1);
        Assert.True(GameManager.IsLoading);
        Assert.False(pause.IsDisplayed);
    }
}
