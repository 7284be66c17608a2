/*
 * Checks how singleton components choose, create, replace and give up their instance, and how
 * SingletonBootstrap prepares registered ones at start-up. The nested manager types differ in
 * their Singleton attribute, so each stands for one policy. Scenes are built through a delegate
 * and loaded, since waking order matters only when several objects arrive together. Destruction
 * takes effect when the world steps, so the state before and after a step is checked separately.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// Not readonly because the quitting test swaps in a second world, which Dispose then cleans
    /// up.
    /// </summary>
    private World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Has no attribute and so shows the default policy: created on first read, kept in the
    /// persistent scene, and a surplus copy loses its component but not its object.
    /// </summary>
    public sealed class PlainManager : Singleton<PlainManager>
    {
        public int WakeOrder;
        public int Uninstantiated;
        /// <summary>
        /// Lower values wake first. The order can be set after AddComponent because objects in a
        /// scene being built wake only once the build delegate has returned.
        /// </summary>
        public override int ExecutionOrder => WakeOrder;
        protected override void OnUninstantiate() => Uninstantiated++;
    }

    [Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Replace, AutoCreateMode.Disable, DestroyMode.SceneObject)]
    public sealed class ReplacingManager : Singleton<ReplacingManager> { }

    [Singleton(DontDestroyOnLoadMode.Disable, MultipleInstanceMode.Ignore, AutoCreateMode.Disable, DestroyMode.SceneObject)]
    public sealed class SceneOnlyManager : Singleton<SceneOnlyManager> { }

    /// <summary>
    /// Registers and loads in one go, so the objects made by build are awake when this returns.
    /// </summary>
    private Scene LoadScene(string name, Action<Scene> build)
    {
        _world.Scenes.Register(new DelegateSceneSource(name, build));
        return _world.Scenes.LoadScene(name)!;
    }

    [Fact]
    public void TheFirstToWakeIsTheInstanceAndALaterOneLosesOnlyItsComponent()
    {
        GameObject late = null!, early = null!;
        LoadScene("Main", _ =>
        {
            // Created first but wakes second: waking order decides, not the order in the scene.
            late = new GameObject("late");
            late.AddComponent<PlainManager>().WakeOrder = -1000;
            early = new GameObject("early");
            early.AddComponent<PlainManager>().WakeOrder = -1001;
        });
        _world.Step(0.02f);

        Assert.Same(early.GetComponent<PlainManager>(), PlainManager.Instance);
        Assert.Same(_world.Scenes.Persistent, early.Scene);
        // Only the surplus component is removed; its object may carry other things and stays.
        Assert.Null(late.GetComponent<PlainManager>());
        Assert.False(late.IsGone);
        Assert.Single(_world.FindObjectsOfType<PlainManager>());
    }

    [Fact]
    public void AReplacingNewcomerDestroysTheOldInstanceSWholeObject()
    {
        var old = new GameObject("old menus");
        new GameObject("child").Transform.SetParent(old.Transform);
        var oldManager = old.AddComponent<ReplacingManager>();
        Assert.Same(oldManager, ReplacingManager.Instance);

        GameObject newcomer = null!;
        LoadScene("Ranch", _ => { newcomer = new GameObject("new menus"); newcomer.AddComponent<ReplacingManager>(); });
        // The newcomer takes over as soon as the scene is loaded, before the old object is
        // actually gone.
        Assert.Same(newcomer.GetComponent<ReplacingManager>(), ReplacingManager.Instance);
        _world.Step(0.02f);

        Assert.True(old.IsGone);
        // Asked again because the old manager's destruction has now run and must not clear the
        // instance that replaced it.
        Assert.Same(newcomer.GetComponent<ReplacingManager>(), ReplacingManager.Instance);
        Assert.Same(_world.Scenes.Persistent, newcomer.Scene);
    }

    [Fact]
    public void ReadingInstanceCreatesOnePersistentObjectNamedAfterTheTypeAndAgainAfterItIsDestroyed()
    {
        var queue = CoroutineQueue.Instance!;
        Assert.Equal("Hoofhaven.Core.CoroutineQueue", queue.GameObject.Name);
        Assert.Same(_world.Scenes.Persistent, queue.GameObject.Scene);
        Assert.Same(queue, CoroutineQueue.Instance);
        Assert.Single(_world.FindObjectsOfType<CoroutineQueue>());

        var first = PlainManager.Instance!;
        // Destroys the component alone, not the object it sits on.
        GameObject.Destroy(first);
        // On its way out already: not handed out, a fresh one is made.
        var second = PlainManager.Instance!;
        Assert.NotSame(first, second);
        _world.Step(0.02f);
        // The first instance is told exactly once that it is going, and its late teardown leaves
        // the second in place.
        Assert.Equal(1, first.Uninstantiated);
        Assert.Same(second, PlainManager.Instance);
    }

    [Fact]
    public void WithoutAutoCreateInstanceFindsSceneObjectsOnlyAndInstantiateForcesOne()
    {
        Assert.Null(SceneOnlyManager.Instance);
        // The read above must not leave an object behind under the name that automatic creation
        // would use.
        Assert.Null(_world.Find(typeof(SceneOnlyManager).FullName!));

        var scene = LoadScene("Level", _ => new GameObject("level").AddComponent<SceneOnlyManager>());
        var found = SceneOnlyManager.Instance!;
        // With DontDestroyOnLoad disabled the instance stays in the scene it came with instead of
        // moving to the persistent one.
        Assert.Same(scene, found.GameObject.Scene);

        SceneOnlyManager.Uninstantiate(destroyObject: true);
        _world.Step(0.02f);
        Assert.True(found.GameObject.IsGone);
        Assert.Null(SceneOnlyManager.Instance);

        var holder = new GameObject("holder");
        // An explicit call creates the component even though automatic creation is off, on the
        // object passed in.
        SceneOnlyManager.Instantiate(null, holder);
        Assert.Same(holder, SceneOnlyManager.Instance!.GameObject);
    }

    [Fact]
    public void QuittingCreatesNothingAndKeepsALiveInstanceUntilItGoes()
    {
        var manager = PlainManager.Instance!;
        _world.Quit();
        Assert.Same(manager, PlainManager.Instance);
        Assert.Null(CoroutineQueue.Instance);
        // While quitting, even the explicit call that works in the test above creates nothing.
        SceneOnlyManager.Instantiate(null, new GameObject("holder"));
        Assert.Null(SceneOnlyManager.Instance);

        GameObject.Destroy(manager.GameObject);
        _world.Step(0.02f);
        // Once the live instance is gone the read gives null, where before quitting it would have
        // made a new one.
        Assert.Null(PlainManager.Instance);
        Assert.Empty(_world.FindObjectsOfType<PlainManager>());

        // The quitting flag belongs to that world.
        _world.Dispose();
        _world = new World();
        Assert.NotNull(PlainManager.Instance);
    }

    [Fact]
    public void AnInstanceReadWhileASceneIsBeingBuiltIsAwakeOnceItIsPersistent()
    {
        PlainManager? manager = null;
        // Read from inside the build, when objects of the loading scene are not awake yet. The
        // manager moves to the persistent scene, so it must not be left waiting to be woken with
        // the others.
        LoadScene("Boot", _ => manager = PlainManager.Instance);
        Assert.NotNull(manager);
        Assert.True(manager!.GameObject.ActiveInHierarchy);
        Assert.True(manager.IsActiveAndEnabled);
    }
}

/// <summary>
/// Runs the start-up step against a temporary resources folder, so that data assets can be written
/// as files before Run reads them. The folder has to exist before the World that is given its path.
/// </summary>
public sealed class SingletonBootstrapTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hoofhaven-res-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly CaptureLogSink _log = new();

    public SingletonBootstrapTests()
    {
        Directory.CreateDirectory(_root);
        _world = new World(new WorldOptions { ResourcesFolder = _root });
        Log.AddThreadSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
        Directory.Delete(_root, true);
    }

    public sealed class Clock : SingletonAutoInitialize<Clock>
    {
        /// <summary>
        /// Static, so it outlives a world and has to be reset before Run for the count to mean
        /// anything.
        /// </summary>
        public static int Woken;
        /// <summary>
        /// The base call keeps the singleton's own waking in place; the counter only adds to it.
        /// </summary>
        protected override void Awake() { base.Awake(); Woken++; }
    }

    [SingletonDataAsset("BuildHelpersSetting")]
    public sealed class BuildSettings : SingletonDataAsset<BuildSettings>
    {
        public string Channel = "";
        public int Version;
    }

    /// <summary>
    /// Has no attribute naming a file for it, so it stays without an instance even though it is
    /// registered.
    /// </summary>
    public sealed class UnnamedAsset : SingletonDataAsset<UnnamedAsset> { }

    [Fact]
    public void RunCreatesRegisteredComponentsOnceAndLoadsDataAssetsByFileName()
    {
        File.WriteAllText(Path.Combine(_root, "BuildHelpersSetting.json"), "{ \"Channel\": \"beta\", \"Version\": 7 }");
        SingletonBootstrap.RegisterAutoInitialize<Clock>(_world);
        SingletonBootstrap.RegisterDataAsset<BuildSettings>(_world);
        SingletonBootstrap.RegisterDataAsset<UnnamedAsset>(_world);
        Clock.Woken = 0;

        SingletonBootstrap.Run(_world);
        // The second run creates nothing and logs that it already ran, so Woken stays at 1.
        SingletonBootstrap.Run(_world);

        var clock = Clock.Instance!;
        Assert.Equal(1, Clock.Woken);
        Assert.Equal(typeof(Clock).FullName, clock.GameObject.Name);
        Assert.Same(_world.Scenes.Persistent, clock.GameObject.Scene);
        // Present although this test did not register it.
        Assert.NotNull(StateMachineUpdater.Instance);
        // Both values come from the file written above, which is found through the name in the
        // attribute and not the type name.
        Assert.Equal(("beta", 7), (BuildSettings.Instance!.Channel, BuildSettings.Instance.Version));
        Assert.Null(UnnamedAsset.Instance);
        Assert.True(_log.Contains("already ran"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("{ \"Channel\": ", true)]
    [InlineData("[1, 2]", true)]
    public void AMissingOrDamagedAssetLeavesNoInstance(string? content, bool warns)
    {
        if (content != null) File.WriteAllText(Path.Combine(_root, "BuildHelpersSetting.json"), content);
        SingletonBootstrap.RegisterDataAsset<BuildSettings>(_world);
        SingletonBootstrap.Run(_world);
        Assert.Null(BuildSettings.Instance);
        Assert.Equal(warns ? 1 : 0, _log.Count(LogLevel.Warning));
    }
}
