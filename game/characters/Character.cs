using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Characters;

/*
 * Every walking person. Each frame it measures how fast it went along its facing since the last
 * frame, as a fraction of its walking speed averaged over two frames (negative walking backwards),
 * and hands that to the animator as "Speed"; then the subclass step runs.
 */
public abstract class Character : Component
{
    public const string SpeedParameter = "Speed";

    public Animator? Animator;
    /// <summary>Walking speed, units per second.</summary>
    public float Speed = 5f;

    protected Vector3 _prevPos;
    protected Vector3 _currPos;
    protected float _prevNormalizedSpeed;

    protected override void Awake()
    {
        Animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        // Starting from the origin would read as one huge step on the first frame.
        _currPos = _prevPos = Transform.Position;
        CharacterAwake();
    }

    protected override void Update()
    {
        _prevPos = _currPos;
        _currPos = Transform.Position;
        Animator?.SetFloat(SpeedParameter, NormalizedSpeed());
        CharacterUpdate();
    }

    private float NormalizedSpeed()
    {
        var dt = Time.DeltaTime;
        var raw = dt > 0 && Speed > 0 ? Vector3.Dot(Transform.Forward, _currPos - _prevPos) / dt / Speed : 0f;
        var result = (_prevNormalizedSpeed + raw) * 0.5f;
        _prevNormalizedSpeed = raw;
        return result;
    }

    protected virtual void CharacterUpdate() { }
    protected virtual void CharacterAwake() { }
}
