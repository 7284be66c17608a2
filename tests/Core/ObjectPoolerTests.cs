/*
 * Exercises ObjectPooler, which hands out copies of a template and takes them back for reuse
 * instead of destroying them. Each pool has a folder object whose name carries the number of
 * copies made, as in "[2] Cash", and the tests read it to tell a reused copy from a new one.
 * Waiting and in-use counts show where the copies are, and the log sink shows which returns are
 * treated as mistakes. Delayed returns, scene unloads and destruction need the world to be stepped
 * before they can be checked.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Core;

public sealed class ObjectPoolerTests : IDisposable
{
    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();
    private readonly GameObject _bundle;

    public ObjectPoolerTests()
    {
        Log.AddThreadSink(_log);
        _bundle = GameObject.CreateTemplate("Cash");
        _bundle.AddComponent<Bundle>();
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
    }

    private sealed class Bundle : Component
    {
        public int Awakened;
        /// <summary>
        /// Counts wake-ups per copy: 0 means the copy was never active, and 1 after reuse means
        /// that handing it out again did not wake it again.
        /// </summary>
        protected internal override void Awake() => Awakened++;
    }

    /// <summary>
    /// Takes the first child of the pooler, so it finds the Cash folder only while that pool is the
    /// first one made in the test.
    /// </summary>
    private GameObject Folder => ObjectPooler.Instance.Transform.GetChild(0).GameObject;

    [Fact]
    public void CopiesAreMadeOnDemandNamedInTheFolderAndReusedOldestReturnedFirst()
    {
        var a = ObjectPooler.Instantiate(_bundle, new Vector3(1, 0, 2), Quaternion.Identity);
        Assert.Equal("[1] Cash", Folder.Name);
        var b = ObjectPooler.Instantiate(_bundle);
        Assert.Equal("[2] Cash", Folder.Name);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(_world.Scenes.ActiveScene, a.Scene);

        // Returned before b, so a is the copy expected back below: the waiting copies form a
        // queue, not a stack.
        ObjectPooler.Destroy(a);
        ObjectPooler.Destroy(b);
        Assert.False(a.ActiveSelf);
        Assert.Same(Folder.Transform, a.Transform.Parent);
        Assert.Equal(ObjectPooler.ObjectName, ObjectPooler.Instance.GameObject.Name);
        Assert.Same(_world.Scenes.Persistent, ObjectPooler.Instance.GameObject.Scene);

        var parent = new GameObject("stack").Transform;
        // Asking by component gives back the same component on the copy. The folder still reads
        // "[2] Cash" afterwards because nothing new was made.
        var again = ObjectPooler.Instantiate(_bundle.GetComponent<Bundle>()!, parent);
        Assert.Same(a, again.GameObject);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(1, again.Awakened);
        Assert.Equal("[2] Cash", Folder.Name);
    }

    [Fact]
    public void ReturningAStrangerOrNothingLogsAnErrorAndAStrangerIsDestroyed()
    {
        var stray = new GameObject("Stray");
        ObjectPooler.Destroy(stray);
        ObjectPooler.Destroy((GameObject?)null);
        // The stray object is only marked for destruction until the frame ends.
        _world.Step(0.02f);

        Assert.True(stray.IsGone);
        Assert.True(_log.Contains("Stray prefab not found, destroying"));
        Assert.True(_log.Contains("The object you want to destroy is null"));
    }

    [Fact]
    public void AnImmediateReturnCancelsThePendingDelayedOne()
    {
        var a = ObjectPooler.Instantiate(_bundle);
        ObjectPooler.Destroy(a, 1f);
        ObjectPooler.Destroy(a);
        // The copy is in use again while its first, one second return could still be due. If that
        // return survived, it would take the copy away from its new holder during the 1.5 seconds
        // below.
        Assert.Same(a, ObjectPooler.Instantiate(_bundle));
        _world.RunSeconds(1.5f);

        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(1, ObjectPooler.InUseCount(_bundle));
        Assert.Equal(0, _log.Count(LogLevel.Warning) + _log.Count(LogLevel.Error));

        // A delayed return with nothing to cancel it does take effect: 0.5 seconds pass within the
        // 0.6 run.
        ObjectPooler.Destroy(a, 0.5f);
        _world.RunSeconds(0.6f);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, ObjectPooler.WaitingCount(_bundle));
    }

    [Fact]
    public void SetPoolSizeFillsANewPoolOnceWithoutWakingCopies()
    {
        ObjectPooler.SetPoolSize(_bundle, 3);
        // Has no effect because the pool exists by now, so the size stays 3 rather than growing to
        // 5.
        ObjectPooler.SetPoolSize(_bundle, 5);
        Assert.Equal(3, ObjectPooler.WaitingCount(_bundle));
        Assert.Equal("[3] Cash", Folder.Name);
        Assert.All(Folder.Transform.Children, t => Assert.Equal(0, t.GameObject.GetComponent<Bundle>()!.Awakened));

        // Uses up exactly the three prepared copies, so the count in the folder name must not
        // rise.
        for (var i = 0; i < 3; i++) ObjectPooler.Instantiate(_bundle);
        Assert.Equal("[3] Cash", Folder.Name);

        var other = GameObject.CreateTemplate("Carrot");
        // An empty pool counts as existing too, so the size asked for next is ignored and nothing
        // waits in it.
        ObjectPooler.CreatePool(other);
        ObjectPooler.SetPoolSize(other, 4);
        Assert.Equal(0, ObjectPooler.WaitingCount(other));
    }

    [Fact]
    public void ReleasingReturnsEveryCopyInUseLastHandedOutFirst()
    {
        var copies = Enumerable.Range(0, 3).Select(_ => ObjectPooler.Instantiate(_bundle)).ToList();
        ObjectPooler.ReleaseAllPoolsObjects();
        Assert.Equal(0, ObjectPooler.InUseCount(_bundle));
        // Releasing puts the copies into the waiting queue in the order 2, 1, 0, and the queue
        // gives out its oldest entry first.
        Assert.Same(copies[2], ObjectPooler.Instantiate(_bundle));
        Assert.Same(copies[1], ObjectPooler.Instantiate(_bundle));
    }

    [Fact]
    public void CopiesHandedOutIntoAnUnloadingSceneGoBackToTheirPool()
    {
        var ranch = _world.Scenes.CreateScene("Ranch");
        // Copies without a parent go to the active scene, so the ranch has to be active before
        // they are handed out.
        _world.Scenes.SetActiveScene(ranch);
        var atRoot = ObjectPooler.Instantiate(_bundle);
        var underPile = ObjectPooler.Instantiate(_bundle, new GameObject("pile").Transform);
        var pending = ObjectPooler.Instantiate(_bundle);
        // Leaves a return outstanding that falls due only after the scene is gone.
        ObjectPooler.Destroy(pending, 5f);
        Assert.Same(ranch, underPile.Scene);

        _world.Scenes.UnloadSceneAsync(ranch);
        // The unload is asynchronous and needs frames to complete.
        _world.Run(3);

        foreach (var copy in new[] { atRoot, underPile, pending })
        {
            Assert.False(copy.IsGone);
            Assert.False(copy.ActiveSelf);
            Assert.Same(_world.Scenes.Persistent, copy.Scene);
        }
        Assert.Equal((3, 0), (ObjectPooler.WaitingCount(_bundle), ObjectPooler.InUseCount(_bundle)));
        // Runs past the five second delay, to show that the outstanding return no longer does
        // anything, not even log a warning.
        _world.RunSeconds(6f);
        Assert.Equal(0, _log.Count(LogLevel.Warning) + _log.Count(LogLevel.Error));
        Assert.Same(atRoot, ObjectPooler.Instantiate(_bundle));
        Assert.Equal("[3] Cash", Folder.Name);
    }

    [Fact]
    public void DestroyedCopiesAreDroppedQuietlyAndNeverHandedOutAgain()
    {
        var used = ObjectPooler.Instantiate(_bundle);
        var waiting = ObjectPooler.Instantiate(_bundle);
        // The three copies cover different moments: used is destroyed while handed out, waiting
        // while in the pool, and dyingNow is returned in the same frame as its destruction, before
        // it is gone.
        var dyingNow = ObjectPooler.Instantiate(_bundle);
        ObjectPooler.Destroy(waiting);

        GameObject.Destroy(used);
        GameObject.Destroy(waiting);
        _world.Step(0.02f);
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
    public void ReturningACopyTwiceKeepsOneWaitingEntry()
    {
        var a = ObjectPooler.Instantiate(_bundle);
        ObjectPooler.Destroy(a);
        ObjectPooler.Destroy(a);
        Assert.Equal(1, ObjectPooler.WaitingCount(_bundle));
        // A second waiting entry for the same copy would make both calls return it, giving one
        // object to two holders.
        Assert.NotSame(ObjectPooler.Instantiate(_bundle), ObjectPooler.Instantiate(_bundle));
    }
}
