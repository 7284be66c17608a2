using System.Numerics;
using Hoofhaven.Content.Horses;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Models;
using Hoofhaven.Content.Tutorials;
using Hoofhaven.Content.UI;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Horses;
using Hoofhaven.Tutorials;
using Hoofhaven.Stubs;
using QuillonTools.Ads;
using QuillonTools.Analytics;
using QuillonTools.Core;
using QuillonTools.Levels;
using QuillonTools.RemoteConfigs;

namespace Hoofhaven.Content.Boot;

public sealed class GameBootOptions
{
    /// <summary>Where the level files are; the shipped ones by default.</summary>
    public string? LevelFolder;
    /// <summary>Builds the game's models into the world's model library (a window needs them, headless runs need not).</summary>
    public bool RegisterModels = true;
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
        SingletonBootstrap.Run(world);
        if (options.RegisterModels) ModelCatalog.RegisterAll(world.State<ModelLibrary>());

        var main = new MainSceneSource();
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

/// <summary>The persistent scene "Main": camera, tuning values, level manager, menus and the game manager.</summary>
public sealed class MainSceneSource : ISceneSource
{
    public const string SceneName = GameInit.MainSceneName;
    public string Name => SceneName;
    public LevelSequence? Levels { get; set; }

    public IEnumerable<float> Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.FarClip = 200f;
        cam.BackgroundColor = new Rgba(168, 214, 240);
        // Above and behind the ranch's spawn, looking down toward +Z.
        camera.Transform.Position = new Vector3(0, 15.5f, -11.5f);
        camera.Transform.Rotation = MathX.FromEuler(53f, 0, 0);
        var remote = new GameObject("RemoteConfigs").AddComponent<RemoteConfigMaster>();
        remote.Analytics = AnalyticsServices.Current.AsSink;
        // Ads pacing reads the tuning values in force; the activity count lives in the save.
        var tuning = ServiceTuning.Current;
        tuning.InterEvery = () => RemoteConfigsManager.interEvery;
        tuning.ForcedInterDelay = () => RemoteConfigsManager.ForcedInterDelay;
        tuning.FirstInterHorse = () => RemoteConfigsManager.FirstInterHorse;
        tuning.ReviewTimer = () => RemoteConfigsManager.ReviewTimer;
        AnalyticsManager.ActivityCounter = new SaveActivityCounter();
        var levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        levels.m_levelSequence = Levels;
        if (Levels == null) Log.Error("MainSceneSource : no level sequence; no ranch can load.");
        yield return 0.3f;

        MenuBuilder.BuildAll(new MenuBuildOptions { Desktop = true });
        TutorialBuilder.Build();
        // Horses ask the tutorials, and find their models and rent times in the content.
        HorseServices.Configure(tutorialActive: TutorialManager.Active, completeStep: TutorialManager.CompleteStep);
        HorseModels.Install();
        var tracker = ActivityTracker.Instance;
        if (tracker != null) HorseCatalogue.Load().ApplyTo(tracker);
        yield return 0.8f;

        var game = new GameObject("GameManager");
        game.AddComponent<GameManager>();
        game.AddComponent<PauseInput>();
        game.AddComponent<FlowTouchRelay>();
        yield return 1f;
    }
}

/// <summary>The analytics activity count, kept in the player's save record.</summary>
internal sealed class SaveActivityCounter : IActivityCounter
{
    public int Activities
    {
        get => SaveManager.SaveData.playerSave.activities;
        set => SaveManager.SaveData.playerSave.activities = value;
    }

    public void Save() => SaveManager.SaveToDisk();
}
