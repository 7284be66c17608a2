/*
 * Checks how ObjectPooler hands out, takes back and drops copies of a template. The constructor
 * makes the template, and tests take copies with Instantiate, return them with Destroy or
 * ReleaseAllPoolsObjects, then read the counts and the folder name. Bundle counts its Awake calls,
 * which tells a reused copy from a new one. Immediate returns show at once, while delayed returns
 * and scene unloads need the world to run.
 */
using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using QuillonTools.Core;

namespace Hoofhaven.Tests.Core;

public sealed class ObjectPoolerTests : IDisposable
{
    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();
    private readonly GameObject _bundle;

    public ObjectPoolerTests()
    {
        Log.AddSink(_log);
        _bundle = GameObject.CreateTemplate("Cash");
        _bundle.AddComponent<Bundle>();
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _world.Dispose();
    }

    private sealed class Bundle : Component
    {
        public int Awakened;
        protected internal override void Awake() => Awakened++;
    }

    /// <summary>
    /// Child 0 belongs to the first pool made, here the one for _bundle. The number in its name
    /// counts copies made, whether waiting or in use, so it stays the same when a copy is reused.
    /// </summary>
    private GameObject Folder => ObjectPooler.Instance.Transform.GetChild(0).GameObject;

    [Fact]
    public void Copies_are_made_on_demand_named_in_the_folder_and_reused_oldest_returned_first()
    {
        // No pool exists yet; the first request for a template creates it.
        var a = ObjectPooler.Instantiate(_bundle, new Vector3(1, 0, 2), Quaternion.Identity);
        Assert.Equal("[1] Cash", Folder.Name);
        var b = ObjectPooler.Instantiate(_bundle);
        Assert.Equal("[2] Cash", Folder.Name);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(_world.Scenes.ActiveScene, a.Scene);

        ObjectPooler.Destroy(a);
        ObjectPooler.Destroy(b);
        Assert.False(a.ActiveSelf);
        Assert.Same(Folder.Transform, a.Transform.Parent);
        Assert.Equal(ObjectPooler.ObjectName, ObjectPooler.Instance.GameObject.Name);
        // The pooler sits in the persistent scene, so unloading another scene does not take the
        // waiting copies with it.
        Assert.Same(_world.Scenes.Persistent, ObjectPooler.Instance.GameObject.Scene);

        var parent = new GameObject("stack").Transform;
        var again = ObjectPooler.Instantiate(_bundle.GetComponent<Bundle>()!, parent);
        // a went back before b, so it comes out first. Its Awake count stays at 1 because reuse
        // does not wake a copy again.
        Assert.Same(a, again.GameObject);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(1, again.Awakened);
        Assert.Equal("[2] Cash", Folder.Name);
    }

    [Fact]
    public void Returning_a_stranger_or_nothing_logs_an_error_and_a_stranger_is_destroyed()
    {
        var stray = new GameObject("Stray");
        ObjectPooler.Destroy(stray);
        ObjectPooler.Destroy((GameObject?)null);
        // The stray is destroyed only when the frame ends, so a step is needed before the check.
        _world.Step(0.02f);

        Assert.True(stray.IsGone);
        Assert.True(_log.Contains("Stray prefab not found, destroying"));
        Assert.True(_log.Contains("The object you want to destroy is null"));
    }

    [Fact]
    public void An_immediate_return_cancels_the_pending_delayed_one()
    {
        var a = ObjectPooler.Instantiate(_bundle);
        ObjectPooler.Destroy(a, 1f);
        ObjectPooler.Destroy(a);
        Assert.Same(a, ObjectPooler.Instantiate(_bundle));
        // Runs past the 1 second mark. A delayed return still pending from the first use would
        // switch the copy off during its second use.
        _world.RunSeconds(1.5f);

        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(1, ObjectPooler.InUseCount(_bundle));
        Assert.Equal(0, _log.Count(LogLevel.Warning) + _log.Count(LogLevel.Error));

        ObjectPooler.Destroy(a, 0.5f);
        _world.RunSeconds(0.6f);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, ObjectPooler.WaitingCount(_bundle));
    }

    [Fact]
    public void SetPoolSize_fills_a_new_pool_once_without_waking_copies()
    {
        ObjectPooler.SetPoolSize(_bundle, 3);
        // The pool already exists, so this call changes nothing and the count stays at 3.
        ObjectPooler.SetPoolSize(_bundle, 5);
        Assert.Equal(3, ObjectPooler.WaitingCount(_bundle));
        Assert.Equal("[3] Cash", Folder.Name);
        Assert.All(Folder.Transform.Children, t => Assert.Equal(0, t.GameObject.GetComponent<Bundle>()!.Awakened));

        // Three requests use up the prepared copies; a fourth copy would rename the folder to "[4]
        // Cash".
        for (var i = 0; i < 3; i++) ObjectPooler.Instantiate(_bundle);
        Assert.Equal("[3] Cash", Folder.Name);

        var other = GameObject.CreateTemplate("Carrot");
        // An empty pool counts as existing too, so the size asked for next is ignored.
        ObjectPooler.CreatePool(other);
        ObjectPooler.SetPoolSize(other, 4);
        Assert.Equal(0, ObjectPooler.WaitingCount(other));
    }

    [Fact]
    public void Releasing_returns_every_copy_in_use_last_handed_out_first()
    {
        var copies = Enumerable.Range(0, 3).Select(_ => ObjectPooler.Instantiate(_bundle)).ToList();
        ObjectPooler.ReleaseAllPoolsObjects();
        Assert.Equal(0, ObjectPooler.InUseCount(_bundle));
        // Copies are released from the last handed out to the first, and waiting copies leave in
        // the order they came back, so copies[2] is first.
        Assert.Same(copies[2], ObjectPooler.Instantiate(_bundle));
        Assert.Same(copies[1], ObjectPooler.Instantiate(_bundle));
    }

    [Fact]
    public void Copies_handed_out_into_an_unloading_scene_go_back_to_their_pool()
    {
        var ranch = _world.Scenes.CreateScene("Ranch");
        // New copies go into the active scene, so this puts them in the one about to unload.
        _world.Scenes.SetActiveScene(ranch);
        var atRoot = ObjectPooler.Instantiate(_bundle);
        var underPile = ObjectPooler.Instantiate(_bundle, new GameObject("pile").Transform);
        var pending = ObjectPooler.Instantiate(_bundle);
        // Three situations meet the unload: a copy at the scene root, one under a parent that is
        // unloaded with the scene, and one with a delayed return still to come.
        ObjectPooler.Destroy(pending, 5f);
        Assert.Same(ranch, underPile.Scene);

        _world.Scenes.UnloadSceneAsync(ranch);
        _world.Run(3);

        foreach (var copy in new[] { atRoot, underPile, pending })
        {
            Assert.False(copy.IsGone);
            Assert.False(copy.ActiveSelf);
            Assert.Same(_world.Scenes.Persistent, copy.Scene);
        }
        Assert.Equal((3, 0), (ObjectPooler.WaitingCount(_bundle), ObjectPooler.InUseCount(_bundle)));
        // Runs past the 5 second delay, to show that the pending return neither logs nor adds a
        // second waiting entry.
        _world.RunSeconds(6f);
        Assert.Equal(0, _log.Count(LogLevel.Warning) + _log.Count(LogLevel.Error));
        // Here the first copy handed out is also the first reused, unlike after
        // ReleaseAllPoolsObjects.
        Assert.Same(atRoot, ObjectPooler.Instantiate(_bundle));
        Assert.Equal("[3] Cash", Folder.Name);
    }

    [Fact]
    public void Destroyed_copies_are_dropped_quietly_and_never_handed_out_again()
    {
        var used = ObjectPooler.Instantiate(_bundle);
        var waiting = ObjectPooler.Instantiate(_bundle);
        var dyingNow = ObjectPooler.Instantiate(_bundle);
        ObjectPooler.Destroy(waiting);

        GameObject.Destroy(used);
        GameObject.Destroy(waiting);
        _world.Step(0.02f);
        // Destruction waits for the end of the frame, so dyingNow still exists when it is returned
        // below. The pool must refuse to keep it all the same, or it would later hand out a dead
        // object.
        GameObject.Destroy(dyingNow);
        ObjectPooler.Destroy(used);
        ObjectPooler.Destroy(dyingNow);
        _world.Step(0.02f);

        Assert.Equal(0, _log.Count(LogLevel.Error) + _log.Count(LogLevel.Warning));
        Assert.Equal(0, ObjectPooler.InUseCount(_bundle));
        var fresh = ObjectPooler.Instantiate(_bundle);
        Assert.DoesNotContain(fresh, new[] { used, waiting, dyingNow });
        Assert.True(fresh.ActiveInHierarchy);
    }

    [Fact]
    public void Returning_a_copy_twice_keeps_one_waiting_entry()
    {
        var a = ObjectPooler.Instantiate(_bundle);
        ObjectPooler.Destroy(a);
        ObjectPooler.Destroy(a);
        Assert.Equal(1, ObjectPooler.WaitingCount(_bundle));
        // A double entry would hand the same object to two users; the second request has to make a
        // new copy.
        Assert.NotSame(ObjectPooler.Instantiate(_bundle), ObjectPooler.Instantiate(_bundle));
    }
}
