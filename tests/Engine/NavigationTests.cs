/*
 * Exercises navigation on a live World: surfaces baked from areas and carving obstacles, path
 * searches and point queries on them, and agents that walk the paths. The helpers create
 * GameObjects without naming a world, so these join the current one, which the test's own World
 * field has become before the test body runs. Queries go straight to Nav and see scene changes at
 * once, while agents only plan and move when the world is stepped. Most expected positions follow
 * from one rule: the walkable area ends one agent radius short of a border or a carved obstacle.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class NavigationTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    private NavigationWorld Nav => _world.Navigation;

    /// <summary>
    /// With the defaults the ground spans -10 to 10 on x and z, and the radius of 0.5 leaves -9.5
    /// to 9.5 walkable. Many expected values below rest on these numbers.
    /// </summary>
    private static NavSurface Surface(float size = 20f, float cell = 0.5f, float radius = 0.5f, Vector3 at = default)
    {
        var s = new GameObject("ground").AddComponent<NavSurface>();
        s.Transform.Position = at;
        s.Size = new Vector2(size, size);
        s.CellSize = cell;
        s.AgentRadius = radius;
        return s;
    }

    /// <summary>
    /// Carve makes the box cut a hole into the surface, widened by the surface's agent radius: a
    /// wall 1 wide and 12 long at the origin blocks x from -1 to 1 and z from about -6.5 to 6.5.
    /// </summary>
    private static NavObstacle Wall(Vector3 center, Vector3 size)
    {
        var o = new GameObject("wall").AddComponent<NavObstacle>();
        o.Transform.Position = center;
        o.Size = size;
        o.Carve = true;
        return o;
    }

    /// <summary>
    /// The transform is placed before the component is added, so the agent never exists at the
    /// origin first.
    /// </summary>
    private static NavAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("horse");
        go.Transform.Position = at;
        var a = go.AddComponent<NavAgent>();
        a.Speed = speed;
        return a;
    }

    /// <summary>
    /// Compares x and z only. The strict comparison counts a point exactly on the box's side as
    /// outside, and the clearance around the box is left to IsWalkable.
    /// </summary>
    private static bool InsideBox(Vector3 p, Vector3 center, Vector3 size) =>
        MathF.Abs(p.X - center.X) < size.X * 0.5f && MathF.Abs(p.Z - center.Z) < size.Z * 0.5f;

    /// <summary>Every point of every leg, sampled finely, is walkable and outside the box.</summary>
    private void AssertLegsClear(IReadOnlyList<Vector3> corners, Vector3 boxCenter, Vector3 boxSize)
    {
        // Each leg is sampled in steps of one hundredth, so a leg of 8 m is tested every 8 cm.
        // With fewer than two corners nothing is tested, so callers have to establish separately
        // that there is a path.
        for (var i = 1; i < corners.Count; i++)
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.False(InsideBox(p, boxCenter, boxSize), $"leg {i} enters the wall at {p}");
                Assert.True(Nav.IsWalkable(p), $"leg {i} leaves the walkable area at {p}");
            }
    }

    // ---- paths ----

    [Fact]
    public void PathBendsAroundAWallWithPlausibleLength()
    {
        Surface();
        var wallAt = Vector3.Zero;
        var wallSize = new Vector3(1f, 1f, 12f);
        Wall(wallAt, wallSize);
        var path = new NavPath();
        var from = new Vector3(-5f, 0f, 0.2f);
        var to = new Vector3(5f, 0f, -0.3f);

        Assert.True(Nav.CalculatePath(from, to, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        // Two corners would be the straight line from start to goal, which runs through the wall.
        Assert.True(path.Corners.Count >= 3, "a path through a wall needs corners");
        AssertLegsClear(path.Corners, wallAt, wallSize);
        // Around the wall's end with half a metre of clearance: about 2 × √(4.5² + 6.5²) + 1.
        var tight = 2f * MathF.Sqrt(4.5f * 4.5f + 6.5f * 6.5f) + 1f;
        // tight comes to about 16.81, so lengths from 16.31 to 17.82 pass. The straight line of
        // about 10 m fails, and so does a path that wanders more than 6 % beyond the tight one.
        Assert.InRange(path.Length, tight - 0.5f, tight * 1.06f);

        // Searches reuse their buffers and the caller's list (one warm-up search grows them first).
        Nav.CalculatePath(to, from, path);
        // The counter covers this thread only. The warm-up search ran the same route with the same
        // NavPath, so the ten searches need no more room than it did, and a single allocated byte
        // fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Nav.CalculatePath(to, from, path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void OpenGroundGivesAStraightTwoCornerPath()
    {
        Surface(size: 100f);
        var path = new NavPath();
        var from = new Vector3(-40f, 0f, -30f);
        var to = new Vector3(35f, 0f, 41f);
        // The comparison is exact: the ends must be the points asked for, not the centres of their
        // cells, and no corner may be left over from the grid between them.
        Nav.CalculatePath(from, to, path);
        Assert.Equal(new[] { from, to }, path.Corners);
    }

    /// <summary>
    /// After the name come the goal's x and z, the expected status, and the x and z where the path
    /// should end. The fence at z = 4 is 0.3 thick, so its clearance ends at 4 - 0.15 - 0.5 = 3.35.
    /// The post at z = 6 blocks 1 + 0.5 around its centre, which puts the nearest open point at z =
    /// 4.5.
    /// </summary>
    public static TheoryData<string, float, float, NavPathStatus, float, float> Reachability => new()
    {
        // Goal inside a closed pen, nearest its south fence: ends outside that fence.
        { "penned", 6f, 5f, NavPathStatus.Partial, 6f, 3.4f },
        // Goal off the surface: ends at the border nearest to it.
        { "off the edge", 40f, 0f, NavPathStatus.Partial, 9.5f, 0f },
        // Goal just inside an obstacle's clearance snaps onto the area and counts.
        { "near a post", -3f, 5.5f, NavPathStatus.Complete, -3f, 4.5f },
    };

    [Theory]
    [MemberData(nameof(Reachability))]
    public void UnreachableGoalsGiveAPartialPathToTheNearestReachableSpot(string _, float gx, float gz, NavPathStatus status, float ex, float ez)
    {
        Surface();
        // Four fences close a square from 4 to 8 on both axes, meeting at the corners. Its middle,
        // about 4.65 to 7.35, stays walkable, so the penned goal lies on open ground that simply
        // cannot be reached.
        Wall(new Vector3(6f, 0f, 4f), new Vector3(4f, 1f, 0.3f));
        Wall(new Vector3(6f, 0f, 8f), new Vector3(4f, 1f, 0.3f));
        Wall(new Vector3(4f, 0f, 6f), new Vector3(0.3f, 1f, 4f));
        Wall(new Vector3(8f, 0f, 6f), new Vector3(0.3f, 1f, 4f));
        var post = new GameObject("post").AddComponent<NavObstacle>();
        post.Transform.Position = new Vector3(-3f, 0f, 6f);
        post.Shape = NavObstacleShape.Circle;
        post.Radius = 1f;
        post.Carve = true;
        var path = new NavPath();

        // The call returns true for partial paths too; only Status tells whether the goal itself
        // was reached.
        Assert.True(Nav.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(gx, 0f, gz), path));

        Assert.Equal(status, path.Status);
        var end = path.Corners[^1];
        Assert.True(Nav.IsWalkable(end));
        Assert.True(MathX.DistanceXZ(end, new Vector3(ex, 0f, ez)) < 0.6f, $"ended at {end}");
    }

    [Fact]
    public void AStartAwayFromEverySurfaceIsInvalid()
    {
        Surface();
        var path = new NavPath();
        // A stale corner is put in first, to show that a failed search empties the caller's list
        // instead of leaving an old route in it.
        path.Corners.Add(Vector3.One);
        Assert.False(Nav.CalculatePath(new Vector3(50f, 0f, 0f), Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    // ---- point queries ----

    public static TheoryData<string, Vector3, float, bool, Vector3> Samples => new()
    {
        { "on the area", new Vector3(1f, 0f, 2f), 1f, true, new Vector3(1f, 0f, 2f) },
        { "past the edge", new Vector3(12f, 0f, 1f), 3f, true, new Vector3(9.5f, 0f, 1f) },
        { "past the edge, too far", new Vector3(12f, 0f, 1f), 2f, false, default },
        { "too high above", new Vector3(1f, 3f, 1f), 2f, false, default },
        { "inside a post", new Vector3(5f, 0f, 3.9f), 3f, true, new Vector3(5f, 0f, 3.5f) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePositionFindsTheNearestWalkablePointWithinReach(string _, Vector3 point, float reach, bool found, Vector3 expected)
    {
        // The point at x = 12 is 2.5 from the walkable border at 9.5, so a reach of 3 finds it and
        // a reach of 2 does not. Height counts as well: a point 3 above the ground is out of reach
        // at 2, though the ground right below it is open.
        SurfaceWithPost();
        Assert.Equal(found, Nav.SamplePosition(point, reach, out var hit));
        if (!found) return;
        Assert.True(Vector3.Distance(expected, hit.Position) < 0.3f, $"sampled {hit.Position}");
        // Distance is measured in all three dimensions from the point asked about, unlike the flat
        // distance that FindClosestEdge reports.
        Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 3);
        Assert.True(Nav.IsWalkable(hit.Position));
    }

    /// <summary>
    /// Each row holds a point, the expected normal and the distance. From x = 9 to the border at
    /// 9.5 is 0.5. The post at (5, 5) blocks out to 1.5 from its centre, so (5, 2.5) is 1 away from
    /// its edge at z = 3.5, and the normal there points away from the post.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Edges => new()
    {
        { "east border", new Vector3(9f, 0f, 0f), -Vector3.UnitX, 0.5f },
        { "south border", new Vector3(-2f, 0f, -8.7f), Vector3.UnitZ, 0.8f },
        { "below a post", new Vector3(5f, 0f, 2.5f), -Vector3.UnitZ, 1f },
        { "beside a post", new Vector3(7.5f, 0f, 5f), Vector3.UnitX, 1f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void FindClosestEdgeReportsDistanceAndANormalPointingBackIn(string _, Vector3 point, Vector3 normal, float distance)
    {
        SurfaceWithPost();
        Assert.True(Nav.FindClosestEdge(point, out var hit));
        // A dot product above 0.9 lets a unit normal lean up to about 25 degrees, which leaves
        // room for a round post approximated on a grid. The distance may be off by just over half
        // a cell of 0.5.
        Assert.True(Vector3.Dot(normal, hit.Normal) > 0.9f, $"normal {hit.Normal}");
        Assert.InRange(hit.Distance, distance - 0.26f, distance + 0.26f);
        Assert.Equal(hit.Distance, MathX.DistanceXZ(point, hit.Position), 3);
    }

    /// <summary>
    /// The post has a radius of 1 and the surface an agent radius of 0.5, so a disc of 1.5 around
    /// (5, 5) is closed.
    /// </summary>
    private static void SurfaceWithPost()
    {
        Surface();
        var post = new GameObject("post").AddComponent<NavObstacle>();
        post.Transform.Position = new Vector3(5f, 0f, 5f);
        post.Shape = NavObstacleShape.Circle;
        post.Radius = 1f;
        post.Carve = true;
    }

    [Fact]
    public void RaycastStopsAtWallsAndBordersAndPassesOpenGround()
    {
        Surface();
        Wall(new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 4f));

        // The wall's near side is at 3 - 0.5 = 2.5, and the clearance of 0.5 brings the hit
        // forward to x = 2. The normal points back toward the ray's start.
        Assert.True(Nav.Raycast(new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f), out var wall));
        Assert.Equal(2f, wall.Position.X, 1);
        Assert.Equal(-Vector3.UnitX, wall.Normal);
        Assert.Equal(2f, wall.Distance, 1);

        Assert.True(Nav.Raycast(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -15f), out var border));
        Assert.Equal(-9.5f, border.Position.Z, 1);
        Assert.Equal(Vector3.UnitZ, border.Normal);

        // Past the wall's end, just clear of its clearance.
        Assert.False(Nav.Raycast(new Vector3(0f, 0f, 3f), new Vector3(6f, 0f, 3f), out var open));
        // A free ray returns false but still fills the result: Hit is false and Distance is the
        // full length of the ray, 6.
        Assert.False(open.Hit);
        Assert.Equal(6f, open.Distance, 3);
    }

    [Fact]
    public void RaycastDoesNotSlipBetweenTwoBlocksThatTouchAtACorner()
    {
        // Whole-metre cells and no radius leave a gap of zero width between the two blocks. The
        // ray follows x + z = 2 and so passes exactly through the shared corner (1, 1), where a
        // grid walk that steps diagonally would miss both blocks.
        Surface(size: 10f, cell: 1f, radius: 0f);
        // Each post blocks exactly one cell; the two cells meet at (1, 1).
        Wall(new Vector3(0.5f, 0f, 0.5f), new Vector3(0.2f, 1f, 0.2f));
        Wall(new Vector3(1.5f, 0f, 1.5f), new Vector3(0.2f, 1f, 0.2f));
        Assert.True(Nav.IsWalkable(new Vector3(0.25f, 0f, 1.75f)));
        Assert.True(Nav.IsWalkable(new Vector3(1.75f, 0f, 0.25f)));

        Assert.True(Nav.Raycast(new Vector3(0.25f, 0f, 1.75f), new Vector3(1.75f, 0f, 0.25f), out var hit));
        Assert.Equal(new Vector3(1f, 0f, 1f), hit.Position);

        var path = new NavPath();
        // Round one block the route is about 0.79 + 1 + 1 + 0.79 = 3.58.
        Nav.CalculatePath(new Vector3(0.25f, 0f, 1.75f), new Vector3(1.75f, 0f, 0.25f), path);
        // Around one block (three of its corners), not through the point where they touch (2.1 m).
        Assert.InRange(path.Length, 3.5f, 3.7f);
    }

    // ---- authoring ----

    public static TheoryData<float, float, bool> LShapedPaddock => new()
    {
        { 2f, 2f, true },     // west arm
        { 8f, 2f, true },     // east arm, out past the first rectangle
        { 4f, 2f, true },     // on the seam between the rectangles: no erosion there
        { 2f, 8f, true },     // north arm
        { 8f, 8f, false },    // the missing quarter of the L
        { 2f, 5.6f, true },
        { 5.85f, 5.85f, false },// inner corner of the L, within the radius
        { 0.3f, 2f, false },  // within the radius of the outer fence
        { 2f, 4f, false },    // in the pond
        { 12f, 2f, false },   // outside every area
    };

    [Theory]
    [MemberData(nameof(LShapedPaddock))]
    public void AreasUnionIntoTheWalkableShapeShrunkByTheRadiusWithHolesCut(float x, float z, bool walkable)
    {
        var s = Surface(size: 30f, cell: 0.25f, radius: 0.5f);
        // The surface spans -10 to 20 here, so the row at (12, 2) lies within its bounds. It is
        // still not walkable, because with FillBounds off only ground covered by an area counts.
        s.Transform.Position = new Vector3(5f, 0f, 5f);
        s.FillBounds = false;
        // Two rectangles meeting at x = 4, plus a polygon arm to the north.
        Area(new Vector3(2f, 0f, 3f), new Vector2(4f, 6f));
        // This rectangle covers x from 4 to 10 and the first one 0 to 4. The areas have to be
        // joined before the shape is shrunk by the radius; shrinking each alone would open a strip
        // 1 m wide along x = 4.
        Area(new Vector3(7f, 0f, 3f), new Vector2(6f, 6f));
        var north = new GameObject("north").AddComponent<NavArea>();
        north.Shape = NavAreaShape.Polygon;
        // The arm begins at z = 5 and overlaps the rectangles, which end at z = 6. The inner
        // corner of the L is thus (6, 6), and the row at (5.85, 5.85) is only 0.21 away from it.
        north.SetPoints(new Vector2[] { new(0f, 5f), new(6f, 5f), new(6f, 10f), new(0f, 10f) });
        var pond = Area(new Vector3(2f, 0f, 4f), new Vector2(1f, 0.4f));
        pond.Walkable = false;

        Assert.Equal(walkable, Nav.IsWalkable(new Vector3(x, 0f, z)));
    }

    /// <summary>
    /// An area adds ground as created here; callers that want a hole set Walkable to false
    /// afterwards.
    /// </summary>
    private static NavArea Area(Vector3 center, Vector2 size)
    {
        var a = new GameObject("area").AddComponent<NavArea>();
        a.Transform.Position = center;
        a.Size = size;
        return a;
    }

    /// <summary>
    /// No test step calls Bake: a query bakes the surface when its inputs have changed since the
    /// last time. The counter goes to 1 at the first query, 2 for the new gate, 3 for the moved
    /// gate and 4 for the disabled one, and neither repeated queries nor idle frames add to it.
    /// </summary>
    [Fact]
    public void SurfaceBakesOnlyWhenItsInputsChange()
    {
        var s = Surface();
        var probe = new Vector3(3f, 0f, 0f);
        Assert.True(Nav.IsWalkable(probe));
        _world.Run(10);
        Assert.True(Nav.IsWalkable(probe));
        Assert.Equal(1, s._bakeCount);

        var gate = Wall(probe, new Vector3(1f, 1f, 1f));
        Assert.False(Nav.IsWalkable(probe));
        Assert.Equal(2, s._bakeCount);

        // Moving the gate is one change, so the two queries that follow share a single bake.
        gate.Transform.Position = new Vector3(-3f, 0f, 0f);
        Assert.True(Nav.IsWalkable(probe));
        Assert.False(Nav.IsWalkable(new Vector3(-3f, 0f, 0f)));

        gate.Enabled = false;
        _world.Run(5);
        Assert.True(Nav.IsWalkable(new Vector3(-3f, 0f, 0f)));
        Assert.Equal(4, s._bakeCount);

        // A far obstacle does not touch this surface.
        Wall(new Vector3(60f, 0f, 0f), Vector3.One);
        // The wall at x = 60 is far beyond the surface's border at 10, so the query must not cost
        // a fifth bake.
        Assert.True(Nav.IsWalkable(probe));
        Assert.Equal(4, s._bakeCount);

        // Areas count as inputs just as obstacles do, both when one is added and when its
        // transform moves.
        var pond = Area(probe, new Vector2(2f, 2f));
        pond.Walkable = false;
        Assert.False(Nav.IsWalkable(probe));
        pond.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.True(Nav.IsWalkable(probe));
        Assert.False(Nav.IsWalkable(new Vector3(0f, 0f, 5f)));
    }

    [Fact]
    public void EachPointUsesItsOwnSurfaceAndAnUnloadedSceneTakesItsSurfaceAlong()
    {
        Surface(size: 10f);
        // Created outside the meadow's loader, so the agent does not belong to that scene and
        // outlives it, though it stands on the meadow's ground.
        var visitor = Agent(new Vector3(28f, 2f, 0f));
        _world.Scenes.Register(new DelegateSceneSource("meadow", _ =>
        {
            var s = Surface(size: 10f, at: new Vector3(30f, 2f, 0f));
            s.AgentRadius = 0f;
            // The meadow's own pond cuts only the meadow, though it lies over the yard.
            Area(Vector3.Zero, new Vector2(2f, 2f)).Walkable = false;
            Area(new Vector3(30f, 2f, 0f), new Vector2(1f, 1f)).Walkable = false;
        }));
        // Loading runs the delegate above, and what it creates belongs to the meadow and goes when
        // the meadow is unloaded.
        var meadow = _world.Scenes.LoadScene("meadow")!;
        Assert.True(Nav.IsWalkable(Vector3.Zero));
        Assert.False(Nav.IsWalkable(new Vector3(30f, 2f, 0f)));
        Assert.True(visitor.SetDestination(new Vector3(34f, 2f, 3f)));
        _world.Run(10);
        Assert.True(visitor.HasPath);

        Assert.True(Nav.SamplePosition(new Vector3(30f, 2f, 4.9f), 0.5f, out var far));
        Assert.Equal(2f, far.Position.Y);
        // The meadow has a radius of 0 and is open to its border at x = 35, while the yard keeps
        // its radius of 0.5 and ends at 4.5. The same spot near the border therefore gives
        // different answers on the two surfaces.
        Assert.True(Nav.IsWalkable(new Vector3(34.9f, 2f, 0f)));
        Assert.False(Nav.IsWalkable(new Vector3(4.9f, 0f, 0f)));
        var path = new NavPath();
        // Nothing links the two surfaces, so a path from the yard cannot reach a goal on the
        // meadow.
        Nav.CalculatePath(Vector3.Zero, new Vector3(32f, 2f, 0f), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        // The unload is asynchronous, so a few frames have to run before the surface is gone.
        _world.Scenes.UnloadSceneAsync(meadow);
        _world.Run(3);
        Assert.Single(Nav.Surfaces);
        Assert.False(Nav.IsWalkable(new Vector3(32f, 2f, 0f)));
        Assert.True(Nav.IsWalkable(Vector3.Zero));
        // The visitor from the yard is left standing where the meadow was.
        var leftAt = visitor.Transform.Position;
        // With no surface below it, the agent loses its path and stays where it is; it is not
        // pulled over to the yard.
        _world.Run(10);
        Assert.False(visitor.IsOnNavMesh);
        Assert.False(visitor.HasPath);
        Assert.Equal(leftAt, visitor.Transform.Position);
    }

    // ---- agents ----

    [Fact]
    public void AgentWalksAroundAWallAndStopsWithinStoppingDistance()
    {
        var s = Surface();
        // Center lifts the walkable plane to y = 1, so the height check in the loop shows that the
        // agent keeps to the surface's height and not to zero.
        s.Center = new Vector3(0f, 1f, 0f);
        var wallSize = new Vector3(1f, 1f, 12f);
        Wall(Vector3.Zero, wallSize);
        var agent = Agent(new Vector3(-5f, 1f, 0f));
        agent.StoppingDistance = 0.5f;
        var goal = new Vector3(5f, 1f, 0f);

        Assert.True(agent.SetDestination(goal));
        // SetDestination only files the request; the path is computed during the next step. Until
        // then RemainingDistance is infinite, so code that compares it with StoppingDistance does
        // not take the agent for arrived.
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        _world.Step(Dt);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        AssertLegsClear(agent.Path, Vector3.Zero, wallSize);

        var topSpeed = 0f;
        // 600 frames are 10 seconds. The way round is about 17 m, or some 5 seconds at 3.5 m/s, so
        // the agent has long come to rest when the checks after the loop run.
        for (var frame = 0; frame < 600; frame++)
        {
            _world.Step(Dt);
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            var at = agent.Transform.Position;
            Assert.Equal(1f, at.Y);
            Assert.True(Nav.IsWalkable(at), $"frame {frame}: off the area at {at}");
            Assert.False(InsideBox(at, Vector3.Zero, wallSize));
        }
        Assert.InRange(topSpeed, agent.Speed * 0.95f, agent.Speed + 1e-3f);
        Assert.InRange(MathX.DistanceXZ(agent.Transform.Position, goal), 0.45f, 0.5f + 1e-3f);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 1e-3f);
        Assert.True(agent.Velocity.Length() < 0.01f);
        // Arriving does not clear the path, so HasPath alone cannot tell whether an agent is still
        // walking.
        Assert.True(agent.HasPath);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AutoBrakingSlowsDownBeforeTheEndAndWithoutItTheAgentRunsToTheEnd(bool autoBraking)
    {
        Surface(size: 40f);
        var agent = Agent(new Vector3(-10f, 0f, 0f), speed: 4f);
        agent.Acceleration = 4f;
        agent.AutoBraking = autoBraking;
        agent.SetDestination(new Vector3(10f, 0f, 0f));

        var speedNearEnd = 0f;
        for (var frame = 0; frame < 900; frame++)
        {
            _world.Step(Dt);
            // Each frame in the band overwrites the value, so the last one stays. At 4 m/s a frame
            // covers 0.067 m, so the agent cannot jump over a band 0.3 wide. With braking, the
            // band's ends correspond to about 1.55 and 2.19 m/s.
            if (agent.RemainingDistance is > 0.3f and < 0.6f) speedNearEnd = agent.Velocity.Length();
        }
        Assert.Equal(10f, agent.Transform.Position.X, 3);
        // Both variants end exactly on the goal and at rest; braking only changes how fast the
        // agent comes in.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Braking at 4 m/s² from 0.45 m out leaves about √(2·4·0.45) ≈ 1.9 m/s.
        if (autoBraking) Assert.InRange(speedNearEnd, 1.5f, 2.3f);
        else Assert.Equal(4f, speedNearEnd, 2);
    }

    [Fact]
    public void AgentTurnsTowardItsMovementAtItsAngularSpeed()
    {
        Surface();
        var agent = Agent(Vector3.Zero);
        agent.Transform.Rotation = MathX.FromEuler(0f, 180f, 0f);
        agent.AngularSpeed = 120f;
        agent.SetDestination(new Vector3(0f, 0f, 8f));
        _world.Step(Dt);
        _world.Step(Dt);
        // Two frames at 120 degrees per second make 120 × 2 / 60 = 4 degrees, so the agent has to
        // start turning in the same step in which its path is found.
        var turned = MathX.Angle(MathX.FromEuler(0f, 180f, 0f), agent.Transform.Rotation);
        Assert.InRange(turned, 3.9f, 4.01f);

        _world.Run(120);
        Assert.True(MathX.Angle(Quaternion.Identity, agent.Transform.Rotation) < 1f);
    }

    [Fact]
    public void WarpMovesAtOnceAndDropsThePathAndDisablingStopsTheAgent()
    {
        Surface();
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 5f));
        _world.Run(30);
        Assert.True(agent.Velocity.Length() > 1f);

        // The target's height of 0.4 is dropped to the surface while x and z stay as given.
        Assert.True(agent.Warp(new Vector3(3f, 0.4f, -3f)));
        Assert.Equal(new Vector3(3f, 0f, -3f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // These frames show that the destination set before the warp is forgotten and not taken up
        // again.
        _world.Run(10);
        Assert.Equal(new Vector3(3f, 0f, -3f), agent.Transform.Position);

        // A target with no surface near it is refused, and the agent keeps its place.
        Assert.False(agent.Warp(new Vector3(40f, 0f, 0f)));
        Assert.Equal(new Vector3(3f, 0f, -3f), agent.Transform.Position);

        agent.SetDestination(new Vector3(-5f, 0f, 5f));
        _world.Run(30);
        // Disabling acts at once, with no step in between: the path is gone, and new destinations
        // are refused until the agent is enabled again.
        agent.Enabled = false;
        var stoppedAt = agent.Transform.Position;
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(Vector3.Zero));
        _world.Run(30);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Enabled = true;
        Assert.True(agent.SetDestination(Vector3.Zero));
        _world.Run(300);
        Assert.True(MathX.DistanceXZ(agent.Transform.Position, Vector3.Zero) < 0.01f);
    }

    [Fact]
    public void AGateClosedInFrontOfAWalkingAgentSendsItAround()
    {
        Surface();
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        // In 20 frames the agent covers at most 3.5 × 20 / 60 = 1.17 m, so it is still well short
        // of x = -1, where the closed gate's clearance will begin.
        _world.Run(20);
        var gateSize = new Vector3(1f, 1f, 10f);
        Wall(Vector3.Zero, gateSize);
        // The old leg now runs through the gate: the agent waits a frame for a new path.
        var before = agent.Transform.Position;
        _world.Step(Dt);
        Assert.Equal(before, agent.Transform.Position);
        Assert.True(agent.PathPending);

        for (var frame = 0; frame < 900; frame++)
        {
            _world.Step(Dt);
            Assert.False(InsideBox(agent.Transform.Position, Vector3.Zero, gateSize), $"frame {frame}: {agent.Transform.Position}");
        }
        Assert.True(MathX.DistanceXZ(agent.Transform.Position, new Vector3(6f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void ATransformMovedByOtherCodeIsTakenOverAndThePathRedone()
    {
        Surface();
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        _world.Run(10);
        // The new spot is 3 above the ground; the next step brings the agent down to the surface
        // at the same x and z.
        agent.Transform.Position = new Vector3(0f, 3f, 6f);
        // The old path does not fit the new spot: the agent waits there for the new one.
        _world.Step(Dt);
        Assert.Equal(new Vector3(0f, 0f, 6f), agent.Transform.Position);
        Assert.True(agent.PathPending);
        // The second step delivers the new path, which starts at the new spot and still leads to
        // the old destination, without another SetDestination.
        _world.Step(Dt);
        Assert.Equal(new Vector3(0f, 0f, 6f), agent.Path[0]);
        _world.Run(400);
        Assert.True(MathX.DistanceXZ(agent.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.01f);
        Assert.Equal(0f, agent.Transform.Position.Y);
    }

    // ---- many agents ----

    private static List<NavAgent> Herd(int count)
    {
        var s = Surface(size: 100f);
        // Six walls 60 m long stand 12 m apart and are shifted by turns to z = 10 and z = -10, so
        // the straight ways across are blocked and the paths need corners.
        for (var i = 0; i < 6; i++) Wall(new Vector3(-30f + i * 12f, 0f, (i % 2 == 0 ? 10f : -10f)), new Vector3(1f, 1f, 60f));
        var herd = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            var a = Agent(new Vector3(-45f, 0f, -40f + i * 1.6f));
            a.Speed = 2f + i % 5 * 0.3f;
            herd.Add(a);
        }
        // Baking here, with all walls in place, keeps that cost out of the frames a test measures
        // later.
        s.Bake();
        // The goals run in the opposite order to the starts, from z = 40 downward, so the agents'
        // ways cross.
        foreach (var a in herd) a.SetDestination(new Vector3(45f, 0f, 40f - herd.IndexOf(a) * 1.6f));
        return herd;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FiftyWalkingAgentsAllocateNothingPerFrame(bool keepApart)
    {
        var herd = Herd(50);
        foreach (var a in herd) a.KeepsApart = keepApart;
        // The first frames compute the paths and let buffers grow, so they have to run before the
        // counter is read.
        _world.Run(10);
        Assert.All(herd, a => Assert.True(a.HasPath));

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Navigation is updated directly instead of stepping the world, so allocations elsewhere
        // in a frame do not count.
        for (var i = 0; i < 120; i++) _world.Navigation.Update(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: agents standing still could also get by without
        // allocating.
        Assert.All(herd, a => Assert.True(a.Velocity.Length() > 0.5f));
    }

    [Fact]
    public void TheSameHerdWalksTheSameWayTwice()
    {
        // Each run gets a world of its own, and the positions are copied into an array before that
        // world is disposed. The comparison below is exact, so any dependence on time, chance or
        // unstable order shows up as a difference.
        Vector3[] Walk()
        {
            using var world = new World();
            var herd = Herd(12);
            world.Run(600);
            return herd.Select(a => a.Transform.Position).ToArray();
        }
        var first = Walk();
        var second = Walk();
        Assert.Equal(first, second);
        // The worlds made inside Walk had taken over as the current one, so the role is handed
        // back to the test's own world.
        _world.MakeCurrent();
    }

    /*
     * Agents that keep apart on open ground: a blocker standing on the way (a circle obstacle that
     * does not carve, as a person on foot), another agent coming the other way, and a line of agents
     * sent to one spot. Nobody comes closer than the two radii, and the walkers still get there.
     */
    [Theory]
    [InlineData("blocker dead ahead", 0)]
    [InlineData("head-on pair", 1)]
    [InlineData("crowd to one spot", 2)]
    public void AgentsThatKeepApartNeverOverlapAndWalkRoundWhatStandsInTheWay(string _, int scene)
    {
        Surface(size: 30f, radius: 0.3f).Bake();
        var agents = new List<NavAgent>();
        NavAgent Walker(Vector3 from, Vector3 to)
        {
            var a = Agent(from, speed: 2.5f);
            // Two agents, or an agent and the blocker, have radii of 0.4 each, which gives the 0.8
            // that the distance checks start from.
            a.Radius = 0.4f;
            a.KeepsApart = true;
            agents.Add(a);
            a.SetDestination(to);
            return a;
        }
        NavObstacle? blocker = null;
        var goals = new List<Vector3>();
        switch (scene)
        {
            case 0:
                // The blocker stays at the origin and does not carve, so the planned path runs
                // straight through it. Getting round it is left to the agent's avoidance while
                // walking.
                blocker = new GameObject("person").AddComponent<NavObstacle>();
                blocker.Shape = NavObstacleShape.Circle;
                blocker.Radius = 0.4f;
                Walker(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f));
                goals.Add(new Vector3(6f, 0f, 0f));
                break;
            case 1:
                Walker(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f));
                Walker(new Vector3(6f, 0f, 0f), new Vector3(-6f, 0f, 0f));
                goals.Add(new Vector3(6f, 0f, 0f));
                goals.Add(new Vector3(-6f, 0f, 0f));
                break;
            default:
                // The starts are 1.2 apart, so nobody overlaps at first. goals stays empty because
                // only one agent can stand on the shared spot.
                for (var i = 0; i < 5; i++) Walker(new Vector3(-8f + i * 1.2f, 0f, 5f), Vector3.Zero);
                break;
        }

        // A squeezed crowd may settle a few millimetres short; a centimetre is out of sight.
        const float apart = 0.8f - 0.01f;
        for (var frame = 0; frame < 900; frame++)
        {
            _world.Step(Dt);
            for (var i = 0; i < agents.Count; i++)
            {
                var p = agents[i].Transform.Position;
                if (blocker != null) Assert.True(MathX.DistanceXZ(p, blocker.Transform.Position) >= apart, $"frame {frame}: walked into the blocker at {p}");
                // Starting at i + 1 tests each pair once and never an agent against itself.
                for (var j = i + 1; j < agents.Count; j++)
                    Assert.True(MathX.DistanceXZ(p, agents[j].Transform.Position) >= apart, $"frame {frame}: agents {i} and {j} overlap at {p} and {agents[j].Transform.Position}");
            }
        }
        for (var i = 0; i < goals.Count; i++)
            Assert.True(MathX.DistanceXZ(agents[i].Transform.Position, goals[i]) < 0.05f, $"agent {i} stopped at {agents[i].Transform.Position}");
        // For the crowd it is enough that some agent stands on the spot; the others have to wait
        // around it.
        if (goals.Count == 0) Assert.Contains(agents, a => MathX.DistanceXZ(a.Transform.Position, Vector3.Zero) < 0.05f);
    }
}
