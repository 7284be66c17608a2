using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host.Scenes;

/// <summary>Spins its object about +Y, for the model gallery.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 30f;
    /// <summary>Holds the model at this yaw instead of spinning (for pictures).</summary>
    public float? HoldAt;

    protected override void Update() =>
        Transform.LocalRotation = MathX.FromEuler(0, HoldAt ?? Time.Time * DegreesPerSecond, 0);
}

/// <summary>Walks its object round a circle, telling its animator how fast it goes.</summary>
public sealed class Wanderer : Component
{
    public Vector3 Center;
    public float Radius = 4f;
    public float Speed = 1.6f;
    public float Phase;
    private Animator? _animator;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        // Walk a while, stand a while, so the walk poser blends both ways.
        var walking = Radius > 0.01f && MathF.Sin(Time.Time * 0.35f + Phase * 3f) > -0.3f;
        var speed = walking ? Speed : 0f;
        if (walking) Phase += speed / Radius * Time.DeltaTime;
        var p = Center + new Vector3(MathF.Cos(Phase), 0, MathF.Sin(Phase)) * Radius;
        var ahead = new Vector3(-MathF.Sin(Phase), 0, MathF.Cos(Phase));
        if (Radius > 0.01f) Transform.SetPositionAndRotation(p, MathX.LookRotation(ahead, Vector3.UnitY));
        _animator?.SetFloat("Speed", speed);
    }
}

/// <summary>Bobs and turns slowly, like a prize waiting to be picked up.</summary>
public sealed class Bobber : Component
{
    public float Height = 0.25f;
    private Vector3 _base;

    protected override void Start() => _base = Transform.LocalPosition;

    protected override void Update()
    {
        var t = Time.Time;
        Transform.LocalPosition = _base + new Vector3(0, (MathF.Sin(t * 2.2f) * 0.5f + 0.5f) * Height, 0);
        Transform.LocalRotation = MathX.FromEuler(0, t * 60f, 0);
    }
}
