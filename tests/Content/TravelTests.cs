/*
 * Seeds a save, boots the game through the fixture, then drives it by changing save records,
 * clicking menu buttons or calling the fixture's Travel, and checks what the world shows.
 * Completing one ranch is what opens the next, so many tests begin by setting a CompleteFlag.
 * Unlock shows, the first-visit flight and the hub tour run through the static CoroutineQueue, and
 * tests wait for it to fall idle before they read the end state. Seeding belongs before the boot;
 * a flag set afterwards is a change during play and sets off the unlock show.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Hoofhaven.Content.Levels;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Travel;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Menus;
using Ranch = Hoofhaven.Game.Save.Ranch;

namespace Hoofhaven.Tests.Content;

/// <summary>Travel between the ranches on the real game booted headless: portals, the ranch select menu, entrances, first visits and the hub.</summary>
public sealed class TravelTests : IDisposable
{
    private readonly BootFixture _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Seeds a save that is past the tutorial. The extra step runs last, so a test can override
    /// what is set here.
    /// </summary>
    private void SeedPlayed(Action<SaveFile>? more = null) => _g.Seed(save =>
    {
        save.FTUESave.Complete = true;
        // Left just now: nothing is waiting on arrival unless a test puts it there.
        foreach (var r in new[] { Ranch.ranch1, Ranch.ranch2, Ranch.ranch3 }) save.GetRanchSave(r).LevelLeftTimestamp = _g.T.Clock.UtcNow;
        more?.Invoke(save);
    });

    /// <summary>
    /// Sets Visited as well as the flag, so these ranches count as already seen; a test about first
    /// visits sets CompleteFlag alone.
    /// </summary>
    private static void Complete(SaveFile save, params Ranch[] ranches)
    {
        foreach (var r in ranches)
        {
            save.GetRanchSave(r).CompleteFlag = true;
            save.GetRanchSave(r).Visited = true;
        }
    }

    /// <summary>
    /// Writes a private field by its name, so renaming that field breaks this at run time and not
    /// when compiling.
    /// </summary>
    private static void SetMode(int mode) =>
        typeof(RemoteConfigsManager).GetField("_levelSelectMode", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(RemoteConfigsManager.Current, mode);

    /// <summary>
    /// Searches the world on each call, so it finds the portals of the place now loaded; it throws
    /// unless exactly one has the name. A portal kept in a variable has to be fetched again after a
    /// restart.
    /// </summary>
    private LevelPortal Portal(string id) => _g.World.FindObjectsOfType<LevelPortal>().Single(p => p.GameObject.Name == id);
    private LevelSelectButton Button => _g.World.FindObjectOfType<LevelSelectButton>()!;
    private LevelSelectMenu Menu => _g.Menus.GetMenu<LevelSelectMenu>()!;
    private Vector3 PlayerAt => _g.World.FindObjectOfType<Player>()!.Transform.Position;
    /// <summary>
    /// Counts 60 frames to the second and drops any fraction: 0.5 runs 30 frames.
    /// </summary>
    private void Seconds(float s) => _g.World.Run((int)(s * 60));

    /// <summary>
    /// Takes the expected spot from the level data itself, so moving an entrance there needs no
    /// change here.
    /// </summary>
    private static Vector3 Placed(string level, string id)
    {
        var o = LevelCatalog.Read(LevelFile.DefaultFolder, level)!.Objects.Single(x => x.Id == id);
        return o.PositionVector;
    }

    /// <summary>
    /// Compares X and Z and ignores height. For an expected (5, 0, -3), a player at (5.3, 1, -3.4)
    /// is 0.5 away and passes the 0.6 limit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector2.Distance(new(expected.X, expected.Z), new(actual.X, actual.Z)) < 0.6f, $"{what}: {actual}, expected {expected}");

    // ---- portals and the map button ----

    [Fact]
    public void TheFirstRanchCompletedInPlayOpensItsPortalWithAShowAndTheButtonBouncesSixTimesAndARestartOpensThemSilently()
    {
        SeedPlayed();
        _g.BootToPlay();
        var portal = Portal("portal_ranch2");
        Assert.False(portal.IsUnlocked);
        Assert.False(portal.Canvas!.ActiveSelf);
        Assert.False(portal.Detector!.GameObject.ActiveSelf);
        Assert.False(Button.Button!.GameObject.ActiveSelf);
        Assert.True(Portal("portal_hub").IsUnlocked == false);

        // Changes the live save, as finishing the ranch in play would; the portal takes notice in
        // the frames that follow.
        _g.Save.GetRanchSave(Ranch.ranch1).CompleteFlag = true;
        Seconds(0.5f);
        // The camera is flying to the gate; input is off and the gate still shut.
        Assert.True(portal.ShowStarted);
        Assert.True(CoroutineQueue.PlayingCoroutine);
        Assert.False(GameManager.InputEnabled);
        Assert.False(portal.IsUnlocked);
        // The crossroads opens with the second ranch: its portal's show follows.
        _g.RunUntil(() => Portal("portal_hub").IsUnlocked && !CoroutineQueue.PlayingCoroutine, maxFrames: 1200);

        Assert.True(portal.IsUnlocked);
        Assert.Equal(LevelPortal.GateAngle, portal.GateObject!.Transform.LocalEulerAngles.Y, 1);
        Assert.True(portal.Canvas.ActiveSelf);
        Assert.True(portal.Detector.GameObject.ActiveSelf);
        Assert.True(TutorialManager.Active(TutorialFlags.level_unlocked_portal));
        Assert.True(GameManager.InputEnabled);
        Assert.True(Button.Button.GameObject.ActiveSelf);
        // Long enough for the limited run of bounces to end by itself, with no click on the
        // button.
        Seconds(10f);
        Assert.False(Button.IsBouncing);
        Assert.Equal(LevelSelectButton.BothModeBounces, Button.BouncesDone);

        // The same unlocked state now comes from the save, so the gate must be open with no show,
        // tutorial message or bouncing.
        _g.T.Restart();
        _g.BootToPlay();
        portal = Portal("portal_ranch2");
        Assert.True(portal.IsUnlocked);
        Assert.False(portal.ShowStarted);
        Assert.False(TutorialManager.Active(TutorialFlags.level_unlocked_portal));
        Assert.True(Button.IsUnlocked);
        Assert.False(Button.IsBouncing);
    }

    [Fact]
    public void WithTheMenuAloneThePortalsStayShutTheButtonBouncesUntilClickedAndTheMenuWaitsForARanchToBePicked()
    {
        SeedPlayed();
        // Set before the boot, so the portals and the button start up in this mode.
        SetMode(LevelSelectButton.MenuOnlyMode);
        _g.BootToPlay();

        _g.Save.GetRanchSave(Ranch.ranch1).CompleteFlag = true;
        // Longer than the 10 seconds after which the bouncing has ended in the other mode, so a
        // button still bouncing here is waiting for its click.
        Seconds(12f);
        Assert.False(Portal("portal_ranch2").IsUnlocked);
        Assert.False(Portal("portal_ranch2").ShowStarted);
        Assert.True(TutorialManager.Active(TutorialFlags.level_unlocked_menu));
        Assert.True(Button.IsBouncing);

        Button.Button!.Click();
        Assert.False(Button.IsBouncing);
        _g.RunUntil(() => Menu.State == Hoofhaven.Toolkit.Menus.Menu.States.Shown);
        // In this mode Close has no effect: half a second later the menu is still shown, and only
        // picking a ranch ends it.
        Menu.Close();
        Seconds(0.5f);
        Assert.Equal(Hoofhaven.Toolkit.Menus.Menu.States.Shown, Menu.State);

        // A locked row has no LevelSelectMenuItem, so its lookup gives null and has to be passed
        // over.
        var go = Menu.Items.Select(i => i.GetComponent<LevelSelectMenuItem>()).Single(i => i?.Level == Ranch.ranch2)!.GoButton!;
        go.Click();
        _g.RunUntil(() => !GameManager.IsLoading && BootFixture.Settled(_g.List.LoadingScreen));
        Assert.NotNull(_g.LoadedRanch("ranch2"));
        Assert.False(TutorialManager.Active(TutorialFlags.level_unlocked_menu));
        Assert.Empty(Menu.Items);
    }

    [Fact]
    public void AQueuedUnlockShowWhosePortalATravelUnloadedIsDropped()
    {
        SeedPlayed();
        _g.BootToPlay();
        // Something else holds the queue while the ranch completes.
        CoroutineQueue.Enqueue(Hold(3f));
        Seconds(0.1f);
        _g.Save.GetRanchSave(Ranch.ranch1).CompleteFlag = true;
        Seconds(0.1f);
        // True though the hold is still running: ShowStarted already says yes when the show is
        // queued, not when it plays.
        Assert.True(Portal("portal_ranch2").ShowStarted);
        // Throws away earlier haptics, so a Success found at the end could only come from the
        // dropped show.
        _g.DrainHaptics();

        _g.Travel(Ranch.ranch3);
        _g.RunUntil(() => !CoroutineQueue.PlayingCoroutine && CoroutineQueue.QueuedCount == 0, maxFrames: 1200);
        Assert.False(TutorialManager.Active(TutorialFlags.level_unlocked_portal));
        Assert.DoesNotContain("Success", _g.DrainHaptics());
    }

    /// <summary>
    /// Does nothing but occupy the coroutine queue for the given time.
    /// </summary>
    private static IEnumerator Hold(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    // ---- entrances ----

    [Fact]
    public void ThePlayerArrivesAtTheEntranceOfThePlaceHeCameFromAndAtTheDefaultOneOtherwise()
    {
        SeedPlayed(save => Complete(save, Ranch.ranch1, Ranch.ranch2));
        _g.BootToPlay();
        Near(Placed("ranch1", "spawn_none"), PlayerAt, "first launch");

        (Ranch To, string Level, string Spawn)[] legs =
        {
            (Ranch.ranch2, "ranch2", "spawn_ranch1"),
            (Ranch.ranch3, "ranch3", "spawn_ranch2"),
            (Ranch.hub, "hub", "spawn_ranch3"),
            (Ranch.ranch1, "ranch1", "spawn_hub"),
            (Ranch.ranch2, "ranch2", "spawn_ranch1"),
            (Ranch.ranch1, "ranch1", "spawn_ranch2"),
        };
        foreach (var (to, level, spawn) in legs)
        {
            _g.Travel(to);
            Near(Placed(level, spawn), PlayerAt, $"{level} from {spawn}");
        }
        // The spawner logs when it finds no default entrance, so silence here means that no leg
        // had to fall back.
        Assert.DoesNotContain(_g.T.Log.Lines, l => l.Message.StartsWith("RanchPlayerSpawner"));
    }

    [Fact]
    public void ARanchWithoutADefaultEntranceKeepsItsOwnSpawnAndSaysSoOnce()
    {
        // Works on a copy of the level files, so that ranch1 can be stripped of its spawn points
        // without touching the shipped ones.
        var folder = Path.Combine(_g.T.Folder, "levels");
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(LevelFile.DefaultFolder, "*.json")) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        var ranch1 = LevelCatalog.Read(folder, "ranch1")!;
        ranch1.Objects.RemoveAll(o => o.Prefab == SpawnPointPrefab.PrefabId);
        // A spot chosen for this test, so arriving there shows that the level's own PlayerSpawn
        // was used.
        ranch1.PlayerSpawn = new[] { 5f, 0f, -3f };
        File.WriteAllText(Path.Combine(folder, "ranch1.json"), System.Text.Json.JsonSerializer.Serialize(ranch1, LevelFile.JsonOptions));
        _g.Seed(save => save.FTUESave.Complete = true);

        // Boots directly and not through the fixture, in order to pass the changed level folder.
        Hoofhaven.Content.Boot.GameBootstrap.Start(_g.World, new Hoofhaven.Content.Boot.GameBootOptions { RegisterModels = false, LevelFolder = folder });
        _g.RunUntil(() => _g.World.FindObjectOfType<Player>() != null && !GameManager.IsLoading);

        Near(new Vector3(5, 0, -3), PlayerAt, "authored spawn");
        // Exactly one error is expected: none would hide the gap in the level, and more would mean
        // that it is reported repeatedly.
        Assert.Single(_g.T.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("RanchPlayerSpawner : ranch1"));
    }

    // ---- money, the menu and offline income ----

    [Fact]
    public void TravelKeepsTheWalletTheMenuShowsEachRanchInItsStateAndTheRanchLeftEarnsWhileAway()
    {
        SeedPlayed(save =>
        {
            Complete(save, Ranch.ranch1);
            save.PlayerSave.Money = 480;
            // One worker earning 240 / 24 = 10 a minute on ranch1; 40 in a jar on ranch2.
            BootFixture.AddEarner(save.GetRanchSave(Ranch.ranch1), 240);
            BootFixture.AddTipJar(save.GetRanchSave(Ranch.ranch2), "jar", 40);
        });
        _g.BootToPlay();

        Button.Button!.Click();
        _g.RunUntil(() => Menu.State == Hoofhaven.Toolkit.Menus.Menu.States.Shown);
        var rows = Menu.Items;
        // One row for each ranch and none for the hub: ranch1 is where the player stands, ranch2
        // is open because ranch1 is complete, and ranch3 is locked.
        Assert.Equal(3, rows.Count);
        var here = rows[0].GetComponent<LevelSelectMenuItem>()!;
        var open = rows[1].GetComponent<LevelSelectMenuItem>()!;
        Assert.Null(rows[2].GetComponent<LevelSelectMenuItem>());
        Assert.StartsWith("Locked", rows[2].Name);
        Assert.True((here.IsCurrent, open.IsCurrent) == (true, false));
        Assert.True(here.PlayerAlreadyInLevelPanel!.PanelObject!.ActiveSelf && !here.LevelAvailablePanel!.PanelObject!.ActiveSelf);
        Assert.False(here.GoButton!.GameObject.ActiveSelf);
        Assert.Equal("1/10", here.PlayerAlreadyInLevelPanel!.HorsesUnlockedText!.Value);
        Assert.True(open.LevelAvailablePanel!.PanelObject!.ActiveSelf && open.GoButton!.GameObject.ActiveSelf);
        Assert.Equal("Snowy Ranch", open.LevelAvailablePanel!.LevelNameText!.Value);
        Assert.Equal("40", open.LevelAvailablePanel!.MoneyInLevelText!.Value);
        Assert.False(GameManager.InputEnabled);

        open.GoButton.Click();
        // Loading has begun as soon as the click returns, so the wait below can't end before the
        // travel has started.
        Assert.True(GameManager.IsLoading);
        _g.RunUntil(() => !GameManager.IsLoading && BootFixture.Settled(_g.List.LoadingScreen) && BootFixture.Settled(_g.Popup));
        Assert.NotNull(_g.LoadedRanch("ranch2"));
        Assert.Equal(480, _g.World.FindObjectOfType<Wallet>()!.Money);
        // The clock moves when the test advances it, so the time of leaving can be compared to the
        // tick.
        Assert.Equal(_g.T.Clock.UtcNow.Ticks, _g.Save.GetRanchSave(Ranch.ranch1).LevelLeftTimestamp.Ticks);

        // The jar of ranch2 is offered on arrival; the first-visit flight waits for the claim.
        Assert.Equal(40, _g.Popup.Amount);
        _g.Popup.ClaimButton!.Click();
        _g.RunUntil(() => !CoroutineQueue.PlayingCoroutine, maxFrames: 1200);
        // The 480 carried over plus the 40 from the jar.
        Assert.Equal(520, _g.Save.PlayerSave.Money);
        // Half an hour at 10 a minute makes the 300 that the save, the menu row and the popup must
        // all agree on.
        _g.T.Clock.Advance(TimeSpan.FromMinutes(30));
        Assert.Equal(300, _g.Save.GetRanchSave(Ranch.ranch1).GetMoneyInLevel(true));
        Button.Button!.Click();
        _g.RunUntil(() => Menu.State == Hoofhaven.Toolkit.Menus.Menu.States.Shown);
        var first = Menu.Items[0].GetComponent<LevelSelectMenuItem>()!;
        Assert.Equal("300", first.LevelAvailablePanel!.MoneyInLevelText!.Value);
        first.GoButton!.Click();
        _g.RunUntil(() => !GameManager.IsLoading && BootFixture.Settled(_g.List.LoadingScreen) && BootFixture.Settled(_g.Popup));
        Assert.Equal(300, _g.Popup.Amount);
        // The 300 is only on offer at this point; the wallet stays at 520 until it is claimed.
        Assert.Equal(520, _g.Save.PlayerSave.Money);
    }

    // ---- first visits ----

    [Fact]
    public void TheFirstVisitFlightPlaysOnceOnARanchAfterTheFirstAndNeverOnTheFirst()
    {
        // Sets only the flag and leaves Visited unset, so the missing flight on ranch1 isn't due
        // to an earlier visit.
        SeedPlayed(save => save.GetRanchSave(Ranch.ranch1).CompleteFlag = true);
        _g.BootToPlay();
        Seconds(1f);
        Assert.Equal(0, RanchCutscene.Played);

        _g.Travel(Ranch.ranch2);
        Seconds(0.5f);
        Assert.Equal(1, RanchCutscene.Played);
        Assert.False(GameManager.InputEnabled);
        Seconds(2f);
        // Input comes back while the camera still glides.
        Assert.True(GameManager.InputEnabled);
        Assert.True(CoroutineQueue.PlayingCoroutine);
        _g.RunUntil(() => !CoroutineQueue.PlayingCoroutine, maxFrames: 600);
        Assert.True(_g.List.HUD!.IsDisplayed);
        // Reads the file back from disk, to show that the visit was saved and not just noted in
        // memory.
        var disk = (SaveFile)Hoofhaven.Toolkit.Save.SerializationManager.LoadFromJson(_g.Save.SaveFileConfig.GetFilePath(), typeof(SaveFile))!;
        Assert.True(disk.Ranches.Last(r => r.Level == Ranch.ranch2).Visited);

        // Leaves and comes back; a second visit must not raise the count above 1.
        _g.Travel(Ranch.ranch1);
        _g.Travel(Ranch.ranch2);
        Seconds(2f);
        Assert.Equal(1, RanchCutscene.Played);
        _g.T.Restart();
        _g.BootToPlay();
        Seconds(2f);
        // The count begins again at zero after a restart, so 0 means that the stored visit kept
        // the flight from playing.
        Assert.Equal(0, RanchCutscene.Played);
    }

    [Fact]
    public void TheHubTourPlaysOnTheFirstVisitOnlyAndItsGatesFollowTheRanchRecords()
    {
        SeedPlayed(save => Complete(save, Ranch.ranch1));
        _g.BootToPlay();
        _g.Travel(Ranch.hub);
        Seconds(0.5f);
        Assert.False(GameManager.InputEnabled);
        _g.RunUntil(() => !CoroutineQueue.PlayingCoroutine, maxFrames: 900);
        Assert.Equal(HubGuide.TourDone, _g.Save.FTUESave.HubStep);
        Assert.True(GameManager.InputEnabled);
        Seconds(0.5f);
        Assert.Equal(HubGuide.WelcomeMessage, _g.List.TutorialPanel!.TutorialMessageText!.Value);
        // A gate opens when the ranch before it is complete: with only ranch1 done, ranch2 is open
        // and ranch3 is shut.
        Assert.Equal((true, true, false), (Portal("gate_ranch1").IsUnlocked, Portal("gate_ranch2").IsUnlocked, Portal("gate_ranch3").IsUnlocked));

        _g.Travel(Ranch.ranch1);
        _g.Travel(Ranch.hub);
        Seconds(0.5f);
        // On the second visit input is on and the queue is idle half a second after arrival, where
        // the first visit had input off for the tour.
        Assert.True(GameManager.InputEnabled);
        Assert.False(CoroutineQueue.PlayingCoroutine);

        // A hub ranch is bought exactly when its ranch is open, whatever was kept in memory.
        var data = new HubRanchData { Ranch = Ranch.ranch3 };
        data.TryLoadDataFromSave();
        Assert.False(data.Bought);
        _g.Save.GetRanchSave(Ranch.ranch2).CompleteFlag = true;
        data.TryLoadDataFromSave();
        Assert.True(data.Bought && data.Unlockable);
    }
}
