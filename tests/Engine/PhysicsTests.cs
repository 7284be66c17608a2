/*
 * Exercises the engine's physics from outside: trigger events, exact shape overlap, scene queries,
 * the character controller, and the memory cost of a settled frame. Most tests build a small scene
 * with helpers such as Zone, Ball, Solid and Walker, change something, then advance the shared
 * _world, whose step does the trigger work. Listener components such as Ear note the callbacks,
 * and a test compares those notes with an exact expected list, so order and duplicates count as
 * much as presence. The shape tests call Geometry directly with no step at all, and the query
 * tests rely on colliders registering as they are added. Expected numbers follow from the sizes
 * and positions in the scene, so changing one usually means recomputing the other.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game;

namespace Hoofhaven.Tests.Engine;

public sealed class PhysicsTests : IDisposable
{
    // One fixed step per frame keeps "the step after" readable.
    private readonly World _world = new(new WorldOptions { FixedDeltaTime = 0.02f });
    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// layer settings, filters and colliders from one case do not reach the next.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The frame time equals FixedDeltaTime, so one call runs one fixed step and gives at most one
    /// round of trigger events. Passing a smaller time, such as 0.001, can run no step at all.
    /// </summary>
    private void Frame() => _world.Step(0.02f);

    /// <summary>Writes every trigger callback it hears as "Kind self&lt;-other".</summary>
    private sealed class Ear : Component
    {
        /// <summary>
        /// Grows until Drain empties it. The order of entries is the order in which the callbacks
        /// arrived, which several tests compare exactly.
        /// </summary>
        public List<string> Heard = new();
        protected internal override void OnTriggerEnter(Collider other) => Heard.Add($"Enter {Name}<-{other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Heard.Add($"Stay {Name}<-{other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Heard.Add($"Exit {Name}<-{other.Name}");
    }

    /// <summary>
    /// Size is the full edge length, so a zone of size 4 at the origin reaches from -2 to 2. The
    /// object is not handed a world, yet _world steps it, so the world has to exist before this is
    /// called.
    /// </summary>
    private static GameObject Zone(string name, Vector3 at, Vector3 size, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Makes a solid sphere, not a trigger. Two balls therefore give no events with each other, and
    /// a ball is heard through a zone it overlaps.
    /// </summary>
    private static GameObject Ball(string name, Vector3 at, float radius = 0.5f, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    /// <summary>
    /// Copies before clearing, because clearing the list itself would empty the result as well.
    /// Each assertion on a drained list then covers just the steps since the previous drain.
    /// </summary>
    private static List<string> Drain(Ear ear)
    {
        var copy = new List<string>(ear.Heard);
        ear.Heard.Clear();
        return copy;
    }

    // ---- trigger events ----

    [Fact]
    public void EnterThenStayEachStepThenExitReachBothSides()
    {
        // Half the X size is 2 and the ball's radius is 0.5, so the two touch while the ball's
        // centre is nearer than 2.5 on X. Hence 10 is outside, 1 is inside and 2.6 is just outside
        // again.
        var zone = Zone("zone", Vector3.Zero, new Vector3(4, 2, 4));
        var ball = Ball("ball", new Vector3(10, 0, 0));
        var zoneEar = zone.AddComponent<Ear>();
        var ballEar = ball.AddComponent<Ear>();

        Frame();
        Assert.Empty(zoneEar.Heard);

        ball.Transform.Position = new Vector3(1, 0, 0);
        Frame();
        Assert.Equal(new[] { "Enter zone<-ball" }, Drain(zoneEar));
        Assert.Equal(new[] { "Enter ball<-zone" }, Drain(ballEar));

        Frame();
        Frame();
        // The ball stands still for both steps, so a Stay must come from the contact lasting and
        // not from movement.
        Assert.Equal(new[] { "Stay zone<-ball", "Stay zone<-ball" }, Drain(zoneEar));
        Assert.Equal(new[] { "Stay ball<-zone", "Stay ball<-zone" }, Drain(ballEar));

        // A frame with no fixed step sends nothing.
        _world.Step(0.001f);
        Assert.Empty(zoneEar.Heard);

        ball.Transform.Position = new Vector3(2.6f, 0, 0);
        Frame();
        Assert.Equal(new[] { "Exit zone<-ball" }, Drain(zoneEar));
        Assert.Equal(new[] { "Exit ball<-zone" }, Drain(ballEar));
        // One more step after the Exit shows that the pair has been forgotten and is not reported
        // again.
        Frame();
        Assert.Empty(zoneEar.Heard);
    }

    [Fact]
    public void EventsAreSentInRegistrationOrderExitsFirst()
    {
        // On X, a covers -2 to 2, b covers 2 to 4 and c covers -4 to -2. A ball of radius 0.5 at
        // 1.9 covers 1.4 to 2.4 and so touches a and b; at -1.9 it touches a and c.
        var a = Zone("a", new Vector3(0, 0, 0), Vector3.One * 4);
        var b = Zone("b", new Vector3(3, 0, 0), Vector3.One * 2);
        var c = Zone("c", new Vector3(-3, 0, 0), Vector3.One * 2);
        var ball = Ball("ball", new Vector3(0, 0, 0));
        var ear = ball.AddComponent<Ear>();
        Frame();
        Assert.Equal(new[] { "Enter ball<-a" }, Drain(ear));

        // Straddle a and b, then a and c.
        ball.Transform.Position = new Vector3(1.9f, 0, 0);
        Frame();
        Assert.Equal(new[] { "Stay ball<-a", "Enter ball<-b" }, Drain(ear));
        ball.Transform.Position = new Vector3(-1.9f, 0, 0);
        Frame();
        // The Exit from b comes before the Stay from a, though a was registered first. Among the
        // pairs still touching, registration order decides and not the kind of event, so a's Stay
        // precedes c's Enter.
        Assert.Equal(new[] { "Exit ball<-b", "Stay ball<-a", "Enter ball<-c" }, Drain(ear));
    }

    [Theory]
    [InlineData(Layers.Default, GameLayers.Horse, false, true)]
    [InlineData(GameLayers.Character, GameLayers.Horse, true, false)]
    [InlineData(GameLayers.Horse, GameLayers.Horse, true, false)]
    [InlineData(GameLayers.Character, GameLayers.FoalArea, true, true)] // another pair is ignored, not this one
    public void LayerMatrixDecidesWhichPairsTrigger(int zoneLayer, int ballLayer, bool ignoreCharacterHorse, bool expectEvents)
    {
        // The ignores are set before any collider exists, so no contact made under the old matrix
        // can influence the result.
        if (ignoreCharacterHorse)
        {
            _world.Physics.IgnoreLayerCollision(GameLayers.Character, GameLayers.Horse);
            _world.Physics.IgnoreLayerCollision(GameLayers.Horse, GameLayers.Horse);
        }
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 4, zoneLayer);
        var ear = zone.AddComponent<Ear>();
        Ball("ball", Vector3.Zero, layer: ballLayer);
        Frame();
        Assert.Equal(expectEvents, ear.Heard.Count > 0);
        // The pair was set as Character, Horse and is read back as Horse, Character, which checks
        // that the matrix is symmetric.
        Assert.Equal(ignoreCharacterHorse, _world.Physics.GetIgnoreLayerCollision(GameLayers.Horse, GameLayers.Character));
    }

    [Fact]
    public void ChangingTheMatrixOrALayerWhileTouchingEndsOrStartsThePair()
    {
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 4, GameLayers.FoalArea);
        var ear = zone.AddComponent<Ear>();
        var ball = Ball("ball", Vector3.Zero, layer: GameLayers.Horse);
        Frame();
        Drain(ear);

        // Nothing moves in this test. The shapes overlap throughout, so an Exit or Enter can come
        // just from the layer rule being looked at again for a pair that is already known.
        _world.Physics.IgnoreLayerCollision(GameLayers.FoalArea, GameLayers.Horse);
        Frame();
        Assert.Equal(new[] { "Exit zone<-ball" }, Drain(ear));

        // FoalArea against Character is still allowed, so the new layer brings the pair back. It
        // starts with an Enter and not a Stay because the earlier contact had ended.
        ball.Layer = GameLayers.Character;
        Frame();
        Assert.Equal(new[] { "Enter zone<-ball" }, Drain(ear));
    }

    [Fact]
    public void PairFilterIsAskedEveryStepAndCanEndATouch()
    {
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 4);
        var ear = zone.AddComponent<Ear>();
        var player = Ball("player", Vector3.Zero);
        // Overlaps the zone as well but lacks the Player tag. It stays out of the expected lists,
        // which shows that the filter turns away single pairs and does not switch the whole zone.
        Ball("horse", Vector3.One * 0.5f);
        player.Tag = "Player";
        // Tests both arguments, so it does not depend on which collider of a pair is passed first.
        _world.Physics.TriggerFilter = (a, b) => a.Tag == "Player" || b.Tag == "Player";

        Frame();
        Assert.Equal(new[] { "Enter zone<-player" }, Drain(ear));

        player.Tag = "Untagged";
        Frame();
        Assert.Equal(new[] { "Exit zone<-player" }, Drain(ear));

        // An exception in the filter must not escape from the step. It is logged, and the pair
        // counts as refused, so the zone hears nothing even though both balls overlap it.
        _world.Physics.TriggerFilter = (_, _) => throw new InvalidOperationException("boom");
        var log = new CaptureLogSink();
        Hoofhaven.Engine.Diagnostics.Log.AddThreadSink(log);
        // The sink is taken off in a finally block so that a throwing step cannot leave it
        // attached to a thread that may go on to run other tests.
        try { Frame(); }
        finally { Hoofhaven.Engine.Diagnostics.Log.RemoveThreadSink(log); }
        Assert.Empty(ear.Heard);
        Assert.True(log.Contains("PhysicsWorld : trigger filter failed"));
    }

    public enum Leaving { DisableCollider, DeactivateObject, DeactivateParent, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.DeactivateObject)]
    [InlineData(Leaving.DeactivateParent)]
    [InlineData(Leaving.DestroyObject)]
    [InlineData(Leaving.DestroyCollider)]
    public void AColliderThatLeavesWhileTouchingSendsExitOnce(Leaving how)
    {
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 4);
        var zoneEar = zone.AddComponent<Ear>();
        var parent = new GameObject("parent");
        var ball = Ball("ball", Vector3.Zero);
        // The parent sits at the origin without rotation, so the ball stays inside the zone
        // whether or not parenting keeps its world position.
        ball.Transform.SetParent(parent.Transform);
        var ballEar = ball.AddComponent<Ear>();
        Frame();
        Drain(zoneEar);
        Drain(ballEar);

        var sphere = ball.GetComponent<SphereCollider>()!;
        switch (how)
        {
            case Leaving.DisableCollider: sphere.Enabled = false; break;
            case Leaving.DeactivateObject: ball.SetActive(false); break;
            case Leaving.DeactivateParent: parent.SetActive(false); break;
            case Leaving.DestroyObject: GameObject.Destroy(ball); break;
            case Leaving.DestroyCollider: GameObject.Destroy(sphere); break;
        }
        // Three steps cover both timings. A disabled or deactivated collider gives its Exit in the
        // first, a destroyed one gives a last Stay first and its Exit in the second, and the
        // remaining steps would reveal a repeated Exit.
        Frame();
        Frame();
        Frame();
        // Destroying waits for the end of the frame, so that frame's step still sees a Stay.
        Assert.Equal(new[] { "Exit zone<-ball" }, Drain(zoneEar).Where(e => !e.StartsWith("Stay")));
        // The ball's own object still hears it when only the collider went away.
        var ballStillActive = how is Leaving.DisableCollider or Leaving.DestroyCollider;
        // An object that was deactivated or destroyed does not hear its own Exit, so its expected
        // list is empty in those three cases. The zone hears the Exit in all five.
        Assert.Equal(ballStillActive ? new[] { "Exit ball<-zone" } : Array.Empty<string>(), Drain(ballEar).Where(e => !e.StartsWith("Stay")));

        if (how == Leaving.DisableCollider)
        {
            // Enabling the collider again starts a new contact, so the zone hears an Enter and not
            // a resumed Stay.
            sphere.Enabled = true;
            Frame();
            Assert.Equal(new[] { "Enter zone<-ball" }, Drain(zoneEar));
        }
    }

    [Fact]
    public void DisableAndEnableBetweenStepsStillEndsAndRestartsTheTouch()
    {
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 4);
        var ear = zone.AddComponent<Ear>();
        var ball = Ball("ball", Vector3.Zero);
        Frame();
        Drain(ear);
        // The ball is active at both steps and has not moved, so comparing overlaps alone would
        // give a Stay. Leaving and coming back must still be noticed, and one step then delivers
        // both events, Exit first.
        ball.SetActive(false);
        ball.SetActive(true);
        Frame();
        Assert.Equal(new[] { "Exit zone<-ball", "Enter zone<-ball" }, Drain(ear));
    }

    /// <summary>Disables another collider from inside a callback.</summary>
    private sealed class Switcher : Component
    {
        public Collider? Target;
        /// <summary>
        /// Runs while the step is still sending its events, so a pair later in the same round can
        /// lose its collider before its own turn. With no Target it does nothing.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { if (Target != null) Target.Enabled = false; }
    }

    [Fact]
    public void AColliderDisabledByAnEarlierCallbackGetsNoEnterAndNoExit()
    {
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 4);
        var ear = zone.AddComponent<Ear>();
        var first = Ball("first", Vector3.Zero);
        var second = Ball("second", Vector3.Zero);
        // The order of creation matters: first registers before second, so the pair of zone and
        // first is sent earlier and its Enter switches second off in time.
        first.AddComponent<Switcher>().Target = second.GetComponent<Collider>();
        Frame();
        Frame();
        // The second step is needed to show that no Exit follows for second. An Exit for it would
        // have no Enter before it, and listeners that pair the two up would break.
        Assert.Equal(new[] { "Enter zone<-first", "Stay zone<-first" }, Drain(ear));
    }

    private class EnterOnly : Component
    {
        /// <summary>
        /// Counts calls, so a component reached twice for one event, once through its own type and
        /// once through its base, would show 2.
        /// </summary>
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>Overrides nothing itself: hears enters through its base type.</summary>
    private sealed class InheritedEnter : EnterOnly { }

    private sealed class StayCounter : Component
    {
        public int Stays;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void EachHookReachesEveryComponentOverridingItInheritedOrAddedLate()
    {
        var zone = Zone("zone", Vector3.Zero, Vector3.One * 4);
        var enter = zone.AddComponent<EnterOnly>();
        var inherited = zone.AddComponent<InheritedEnter>();
        Ball("ball", Vector3.Zero);
        Frame();
        Frame();
        // Two steps ran but each count is 1, because the second step sends a Stay, which neither
        // component overrides.
        Assert.Equal((1, 1), (enter.Enters, inherited.Enters));

        // A stay listener added to an object that had none starts hearing at the next step.
        var stays = zone.AddComponent<StayCounter>();
        Frame();
        Frame();
        Assert.Equal(2, stays.Stays);
        // The contact goes on but the count stops at 2: a disabled component gets no callbacks.
        stays.Enabled = false;
        Frame();
        Assert.Equal(2, stays.Stays);
    }

    [Fact]
    public void ChildCollidersReportToTheirRigidbodyAndNeverToEachOther()
    {
        // Body and feedZone overlap from the start and one of them is a trigger, so they would
        // form a pair if they did not share the horse's Rigidbody. The ear sits on the horse
        // itself, which has no collider of its own.
        var horse = new GameObject("horse");
        horse.AddComponent<Rigidbody>().IsKinematic = true;
        var horseEar = horse.AddComponent<Ear>();
        var body = Ball("body", Vector3.Zero);
        body.Transform.SetParent(horse.Transform);
        var feed = Zone("feedZone", Vector3.Zero, Vector3.One * 3);
        feed.Transform.SetParent(horse.Transform);
        var trough = Zone("trough", new Vector3(10, 0, 0), Vector3.One);

        Frame();
        Assert.Empty(horseEar.Heard);

        // Moving the parent carries both children onto the trough. Each child collider makes its
        // own pair with it, solid against trigger and trigger against trigger, and both report to
        // the horse, so the same line appears twice.
        horse.Transform.Position = new Vector3(10, 0, 0);
        Frame();
        Assert.Equal(new[] { "Enter horse<-trough", "Enter horse<-trough" }, Drain(horseEar));
        _ = trough;
    }

    // ---- shapes ----

    public enum Kind { Box, Sphere, Capsule }

    /// <summary>
    /// Holds plain values and no engine object, so the static ShapePairs table can be read without
    /// a world. The meaning of Size depends on Kind: edge lengths for a box, radius in X for a
    /// sphere, radius in X and height in Y for a capsule. Axis is used for capsules, where 0, 1 and
    /// 2 stand for X, Y and Z.
    /// </summary>
    public sealed record ShapeSetup(Kind Kind, Vector3 At, Vector3 Euler, Vector3 Size, int Axis = 1, float Scale = 1)
    {
        public override string ToString() => $"{Kind}@{At} rot {Euler} size {Size} axis {Axis} scale {Scale}";
    }

    /// <summary>
    /// Scale goes on the transform and not into the collider's size, so the shape code has to apply
    /// it itself. A sphere of radius 0.5 at scale 2 must act as one of radius 1.
    /// </summary>
    private static Collider Make(ShapeSetup s)
    {
        var go = new GameObject(s.Kind.ToString());
        go.Transform.Position = s.At;
        go.Transform.EulerAngles = s.Euler;
        go.Transform.LocalScale = Vector3.One * s.Scale;
        switch (s.Kind)
        {
            case Kind.Box: { var b = go.AddComponent<BoxCollider>(); b.Size = s.Size; return b; }
            case Kind.Sphere: { var b = go.AddComponent<SphereCollider>(); b.Radius = s.Size.X; return b; }
            default: { var b = go.AddComponent<CapsuleCollider>(); b.Radius = s.Size.X; b.Height = s.Size.Y; b.Direction = s.Axis; return b; }
        }
    }

    /// <summary>
    /// Mind the order of the optional arguments: yaw comes before the sizes and pitch comes last.
    /// Callers name most of them for that reason.
    /// </summary>
    private static ShapeSetup Box(float x, float y, float z, float yaw = 0, float sx = 1, float sy = 1, float sz = 1, float pitch = 0) =>
        new(Kind.Box, new Vector3(x, y, z), new Vector3(pitch, yaw, 0), new Vector3(sx, sy, sz));
    private static ShapeSetup Sphere(float x, float y, float z, float r, float scale = 1) =>
        new(Kind.Sphere, new Vector3(x, y, z), Vector3.Zero, new Vector3(r, 0, 0), Scale: scale);
    /// <summary>
    /// Height includes both round caps. With radius 0.5 and height 4 the inner segment runs from
    /// -1.5 to 1.5 along the chosen axis.
    /// </summary>
    private static ShapeSetup Capsule(float x, float y, float z, float r, float h, int axis = 1, float roll = 0, float yaw = 0) =>
        new(Kind.Capsule, new Vector3(x, y, z), new Vector3(0, yaw, roll), new Vector3(r, h, 0), axis);

    /// <summary>
    /// Many cases sit close to the limit, so small changes flip them. For the turned box at (1, 0,
    /// 1), the distance to the origin is 1.414 and its near face lies at 0.914, while the other
    /// box's corner reaches 0.707: a miss, though the bounds meet. The long thin box is centred
    /// 4.243 away; with half length 3.5 it ends at 0.743 and misses, with 3.6 it ends at 0.643 and
    /// hits. The sphere beside the cap is 1.03 from the segment's end, just over the radii's sum of
    /// 1.
    /// </summary>
    public static TheoryData<string, ShapeSetup, ShapeSetup, bool> ShapePairs => new()
    {
        { "boxes apart", Box(0, 0, 0), Box(1.1f, 0, 0), false },
        { "boxes touching faces", Box(0, 0, 0), Box(0.99f, 0, 0), true },
        { "45° box: bounds meet, corner misses", Box(0, 0, 0), Box(1, 0, 1, yaw: 45), false },
        { "45° box: corner pokes in", Box(0, 0, 0), Box(1.15f, 0, 0, yaw: 45), true },
        { "long thin turned box just short", Box(0, 0, 0), Box(3, 0, 3, yaw: 45, sx: 0.2f, sz: 7), false },
        { "long thin turned box reaches", Box(0, 0, 0), Box(3, 0, 3, yaw: 45, sx: 0.2f, sz: 7.2f), true },
        { "sphere near box corner outside", Box(0, 0, 0), Sphere(0.9f, 0, 0.9f, 0.5f), false },
        { "sphere on box face", Box(0, 0, 0), Sphere(0.95f, 0, 0, 0.5f), true },
        { "sphere inside box", Box(0, 0, 0, sx: 10, sy: 10, sz: 10), Sphere(1, 1, 1, 0.1f), true },
        { "spheres apart", Sphere(0, 0, 0, 0.5f), Sphere(1.01f, 0, 0, 0.5f), false },
        { "spheres touching", Sphere(0, 0, 0, 0.5f), Sphere(0.99f, 0, 0, 0.5f), true },
        { "scaled sphere grows by largest axis", Sphere(0, 0, 0, 0.5f, scale: 2), Sphere(1.4f, 0, 0, 0.5f), true },
        { "capsule side against sphere", Capsule(0, 0, 0, 0.5f, 4), Sphere(0.9f, 1.4f, 0, 0.5f), true },
        { "sphere beside capsule cap", Capsule(0, 0, 0, 0.5f, 4), Sphere(0.65f, 2.3f, 0, 0.5f), false },
        { "capsule along X reaches sideways", Capsule(0, 0, 0, 0.5f, 4, axis: 0), Sphere(2.4f, 0, 0, 0.5f), true },
        { "capsule along Z stays short on X", Capsule(0, 0, 0, 0.5f, 4, axis: 2), Sphere(2.4f, 0, 0, 0.5f), false },
        { "skew capsules apart", Capsule(0, 0, 0, 0.3f, 4), Capsule(0.6f, 0, 0.6f, 0.3f, 4, axis: 0, yaw: 45), false },
        { "skew capsules touching", Capsule(0, 0, 0, 0.3f, 4), Capsule(0.4f, 0, 0.4f, 0.3f, 4, axis: 0, yaw: 45), true },
        { "tilted capsule dips into box top", Box(0, 0, 0, sx: 4, sz: 4), Capsule(0, 0.95f, 0, 0.2f, 2, roll: 60), true },
        { "tilted capsule leaning over box corner", Box(0, 0, 0), Capsule(1.2f, 0.9f, 0, 0.2f, 2, roll: 60), false },
        { "capsule along Z grazing a turned box's corner", Box(0, 0, 0, yaw: 45), Capsule(0.95f, 0, 0, 0.3f, 6, axis: 2), true },
        { "capsule beside a turned box's edge", Box(0, 0, 0, yaw: 45), Capsule(0.6f, 0, 0.6f, 0.3f, 2), false },
        { "capsule against a turned box's edge", Box(0, 0, 0, yaw: 45), Capsule(0.5f, 0, 0.5f, 0.3f, 2), true },
    };

    /// <summary>
    /// Each cube has half edge 0.5, so its edge lies 0.707 from its centre. The two edges meet at a
    /// distance of 1.414, and the cases stand on either side of that.
    /// </summary>
    [Theory]
    [InlineData(1.45f, false)]
    [InlineData(1.38f, true)]
    public void BoxesMeetingEdgeToEdgeAreToldApartByTheCrossAxis(float gap, bool expected)
    {
        // Two cubes standing on edges that cross at right angles: only the edges' cross axis separates them.
        var tilt = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.5f);
        // The right-hand rotation is applied first, so each cube is set on its edge and then the
        // whole arrangement is tilted as one. The last argument of WorldShape.Box is half the edge
        // lengths, unlike BoxCollider.Size.
        var a = WorldShape.Box(Vector3.Zero, tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), Vector3.One * 0.5f);
        var b = WorldShape.Box(Vector3.Transform(new Vector3(0, gap, 0), tilt), tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), Vector3.One * 0.5f);
        // Guards the test itself. The tilt makes the bounds overlap even in the separated case, so
        // the expected false has to come from the exact test and not from an early bounds check.
        Assert.True(Geometry.BoundsOverlap(a, b));
        Assert.Equal(expected, Geometry.Overlaps(a, b));
    }

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void ShapePairsOverlapExactly(string name, ShapeSetup a, ShapeSetup b, bool expected)
    {
        var ca = Make(a);
        var cb = Make(b);
        var sa = ca.ComputeShape();
        var sb = cb.ComputeShape();
        // Both argument orders are tried because each mix of kinds may take a different route
        // through the overlap code, and the answer must not depend on which shape comes first. The
        // case name is the failure message.
        Assert.True(expected == Geometry.Overlaps(sa, sb), name);
        Assert.True(expected == Geometry.Overlaps(sb, sa), name + " (swapped)");
    }

    [Fact]
    public void SegmentToBoxDistanceMatchesDenseSampling()
    {
        // The fixed seed makes each run draw the same 300 boxes and segments, so a failure can be
        // repeated.
        var rng = new Random(5);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (var n = 0; n < 300; n++)
        {
            var box = WorldShape.Box(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)),
                Quaternion.CreateFromYawPitchRoll(R(0, 6), R(0, 6), R(0, 6)), new Vector3(R(0.1f, 2), R(0.1f, 2), R(0.1f, 2)));
            var p0 = new Vector3(R(-4, 4), R(-4, 4), R(-4, 4));
            var p1 = new Vector3(R(-4, 4), R(-4, 4), R(-4, 4));
            var exact = MathF.Sqrt(Geometry.SegmentBoxDistSq(box, p0, p1, out _, out _));
            var sampled = float.MaxValue;
            for (var i = 0; i <= 4000; i++)
            {
                var p = Vector3.Lerp(p0, p1, i / 4000f);
                sampled = MathF.Min(sampled, Vector3.Distance(p, Geometry.ClosestOnBox(box, p)));
            }
            // Sampling can miss the nearest point but cannot go below it, so the exact value may
            // exceed the sampled one by rounding alone. The lower margin covers the spacing: a
            // segment is at most 13.9 long, so samples lie at most 0.0035 apart and the error
            // stays under 0.002.
            Assert.InRange(exact, sampled - 0.01f, sampled + 1e-4f);
        }
    }

    [Fact]
    public void BroadPhaseFindsTheSamePairsAsTestingEveryPair()
    {
        // Cells smaller than many of the shapes make those shapes span several cells. That is
        // where a grid can miss a pair or report it twice.
        _world.Physics.CellSize = 1.5f;
        var rng = new Random(11);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var all = new List<Collider>();
        for (var i = 0; i < 160; i++)
        {
            var kind = (Kind)(i % 3);
            // The number of random draws depends on the kind, so adding or reordering draws
            // changes the whole scene after that point, though it stays repeatable.
            var setup = new ShapeSetup(kind, new Vector3(R(-12, 12), R(-1, 1), R(-12, 12)), new Vector3(R(0, 90), R(0, 360), 0),
                kind == Kind.Box ? new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3)) : new Vector3(R(0.2f, 1.2f), R(0.5f, 4), 0), i % 3);
            var c = Make(setup);
            // Even numbers are triggers. As the kind cycles by three, each of the three kinds
            // occurs both as trigger and as solid.
            c.IsTrigger = i % 2 == 0;
            // Pairs are keyed by name, so names must be unique. The large field keeps the name Box
            // from Make, which differs from all of these.
            c.GameObject.Name = "c" + i;
            all.Add(c);
        }
        // Big ones live on the oversized list.
        var field = Make(Box(0, -1, 0, sx: 30, sy: 0.5f, sz: 30));
        field.IsTrigger = true;
        all.Add(field);

        var touching = new HashSet<(string, string)>();
        var pairEar = new PairEar(touching);
        // The recorders go on before the first step; added later, they would miss the first Enter
        // calls and the set would start out wrong.
        foreach (var c in all) c.GameObject.AddComponent<PairRecorder>().Sink = pairEar;

        for (var step = 0; step < 12; step++)
        {
            // Move a third of them each step; the rest rest and keep their old verdicts.
            for (var i = step % 3; i < all.Count - 1; i += 3)
                all[i].Transform.Position += new Vector3(R(-2, 2), 0, R(-2, 2));
            // Number 0 is a trigger, so its contacts must end. It also drops out of the live list
            // below, which makes a leftover contact show up as a difference.
            if (step == 6) all[0].Enabled = false;
            Frame();

            var expected = new HashSet<(string, string)>();
            var live = all.Where(c => c.IsActiveAndEnabled).ToList();
            for (var i = 0; i < live.Count; i++)
                for (var j = i + 1; j < live.Count; j++)
                {
                    var a = live[i];
                    var b = live[j];
                    // Two solids send no trigger events, so such a pair is left out of the
                    // expected set even when the shapes overlap.
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    if (Geometry.Overlaps(a.ComputeShape(), b.ComputeShape())) expected.Add(PairEar.Key(a.Name, b.Name));
                }
            // Both sides are sorted because sets have no useful order. The recorded set is carried
            // over from step to step, so one lost Enter or Exit keeps showing up later.
            Assert.Equal(expected.OrderBy(p => p), touching.OrderBy(p => p));
            // A contact counts once per pair, not once per side, and the figure must agree with
            // the events heard.
            Assert.Equal(expected.Count, _world.Physics.ContactCount);
        }
    }

    private sealed class PairEar(HashSet<(string, string)> touching)
    {
        /// <summary>
        /// Puts the smaller name first by ordinal comparison, so (a, b) and (b, a) become one key
        /// and the two sides of a pair cannot be counted apart.
        /// </summary>
        public static (string, string) Key(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);
        /// <summary>
        /// Add returns false for a key already present, so a second Enter without an Exit in
        /// between fails here and not later in the set comparison.
        /// </summary>
        public void Enter(string a, string b) => Assert.True(touching.Add(Key(a, b)), $"second Enter {a} {b}");
        public void Exit(string a, string b) => Assert.True(touching.Remove(Key(a, b)), $"Exit without Enter {a} {b}");
    }

    private sealed class PairRecorder : Component
    {
        /// <summary>
        /// Must be set before the first step that has contacts, since the callbacks use it without
        /// a null check.
        /// </summary>
        public PairEar? Sink;
        // Each side hears the pair; only the lower name's side records it.
        protected internal override void OnTriggerEnter(Collider other) { if (string.CompareOrdinal(Name, other.Name) < 0) Sink!.Enter(Name, other.Name); }
        protected internal override void OnTriggerExit(Collider other) { if (string.CompareOrdinal(Name, other.Name) < 0) Sink!.Exit(Name, other.Name); }
    }

    // ---- queries ----

    [Fact]
    public void RaycastSeesOnlyItsLayersAndSkipsTriggersUnlessAsked()
    {
        // Shares its layer with farBall, so the mask lets both through and only the trigger rule
        // tells them apart.
        var near = Zone("nearTrigger", new Vector3(0, 0, 3), Vector3.One, GameLayers.RVSpawnZone);
        var mid = new GameObject("midWall") { Layer = GameLayers.Environment };
        mid.Transform.Position = new Vector3(0, 0, 6);
        mid.AddComponent<BoxCollider>();
        var far = Ball("farBall", new Vector3(0, 0, 9), layer: GameLayers.RVSpawnZone);
        var spawnMask = Layers.GetMask("RVSpawnZone");
        var physics = _world.Physics;

        // The direction has length 5 but the distance must still come out in world units: the
        // ball's near side is at 9 - 0.5 = 8.5, not at 1.7.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ * 5, out var hit, 100, spawnMask));
        Assert.Equal("farBall", hit.Collider.Name);
        Assert.Equal(8.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 8.5f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-4f);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, spawnMask, QueryTriggerInteraction.Collide));
        Assert.Equal("nearTrigger", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 3);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("midWall", hit.Collider.Name);
        // The ball's surface at 8.5 lies beyond the limit of 8, although the ray points straight
        // at it.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 8f, spawnMask));
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        // Starting inside a collider does not hit it.
        Assert.False(physics.Raycast(new Vector3(0, 0, 9), Vector3.UnitY, 100f));

        // Changes the default for calls that do not pass a trigger option, so the two calls below
        // now count nearTrigger as well.
        physics.QueriesHitTriggers = true;
        var hits = new List<RaycastHit>();
        Assert.Equal(3, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100));
        Assert.Equal(new[] { "nearTrigger", "midWall", "farBall" }, hits.Select(h => h.Collider.Name));
        var two = new RaycastHit[2];
        // Three colliders lie on the ray but the buffer holds two, so the count stops at 2, and
        // the second nearest must stand in the second slot.
        Assert.Equal(2, physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, 100));
        Assert.Equal("midWall", two[1].Collider.Name);
        _ = near; _ = far;
    }

    [Fact]
    public void RaysCrossManyCellsInEveryDirection()
    {
        // A ring of posts 40 m out; each ray from the centre must meet its own post first.
        var physics = _world.Physics;
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.PI / 8;
            var post = new GameObject("post" + i);
            post.Transform.Position = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 40;
            // Turning by the negative angle points the post's X side along the radius. X is the
            // thin side of 1, so the near face lies at 40 - 0.5 = 39.5 for all sixteen posts.
            post.Transform.EulerAngles = new Vector3(0, -angle * MathX.Rad2Deg, 0);
            post.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 3);
        }
        var origin = new Vector3(0, 1, 0);
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.PI / 8;
            var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            Assert.True(physics.Raycast(origin, dir, out var hit), "ray " + i);
            Assert.Equal("post" + i, hit.Collider.Name);
            Assert.Equal(39.5f, hit.Distance, 2);
            Assert.True(Vector3.Dot(hit.Normal, dir) < -0.99f);
        }
        // From far outside the field, pointing in.
        Assert.True(physics.Raycast(new Vector3(-500, 1, 0), Vector3.UnitX, out var inbound));
        // Post 8 stands at an angle of pi, so at x = -40, and is the first one met from the west.
        // The ray at height 10 passes above the posts, which end at 2.
        Assert.Equal("post8", inbound.Collider.Name);
        Assert.False(physics.Raycast(new Vector3(-500, 10, 0), Vector3.UnitX, 1000));
    }

    [Fact]
    public void QueriesSeeANewColliderAtOnceAndAMovedOneAfterSync()
    {
        var physics = _world.Physics;
        var ball = Ball("ball", new Vector3(5, 0, 0));
        Assert.True(physics.CheckSphere(new Vector3(5, 0, 0), 0.1f));
        ball.Transform.Position = new Vector3(-5, 0, 0);
        // Records a real limit for callers: after a collider is moved, queries answer from its old
        // place until the transforms are synced.
        Assert.False(physics.CheckSphere(new Vector3(-5, 0, 0), 0.1f));
        physics.SyncTransforms();
        Assert.True(physics.CheckSphere(new Vector3(-5, 0, 0), 0.1f));
        Assert.False(physics.CheckSphere(new Vector3(5, 0, 0), 0.1f));
    }

    [Fact]
    public void OverlapSphereFiltersByLayerAndTriggerAndListsInRegistrationOrder()
    {
        var physics = _world.Physics;
        // The ball named b is created before the one named a, and both are equally far from the
        // centre, so the expected order can come from neither name nor distance.
        Ball("b", new Vector3(1, 0, 0));
        Zone("zone", Vector3.Zero, Vector3.One * 2, GameLayers.FoalArea);
        Ball("a", new Vector3(-1, 0, 0));
        Ball("far", new Vector3(3, 0, 0));
        var found = new List<Collider>();

        physics.OverlapSphere(Vector3.Zero, 1f, found);
        Assert.Equal(new[] { "b", "a" }, found.Select(c => c.Name));
        // The same list is passed again without clearing it, so each call must replace the earlier
        // results and not append to them.
        physics.OverlapSphere(Vector3.Zero, 1f, found, Layers.Everything, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "b", "zone", "a" }, found.Select(c => c.Name));
        physics.OverlapSphere(Vector3.Zero, 1f, found, Layers.GetMask("FoalArea"), QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "zone" }, found.Select(c => c.Name));
    }

    [Fact]
    public void GroundHeightIsTheHighestSolidTopOnTheGroundLayers()
    {
        var physics = _world.Physics;
        var floor = new GameObject("floor") { Layer = GameLayers.Ground };
        floor.Transform.Position = new Vector3(0, 0.25f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
        var crate = new GameObject("crate") { Layer = GameLayers.Environment };
        crate.Transform.Position = new Vector3(1, 1, 1);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        // Lies above the floor on a ground layer but is a trigger, so the height at (-1, -1) must
        // remain the floor's 0.5.
        Zone("trigger", new Vector3(-1, 3, -1), Vector3.One, GameLayers.Ground);
        var ramp = new GameObject("ramp") { Layer = GameLayers.Ground };
        ramp.Transform.Position = new Vector3(10, 0, 0);
        ramp.Transform.EulerAngles = new Vector3(0, 0, 45);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);

        Assert.Equal(0.5f, physics.GroundHeightAt(0, 0), 3);
        Assert.Equal(1.5f, physics.GroundHeightAt(1, 1), 3);
        // The mask leaves out the crate's layer, so the floor beneath it answers although the
        // crate is higher.
        Assert.Equal(0.5f, physics.GroundHeightAt(1, 1, Layers.GetMask("Ground")), 3);
        Assert.Equal(0.5f, physics.GroundHeightAt(-1, -1), 3);
        // With no collider below the point the result is 0, the same level on which controllers
        // come to rest when they leave a floor.
        Assert.Equal(0f, physics.GroundHeightAt(20, 20));
        // A diamond's top edge, then halfway down its side.
        Assert.Equal(MathF.Sqrt(2), physics.GroundHeightAt(10, 0), 3);
        // The box has half edge 1 and is turned by 45 degrees, so its top edge is at 1.414 and
        // each side drops by 1 per unit. Half a unit to the side is therefore 0.5 lower.
        Assert.Equal(MathF.Sqrt(2) - 0.5f, physics.GroundHeightAt(10.5f, 0), 3);
    }

    // ---- character controller ----

    private static CharacterController Walker(Vector3 at, string name = "walker")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.5f;
        cc.Height = 2f;
        cc.Center = new Vector3(0, 1, 0);
        return cc;
    }

    private static GameObject Solid(string name, Vector3 at, Vector3 size, float yaw = 0, int layer = GameLayers.Environment)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    public void ControllerSlidesAlongAWallWithoutEnteringIt(float wallYaw)
    {
        // A wall whose near face runs through z = 2 (turned about its centre for the second case).
        var wall = Solid("wall", new Vector3(0, 1.5f, 2.25f), new Vector3(40, 3, 0.5f), wallYaw);
        var cc = Walker(Vector3.Zero);
        var normal = -wall.Transform.Forward;
        // The wall's near face measured along its forward direction: 2.25 - 0.25 = 2 for the
        // straight wall, about 1.70 for the turned one. Subtracting the walker's position along
        // the same direction gives its distance to the face, which must stay at least the radius
        // of 0.5.
        var faceOffset = Vector3.Dot(wall.Transform.Position, -normal) - 0.25f;
        for (var i = 0; i < 120; i++)
        {
            cc.Move(new Vector3(0.05f, -1f, 0.1f));
            _world.Step(1f / 60f);
            var gap = faceOffset - Vector3.Dot(cc.Transform.Position, -normal);
            Assert.True(gap >= 0.5f - 1e-3f, $"step {i}: {gap}");
        }
        // Checks that the wall takes away just the part of the move that points into it.
        // Unhindered, the X part alone gives 120 * 0.05 = 6 along the straight wall.
        Assert.True(cc.Transform.Position.X > 4f, $"slid to {cc.Transform.Position}");
        Assert.True(cc.IsGrounded);
        Assert.True(cc.CollisionFlags.HasFlag(CollisionFlags.Sides));
        Assert.True(cc.CollisionFlags.HasFlag(CollisionFlags.Below));
    }

    [Theory]
    [InlineData(0.1f, 0.6f)]
    [InlineData(0.02f, 0.45f)]
    public void ALongMoveIsCutUpAndCanNotPassAThinWall(float thickness, float radius)
    {
        Solid("thin", new Vector3(0, 1, 3), new Vector3(10, 2, thickness));
        var cc = Walker(Vector3.Zero);
        cc.Radius = radius;
        cc.Move(new Vector3(0, 0, 8));
        // The walker must stop with its surface at the near face: 3 - 0.05 - 0.6 = 2.35 in the
        // first case and 3 - 0.01 - 0.45 = 2.54 in the second. Checking just the end point of the
        // move would leave it at 8, past the wall.
        Assert.InRange(cc.Transform.Position.Z, 3 - thickness / 2 - radius - 0.01f, 3 - thickness / 2 - radius + 0.01f);
    }

    [Fact]
    public void ControllerStaysOnABoxFloorStepsUpLowLedgesAndFallsOffEdges()
    {
        // The floor's top is at 0.5 and it ends at 3 on X and Z. The step's top is at 0.9 and its
        // face is at z = 3; the tall box has its face at x = -3.
        Solid("floor", new Vector3(0, 0.25f, 0), new Vector3(6, 0.5f, 6), layer: GameLayers.Ground);
        Solid("step", new Vector3(0, 0.7f, 4), new Vector3(6, 0.4f, 2), layer: GameLayers.Ground);
        Solid("tall", new Vector3(-4, 1.0f, 0), new Vector3(2, 2f, 6));
        var cc = Walker(new Vector3(0, 0.5f, 0));

        for (var i = 0; i < 20; i++) { cc.Move(new Vector3(0.05f, -1, 0)); _world.Step(1f / 60f); }
        Assert.Equal(0.5f, cc.Transform.Position.Y, 3);
        Assert.True(cc.IsGrounded);
        // Velocity is per second although Move takes a distance: 0.05 per frame at 60 frames a
        // second gives 3.
        Assert.Equal(3f, cc.Velocity.X, 2);

        // The step rises 0.4 m above the floor, more than the 0.3 m offset: it blocks.
        for (var i = 0; i < 60; i++) cc.Move(new Vector3(0, -1, 0.1f));
        Assert.True(cc.Transform.Position.Z < 3f - 0.49f, $"{cc.Transform.Position}");
        Assert.Equal(0.5f, cc.Transform.Position.Y, 3);

        // The rise from 0.5 to 0.9 is 0.4, now within the offset, so the same kind of move that
        // was blocked climbs onto the step.
        cc.StepOffset = 0.5f;
        for (var i = 0; i < 10; i++) cc.Move(new Vector3(0, -1, 0.1f));
        Assert.Equal(0.9f, cc.Transform.Position.Y, 3);

        // The tall box stops the walk west; off the floor's east edge it drops to the ranch floor.
        cc.Transform.Position = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < 60; i++) cc.Move(new Vector3(-0.1f, -1, 0));
        Assert.Equal(-3f + 0.5f, cc.Transform.Position.X, 2);
        // Eighty moves of 0.1 carry the walker 8 units from -2.5 to about 5.5, well past the
        // floor's edge at 3.
        for (var i = 0; i < 80; i++) cc.Move(new Vector3(0.1f, -1, 0));
        Assert.Equal(0f, cc.Transform.Position.Y, 3);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void SimpleMoveFallsUnderGravityAndWalksAtTheGivenSpeed()
    {
        var cc = Walker(new Vector3(0, 5, 0));
        var landed = -1;
        for (var frame = 0; frame < 120 && landed < 0; frame++)
        {
            // The upward 50 must be ignored, or the walker would rise and not fall. The return
            // value tells whether it stands on the ground; landed stays -1 if that does not
            // happen, which fails the range check.
            if (cc.SimpleMove(new Vector3(0, 50, 0))) landed = frame;
            _world.Step(1f / 60f);
        }
        // About one second of free fall from 5 m.
        Assert.InRange(landed, 55, 65);
        Assert.Equal(0f, cc.Transform.Position.Y, 3);
        var before = cc.Transform.Position;
        cc.SimpleMove(new Vector3(6, 0, 0));
        // SimpleMove takes a speed and applies the frame time itself: 6 per second over 1/60
        // second is 0.1.
        Assert.Equal(6f / 60f, cc.Transform.Position.X - before.X, 4);
    }

    [Fact]
    public void ControllersPassThroughEachOtherAndTheirOwnPartsButTriggerZones()
    {
        var a = Walker(Vector3.Zero, "a");
        var b = Walker(new Vector3(0, 0, 1.5f), "b");
        var carried = Solid("carried", new Vector3(0, 1, 0.8f), Vector3.One * 0.5f);
        // Being a child of the walker is what lets it overlap without blocking. A Solid left in
        // that place would stop the walk before the zone.
        carried.Transform.SetParent(a.Transform);
        var zone = Zone("zone", new Vector3(0, 1, 3), new Vector3(4, 2, 1));
        var ear = zone.AddComponent<Ear>();

        for (var i = 0; i < 50; i++) { a.Move(new Vector3(0, -1, 0.1f)); Frame(); }
        // Fifty moves of 0.1 add up to 5, so ending past 4.9 means that neither b nor the carried
        // box held the walker back. It also clears the zone, which ends at z = 3.5.
        Assert.True(a.Transform.Position.Z > 4.9f);
        Assert.Equal(new Vector3(0, 0, 1.5f), b.Transform.Position);
        Assert.Contains("Enter zone<-a", ear.Heard);
        // The walker has no Rigidbody, so the carried collider reports under its own name and not
        // under its parent's.
        Assert.Contains("Enter zone<-carried", ear.Heard);
        Assert.Contains("Exit zone<-a", ear.Heard);
    }

    // ---- steady state ----

    private sealed class Wanderer : Component
    {
        /// <summary>
        /// Must be set before the first Update, which uses it without a null check.
        /// </summary>
        public CharacterController? Body;
        /// <summary>
        /// Starts at the origin, so a walker heads there first and picks a random target once it
        /// comes within 0.5 on the ground plane.
        /// </summary>
        private Vector3 _target;

        protected internal override void Update()
        {
            var p = Transform.Position;
            if (MathX.DistanceXZ(p, _target) < 0.5f)
                _target = new Vector3(World.Random.Range(-20f, 20f), 0, World.Random.Range(-20f, 20f));
            var to = _target - p;
            to.Y = 0;
            // Normalizing a zero vector gives NaN, which would spoil the position for good, so a
            // walker standing on its target gets a fixed direction.
            var d = to.Length() > 1e-4f ? Vector3.Normalize(to) : Vector3.UnitX;
            // Four units per second sideways, scaled by frame time, plus a full unit down to keep
            // the walker on the ground.
            Body!.Move(d * 4f * Time.DeltaTime + new Vector3(0, -1, 0));
        }
    }

    [Fact]
    public void ASteadyFrameWithWalkersZonesAndQueriesAllocatesNothing()
    {
        var rng = new Random(3);
        // The zones carry Tally and not Ear, because Ear builds a string for each event and would
        // itself allocate in the measured frames.
        for (var i = 0; i < 150; i++)
            Zone("zone" + i, new Vector3(rng.Next(-20, 20), 0.5f, rng.Next(-20, 20)), new Vector3(2, 1, 2)).AddComponent<Tally>();
        Solid("rock", new Vector3(3, 0.5f, 3), Vector3.One * 2);
        for (var i = 0; i < 40; i++)
        {
            var cc = Walker(new Vector3(rng.Next(-20, 20), 0, rng.Next(-20, 20)), "w" + i);
            cc.GameObject.AddComponent<Wanderer>().Body = cc;
        }
        // The buffer and the list are created once outside the frame and reused, so any bytes
        // counted later come from the frame and not from the caller.
        var hits = new RaycastHit[8];
        var found = new List<Collider>(64);
        var physics = _world.Physics;
        void FrameWithQueries()
        {
            _world.Step(0.02f);
            physics.Raycast(new Vector3(-30, 0.5f, 0), Vector3.UnitX, out _, 60, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
            physics.RaycastNonAlloc(new Vector3(0, 0.5f, -30), Vector3.UnitZ, hits, 60, Layers.Everything, QueryTriggerInteraction.Collide);
            physics.OverlapSphere(Vector3.Zero, 5, found, Layers.Everything, QueryTriggerInteraction.Collide);
            physics.GroundHeightAt(3, 3);
        }
        // Warm up until every bucket and list has reached its size; then clear the ears' journals.
        for (var i = 0; i < 300; i++) FrameWithQueries();
        Assert.True(physics.ContactCount > 0);
        var tallies = _world.FindObjectsOfType<Tally>();
        // Taken after the warm-up, so the last check can show that events were still being sent in
        // the measured frames. Without that, an idle scene would pass as well.
        var heard = tallies.Sum(t => t.Count);

        // The least of three windows: a frame that allocates shows in all of them, while a one-off
        // by the runtime on this thread (seen under a loaded parallel run) shows in one.
        var least = long.MaxValue;
        for (var window = 0; window < 3 && least > 0; window++)
        {
            // Counts bytes allocated by this thread alone, so tests running in parallel on other
            // threads do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) FrameWithQueries();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.True(tallies.Sum(t => t.Count) > heard);
    }

    private sealed class Tally : Component
    {
        public int Count;
        protected internal override void OnTriggerEnter(Collider other) => Count++;
        protected internal override void OnTriggerStay(Collider other) => Count++;
        protected internal override void OnTriggerExit(Collider other) => Count++;
    }

    // Objects nobody listens on are skipped; a listener that comes or goes mid-contact is seen at once.
    [Fact]
    public void AListenerAddedOrRemovedDuringAContactHearsFromTheNextStepOn()
    {
        var zone = Zone("zone", Vector3.Zero, new Vector3(4, 2, 4));
        var ball = Ball("ball", Vector3.Zero);
        // The contact begins while neither object has a listener, so its Enter is heard by nobody
        // and is not repeated for ears added later.
        Frame();

        var late = ball.AddComponent<Ear>();
        Frame();
        Assert.Equal(new[] { "Stay ball<-zone" }, Drain(late));

        var zoneEar = zone.AddComponent<Ear>();
        GameObject.Destroy(late); // gone at the end of this frame
        Frame();
        // The destroyed ear still exists during the step just run and may have heard it. Clearing
        // the list now means that anything found later must have arrived after its removal.
        late.Heard.Clear();
        Frame();
        // The zone's ear was added before both steps of an ongoing contact, so it hears a Stay
        // from each and no Enter.
        Assert.Equal(new[] { "Stay zone<-ball", "Stay zone<-ball" }, Drain(zoneEar));
        Assert.Empty(late.Heard);

        ball.Transform.Position = new Vector3(20, 0, 0);
        Frame();
        Assert.Equal(new[] { "Exit zone<-ball" }, Drain(zoneEar));
    }
}
