using System.Reflection;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;

namespace Hoofhaven.Core;

/*
 * Application start for the automatically created singletons: an explicit registry of classes
 * (no assembly scanning). Run, once per world and before the first scene loads, creates one
 * persistent object per auto-initialized class (named after its full type name) and loads every
 * data-asset class from the resources folder under its SingletonDataAsset file name.
 * Each world keeps its own registry (the state machine updater to start with), filled before Run.
 */
public static class SingletonBootstrap
{
    private sealed class RunState
    {
        public bool HasRun;
        public readonly List<Type> AutoInitialize = new() { typeof(StateMachineUpdater) };
        public readonly List<Type> DataAssets = new();
    }

    public static void RegisterAutoInitialize<T>(World world) where T : SingletonAutoInitialize, new() => Add(world.State<RunState>().AutoInitialize, typeof(T));

    public static void RegisterDataAsset<T>(World world) where T : SingletonDataAsset, new() => Add(world.State<RunState>().DataAssets, typeof(T));

    /// <summary>Takes a class off the world's registry (tools that registered their own).</summary>
    public static bool Unregister(World world, Type type)
    {
        var state = world.State<RunState>();
        return state.AutoInitialize.Remove(type) | state.DataAssets.Remove(type);
    }

    private static void Add(List<Type> into, Type type)
    {
        if (!into.Contains(type)) into.Add(type);
    }

    /// <summary>Creates the auto-initialized singletons and loads the data assets of <paramref name="world"/>; a second run does nothing.</summary>
    public static void Run(World world)
    {
        var state = world.State<RunState>();
        if (state.HasRun)
        {
            Log.Warning("SingletonBootstrap : already ran for this world; nothing created.");
            return;
        }
        state.HasRun = true;
        world.MakeCurrent();

        foreach (var type in state.AutoInitialize.ToArray())
        {
            var holder = new GameObject(type.FullName ?? type.Name);
            GameObject.DontDestroyOnLoad(holder);
            holder.AddComponent(type);
        }

        foreach (var type in state.DataAssets.ToArray())
        {
            var attribute = type.GetCustomAttribute<SingletonDataAssetAttribute>(inherit: false);
            if (attribute == null || string.IsNullOrEmpty(attribute.Filename)) continue;
            if (Resources.Load(attribute.Filename, type) is not SingletonDataAsset asset) continue;
            try
            {
                asset.Initialize();
            }
            catch (Exception e)
            {
                Log.Error($"SingletonBootstrap : {type.Name}.Initialize failed: {e}");
            }
        }
    }
}
