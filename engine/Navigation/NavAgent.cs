using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Navigation;

/// <summary>A walking agent on the navigation area. (Its movement is filled in by the navigation system.)</summary>
public sealed class NavAgent : Component
{
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public bool UpdateRotation { get; set; } = true;
    public bool PathPending { get; internal set; }
    public bool HasPath { get; internal set; }
    public float RemainingDistance { get; internal set; }
    public Vector3 Velocity { get; set; }
    public Vector3 Destination { get; internal set; }
}
