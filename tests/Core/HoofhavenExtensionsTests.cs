/*
 * Checks the extension methods for navigation agents, object trees, vectors and destruction. Tree
 * builds the small hierarchy that both depth tests walk, and a World per test holds the objects
 * and carries out destruction when it is stepped.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game;

namespace Hoofhaven.Tests.Core;

public sealed class HoofhavenExtensionsTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false, true, 1.5f, 0.5f, 0.5f, 1f, false)] // close, still moving at 0.5 (0.25 > 0.1)
    [InlineData(false, true, 1.5f, 0.5f, 0.3f, 1f, true)]  // close and all but stopped (0.09)
    [InlineData(true, false, 0f, 0.5f, 0f, 1f, false)]     // path just requested
    [InlineData(false, true, 1.6f, 0.5f, 0f, 1f, false)]   // beyond stopping distance + tolerance
    [InlineData(false, false, 1f, 0f, 3f, 1f, true)]       // no path left: arrived whatever its speed
    [InlineData(false, true, 0.8f, 0.5f, 0f, 0f, false)]   // no tolerance asked for
    public void ReachedDestination(bool pathPending, bool hasPath, float remaining, float stopping, float speed, float tolerance, bool arrived)
    {
        var agent = new GameObject("horse").AddComponent<NavAgent>();
        agent.PathPending = pathPending;
        agent.HasPath = hasPath;
        agent.RemainingDistance = remaining;
        agent.StoppingDistance = stopping;
        // The speed lies along one axis, so the squared length is speed times speed, the figure
        // given in the notes on the rows. The pending row has no path and nothing remaining, so it
        // would count as arrived if the pending flag were not looked at.
        agent.Velocity = new Vector3(speed, 0, 0);
        Assert.Equal(arrived, agent.ReachedDestination(tolerance));
    }

    private static GameObject Tree()
    {
        // root ─ a ─ a1 ─ a11
        //      └ b
        var root = new GameObject("root");
        GameObject Child(string name, GameObject parent)
        {
            var c = new GameObject(name);
            c.Transform.SetParent(parent.Transform);
            return c;
        }
        var a = Child("a", root);
        // The inner call runs first, so a1 is already under a when a11 is attached to it.
        Child("a11", Child("a1", a));
        Child("b", root);
        return root;
    }

    [Theory]
    [InlineData(-1, "root")]
    [InlineData(0, "root")]
    [InlineData(1, "root a b")]
    [InlineData(2, "root a a1 b")]
    [InlineData(9, "root a a1 a11 b")]
    public void GetChildrenRecursivelyWalksDepthFirstDownToTheDepth(int maxDepth, string names)
    {
        // Depth counts levels below the root: 1 adds a and b, 2 adds a1. A negative depth still
        // yields the root, and one beyond the tree yields everything.
        Assert.Equal(names, string.Join(' ', Tree().GetChildrenRecursively(maxDepth).Select(o => o.Name)));
    }

    [Fact]
    public void SetLayerRecursivelyStopsAtTheDepth()
    {
        var root = Tree();
        root.SetLayerRecursively(GameLayers.Horse, 1);
        var layers = root.GetChildrenRecursively(9).Select(o => o.Layer);
        // The order is root, a, a1, a11, b. Depth 1 reaches root, a and b, so the two in the
        // middle keep layer 0.
        Assert.Equal(new[] { GameLayers.Horse, GameLayers.Horse, 0, 0, GameLayers.Horse }, layers);
    }

    [Fact]
    public void HeightClampsKeepTheGroundPosition()
    {
        var v = new Vector3(3, 7, -2);
        // Only y changes: 7 becomes 0 or 1.5, while x and z stay 3 and -2.
        Assert.Equal((new Vector3(3, 0, -2), new Vector3(3, 1.5f, -2)), (v.ClampToGround(), v.ClampToHeight(1.5f)));
    }

    [Fact]
    public void SafeDestroyDestroysAtTheEndOfTheFrameAndHandsBackNone()
    {
        GameObject? obj = new GameObject("crate");
        var kept = obj;
        // The null result is assigned back so that the caller's variable drops the object. Even
        // with forceImmediate the object lives until the world steps, which is why kept holds a
        // second reference.
        obj = obj.SafeDestroy(forceImmediate: true);
        Assert.Null(obj);
        Assert.False(kept.IsGone);
        _world.Step(0.02f);
        Assert.True(kept.IsGone);
    }
}
