/*
 * Drives the booted game headless through start-up, offline income, travel, leaving the
 * application and Esc, and checks the screens, the save in memory and the save file against each
 * other. A test usually seeds a save, boots to the title or into play through BootFixture, acts by
 * touch, button, key or GameManager call, steps the world and then asserts. Seeding has to come
 * before the boot, because the game reads the save as it starts. The money sums share one setup:
 * the seeded leave time lies an hour before the test clock, and an earner of revenue 240 makes 10
 * a minute, hence the recurring 600.
 */
using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Travel;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Tests.Game;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;
using Hoofhaven.Toolkit.Menus;
using Ranch = Hoofhaven.Game.Save.Ranch;

namespace Hoofhaven.Tests.Content;

public sealed class BootFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// world and data folder, and Dispose ends them with it.
    /// </summary>
    private readonly BootFixture _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The leave time given to seeded ranches. Tests also compare against it to prove that a leave
    /// time was not rewritten.
    /// </summary>
    private static readonly DateTime _stamp = new(2026, 12, 23, 11, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Seeds a save whose first tutorial is over, without which no claim popup would appear, and
    /// gives ranch1 and ranch2 the same leave time so that the income earned away is an exact
    /// number.
    /// </summary>
    private void SeedPlayed(Action<SaveFile>? more = null) => _g.Seed(save =>
    {
        save.FTUESave.Complete = true;
        foreach (var level in new[] { Ranch.ranch1, Ranch.ranch2 }) save.GetRanchSave(level).LevelLeftTimestamp = _stamp;
        // Runs last, so a test can override the values set above, as the clock-set-back test does
        // with the leave time.
        more?.Invoke(save);
    });

    // ---- boot ----

    [Fact]
    public void BootSetsFramePacingAndTweenPoolsThenReplacesItselfWithMainOnce()
    {
        // Counted by a handler attached before the boot. The ten frames that follow leave room for
        // a second load of Main to show up.
        var mainLoads = 0;
        _g.World.Scenes.SceneLoaded += (scene, _) => mainLoads += scene.Name == MainSceneSource.SceneName ? 1 : 0;
        _g.Boot();
        _g.World.Run(10);

        var frames = _g.World.State<FrameRateSettings>();
        Assert.Equal((60, 0), (frames.TargetFrameRate, frames.VSyncCount));
        Assert.Equal(GameInit.TweenCapacity + GameInit.SequenceCapacity, _g.World.Tweens.Capacity);
        Assert.Equal(1, mainLoads);

        // Boot must be gone once Main is in; were it still loaded, or Main loaded twice, there
        // could be two of the managers that are reached through a single Instance.
        Assert.Null(_g.World.Scenes.GetSceneByName(BootSceneSource.SceneName));
        Assert.Single(_g.World.Scenes.LoadedScenes, s => s.Name == MainSceneSource.SceneName);
        Assert.Single(_g.World.FindObjectsOfType<GameManager>());
        Assert.Equal(new[] { "Boot", "Main", "hub", "ranch1" }, Enumerable.Range(0, 4).Select(_g.World.Scenes.GetBuildName));
    }

    [Fact]
    public void FirstLaunchWritesAFreshSaveLoadsRanch1BehindTheSplashAndTheFirstTouchStartsTheTutorialOnce()
    {
        // Whether the splash covers the load can only be seen at the moment ranch1 arrives, so the
        // handler records it then, and it is attached before the boot that triggers it.
        var splashUpWhenRanchLoaded = false;
        _g.World.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == "ranch1") splashUpWhenRanchLoaded = _g.List.SplashScreen!.IsDisplayed && !_g.Title.IsDisplayed;
        };

        _g.BootToTitle();

        Assert.True(_g.T.Log.Contains("SaveManager : Data not found, creating new save data"));
        Assert.True(File.Exists(_g.Save.SaveFileConfig.GetFilePath()));
        Assert.True(splashUpWhenRanchLoaded);
        Assert.Equal("ranch1", _g.World.Scenes.ActiveScene.Name);
        Assert.Equal(Ranch.ranch1, GameManager.Instance!.StartLevel);
        Assert.True(GameManager.InputEnabled);
        Assert.False(GameManager.IsPlaying);
        Assert.Equal(Music.BGM, AudioManager.Instance!.CurrentMusic);
        Assert.False(_g.List.HUD!.IsShownOrAlmost); // the logo alone; the HUD comes with play

        // The second touch comes before any frame has run. It must not start the tutorial again,
        // which the single start line in the analytics proves.
        _g.Touch();
        _g.Touch();
        _g.World.Run(60);

        Assert.Equal(TutorialFlags.ftue_barn, TutorialManager.CurrentTutorial);
        Assert.Single(_g.Analytics, a => a == "tutorial:ftue_barn:0:start");
        // The banner stays off while the first tutorial runs; with that tutorial complete in the
        // save, the same start turns it on, as the next test shows.
        Assert.False(AdsManager.BannerActive);
        Assert.Equal(Menu.States.Hidden, _g.Title.State);
        Assert.True(GameManager.IsPlaying);
        Assert.True(GameManager.InputEnabled);
    }

    /// <summary>
    /// BootFixture.Touch raises the touch event directly. This test feeds a mouse sample into
    /// InputState instead, so the path from the device to the title is covered as well.
    /// </summary>
    [Fact]
    public void APressOnTheTitleReachesItThroughTheTouchManagerAndStartsPlay()
    {
        SeedPlayed();
        _g.BootToTitle();
        var input = _g.World.State<InputState>();
        var press = new InputSample { PointerPosition = new System.Numerics.Vector2(640, 360) };
        press.ButtonsDown[(int)MouseButton.Left] = true;
        input.Apply(press);
        _g.World.Step(1f / 60f);
        // An empty sample lets the button go again, so the press lasts exactly one step.
        input.Apply(new InputSample());
        _g.World.Run(30);

        Assert.True(GameManager.IsPlaying);
        Assert.Equal(Menu.States.Hidden, _g.Title.State);
        Assert.True(AdsManager.BannerActive);
    }

    [Fact]
    public void AClaimClearsTheRanchMoneyPilesAndTheJoystickIsOffWhileThePopupWaits()
    {
        SeedPlayed(save =>
        {
            // The jar carries the id of a live pile in ranch1, so the pile comes up holding the
            // same 40. With no earner seeded, the hour away adds nothing and the popup offers 40
            // as well.
            BootFixture.AddTipJar(save.GetRanchSave(Ranch.ranch1), "ranch1_desk_tips", 40);
            save.PlayerSave.Money = 5;
        });
        _g.BootToPlay();
        var pile = _g.World.FindObjectsOfType<MoneyRewarder>().Single(p => p.Id == "ranch1_desk_tips");
        var joystick = _g.World.FindObjectOfType<VirtualJoystick>(includeInactive: true)!;
        Assert.Equal((40, 40), (_g.Popup.Amount, pile.Money));
        Assert.False(PlayerInputGate.Enabled);
        Assert.False(joystick.IsActivated);

        _g.Popup.ClaimButton!.Click();
        _g.World.Run(30);

        // Popup and pile show the same money. If the claim left the pile full, the player could
        // pick the 40 up a second time; the wallet must end at 5 + 40 = 45.
        Assert.Equal(0, pile.Money);
        Assert.Empty(pile.CashStacks);
        Assert.Equal(45, _g.Save.PlayerSave.Money);
        Assert.True(PlayerInputGate.Enabled);
        Assert.True(joystick.IsActivated);
    }

    [Fact]
    public void TheFarmsAnswerToTheRunningTutorialSoAHarvestCanCompleteItsStep()
    {
        _g.BootToPlay();
        Assert.True(TutorialManager.Active("ftue_barn"));

        // Completes the steps ahead of the harvest in their order, so that hay_harvest is the
        // current one when the crop is cut.
        TutorialManager.CompleteStep("welcome");
        TutorialManager.CompleteStep("get_money");
        TutorialManager.CompleteStep("box_buy");
        Assert.Equal("hay_harvest", TutorialManager.GetCurrentStep()?.Id);
        // Only a crop that is shown and not yet harvested will do, and it must belong to the hay
        // farm, since the step waits for hay.
        var hay = _g.World.FindObjectsOfType<Crop>().First(c => c.Farm?.Resource?.Id == "hay" && c.IsShown && !c.IsHarvested);
        hay.HarvestCrop(_g.World.FindObjectOfType<Player>()!.GetComponentInChildren<ResourceStack>()!);
        Assert.Equal("horse_feed", TutorialManager.GetCurrentStep()?.Id);
    }

    [Fact]
    public void BeforeTheFirstTutorialIsCompleteNoClaimPopupAppearsAtStartOrAfterTravel()
    {
        // Uses Seed and not SeedPlayed, because the first tutorial has to be unfinished here. Step
        // 3 makes a restart of the tutorial visible: the step would no longer be 3.
        _g.Seed(save =>
        {
            var r1 = save.GetRanchSave(Ranch.ranch1);
            BootFixture.AddTipJar(r1, "jar", 40);
            save.FTUESave.Step = 3;
            BootFixture.AddTipJar(save.GetRanchSave(Ranch.ranch2), "jar", 40);
        });

        _g.BootToPlay();
        Assert.Equal((TutorialFlags.ftue_barn, 3), (TutorialManager.CurrentTutorial, TutorialManager.CurrentStep));
        _g.Travel(Ranch.ranch2);

        Assert.False(_g.Popup.IsDisplayed);
        Assert.False(GameManager.IsClaimPending);
        // The first tutorial is still running after the travel, so it is not started over.
        Assert.True(Hoofhaven.Game.Tutorials.TutorialManager.Active("ftue_barn"));
        Assert.Equal(3, TutorialManager.CurrentStep);
        // Nothing was offered, so nothing may be lost either: the 40 still lie in the jar.
        Assert.Equal(40, _g.Save.GetRanchSave(Ranch.ranch1).GetMoneyInLevel(false));
    }

    [Fact]
    public void ASaveNamingNoRanchStartsOnRanch1()
    {
        // The hub is a place to travel to but not a ranch to start on, so the game has to fall
        // back to ranch1.
        _g.Seed(save => save.PlayerSave.LastLevelVisited = Ranch.hub);
        _g.BootToTitle();
        Assert.Equal("ranch1", _g.World.Scenes.ActiveScene.Name);
        Assert.True(_g.T.Log.Contains("GameManager : the save names -1"));
    }

    // ---- the offline income ----

    private SaveFile OnDisk() =>
        (SaveFile)Hoofhaven.Toolkit.Save.SerializationManager.LoadFromJson(_g.Save.SaveFileConfig.GetFilePath(), typeof(SaveFile))!;

    /// <summary>
    /// Searches the list itself, so looking at a save read from disk does not change it. Of several
    /// records for one ranch the last counts, and a missing record throws.
    /// </summary>
    private static RanchSave RanchRecord(SaveFile save, Ranch level) => save.Ranches.Last(r => r.Level == level);

    [Fact]
    public void TravelToARanchWithMoneyWaitingOffersItWhenTheLoadEndsAndTheClaimPaysItExactlyOnce()
    {
        // ranch2: 50 in tip jars, one worker earning 240 / 24 = 10 a minute, left an hour ago → 650.
        SeedPlayed(save =>
        {
            var r2 = save.GetRanchSave(Ranch.ranch2);
            // Money waits only on a ranch played before, whose first-visit flight is behind it.
            r2.Visited = true;
            BootFixture.AddTipJar(r2, "jar1", 30);
            BootFixture.AddTipJar(r2, "jar2", 20);
            BootFixture.AddEarner(r2, 240);
            save.PlayerSave.Money = 7;
            // Pointed out on the first ranch already; its flight would take the input after the claim.
            save.FTUESave.PlayerUpgradeHighlightShown = true;
        });
        _g.BootToPlay();
        Assert.False(_g.Popup.IsDisplayed);

        // Sampled after each frame of the travel, since a popup that flashed up during the load
        // would leave no trace at the end.
        var shownWhileLoading = false;
        _g.Travel(Ranch.ranch2, () => shownWhileLoading |= GameManager.IsLoading && _g.Popup.IsDisplayed);

        Assert.False(shownWhileLoading);
        Assert.Equal(Menu.States.Shown, _g.Popup.State);
        Assert.Equal(650, _g.Popup.Amount);
        Assert.Equal("<sprite=\"Cash\" index=0>650", _g.Popup.MoneyAmt!.Value);
        // A call to enable input must not open the game behind the waiting popup.
        GameManager.EnableInput();
        Assert.False(GameManager.InputEnabled);
        // Offering the money writes nothing off: until the claim, the file still holds the 30 + 20
        // in the jars.
        Assert.Equal(50, RanchRecord(OnDisk(), Ranch.ranch2).GetMoneyInLevel(false));
        Assert.True(AdsManager.BannerActive);

        // Five minutes at 10 a minute would be 50 more, but the claim pays the 650 that was
        // offered: 7 + 650 = 657. The wait also separates the time of the claim from that of the
        // load, so the new leave time can be told apart.
        _g.T.Clock.Advance(TimeSpan.FromMinutes(5));
        // Throws away the sounds and haptics gathered so far, so that those found after the claim
        // belong to it.
        _g.DrainSounds();
        _g.DrainHaptics();
        _g.Popup.ClaimButton!.Click();
        // The second click lands before a frame has run and must pay nothing.
        _g.Popup.ClaimButton!.Click();
        _g.World.Run(30);

        var claimedAt = _g.T.Clock.UtcNow;
        // The claim has to be on disk as well as in memory, with wallet, jars and leave time
        // together. If the leave time stayed behind, the next launch would pay for the same hour.
        foreach (var save in new[] { _g.Save, OnDisk() })
        {
            Assert.Equal(657, save.PlayerSave.Money);
            Assert.Equal(0, RanchRecord(save, Ranch.ranch2).GetMoneyInLevel(false));
            Assert.Equal(claimedAt.Ticks, RanchRecord(save, Ranch.ranch2).LevelLeftTimestamp.Ticks);
        }
        Assert.Equal(new[] { "income_claimed:ranch2=650" }, _g.Analytics.Where(a => a.StartsWith("income_claimed")));
        Assert.Contains(BootFixture.ClipOf(SFX.MoneyGet), _g.DrainSounds());
        Assert.NotEmpty(_g.DrainHaptics());
        Assert.Equal(Menu.States.Hidden, _g.Popup.State);
        Assert.True(GameManager.InputEnabled);

        // The process dies without a quit save: the next launch must not pay the same hour again.
        _g.T.Restart();
        // The clock has not moved since the claim set the leave time and emptied the jars, so
        // there is nothing to offer.
        _g.BootToPlay();
        Assert.False(_g.Popup.IsDisplayed);
        Assert.Equal(657, _g.Save.PlayerSave.Money);
    }

    // ranch1: 40 and 25 in two live piles, 15 in a jar of no live pile, 650 earned in the hour away; 5 in the wallet.
    private void SeedThreeJarsAndAnEarner() => SeedPlayed(save =>
    {
        var r1 = save.GetRanchSave(Ranch.ranch1);
        BootFixture.AddTipJar(r1, "ranch1_desk_tips", 40);
        BootFixture.AddTipJar(r1, "washing_zone_tips", 25);
        BootFixture.AddTipJar(r1, "gone_tips", 15);
        BootFixture.AddEarner(r1, 240);
        save.PlayerSave.Money = 5;
    });

    /// <summary>
    /// Each case stops the saving at a chosen write and then reads what is left on disk. Wallet and
    /// jars must come from the same moment, whichever write is hit.
    /// </summary>
    [Theory]
    [InlineData(0)] // no kill
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AKillAtAnyWriteOfTheClaimLeavesTheMoneyEitherAllInTheJarsOrAllInTheWallet(int killAt)
    {
        SeedThreeJarsAndAnEarner();
        _g.BootToPlay();
        // The jars hold 40 + 25 + 15 = 80, and the hour away earned 60 × 10 = 600.
        Assert.Equal(80 + 600, _g.Popup.Amount);

        var kill = SaveKill.At(killAt);
        _g.Popup.ClaimButton!.Click();
        _g.World.Run(30);

        var disk = OnDisk();
        var jars = RanchRecord(disk, Ranch.ranch1).GetMoneyInLevel(false);
        var claimed = disk.PlayerSave.Money == 5 + 80 + 600;
        // Two outcomes pass: wallet 685 with empty jars, or wallet 5 with 80 in the jars. A wallet
        // of 685 beside full jars would be money paid twice, a wallet of 5 beside empty jars money
        // lost.
        Assert.True(claimed ? jars == 0 : (disk.PlayerSave.Money, jars) == (5, 80), $"wallet {disk.PlayerSave.Money}, jars {jars}");
        // The claim is a single write, as the run without a kill counts. A kill at write 1
        // therefore leaves the old state on disk, and kills at 2 to 4 come too late to touch it.
        Assert.Equal(killAt is 0 or > 1, claimed);
        if (killAt == 0) Assert.Equal(1, kill.Writes);
    }

    [Fact]
    public void AfterTheClaimTheUpgradeSpotIsPointedOutOnceAndItsFlagGoesWithTheNextSaveNotInTheClaims()
    {
        SeedThreeJarsAndAnEarner();
        _g.BootToPlay();
        var zone = _g.World.FindObjectOfType<PlayerUpgradeZone>()!;
        // With 0 nothing is killed; it serves only to count the writes.
        var kill = SaveKill.At(0);
        _g.Popup.ClaimButton!.Click();

        // The money is there now: the camera flies over, the player's input held meanwhile.
        _g.RunUntil(() => zone.Animating, maxFrames: 120);
        Assert.False(GameManager.InputEnabled);
        // The claim's one write was made before the flag was set, so the file does not have the
        // flag yet. The flight must not cause a write of its own, which the same count after it
        // confirms.
        Assert.Equal(1, kill.Writes);
        Assert.False(OnDisk().FTUESave.PlayerUpgradeHighlightShown);
        _g.RunUntil(() => !zone.Animating && GameManager.InputEnabled, maxFrames: 600);
        Assert.True(zone.HighlightShown);
        Assert.Equal(1, kill.Writes);

        GameManager.LeaveAndSave();
        Assert.True(OnDisk().FTUESave.PlayerUpgradeHighlightShown);
        // Two more seconds of frames show that the flight does not start a second time.
        _g.World.Run(120);
        Assert.False(zone.Animating);
    }

    [Fact]
    public void APilePickedUpWhileThePopupWaitsIsPaidOnceAndTheClaimPaysTheRest()
    {
        SeedThreeJarsAndAnEarner();
        _g.BootToPlay();
        Assert.Equal(680, _g.Popup.Amount);
        var pile = _g.World.FindObjectsOfType<MoneyRewarder>().Single(p => p.Id == "ranch1_desk_tips");
        var player = _g.World.FindObjectOfType<Player>()!;

        // The joystick is off while the popup waits, so the player is put onto the pile directly.
        player.Transform.Position = pile.Transform.Position;
        _g.RunUntil(() => pile.Money == 0);
        _g.World.Run(5);
        // The pickup pays 40 into the wallet, 5 + 40 = 45, and the open offer has to drop by as
        // much, 680 − 40 = 640. Otherwise the claim would pay those 40 again.
        Assert.Equal(45, _g.Save.PlayerSave.Money);
        Assert.Equal(640, _g.Popup.Amount);
        Assert.Equal("<sprite=\"Cash\" index=0>640", _g.Popup.MoneyAmt!.Value);

        _g.Popup.ClaimButton!.Click();
        _g.World.Run(30);

        foreach (var save in new[] { _g.Save, OnDisk() })
        {
            // The sum is the same 685 as without the pickup; only the split between pile and claim
            // differs, and the analytics line carries the claimed part alone.
            Assert.Equal(5 + 80 + 600, save.PlayerSave.Money);
            Assert.Equal(0, RanchRecord(save, Ranch.ranch1).GetMoneyInLevel(false));
        }
        Assert.Equal(new[] { "income_claimed:ranch1=640" }, _g.Analytics.Where(a => a.StartsWith("income_claimed")));
    }

    [Fact]
    public void QuittingWithThePopupOpenKeepsTheMoneyAndTheAbsenceForTheNextLaunch()
    {
        SeedPlayed(save =>
        {
            var r1 = save.GetRanchSave(Ranch.ranch1);
            BootFixture.AddTipJar(r1, "jar", 50);
            BootFixture.AddEarner(r1, 240);
        });
        _g.BootToPlay();
        Assert.Equal(650, _g.Popup.Amount);

        // Pausing and quitting each stamp the leave time in normal play. With a claim open they
        // must leave it as it was, or the unclaimed hour would be gone.
        _g.World.SendApplicationPause(true);
        _g.World.Quit();

        var disk = RanchRecord(OnDisk(), Ranch.ranch1);
        Assert.Equal(50, disk.GetMoneyInLevel(false));
        Assert.Equal(_stamp.Ticks, disk.LevelLeftTimestamp.Ticks);

        _g.T.Clock.Advance(TimeSpan.FromMinutes(10));
        _g.T.Restart();
        _g.BootToPlay();
        // The absence keeps running from the first leave time: 60 + 10 minutes at 10 a minute make
        // 700, on top of the 50 in the jar.
        Assert.Equal(50 + 700, _g.Popup.Amount);
    }

    [Theory]
    [InlineData(0, 0)]   // nothing in the jars: a negative income shows no popup
    [InlineData(50, 50)] // the jars are offered whole, not lowered by the negative income
    public void AClockSetBackEarnsNothingWhileAway(int jars, int offered)
    {
        SeedPlayed(save =>
        {
            var r1 = save.GetRanchSave(Ranch.ranch1);
            if (jars > 0) BootFixture.AddTipJar(r1, "jar", jars);
            // Revenue 2400 earns 100 a minute, and a leave time three hours ahead gives −180
            // minutes, so the raw income would be −18000. That is far more than the 50 in the jar,
            // so any of it leaking into the offer would show.
            BootFixture.AddEarner(r1, 2400);
            r1.LevelLeftTimestamp = _g.T.Clock.UtcNow + TimeSpan.FromHours(3);
        });
        _g.BootToPlay();

        Assert.Equal(offered > 0, _g.Popup.IsDisplayed);
        if (offered > 0) Assert.Equal(offered, _g.Popup.Amount);
        Assert.Equal(jars, _g.Save.GetRanchSave(Ranch.ranch1).GetMoneyInLevel(false));
    }

    // ---- travel ----

    [Fact]
    public void TravelToTheHubKeepsTheLastRanchAndItsLeaveTimeAndARanchAfterItRecordsBoth()
    {
        // The hub does not count as a visit: ranch1 stays the last ranch, keeps its old leave
        // time, and no visit line is written. Only the move on to ranch2 makes ranch1 the previous
        // ranch and stamps it.
        SeedPlayed();
        _g.BootToPlay();
        _g.T.Clock.Advance(TimeSpan.FromMinutes(3));

        _g.Travel(Ranch.hub);

        Assert.NotNull(_g.LoadedRanch("hub"));
        Assert.Null(_g.LoadedRanch("ranch1"));
        foreach (var save in new[] { _g.Save, OnDisk() })
        {
            Assert.Equal((Ranch.ranch1, Ranch.none), (save.PlayerSave.LastLevelVisited, save.PlayerSave.PreviousLevelVisited));
            Assert.Equal(_stamp.Ticks, RanchRecord(save, Ranch.ranch1).LevelLeftTimestamp.Ticks);
        }
        Assert.DoesNotContain(_g.Analytics, a => a.StartsWith("ranch_visited"));

        _g.Travel(Ranch.ranch2);

        Assert.Equal((Ranch.ranch2, Ranch.ranch1), (_g.Save.PlayerSave.LastLevelVisited, _g.Save.PlayerSave.PreviousLevelVisited));
        Assert.Equal(_g.T.Clock.UtcNow.Ticks, RanchRecord(OnDisk(), Ranch.ranch1).LevelLeftTimestamp.Ticks);
        Assert.Equal(new[] { "ranch_visited:ranch2" }, _g.Analytics.Where(a => a.StartsWith("ranch_visited")));
        Assert.True(GameManager.InputEnabled);
    }

    [Fact]
    public void TravelUnloadsTheOldRanchBeforeTheNewLoadStartsAndFeedsTheLoadingScreenItsProgress()
    {
        SeedPlayed();
        _g.BootToPlay();
        // The suffix "after start" marks an unload heard with input already off. The expected list
        // has none, so the old ranch must be gone before the travel's start switches input off.
        var events = new List<string>();
        // The travel's start switches input off; until then it is on.
        _g.World.Scenes.SceneUnloaded += s => events.Add("unloaded " + s.Name + (GameManager.InputEnabled ? "" : " after start"));
        _g.World.Scenes.SceneLoaded += (s, _) => events.Add("loaded " + s.Name);
        var loading = _g.List.LoadingScreen!;
        var fills = new List<float>();
        var inputDuringLoad = false;
        var started = false;
        SettingsManager.SaveSetting(SettingsManager.MusicKey, false);

        _g.Travel(Ranch.ranch2, () =>
        {
            // Travel keeps stepping until the screens have settled, and frames after the load
            // would mix the reset bar and the returned input into the samples.
            if (!GameManager.IsLoading) return;
            fills.Add(loading.ProgressBar!.FillAmount);
            // Latches at the first frame with input off. From then on a single frame with input on
            // during the load is a failure.
            started |= !GameManager.InputEnabled;
            inputDuringLoad |= started && GameManager.InputEnabled;
        });

        Assert.Equal(new[] { "unloaded ranch1", "loaded ranch2" }, events);
        Assert.Equal("ranch2", _g.World.Scenes.ActiveScene.Name);
        Assert.False(inputDuringLoad);
        // Equal to its own sorted copy means that the bar never runs backwards; the next check
        // wants at least three values between empty and full, so a bar that jumps from 0 to 1
        // fails.
        Assert.Equal(fills.Order(), fills);
        Assert.True(fills.Count(f => f is > 0f and < 1f) >= 3, string.Join(", ", fills));
        Assert.False(loading.IsDisplayed);
        Assert.Equal(LoadingScreen.ResetText, loading.TextMesh!.Value);
        // The settings are read again once the ranch is in: the music switched off in the preferences is muted.
        Assert.True(AudioManager.Instance!.IsMuted(Channels.Music));
    }

    [Fact]
    public void TravelAskedForAgainWhileLoadingOrToNoRanchIsIgnored()
    {
        SeedPlayed();
        _g.BootToPlay();

        // A number that names no ranch must not start a load at all.
        GameManager.LoadLevel((Ranch)42);
        Assert.False(GameManager.IsLoading);
        GameManager.LoadLevel(Ranch.ranch2);
        // Asked for in the same frame as ranch2, so the first request has to win and the second
        // one is only logged.
        GameManager.LoadLevel(Ranch.ranch3);
        _g.RunUntil(() => !GameManager.IsLoading);
        _g.World.Run(30);

        Assert.Equal("ranch2", _g.World.Scenes.ActiveScene.Name);
        Assert.Null(_g.LoadedRanch("ranch3"));
        Assert.Equal(Ranch.ranch2, _g.Save.PlayerSave.LastLevelVisited);
        Assert.True(_g.T.Log.Contains("travel to ranch3 ignored"));
    }

    // ---- leaving the application ----

    public static TheoryData<string, bool> LeaveEvents => new()
    {
        { "pause", true }, { "resume", false }, { "focus lost", true }, { "focus back", false }, { "quit", true },
    };

    /// <summary>
    /// Only the events that take the player away may stamp and save; coming back must leave the
    /// file as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeaveEvents))]
    public void GoingAwayStampsTheCurrentRanchAndWritesTheSave(string what, bool stamps)
    {
        SeedPlayed();
        _g.BootToPlay();
        _g.T.Clock.Advance(TimeSpan.FromMinutes(7));
        // Changed in memory only, so the file tells whether a save was written: 123 if it was, the
        // seeded 0 if not.
        _g.Save.PlayerSave.Money = 123;

        switch (what)
        {
            case "pause": _g.World.SendApplicationPause(true); break;
            case "resume": _g.World.SendApplicationPause(false); break;
            case "focus lost": _g.World.SendApplicationFocus(false); break;
            case "focus back": _g.World.SendApplicationFocus(true); break;
            default: _g.World.Quit(); break;
        }

        var disk = OnDisk();
        Assert.Equal(stamps ? _g.T.Clock.UtcNow.Ticks : _stamp.Ticks, RanchRecord(disk, Ranch.ranch1).LevelLeftTimestamp.Ticks);
        Assert.Equal(stamps ? 123 : 0, disk.PlayerSave.Money);
    }

    [Fact]
    public void QuitSavesOnceByWhicheverRouteHearsIt()
    {
        SeedPlayed();
        _g.BootToPlay();
        var path = _g.Save.SaveFileConfig.GetFilePath();
        // The quit is heard even when the game manager's object is switched off.
        GameManager.Instance!.GameObject.SetActive(false);
        _g.T.Clock.Advance(TimeSpan.FromMinutes(2));

        var pause = _g.Menus.GetMenu<PauseMenu>()!;
        pause.ShowImmediately();
        pause.QuitButton!.Click();

        Assert.True(_g.World.IsQuitting);
        Assert.Equal(_g.T.Clock.UtcNow.Ticks, RanchRecord(OnDisk(), Ranch.ranch1).LevelLeftTimestamp.Ticks);
        // With the file deleted, any further save would create it again. The two calls that follow
        // are other routes to the quit save, and neither may write a second time.
        File.Delete(path);
        GameManager.SaveOnQuit();
        _g.World.Quit();
        Assert.False(File.Exists(path));
    }

    // ---- Esc ----

    private void PressEscape(int framesAfter = 30)
    {
        // Holds Esc for one step and then releases it with an empty sample, so that the next call
        // counts as a new press. The frames after it give the menus time to open or close.
        var sample = new InputSample();
        sample.KeysDown[(int)Key.Escape] = true;
        var input = _g.World.State<InputState>();
        input.Apply(sample);
        _g.World.Step(1f / 60f);
        input.Apply(new InputSample());
        _g.World.Run(framesAfter);
    }

    [Fact]
    public void EscapeTogglesThePauseMenuDuringPlayButNotOnTheTitleOrWhileLoading()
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

        // Calls LoadLevel directly, because the fixture's Travel would return only after the load.
        // One frame after the key keeps the check inside the load.
        GameManager.LoadLevel(Ranch.ranch2);
        PressEscape(framesAfter: 1);
        Assert.True(GameManager.IsLoading);
        Assert.False(pause.IsDisplayed);
    }

    [Fact]
    public void EscapeOverAMenuWithACloseButtonClosesThatMenuAndGivesThePlayBackInsteadOfPausing()
    {
        SeedPlayed(save => save.GetRanchSave(Ranch.ranch2).CompleteFlag = true);
        _g.BootToPlay();
        var pause = _g.Menus.GetMenu<PauseMenu>()!;
        var select = _g.Menus.GetMenu<LevelSelectMenu>()!;
        select.Show();
        _g.World.Run(30);
        Assert.True(select.IsShownOrAlmost);
        // The open menu holds the player's input, so closing it by Esc must also hand the input
        // back, without the pause menu opening on the same press.
        Assert.False(GameManager.InputEnabled);

        PressEscape();
        Assert.False(select.IsDisplayed);
        Assert.False(pause.IsDisplayed);
        Assert.True(GameManager.InputEnabled);

        // With nothing left open, the next Esc pauses as before.
        PressEscape();
        Assert.True(pause.IsShownOrAlmost);
    }
}

/// <summary>A click shorter than a frame starts the game from the title, through the real input path, once.</summary>
public sealed class QuickClickBootTests : IDisposable
{
    private readonly BootFixture _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// A mouse click and the Enter key must both work, each given only as a tap, with nothing held
    /// down.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("enter")]
    public void AOneFrameTapOnTheTitleStartsPlay(string how)
    {
        _g.BootToTitle();
        var sample = new Hoofhaven.Engine.Input.InputSample { PointerPosition = new System.Numerics.Vector2(640, 500) };
        // Down and up again before the frame was read: no held state, only the tap.
        if (how == "click") sample.ButtonsTapped[(int)MouseButton.Left] = true;
        else sample.KeysTapped[(int)Key.Enter] = true;
        for (var frame = 0; frame < 30; frame++)
        {
            _g.World.State<InputState>().Apply(sample);
            // Clears the tap after it was applied, so only the first of the 30 frames carries it;
            // the rest show that one tap is enough to start play.
            sample.ClearEdges();
            _g.World.Step(1f / 60f);
        }
        Assert.True(_g.Title.GameStarted);
        Assert.True(GameManager.IsPlaying);
    }
}
