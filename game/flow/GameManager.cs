using System.Collections;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Ads;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;
using Hoofhaven.Toolkit.Menus;
using Hoofhaven.Toolkit.RemoteConfig;
using Ranch = Hoofhaven.Game.Save.Ranch;
using LevelManager = Hoofhaven.Toolkit.Levels.LevelManager;

namespace Hoofhaven.Game.Flow;

/*
 * The top-level flow: load the save, bring the last ranch in behind the splash, show the title,
 * start play on the first touch, travel between ranches through the loading screen, offer the
 * money made while away, and stamp and save whenever the application goes away.
 *
 * The offline income is claimed, not merely shown: the tip jars are emptied and the leave time
 * stamped only when the player takes the money, so quitting with the popup open keeps it for
 * next time and one absence is never paid twice. While the popup is up the world takes no input,
 * whatever else asks for it; a clock set back earns nothing rather than eating into the jars.
 */
public sealed class GameManager : Singleton<GameManager>
{
    public const float StartLevelDelay = 0.5f;
    public const TutorialFlags FirstTutorial = TutorialFlags.ftue_barn;

    private sealed class FlowState
    {
        public LoadingScreen? LoadingScreen;
        public TitleScreen? TitleScreen;
        public SplashScreen? SplashScreen;
        public ClaimPassiveIncomePopup? ClaimPopup;
        public HUD? Hud;
        public bool InputRequested;
        public bool InputEnabled;
        public bool Loading;
        public bool Started;
        public bool SaveLoaded;
        public bool SavedOnQuit;
        public Ranch? PendingClaim;
        public int PendingPassive;
        public int ShownClaim;
        public Ranch Place = Ranch.none;
        public Ranch CameFrom = Ranch.none;
        public readonly Action OnTravelStart = TravelStarted;
        public readonly Action<float> OnTravelProgress = TravelProgress;
        public readonly Action OnTravelFinish = TravelFinished;
    }

    private static FlowState S => World.Current.State<FlowState>();

    /// <summary>The ranch loaded at start: the one last visited.</summary>
    public Ranch StartLevel = Ranch.ranch1;

    /// <summary>Whether player input is enabled (never while the offline-income popup is up).</summary>
    public static bool InputEnabled => World.HasCurrent && S.InputEnabled;
    /// <summary>A ranch is loading (at start or on travel).</summary>
    public static bool IsLoading => World.HasCurrent && S.Loading;
    /// <summary>Play has started from the title and no ranch is loading.</summary>
    public static bool IsPlaying => World.HasCurrent && S.Started && !S.Loading;
    /// <summary>Where the player is: a ranch or the hub (none before the first ranch loads).</summary>
    public static Ranch CurrentPlace => World.HasCurrent ? S.Place : Ranch.none;
    /// <summary>The place the player last left (at start the ranch before the one last visited), which picks his entrance.</summary>
    public static Ranch CameFrom => World.HasCurrent ? S.CameFrom : Ranch.none;
    /// <summary>The offline-income popup is waiting for its claim.</summary>
    public static bool IsClaimPending => World.HasCurrent && S.PendingClaim != null;

    protected override void Start()
    {
        var s = S;
        var menus = MenuManager.Instance;
        if (menus == null) Log.Error("GameManager : no menu manager; the game runs without screens.");
        else
        {
            var list = menus.MenuList;
            s.LoadingScreen = list.LoadingScreen;
            s.TitleScreen = list.TitleScreen;
            s.SplashScreen = list.SplashScreen;
            s.ClaimPopup = list.ClaimPassiveIncomePopup;
            s.Hud = list.HUD;
        }
        if (s.TitleScreen != null) s.TitleScreen.OnStartGame += StartGame;
        if (s.ClaimPopup != null) s.ClaimPopup.OnClaim += Claim;
        if (s.Hud != null)
        {
            s.Hud.MoneySource = static () => SaveManager.SaveData.PlayerSave.Money;
            s.Hud.ShowHorsedex = static () => RemoteConfigsManager.ShowHorsedex;
        }

        SaveManager.LoadFromDisk();
        s.SaveLoaded = true;
        StartLevel = PlayableOrFirst(SaveManager.SaveData.PlayerSave.LastLevelVisited);
        s.Place = StartLevel;
        s.CameFrom = SaveManager.SaveData.PlayerSave.PreviousLevelVisited;
        StartCoroutine(StartLevelRoutine());
    }

    protected override void OnDestroy()
    {
        var s = World.State<FlowState>();
        if (s.TitleScreen != null) s.TitleScreen.OnStartGame -= StartGame;
        if (s.ClaimPopup != null) s.ClaimPopup.OnClaim -= Claim;
        base.OnDestroy();
    }

    // A damaged save may name the hub or no ranch at all; the game then starts on the first ranch.
    private static Ranch PlayableOrFirst(Ranch level)
    {
        if (level is >= Ranch.ranch1 and <= Ranch.ranch7) return level;
        Log.Warning($"GameManager : the save names {(int)level} as the last ranch visited; starting on ranch1.");
        SaveManager.SaveData.PlayerSave.LastLevelVisited = Ranch.ranch1;
        return Ranch.ranch1;
    }

    private IEnumerator StartLevelRoutine()
    {
        var s = S;
        s.Loading = true;
        s.SplashScreen?.ShowImmediately(null, closeShownMenus: true);
        yield return new WaitForSeconds(StartLevelDelay);

        var levels = LevelManager.Instance;
        if (levels == null)
        {
            Log.Error("GameManager : no level manager; the start ranch can not load.");
            yield break;
        }
        levels.LoadLevel((int)StartLevel, () => S.SplashScreen?.ShowImmediately(null, closeShownMenus: false), null, StartLevelLoaded, autoUnload: true);
    }

    private static void StartLevelLoaded()
    {
        var s = S;
        s.Loading = false;
        // The title comes in once the splash has gone, so the two never show at once.
        var title = s.TitleScreen;
        if (title != null) title.IsInteractable = true;
        if (s.SplashScreen != null) s.SplashScreen.Hide(() => title?.Show());
        else title?.Show();
        AudioManager.Instance?.Play(Music.BGM);
        EnableInput();
    }

    /// <summary>Leaves the title and starts play; the title calls it on its first touch.</summary>
    public void StartGame()
    {
        var s = S;
        if (s.Started) return;
        s.Started = true;
        s.TitleScreen?.Hide();
        // The counter and the side buttons come with play; the title shows the logo alone.
        s.Hud?.Show();
        SaveManager.LoadFromDisk();
        EnableInput();
        var save = SaveManager.SaveData;
        if (!save.FTUESave.Complete)
        {
            TutorialManager.StartTutorial(FirstTutorial, save.FTUESave.Step);
            return;
        }
        AdsManager.ShowBanner();
        if (BoxAdPacing.Earned(save.GetRanchSave(Ranch.ranch1).BoxesBought)) AdsManager.StartShowingInters();
        CheckOfflineIncome();
    }

    // ---- input ----

    public static void EnableInput()
    {
        S.InputRequested = true;
        ApplyInput();
    }

    public static void DisableInput()
    {
        S.InputRequested = false;
        ApplyInput();
    }

    private static void ApplyInput()
    {
        var s = S;
        s.InputEnabled = s.InputRequested && s.PendingClaim == null;
        PlayerInputGate.Enabled = s.InputEnabled;
        foreach (var joystick in World.Current.FindObjectsOfType<VirtualJoystick>(includeInactive: true))
        {
            if (s.InputEnabled) joystick.Activate(false);
            else joystick.Deactivate(false);
        }
    }

    // ---- offline income ----

    /// <summary>The money waiting on a ranch: its tip jars plus what it earned while away.</summary>
    public static int OfflineIncome(RanchSave ranch) => Waiting(ranch, ranch.ComputePassiveIncome());

    private static int Waiting(RanchSave ranch, int passive) =>
        (int)Math.Clamp((long)ranch.GetMoneyInLevel(false) + Math.Max(0, passive), 0, int.MaxValue);

    /// <summary>Offers the current ranch's waiting money in the popup when there is any.</summary>
    public static void CheckOfflineIncome()
    {
        var s = S;
        var ranch = SaveManager.SaveData.GetCurrentRanchSave();
        var passive = Math.Max(0, ranch.ComputePassiveIncome());
        var amount = Waiting(ranch, passive);
        if (amount <= 0) return;
        if (s.ClaimPopup == null)
        {
            Log.Warning($"GameManager : {amount} is waiting on {ranch.Level} but there is no claim popup.");
            return;
        }
        s.PendingClaim = ranch.Level;
        s.PendingPassive = passive;
        s.ShownClaim = amount;
        ApplyInput();
        s.ClaimPopup.Show();
        s.ClaimPopup.Setup(amount);
    }

    // The jars may change while the popup waits (a pile picked up, a tip dropped): the popup shows
    // what the claim would pay now.
    protected override void Update()
    {
        var s = S;
        if (s.PendingClaim is not { } level || s.ClaimPopup == null) return;
        var amount = Waiting(SaveManager.SaveData.GetRanchSave(level), s.PendingPassive);
        if (amount == s.ShownClaim) return;
        s.ShownClaim = amount;
        s.ClaimPopup.Setup(amount);
    }

    /*
     * The claim is one change of the save: the jars are read and emptied and the wallet credited in
     * memory, then the file is written once, so a crash leaves the money either all in the jars or
     * all in the wallet. The jars are read now, not when the popup opened: a pile picked up meanwhile
     * was paid already. The income earned while away is the one computed when the popup opened.
     */
    private static void Claim(int shownAmount)
    {
        var s = S;
        if (s.PendingClaim is not { } level) return;
        s.PendingClaim = null;
        s.ClaimPopup?.Hide();
        var save = SaveManager.SaveData;
        var ranch = save.GetRanchSave(level);
        var amount = Waiting(ranch, s.PendingPassive);
        // The piles' money is in the claim, so they go without paying.
        foreach (var pile in World.Current.FindObjectsOfType<MoneyRewarder>())
            if (pile.Ranch == level) pile.Disappear(writeFile: false);
        ranch.ResetTipJars();
        ranch.LeaveLevel();
        // The live wallet writes its amount over the record on its next save, so a claim goes
        // through it when the player is about; otherwise straight into the record.
        var wallet = World.Current.FindObjectOfType<Wallet>();
        if (wallet != null)
        {
            wallet.GainMoney(amount);
            wallet.Save();
        }
        else save.PlayerSave.Money = (int)Math.Min(int.MaxValue, (long)Math.Max(0, save.PlayerSave.Money) + amount);
        SaveManager.SaveToDisk();
        AudioManager.Instance?.Play(SFX.MoneyGet);
        HapticsManager.Haptic(HapticTypes.Success);
        GameAnalytics.IncomeClaimed(amount, level.ToString());
        ApplyInput();
    }

    // Travel closes an unclaimed popup without paying; the money stays in the records for later.
    private static void DropPendingClaim()
    {
        var s = S;
        if (s.PendingClaim == null) return;
        s.PendingClaim = null;
        s.ClaimPopup?.HideImmediately();
        ApplyInput();
    }

    // ---- travel ----

    /// <summary>Travels to another ranch (or the hub) through the loading screen.</summary>
    public static void LoadLevel(Ranch level)
    {
        var s = S;
        if (level != Ranch.hub && level is < Ranch.ranch1 or > Ranch.ranch7)
        {
            Log.Warning($"GameManager : {(int)level} is not a ranch; travel ignored.");
            return;
        }
        if (s.Loading)
        {
            Log.Warning($"GameManager : a ranch is already loading; travel to {level} ignored.");
            return;
        }
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            Log.Error($"GameManager : no level manager; can not travel to {level}.");
            return;
        }
        s.Loading = true;
        s.LoadingScreen?.Show();

        if (TutorialManager.Active(TutorialFlags.level_unlocked_portal)) TutorialManager.CompleteStep(TutorialStepIds.LevelPortal);
        if (TutorialManager.Active(TutorialFlags.level_unlocked_menu)) TutorialManager.CompleteStep(TutorialStepIds.LevelMenu);
        var save = SaveManager.SaveData;
        if (save.FTUESave.Complete) TutorialManager.ResetTutorials();

        // The hub keeps no record: a visit there is still time on the ranch before it, whose leave
        // time is stamped when the player goes on to a ranch.
        if (level != Ranch.hub)
        {
            StampLeave(save.GetCurrentRanchSave());
            save.PlayerSave.PreviousLevelVisited = save.PlayerSave.LastLevelVisited;
            save.PlayerSave.LastLevelVisited = level;
            SaveManager.SaveToDisk();
            GameAnalytics.RanchVisited(level.ToString());
        }
        s.CameFrom = s.Place;
        s.Place = level;
        DropPendingClaim();
        // The ranch swaps only once the loading screen fully covers it.
        if (s.LoadingScreen != null && s.LoadingScreen.State == Menu.States.Show)
            s.LoadingScreen.Show(() => levels.LoadLevel((int)level, s.OnTravelStart, s.OnTravelProgress, s.OnTravelFinish, autoUnload: true));
        else levels.LoadLevel((int)level, s.OnTravelStart, s.OnTravelProgress, s.OnTravelFinish, autoUnload: true);
    }

    private static void TravelStarted() => DisableInput();

    private static void TravelProgress(float progress) => S.LoadingScreen?.UpdateProgress(progress);

    private static void TravelFinished()
    {
        var s = S;
        s.Loading = false;
        s.LoadingScreen?.Hide();
        SettingsManager.LoadSettings();
        if (s.Place == Ranch.hub) { }
        else if (SaveManager.SaveData.FTUESave.Complete) CheckOfflineIncome();
        else if (!TutorialManager.Active(FirstTutorial)) TutorialManager.StartTutorial(FirstTutorial, 0);
        EnableInput();
    }

    // ---- leaving the application ----

    // A ranch whose popup is still unclaimed keeps its old stamp, so its absence is offered again.
    private static void StampLeave(RanchSave ranch)
    {
        if (S.PendingClaim != ranch.Level) ranch.LeaveLevel();
    }

    /// <summary>Stamps the current ranch's leave time and writes the save (pause, focus loss, quit).</summary>
    public static void LeaveAndSave()
    {
        if (!S.SaveLoaded) return;
        StampLeave(SaveManager.SaveData.GetCurrentRanchSave());
        SaveManager.SaveToDisk();
    }

    /// <summary>The quit save; runs once per world however the quit is heard.</summary>
    public static void SaveOnQuit()
    {
        var s = S;
        if (s.SavedOnQuit || !s.SaveLoaded) return;
        s.SavedOnQuit = true;
        LeaveAndSave();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) LeaveAndSave();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) LeaveAndSave();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SaveOnQuit();
    }
}
