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
 * The registry is code configuration shared by all worlds; what Run creates belongs to one world.
 */
public static class SingletonBootstrap
{
    private sealed class RunState
    {
        public bool HasRun;
    }

    private static readonly List<Type> _autoInitialize = new() { typeof(StateMachineUpdater) };
    private static readonly List<Type> _dataAssets = new();

    public static IReadOnlyList<Type> AutoInitializeTypes => _autoInitialize;
    public static IReadOnlyList<Type> DataAssetTypes => _dataAssets;

    public static void RegisterAutoInitialize<T>() where T : SingletonAutoInitialize, new() => Add(_autoInitialize, typeof(T));

    public static void RegisterDataAsset<T>() where T : SingletonDataAsset, new() => Add(_dataAssets, typeof(T));

    /// <summary>Takes a class off the registry (tests and tools that registered their own).</summary>
    public static bool Unregister(Type type) => _autoInitialize.Remove(type) | _dataAssets.Remove(type);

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

        foreach (var type in _autoInitialize.ToArray())
        {
            var holder = new GameObject(type.FullName ?? type.Name);
            GameObject.DontDestroyOnLoad(holder);
            holder.AddComponent(type);
        }

        foreach (var type in _dataAssets.ToArray())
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
