/*
 * Checks the life of game objects and components: hook order, activation, copying of templates and
 * transform arithmetic. The lifecycle tests attach Recorder components, whose hooks write
 * "id.Hook" lines to a shared journal, then step the world and compare the journal with the
 * expected order. The copying tests build a template, instantiate it and look at which references
 * and listeners the copy holds. The transform tests need no frame, as poses are read back straight
 * after they are set.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class SceneObjectTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Static because the nested Recorder has no reference to the test instance. It survives from
    /// test to test, so a test that uses it clears it first.
    /// </summary>
    private static readonly List<string> _journal = new();

    private sealed class Recorder : Component
    {
        public string Id = "";
        /// <summary>
        /// Partner and Friends hold references to other recorders, one directly and one through a
        /// list, so that a copy can be checked for both cases.
        /// </summary>
        public Recorder? Partner;
        public List<Recorder> Friends = new();
        public int Order;
        /// <summary>
        /// Read from a field so that a test can choose the order after AddComponent has returned.
        /// </summary>
        public override int ExecutionOrder => Order;
        protected internal override void Awake() => _journal.Add(Id + ".Awake");
        protected internal override void OnEnable() => _journal.Add(Id + ".OnEnable");
        protected internal override void Start() => _journal.Add(Id + ".Start");
        protected internal override void FixedUpdate() => _journal.Add(Id + ".FixedUpdate");
        protected internal override void Update() => _journal.Add(Id + ".Update");
        protected internal override void LateUpdate() => _journal.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => _journal.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => _journal.Add(Id + ".OnDestroy");
    }

    [Fact]
    public void HooksRunInLifecycleOrderAndDestroyWaitsForTheEndOfTheFrame()
    {
        _journal.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Id = "a";
        // Awake ran inside AddComponent, before the id was set.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, _journal);

        _journal.Clear();
        // One step of 0.02 s holds one fixed step. Start comes before it, and only in the
        // component's first frame, as the second step below shows.
        _world.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _journal);

        _journal.Clear();
        // Destroy only marks the object: it still gets a full frame of updates, and OnDisable and
        // OnDestroy follow after LateUpdate.
        GameObject.Destroy(go);
        Assert.False(go.IsGone);
        Assert.Empty(_journal);
        _world.Step(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, _journal);
        Assert.True(go.IsGone);
    }

    [Fact]
    public void InactiveObjectsWakeWhenActivatedAndDisabledComponentsSkipUpdates()
    {
        _journal.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Id = "c";
        // Under an inactive parent Awake is held back, so unlike in the test above the id is
        // already set when the hook runs on activation.
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.Same(r, parent.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(parent.GetComponentInChildren<Recorder>());

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, _journal);

        _journal.Clear();
        // Disabled before its first frame, the component gets neither Start nor updates, just
        // OnDisable. The lookup below still finds it, starting from the object itself.
        r.Enabled = false;
        _world.Step(0.02f);
        Assert.Equal(new[] { "c.OnDisable" }, _journal);
        Assert.Same(r, child.GetComponentInParent<Recorder>());
    }

    [Fact]
    public void LowerExecutionOrderWakesFirstWithinAnInstantiatedTree()
    {
        _journal.Clear();
        var template = GameObject.CreateTemplate("t");
        var late = template.AddComponent<Recorder>();
        late.Id = "late";
        var child = new GameObject(World.Current, "child", null);
        child.Transform.SetParent(template.Transform);
        var early = child.AddComponent<Recorder>();
        early.Id = "early";
        // Lower than the 0 that late keeps, so the child wakes before its parent. The order has to
        // be set on the template, because the copies wake inside Instantiate.
        early.Order = -1000;
        late.Partner = early;
        late.Friends.Add(early);
        Assert.Empty(_journal);

        var copy = GameObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new[] { "early.Awake", "early.OnEnable", "late.Awake", "late.OnEnable" }, _journal);

        var copyLate = copy.GetComponent<Recorder>()!;
        var copyEarly = copy.Transform.GetChild(0).GameObject.GetComponent<Recorder>()!;
        Assert.NotSame(late, copyLate);
        // References that point inside the template's tree are redirected to the matching object
        // in the copy, also within lists, and the list itself is a new one. The template keeps its
        // own.
        Assert.Same(copyEarly, copyLate.Partner);
        Assert.Same(copyEarly, copyLate.Friends[0]);
        Assert.NotSame(late.Friends, copyLate.Friends);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(early, late.Partner);
    }

    [Fact]
    public void ACopiedButtonAnswersOnlyItsOwnClicks()
    {
        var template = GameObject.CreateTemplate("item");
        var button = template.AddComponent<Hoofhaven.Engine.UI.Button>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("template"));

        var a = GameObject.Instantiate(template).GetComponent<Hoofhaven.Engine.UI.Button>()!;
        var b = GameObject.Instantiate(template).GetComponent<Hoofhaven.Engine.UI.Button>()!;
        a.OnClick.AddListener(() => clicks.Add("a"));
        // Clearing the listeners of b must leave the template's list alone, hence the count of 1
        // at the end. Button a clears nothing, so it shows that the template's listener is not
        // carried into a copy.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => clicks.Add("b"));
        a.Click();
        b.Click();
        Assert.Equal(new[] { "a", "b" }, clicks);
        Assert.Equal(1, button.OnClick.Count);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPose()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(10, 0, 5);

        b.Transform.SetParent(a.Transform);
        AssertNear(new Vector3(10, 0, 5), b.Transform.Position);
        // +Z of the world is -X in a's frame (a is turned 90° right), halved by a's scale.
        AssertNear(new Vector3(-2.5f, 0, 0), b.Transform.LocalPosition);

        // The child keeps its local pose when the parent moves: (-2.5, 0, 0) doubled by the scale
        // and turned 90° gives (0, 0, 5) from the parent.
        a.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 0, 5), b.Transform.Position);
        AssertNear(Vector3.UnitX, a.Transform.Forward);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 0, 1);
        // The target lies 5 units straight down -Z, which is a half turn about Y. The angles below
        // are in degrees and get a wider tolerance than the unit vectors.
        a.Transform.LookAt(new Vector3(1, 0, -4));
        AssertNear(-Vector3.UnitZ, a.Transform.Forward);
        AssertNear(Vector3.UnitY, a.Transform.Up);
        AssertNear(new Vector3(0, 180, 0), a.Transform.EulerAngles, 0.01f);
    }

    /// <summary>
    /// Compares by distance, not per component. A NaN in either vector fails the check, since no
    /// comparison with NaN is true.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
