using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Physics;

/// <summary>Base of box, sphere and capsule colliders.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
