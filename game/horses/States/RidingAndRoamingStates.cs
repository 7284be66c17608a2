/*
 * Moves a horse with a navigation agent in two ways: following a rider's stick, or wandering by
 * itself. Both states switch the agent on and save its own speed values on entry, then put them
 * back and switch it off in TryExitState, so entry and exit must be paired. While riding, Move
 * only stores the direction, and the next UpdateState turns it into a yaw and a destination. While
 * roaming, UpdateState watches for arrival and starts a coroutine that waits and then sends the
 * horse on.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;

namespace Hoofhaven.Game.Horses.States;

/*
 * Steered by the player riding it: the joystick direction puts a destination a short way ahead,
 * which is pulled back onto the walkable ground (sliding along the nearest edge at a fence), and
 * the agent walks there; the horse turns smoothly towards the stick. With the stick released the
 * agent finishes its last short leg.
 */
public sealed class RidingState : HorseStateBehavior, IPlayerMovement
{
    public const float SampleDistance = 0.4f;

    public float DestinationDistance = 1f;
    public float Speed = 5f;
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float SmoothTime = 0.15f;
    public float SmoothDampVel;
    public float BaseSpeed, BaseAngularSpeed, BaseAcceleration;
    /// <summary>
    /// Stick direction on the ground plane, kept until the next Move, so a released stick has to be
    /// sent as zero. Its length scales the step: half a push aims half of DestinationDistance
    /// ahead.
    /// </summary>
    public Vector3 Dir;
    private Vector3 _destination;
    public NavHit Hit;

    public Vector3 Destination => _destination;

    public override void EnterStateAbstract()
    {
        EnableAgent(true);
        var agent = Agent;
        Dir = Vector3.Zero;
        _destination = Transform.Position;
        if (agent == null) return;
        // UpdateState writes the yaw itself, so the agent must not turn the horse as well. The
        // agent's values are saved before SetNavAgentValues overwrites them; the other way round,
        // the exit would restore the riding values.
        agent.UpdateRotation = false;
        BaseSpeed = agent.Speed;
        BaseAngularSpeed = agent.AngularSpeed;
        BaseAcceleration = agent.Acceleration;
        SetNavAgentValues();
    }

    /// <summary>
    /// Copies the riding values to the agent; a change to Speed, AngularSpeed or Acceleration
    /// during a ride needs another call to take effect.
    /// </summary>
    public void SetNavAgentValues()
    {
        var agent = Agent;
        if (agent == null) return;
        agent.Speed = Speed;
        agent.AngularSpeed = AngularSpeed;
        agent.Acceleration = Acceleration;
    }

    /// <summary>The player's stick; the speeds given are ignored in favour of the horse's own.</summary>
    public void Move(Vector2 direction, float speed, float angularSpeed) => Dir = new Vector3(direction.X, 0f, direction.Y);

    public override void UpdateState()
    {
        var agent = Agent;
        // A squared length under 0.01 is a push of less than a tenth, which counts as a released
        // stick.
        if (Dir.LengthSquared() < 0.01f || !GameManager.InputEnabled || agent == null)
        {
            _destination = Transform.Position;
            return;
        }
        var position = Transform.Position;
        _destination = position + Dir * DestinationDistance;
        if (agent.Velocity.LengthSquared() >= 0.1f)
        {
            var euler = Transform.EulerAngles;
            // Yaw 0 faces +Z, hence X before Z: a direction of (1, 0, 0) gives 90 degrees.
            var targetYaw = MathF.Atan2(Dir.X, Dir.Z) / MathX.Deg2Rad;
            var yaw = SmoothDampAngle(euler.Y, targetYaw, ref SmoothDampVel, SmoothTime, Time.DeltaTime);
            Transform.EulerAngles = new Vector3(euler.X, yaw, euler.Z);
        }
        var nav = World.Navigation;
        if (!nav.SamplePosition(_destination, SampleDistance, out Hit))
        {
            if (!nav.FindClosestEdge(position, out Hit)) return;
            var v = Dir * DestinationDistance;
            var n = Hit.Normal;
            // Takes away the part of the step along the edge's normal and leaves the part along
            // the fence. With v = (0.6, 0, 0.8) and n = (0, 0, -1) the dot product is -0.8 and
            // (0.6, 0, 0) remains.
            _destination = position + v - n * Vector3.Dot(v, n);
            if (!nav.SamplePosition(_destination, SampleDistance, out Hit)) return;
        }
        agent.SetDestination(_destination);
    }

    public override bool TryExitState()
    {
        var agent = Agent;
        EnableAgent(false);
        if (agent == null) return true;
        agent.UpdateRotation = true;
        agent.Speed = BaseSpeed;
        agent.AngularSpeed = BaseAngularSpeed;
        agent.Acceleration = BaseAcceleration;
        return true;
    }

    // A critically damped spring towards the target angle, taking the short way round.
    private static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Wraps the difference into -180 to 180; the 540 is there because % keeps the sign in C#.
        // From 350 to 10: -340 + 540 = 200, less 180 gives 20, so the target becomes 370 and the
        // turn passes through 0.
        var delta = ((target - current) % 360f + 540f) % 360f - 180f;
        target = current + delta;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // The step went past the target: stop on it and drop the velocity, or the spring would
        // swing back.
        if (delta > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}

/// <summary>The free rewarded-video horse wandering inside its spawn zone, stopping a moment at each point.</summary>
public sealed class RoamingState : HorseStateBehavior
{
    public const float RoamSpeed = 3f, Range = 15f;

    public float SpeedCache;
    public bool Stopped;
    public float StopTime = 2f;
    private WaitForSeconds? _delayCache;
    private Routine? _wait;

    public override void EnterStateAbstract()
    {
        EnableAgent(true);
        Agent?.SetDestination(GetRandomDestination());
        if (Agent != null)
        {
            SpeedCache = Agent.Speed;
            Agent.Speed = RoamSpeed;
        }
        if (_delayCache == null || _delayCache.Seconds != StopTime) _delayCache = new WaitForSeconds(StopTime);
    }

    /// <summary>
    /// Tries up to ten points within Range of the world origin and takes the first with the spawn
    /// zone under it; p = (0.5, y, -0.2) gives (7.5, 0, -3). If none hits, it settles for a point
    /// at most 3 units from the horse.
    /// </summary>
    public Vector3 GetRandomDestination()
    {
        var random = World.Random;
        var mask = 1 << GameLayers.RVSpawnZone;
        for (var i = 0; i < 10; i++)
        {
            var p = InsideUnitSphere(random);
            var ground = new Vector3(Range * p.X, 0f, Range * p.Z);
            if (World.Physics.Raycast(ground + Vector3.UnitY * 2f, -Vector3.UnitY, 2f, mask, QueryTriggerInteraction.Collide)) return ground;
        }
        var offset = InsideUnitSphere(random);
        offset.Y = 0f;
        return Transform.Position + offset * random.Range(1f, 3f);
    }

    /// <summary>
    /// The cube root spreads the points evenly through the volume: a value of 0.125 gives radius
    /// 0.5, and half the radius holds an eighth of the sphere.
    /// </summary>
    private static Vector3 InsideUnitSphere(Engine.Timing.GameRandom random) => random.OnUnitSphere() * MathF.Cbrt(random.Value);

    public override void UpdateState()
    {
        // Stopped keeps a horse that is still standing at its point from starting another pause
        // each frame.
        if (Stopped || !Arrived(SpotTolerance)) return;
        Stopped = true;
        _wait = StartCoroutine(Pause());
    }

    private IEnumerator Pause()
    {
        yield return _delayCache;
        Agent?.SetDestination(GetRandomDestination());
        Stopped = false;
    }

    public override bool TryExitState()
    {
        // A pause left running would give the agent a new destination after the state has ended.
        if (_wait != null) StopCoroutine(_wait);
        _wait = null;
        Stopped = false;
        if (Agent != null) Agent.Speed = SpeedCache;
        EnableAgent(false);
        return true;
    }
}
