using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Physics;

/// <summary>Whether a query sees trigger colliders; UseGlobal follows PhysicsWorld.QueriesHitTriggers.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>What a character controller's move touched.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider._body;
}
