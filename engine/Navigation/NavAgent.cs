using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Navigation;

/*
 * A walker on the navigation area. SetDestination only queues a request; the navigation update
 * computes the path (PathPending until then, so an agent never "arrives" in the frame it was sent).
 * Each navigation update the agent keeps a simulated position on the ground and moves it along the
 * path's corners: speed rises by Acceleration, brakes in time to stop at the end when AutoBraking
 * (otherwise it stops dead there), never passes the end nor exceeds Speed. Moving along the corners
 * keeps it on the walkable area, since each straight leg was checked against the grid. The
 * transform follows (UpdatePosition) at the surface's height and turns toward the movement
 * (UpdateRotation). A transform moved by other code is taken over as the new position, snapped
 * onto the area, and the path is asked for again.
 * RemainingDistance is measured along the remaining corners. While a new path is pending it keeps
 * the last value; with no path at all it is Infinity.
 * An agent that KeepsApart is then pushed out of the circles of the other such agents and of the
 * obstacles that do not carve (Radius plus theirs apart, on the ground plane); a blocker in its way
 * is walked round along its edge, on the side the agent was already heading for.
 */
public sealed class NavAgent : Component
{
    private const int KeepClearRounds = 8;

    private NavPath _path = new();
    private int _next;
    private float _speed;
    private Vector3 _position;
    private Vector3 _lastWritten;
    private bool _synced;
    private bool _queued;
    // The path no longer fits (the agent was moved, or the ground changed under a leg): wait for the new one.
    private bool _stale;
    private bool _updatePosition = true;
    private NavSurface? _surface;
    private int _pathVersion;

    public float Speed { get; set; } = 3.5f;
    /// <summary>Metres per second squared, for speeding up and braking; zero or less means instant.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops this far (along the path) before the end.</summary>
    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    /// <summary>The agent's size; the surface's AgentRadius is what keeps it off edges.</summary>
    public float Radius { get; set; } = 0.5f;
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Keeps this agent Radius clear of other agents that keep apart and of obstacles that do not carve.</summary>
    public bool KeepsApart { get; set; }
    /// <summary>Whether the transform follows the simulated position; switching it on takes the transform's place.</summary>
    public bool UpdatePosition
    {
        get => _updatePosition;
        set
        {
            if (value && !_updatePosition) _synced = false;
            _updatePosition = value;
        }
    }
    /// <summary>Holds the agent on its path: it slows down at Acceleration and waits.</summary>
    public bool IsStopped { get; set; }

    public bool PathPending { get; internal set; }
    public bool HasPath { get; internal set; }
    public NavPathStatus PathStatus => _path.Status;
    public float RemainingDistance { get; internal set; } = float.PositiveInfinity;
    public Vector3 Destination { get; private set; }
    public bool IsOnNavMesh { get; private set; }
    public Vector3 DesiredVelocity { get; private set; }
    /// <summary>The corners of the current path, from where it was computed to its end.</summary>
    public IReadOnlyList<Vector3> Path => _path.Corners;

    /// <summary>Actual movement of the last update. Setting it sets the speed along the path (up to Speed).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            _speed = Math.Clamp(MathX.Flat(value).Length(), 0f, MathF.Max(Speed, 0f));
        }
    }
    private Vector3 _velocity;

    /// <summary>The simulated position; setting it moves the agent (snapped onto the area) and keeps its path.</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            if (!IsActiveAndEnabled) return;
            var nav = World.Navigation;
            if (!nav.Locate(value, nav.SnapDistance, out var s, out var p)) return;
            Place(s!, p);
        }
    }

    /// <summary>Asks for a path; false when the agent is disabled or not on a walkable area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        var nav = World.Navigation;
        Sync(nav);
        if (!IsOnNavMesh) return false;
        Destination = target;
        Request(nav);
        return true;
    }

    /// <summary>Drops the path and stands still.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _next = 0;
        _stale = false;
        HasPath = false;
        PathPending = false;
        RemainingDistance = float.PositiveInfinity;
        _speed = 0f;
        _velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once (snapped onto the area) and drops its path; false when no walkable spot is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled) return false;
        var nav = World.Navigation;
        if (!nav.Locate(position, nav.SnapDistance, out var s, out var p)) return false;
        ResetPath();
        Place(s!, p);
        WriteTransform();
        return true;
    }

    private void Place(NavSurface surface, Vector2 p)
    {
        _surface = surface;
        _position = new Vector3(p.X, surface._grid.GroundY, p.Y);
        _synced = true;
        IsOnNavMesh = true;
    }

    private void Request(NavigationWorld nav)
    {
        PathPending = true;
        if (_queued) return;
        _queued = true;
        nav.RequestPath(this);
    }

    /// <summary>Takes over the transform's position when it is new or was moved by someone else.</summary>
    private void Sync(NavigationWorld nav)
    {
        var external = _updatePosition && _synced && Transform.Position != _lastWritten;
        var lost = _synced && _surface is not { _registered: true };
        if (_synced && !external && !lost) return;
        if (lost)
        {
            // The surface went away (its scene unloaded): look again where the agent stands.
            _path.Clear();
            HasPath = false;
            RemainingDistance = float.PositiveInfinity;
        }
        var at = !_synced || external ? Transform.Position : _position;
        _lastWritten = Transform.Position;
        if (!nav.Locate(at, nav.SnapDistance, out var s, out var p))
        {
            _synced = false;
            _surface = null;
            IsOnNavMesh = false;
            return;
        }
        Place(s!, p);
        if (external && HasPath)
        {
            _stale = true;
            Request(nav);
        }
    }

    /// <summary>Brings the surface up to date; a rebake that buried the agent pushes it out to the nearest walkable spot.</summary>
    private void FollowRebake(NavigationWorld nav)
    {
        nav.EnsureBaked(_surface!);
        if (_surface!._version == _pathVersion) return;
        _pathVersion = _surface._version;
        if (!_surface._grid.IsOpen(NavigationWorld.Flat(_position)) && nav.Locate(_position, nav.SnapDistance, out var s, out var p)) Place(s!, p);
        if (!HasPath) return;
        if (!LegsClear(_surface._grid)) _stale = true;
        if (!PathPending) Request(nav);
    }

    private bool LegsClear(NavGrid grid)
    {
        var corners = _path.Corners;
        var from = NavigationWorld.Flat(_position);
        for (var i = _next; i < corners.Count; i++)
        {
            var to = NavigationWorld.Flat(corners[i]);
            if (!grid.Trace(from, to, out _, out _)) return false;
            from = to;
        }
        return true;
    }

    internal void ResolvePath(NavigationWorld nav)
    {
        if (!PathPending || !IsActiveAndEnabled)
        {
            _queued = false;
            return;
        }
        Sync(nav);
        if (IsOnNavMesh) FollowRebake(nav);
        _queued = false;
        PathPending = false;
        if (!IsOnNavMesh)
        {
            ResetPath();
            return;
        }
        _stale = false;
        var status = _surface!._grid.FindPath(NavigationWorld.Flat(_position), NavigationWorld.Flat(Destination), nav.SnapDistance, _path.Corners);
        _path.Status = status;
        _next = 1;
        HasPath = status != NavPathStatus.Invalid && _path.Corners.Count >= 2;
        RemainingDistance = HasPath ? Remaining() : float.PositiveInfinity;
    }

    internal void Step(NavigationWorld nav, float dt)
    {
        Sync(nav);
        if (!IsOnNavMesh)
        {
            _speed = 0f;
            _velocity = DesiredVelocity = Vector3.Zero;
            return;
        }
        FollowRebake(nav);
        var grid = _surface!._grid;

        var accel = Acceleration > 0f ? Acceleration : float.MaxValue;
        var maxSpeed = MathF.Max(Speed, 0f);
        _speed = MathF.Min(_speed, maxSpeed);
        var corners = _path.Corners;
        var targetSpeed = 0f;
        var direction = Vector3.Zero;
        var limit = 0f;
        if (HasPath && !_stale && _next < corners.Count)
        {
            var remaining = Remaining();
            limit = MathF.Max(0f, remaining - MathF.Max(StoppingDistance, 0f));
            if (!IsStopped && limit > 0f)
            {
                targetSpeed = maxSpeed;
                if (AutoBraking) targetSpeed = MathF.Min(targetSpeed, MathF.Sqrt(2f * accel * limit));
            }
            direction = MathX.Flat(corners[_next] - _position);
            var len = direction.Length();
            direction = len > 1e-6f ? direction / len : Vector3.Zero;
        }
        DesiredVelocity = direction * targetSpeed;
        _speed = MathX.MoveTowards(_speed, targetSpeed, accel * dt);

        var before = _position;
        var step = _speed * dt;
        if (step >= limit)
        {
            // Arrived at the stopping point: land on it and stand.
            step = limit;
            _speed = 0f;
        }
        Advance(step);
        if (KeepsApart) KeepClear(nav, before);
        if (!grid.IsOpen(NavigationWorld.Flat(_position)))
        {
            _position = before;
            _speed = 0f;
        }
        _position.Y = grid.GroundY;
        _velocity = dt > 0f ? MathX.Flat(_position - before) / dt : Vector3.Zero;
        if (HasPath) RemainingDistance = Remaining();

        WriteTransform();
        if (UpdateRotation && _velocity.LengthSquared() > 1e-8f)
        {
            var look = MathX.LookRotation(_velocity);
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
        }
    }

    private void Advance(float step)
    {
        var corners = _path.Corners;
        while (step > 0f && _next < corners.Count)
        {
            var c = corners[_next];
            var d = MathX.DistanceXZ(_position, c);
            if (d <= step)
            {
                _position = new Vector3(c.X, _position.Y, c.Z);
                step -= d;
                _next++;
            }
            else
            {
                var t = step / d;
                _position = new Vector3(_position.X + (c.X - _position.X) * t, _position.Y, _position.Z + (c.Z - _position.Z) * t);
                step = 0f;
            }
        }
        // Corners the agent stands on are done with.
        while (_next < corners.Count - 1 && MathX.DistanceXZ(_position, corners[_next]) < 1e-5f) _next++;
    }

    private void KeepClear(NavigationWorld nav, Vector3 before)
    {
        var p = NavigationWorld.Flat(_position);
        var moved = p - NavigationWorld.Flat(before);
        var agents = nav.AgentList;
        var obstacles = nav.ObstacleList;
        // A push out of one may push into another: a few rounds settle a crowd.
        for (var round = 0; round < KeepClearRounds; round++)
        {
            var pushed = false;
            for (var i = 0; i < agents.Count; i++)
            {
                var other = agents[i];
                if (other == this || !other.KeepsApart || !other.IsOnNavMesh || other._surface != _surface) continue;
                pushed |= Shove(ref p, NavigationWorld.Flat(other._position), MathF.Max(Radius, 0f) + MathF.Max(other.Radius, 0f), moved);
            }
            for (var i = 0; i < obstacles.Count; i++)
                if (obstacles[i].BlockingCircle(out var c, out var r)) pushed |= Shove(ref p, c, MathF.Max(Radius, 0f) + r, moved);
            if (!pushed) break;
            moved = Vector2.Zero;
        }
        _position = new Vector3(p.X, _position.Y, p.Y);
    }

    /// <summary>Out of the circle round <paramref name="c"/>; the part of the step that ran into it slides along its edge.</summary>
    private static bool Shove(ref Vector2 p, Vector2 c, float reach, Vector2 moved)
    {
        var d = p - c;
        var l2 = d.LengthSquared();
        if (!(reach > 0f) || l2 >= reach * reach) return false;
        var l = MathF.Sqrt(l2);
        var walked = moved.Length();
        var n = l > 1e-5f ? d / l : walked > 1e-6f ? -moved / walked : Vector2.UnitX;
        if (walked > 1e-6f)
        {
            var into = -Vector2.Dot(moved / walked, n);
            if (into > 0f)
            {
                // Turning right of a blocker dead ahead, else toward the side the step leaned to.
                var side = new Vector2(n.Y, -n.X);
                if (Vector2.Dot(side, moved) < 0f) side = -side;
                n = Vector2.Normalize(n * reach + side * (walked * into));
            }
        }
        p = c + n * (reach + 1e-4f);
        return true;
    }

    private float Remaining()
    {
        var corners = _path.Corners;
        if (_next >= corners.Count) return 0f;
        var sum = MathX.DistanceXZ(_position, corners[_next]);
        for (var i = _next + 1; i < corners.Count; i++) sum += MathX.DistanceXZ(corners[i - 1], corners[i]);
        return sum;
    }

    private void WriteTransform()
    {
        if (!_updatePosition) return;
        if (Transform.Position != _position) Transform.Position = _position;
        _lastWritten = Transform.Position;
    }

    protected internal override void OnEnable()
    {
        _synced = false;
        World.Navigation.Add(this);
    }

    protected internal override void OnDisable()
    {
        World.Navigation.Remove(this);
        _queued = false;
        ResetPath();
        IsOnNavMesh = false;
        _surface = null;
        _synced = false;
    }

    protected internal override void OnCloned(Component source)
    {
        _path = new NavPath();
        _next = 0;
        _speed = 0f;
        _velocity = Vector3.Zero;
        _queued = false;
        _stale = false;
        _synced = false;
        _surface = null;
        HasPath = false;
        PathPending = false;
        IsOnNavMesh = false;
        RemainingDistance = float.PositiveInfinity;
    }
}
