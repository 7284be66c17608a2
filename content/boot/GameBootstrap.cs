using System.Numerics;
using Hoofhaven.Content.Breeding;
using Hoofhaven.Content.Horses;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Models;
using Hoofhaven.Content.Tutorials;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Game;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Input.TouchInput;
using Hoofhaven.Toolkit.Levels;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Content.Boot;

public sealed class GameBootOptions
{
    /// <summary>Where the level files are; the shipped ones by default.</summary>
    public string? LevelFolder;
    /// <summary>Builds the game's models into the world's model library (a window needs them, headless runs need not).</summary>
    public bool RegisterModels = true;
    /// <summary>Starts play as soon as the title is up, as its first touch would (scripted runs and pictures).</summary>
    public bool AutoStart;
}

/// <summary>What <see cref="GameBootstrap.Start"/> set up.</summary>
public sealed record GameBoot(int BootIndex, int MainIndex, LevelSequenceByLoopAndHub Levels, SceneOperation? BootLoad);

/*
 * The game's entry: the build list is "Boot" (0), "Main" (1), then the hub and the ranches.
 * Start registers them, creates the automatic singletons, hooks the quit save and begins loading
 * the boot scene; stepping the world does the rest (boot → Main → start ranch → title).
 */
public static class GameBootstrap
{
    public static GameBoot Start(World world, GameBootOptions? options = null)
    {
        options ??= new GameBootOptions();
        world.MakeCurrent();
        if (world.Scenes.BuildCount > 0)
            Log.Warning($"GameBootstrap : the build list already holds {world.Scenes.BuildCount} scenes; \"Boot\" is not at index 0.");
        // Layer names first: prefabs and masks built from here on may look a layer up by name.
        GameLayers.Register();
        // The desktop game has no ad network: no banner and no interstitial (their continuations run
        // at once); rewarded bonuses stay, offered by choice.
        Advertisement.DefaultBuild = BuildType.UA;
        LocalAdsSdk.CardLook = AdCardBuilder.Build;
        SingletonBootstrap.Run(world);
        if (options.RegisterModels) ModelCatalog.RegisterAll(world.State<ModelLibrary>());
        BoxTuningFile.Load(BoxTuning.Current);
        var props = GameModelIds.Current;
        props.MoneyBundle = ModelIds.MoneyBundle;
        props.Banknote = ModelIds.Banknote;
        props.ZoneRing = ModelIds.ZoneRing;
        props.ZoneSign = ModelIds.ZoneSign;

        var main = new MainSceneSource { AutoStart = options.AutoStart };
        var bootIndex = world.Scenes.Register(new BootSceneSource());
        var mainIndex = world.Scenes.Register(main);
        var levels = LevelCatalog.Register(world, options.LevelFolder);
        main.Levels = levels;

        // The host turns window close and SIGTERM into World.Quit; the save runs once either way.
        world.Quitting += () =>
        {
            world.MakeCurrent();
            GameManager.SaveOnQuit();
        };
        var load = world.Scenes.LoadSceneAsync(bootIndex, LoadSceneMode.Single);
        return new GameBoot(bootIndex, mainIndex, levels, load);
    }
}

/// <summary>The boot scene: one object carrying <see cref="GameInit"/>.</summary>
public sealed class BootSceneSource : ISceneSource
{
    public const string SceneName = "Boot";
    public string Name => SceneName;

    public IEnumerable<float> Build(Scene scene)
    {
        new GameObject("GameInit").AddComponent<GameInit>();
        yield return 1f;
    }
}

/// <summary>The persistent scene "Main": cameras, input, the player's spawner, tuning values, level manager, menus and the game manager.</summary>
public sealed class MainSceneSource : ISceneSource
{
    public const string SceneName = GameInit.MainSceneName;
    public string Name => SceneName;
    public LevelSequence? Levels { get; set; }
    public bool AutoStart { get; set; }

    public IEnumerable<float> Build(Scene scene)
    {
        PlayerRig.BuildMainCamera();
        var rig = PlayerRig.BuildCameraRig();
        PlayerRig.BuildCutsceneCamera();
        PlayerRig.BuildInput();
        // The screens hear a finger going down from the touch manager (the mouse on the desktop).
        var touches = TouchInputHandler.TOUCHMANAGER;
        touches.OnTouchDown -= RaiseTouchDown;
        touches.OnTouchDown += RaiseTouchDown;
        new GameObject("PlayerSpawner").AddComponent<PlayerSpawner>().Rig = rig;
        var remote = new GameObject("RemoteConfigs").AddComponent<RemoteConfigMaster>();
        RemoteConfigsManager.AddTo(remote);
        remote.Analytics = AnalyticsServices.Current.AsSink;
        // Ads pacing reads the tuning values in force; the activity count lives in the save.
        var tuning = ServiceTuning.Current;
        tuning.InterEvery = () => RemoteConfigsManager.InterEvery;
        tuning.ForcedInterDelay = () => RemoteConfigsManager.ForcedInterDelay;
        tuning.ReviewTimer = () => RemoteConfigsManager.ReviewTimer;
        AnalyticsManager.ActivityCounter = new SaveActivityCounter();
        var review = ReviewPromptTexts.Current;
        review.Title = "Enjoying Hoofhaven?";
        review.Body = "If you like looking after your ranch, a rating helps us a lot!";
        review.ThanksBody = "Thanks for your rating. Happy riding!";
        var levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        levels.LevelSequence = Levels;
        if (Levels == null) Log.Error("MainSceneSource : no level sequence; no ranch can load.");
        yield return 0.3f;

        var menus = MenuBuilder.BuildAll(new MenuBuildOptions { Desktop = true });
        // The stored settings apply before any music starts, and the drawer changes them.
        SettingsManager.LoadSettings();
        SettingsDrawerLink.Connect(menus.Settings);
        TutorialBuilder.Build();
        HorseModels.Install();
        var horses = HorseCatalogue.Load();
        if (menus.List.CustomizationMenu is { } styling) styling.Catalog = horses.Styles;
        var tracker = ActivityTracker.Instance;
        if (tracker != null) horses.ApplyTo(tracker);
        // Boxes bring in the roster's horses.
        HorseSpawners.Current = new CatalogueHorseSpawner(horses);
        // Breeding and the book read the same catalogue.
        BreedingCatalog.Horses = horses.Breeds;
        var breeding = BreedingFile.Load(horses.Breeds);
        BreedingCatalog.Data = breeding.Breed;
        // Found in the tree: the manager registers its menus only once the scene wakes.
        if (menus.Root.GetComponentInChildren<HorsedexMenu>(includeInactive: true) is { } book) book.Data = breeding.Book;
        yield return 0.8f;

        var game = new GameObject("GameManager");
        game.AddComponent<GameManager>();
        game.AddComponent<PauseInput>();
        // After the game manager has read the save: the book is built once per start.
        game.AddComponent<CollectionBookSetup>();
        if (AutoStart) game.AddComponent<AutoStartPlay>();
        // The review prompt counts open play from here and comes up only then, so it never
        // covers the title, a loading screen or a menu; its "Not now" closes it.
        // Not during the first-time tutorial: a new player is still finding their way.
        new GameObject("ReviewPrompt").AddComponent<ReviewPopupDisplayer>().CanShow = () => InOpenPlay(menus) && SaveManager.SaveData.FTUESave.Complete;
        yield return 1f;
    }

    private static void RaiseTouchDown(FingerTouch finger) =>
        TouchDownSource.Raise(new TouchPoint(finger.Id, ScreenPoints.ToWindow(finger.Current)));

    /// <summary>The ranch is in play with nothing over it but the HUD and the tutorial's hints.</summary>
    private static bool InOpenPlay(MenuTree menus)
    {
        if (!GameManager.IsPlaying || menus.Manager.IsBlocked) return false;
        var list = menus.List;
        return Hidden(list.TitleScreen) && Hidden(list.LoadingScreen) && Hidden(list.ClaimPassiveIncomePopup)
            && Hidden(list.SplashScreen) && Hidden(list.BlackScreen) && Hidden(list.CustomizationMenu) && Hidden(menus.Pause) && Hidden(menus.Settings)
            && Hidden(list.PlayerUpgradeMenu) && Hidden(list.HorseShop);
    }

    private static bool Hidden(Hoofhaven.Toolkit.Menus.Menu? menu) => menu == null || menu.State == Hoofhaven.Toolkit.Menus.Menu.States.Hidden;
}

/// <summary>Starts play once the title is up and touchable, without waiting for the touch.</summary>
public sealed class AutoStartPlay : Component
{
    protected override void Update()
    {
        var title = Hoofhaven.Toolkit.Menus.MenuManager.Instance?.MenuList.TitleScreen;
        if (title == null || !title.IsInteractable || title.State != Hoofhaven.Toolkit.Menus.Menu.States.Shown) return;
        GameManager.Instance?.StartGame();
        Enabled = false;
    }
}

/// <summary>The analytics activity count, kept in the player's save record.</summary>
internal sealed class SaveActivityCounter : IActivityCounter
{
    public int Activities
    {
        get => SaveManager.SaveData.PlayerSave.Activities;
        set => SaveManager.SaveData.PlayerSave.Activities = value;
    }

    public void Save() => SaveManager.SaveToDisk();
}

/// <summary>Builds the collection book once, after the save is read.</summary>
public sealed class CollectionBookSetup : Component
{
    protected override void Start() => Hoofhaven.Toolkit.Menus.MenuManager.Instance?.GetMenu<HorsedexMenu>()?.Setup();
}
