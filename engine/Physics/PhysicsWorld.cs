using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Physics;

/// <summary>Trigger physics: colliders, trigger events at the fixed step, ray casts, character controllers.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal PhysicsWorld(World world) => _world = world;
    internal void FixedStep(float dt) { _ = _world; _ = dt; }
}
