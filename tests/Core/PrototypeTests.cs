/*
 * Checks Prototype, which turns a scene object into a hidden template and makes clones beside it.
 * Clone takes a returned clone if there is one, and Unclone hides a clone and stores it with its
 * template. Row counts the two callbacks, so that repeated calls show up.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Core;

public sealed class PrototypeTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class Row : Prototype<Row>
    {
        public int Shown, Hidden;
        protected override void OnClone() => Shown++;
        protected override void OnUnclone() => Hidden++;
    }

    private Row MakeTemplate()
    {
        var list = new GameObject("list");
        var item = new GameObject("row");
        item.Transform.SetParent(list.Transform);
        item.Transform.LocalPosition = new Vector3(0, 2, 0);
        var row = item.AddComponent<Row>();
        // The template hides itself only once a frame has run, so callers get it already inactive.
        _world.Step(0.02f);
        return row;
    }

    [Fact]
    public void TheTemplateHidesAndClonesSitBesideItAndComeBackLastReturnedFirst()
    {
        var template = MakeTemplate();
        Assert.False(template.GameObject.ActiveSelf);

        var a = template.Clone();
        var b = template.Clone();
        _world.Step(0.02f);
        Assert.True(a.GameObject.ActiveInHierarchy);
        Assert.Same(template.Transform.Parent, a.Transform.Parent);
        Assert.Equal(new Vector3(0, 2, 0), a.Transform.LocalPosition);
        Assert.Same(template, b.Original);
        Assert.False(a.IsOriginal);

        a.Unclone();
        b.Unclone();
        // The second return of b and the return of the template itself are both ignored: b.Hidden
        // stays 1 and the pool holds just a and b.
        b.Unclone();
        template.Unclone();
        Assert.Equal((1, 1), (b.Shown, b.Hidden));
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Equal(2, template.PooledCount);
        // Returned last, so handed out first, unlike the queue order of ObjectPooler.
        Assert.Same(b, template.Clone());
        Assert.Same(a, template.Clone());
        Assert.Equal(2, b.Shown);
    }

    [Fact]
    public void DestroyingTheTemplateDestroysItsReturnedClones()
    {
        var template = MakeTemplate();
        var kept = template.Clone();
        var returned = template.Clone();
        returned.Unclone();
        GameObject.Destroy(template.GameObject);
        _world.Step(0.02f);
        // The returned clones are checked only after a second frame, since their destruction
        // follows from that of the template. A clone still in use is left alone.
        _world.Step(0.02f);
        Assert.True(returned.GameObject.IsGone);
        Assert.False(kept.GameObject.IsGone);
    }
}
