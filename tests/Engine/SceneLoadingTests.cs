/*
 * Checks loading and unloading of scenes through the world's scene manager. A test registers a
 * named source, asks for the scene by that name and, for the async calls, steps the world until
 * the returned operation is done. Marker components count their Awake and OnDestroy calls, which
 * shows at what point of an operation the objects come to life or go.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Tests.Engine;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so the counts outlive a test; a test that reads them must set both to zero
        /// before it loads anything.
        /// </summary>
        public static int Awakened;
        public static int Destroyed;
        protected internal override void Awake() => Awakened++;
        protected internal override void OnDestroy() => Destroyed++;
    }

    // Builds four objects, one per frame.
    private static IEnumerable<float> FourSteps(Scene scene)
    {
        for (var i = 0; i < 4; i++)
        {
            // The object is not handed to the scene by name; the test's RootCount of 4 shows that
            // it lands in the scene being built.
            new GameObject("item" + i).AddComponent<Marker>();
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void AdditiveLoadBuildsOverFramesWithRisingProgressAndWakesAllAtActivation()
    {
        Marker.Awakened = Marker.Destroyed = 0;
        _world.Scenes.Register(new DelegateSceneSource("ranch", FourSteps));
        var op = _world.Scenes.LoadSceneAsync("ranch")!;
        var progress = new List<float>();
        while (!op.IsDone)
        {
            _world.Step(1f / 60f);
            progress.Add(op.Progress);
            // Ends the test if the operation stalls, since the loop would otherwise spin for good.
            Assert.True(progress.Count < 20, "load never finished");
            if (!op.IsDone) Assert.Equal(0, Marker.Awakened);
        }

        Assert.True(progress.Count >= 4);
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(4, Marker.Awakened);
        var scene = _world.Scenes.GetSceneByName("ranch")!;
        // The build index follows registration: the first source registered gets 0.
        Assert.Equal(0, scene.BuildIndex);
        Assert.Equal(4, scene.RootCount);
        Assert.Equal(4, _world.FindObjectsOfType<Marker>().Count);
    }

    [Fact]
    public void ActivationCanBeHeldAtNinetyPercent()
    {
        _world.Scenes.Register(new DelegateSceneSource("hub", FourSteps));
        var op = _world.Scenes.LoadSceneAsync("hub")!;
        // Must be set before the steps that finish the load. Progress then rests at 0.9, however
        // many frames pass, until activation is allowed; one more step completes it.
        op.AllowSceneActivation = false;
        _world.Run(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        op.AllowSceneActivation = true;
        _world.Step(1f / 60f);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void UnloadWarnsListenersFirstThenDestroysAndKeepsPersistentObjects()
    {
        Marker.Awakened = Marker.Destroyed = 0;
        _world.Scenes.Register(new DelegateSceneSource("ranch", FourSteps));
        var scene = _world.Scenes.LoadScene("ranch")!;
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);

        var order = new List<string>();
        // Both handlers note the destroy count at the moment they are called: 0 shows that the
        // objects still live during SceneUnloading, 4 that they are gone by SceneUnloaded.
        _world.Scenes.SceneUnloading += s => order.Add("unloading:" + Marker.Destroyed);
        _world.Scenes.SceneUnloaded += s => order.Add("unloaded:" + Marker.Destroyed);
        var op = _world.Scenes.UnloadSceneAsync(scene)!;
        var steps = 0;
        while (!op.IsDone) { _world.Step(1f / 60f); steps++; }

        Assert.True(steps >= 2);
        Assert.Equal(new[] { "unloading:0", "unloaded:4" }, order);
        Assert.False(scene.IsLoaded);
        Assert.Null(_world.Scenes.GetSceneByName("ranch"));
        Assert.False(keeper.IsGone);
        Assert.Same(_world.Scenes.Persistent, keeper.Scene);
    }

    [Fact]
    public void SingleLoadReplacesEverySceneButThePersistentOne()
    {
        _world.Scenes.Register(new DelegateSceneSource("a", s => { new GameObject("in-a"); }));
        _world.Scenes.Register(new DelegateSceneSource("b", s => { new GameObject("in-b"); }));
        _world.Scenes.LoadScene("a");
        // Single mode drops scene "a" once "b" comes in, while the default mode of the earlier
        // loads adds to what is there.
        var op = _world.Scenes.LoadSceneAsync("b", LoadSceneMode.Single)!;
        _world.Run(5);
        Assert.True(op.IsDone);
        Assert.Null(_world.Find("in-a"));
        Assert.NotNull(_world.Find("in-b"));
        Assert.Equal("b", _world.Scenes.ActiveScene.Name);
    }
}
