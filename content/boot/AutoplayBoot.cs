using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Timing;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Content.Boot;

/// <summary>What an autoplay session plays on.</summary>
public sealed record AutoplayWorldOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Saves and settings go here; the usual data folder when not set.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Where the session's wall clock starts; a fixed day so runs repeat.</summary>
    public DateTime StartUtc { get; init; } = new(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>Build the models (a window draws them; headless runs need not).</summary>
    public bool RegisterModels { get; init; }
}

/*
 * Boots the real game for the headless player: a world over the data folder whose wall clock
 * moves with simulated time (so time away, incubations and daily limits follow the session, not
 * the machine), the game bootstrap, and an AutoplayRun over it. The host calls Start for
 * --autoplay, with or without a window.
 */
public static class AutoplayBoot
{
    public static AutoplayRun Start(AutoplayOptions options, AutoplayWorldOptions? world = null)
    {
        world ??= new AutoplayWorldOptions();
        var w = CreateWorld(world);
        return Start(w, options, world.RegisterModels);
    }

    /// <summary>Boots the game in a world the caller made (a host that draws makes its own).</summary>
    public static AutoplayRun Start(World world, AutoplayOptions options, bool registerModels)
    {
        GameBootstrap.Start(world, new GameBootOptions { RegisterModels = registerModels });
        return new AutoplayRun(world, options);
    }

    public static World CreateWorld(AutoplayWorldOptions options)
    {
        var folder = DataFolder.Resolve(options.DataFolder);
        Directory.CreateDirectory(folder);
        var clock = new ManualWallClock(options.StartUtc);
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            Clock = clock,
            Preferences = new Preferences(Path.Combine(folder, "preferences.json")),
            DataFolder = folder,
        });
        // The session's clock is its own simulated time from the start day.
        world.State<AutoplayClockLink>().Attach(world, clock, options.StartUtc);
        return world;
    }
}

/// <summary>Keeps the manual wall clock at the start day plus the world's unscaled time.</summary>
internal sealed class AutoplayClockLink
{
    public void Attach(World world, ManualWallClock clock, DateTime startUtc)
    {
        world.Lifecycle.BeginBatch();
        try
        {
            var holder = new GameObject("AutoplayClock");
            GameObject.DontDestroyOnLoad(holder);
            var follow = holder.AddComponent<AutoplayClockFollower>();
            follow.Clock = clock;
            follow.StartUtc = startUtc;
        }
        finally { world.Lifecycle.EndBatch(); }
    }
}

internal sealed class AutoplayClockFollower : Component
{
    public ManualWallClock? Clock;
    public DateTime StartUtc;

    protected override void Update()
    {
        if (Clock != null) Clock.UtcNow = StartUtc + TimeSpan.FromSeconds(Time.UnscaledTime);
    }
}
