using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Engine.Physics;

/// <summary>
/// Gathers the colliders of its object and children into one body: their trigger events also reach
/// this object, and they never trigger each other. Bodies are not simulated; IsKinematic is kept
/// for code that sets it.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }

    protected internal override void OnEnable() => World.Physics.BodiesChanged();
    protected internal override void OnDisable() => World.Physics.BodiesChanged();
}
