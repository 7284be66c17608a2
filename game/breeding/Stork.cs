using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;

namespace Hoofhaven.Game.Breeding;

/*
 * The breeding zone's stork: it takes off to the start of its flight, flies the egg to the end
 * point at a steady speed (the cut-scene camera follows its last step), drops the egg to the ground
 * under it and flies home. It has arrived when within a small distance of the end point, so an end
 * at the world origin works as well as any other.
 */
public sealed class Stork : Component
{
    public const string FlyTrigger = "Fly", IdleTrigger = "Idle";
    /// <summary>Closer than this to the end point, the stork has arrived.</summary>
    public const float ArrivalDistance = 0.05f;
    public const float TakeOffSeconds = 0.7f, DropSeconds = 1f, TurnSeconds = 0.5f, ReturnSeconds = 2f;
    /// <summary>How far under the egg the ground is looked for.</summary>
    public const float DropRay = 10f;

    public Transform? EggParent;
    public float FlySpeed = 2f;

    private Vector3 _originalPos;
    private Vector3 _targetPos;
    private Vector3 _previousPosition, _currentPosition;
    private bool _flying;
    private FoalEgg? _egg;
    private Animator? _animator;

    public Vector3 PositionDelta => _currentPosition - _previousPosition;
    public bool Flying => _flying;
    public FoalEgg? Egg => _egg;
    public Vector3 TargetPosition => _targetPos;
    private Animator? Anim => _animator ??= GetComponentInChildren<Animator>(includeInactive: true);

    public void GiveEgg(FoalEgg egg)
    {
        _egg = egg;
        egg.Transform.SetParent(EggParent ?? Transform, false);
        egg.Transform.LocalPosition = Vector3.Zero;
        egg.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Takes off towards the start; the wait ends once the stork is there and flying.</summary>
    public IYieldInstruction SetupFlyPath(Transform pathStart, Transform pathEnd)
    {
        Anim?.SetTrigger(FlyTrigger);
        _originalPos = Transform.Position;
        _targetPos = pathEnd.Position;
        _previousPosition = _currentPosition = _originalPos;
        return Transform.TweenMove(pathStart.Position, TakeOffSeconds).OnComplete(StartFlying).WaitForCompletion();
    }

    public void StartFlying()
    {
        _flying = true;
        _previousPosition = _currentPosition = Transform.Position;
        StartCoroutine(Fly());
    }

    public bool FinishedAnimation() => !_flying;

    public void Idle()
    {
        Transform.Position = _originalPos;
        Transform.Rotation = MathX.FromEuler(0, 90, 0);
    }

    /// <summary>True once within <see cref="ArrivalDistance"/> of the target.</summary>
    public static bool HasArrived(Vector3 position, Vector3 target) => Vector3.DistanceSquared(position, target) <= ArrivalDistance * ArrivalDistance;

    private IEnumerator Fly()
    {
        while (true)
        {
            _previousPosition = Transform.Position;
            if (HasArrived(Transform.Position, _targetPos)) break;
            var step = FlySpeed * Time.DeltaTime;
            var to = _targetPos - Transform.Position;
            var next = to.Length() <= step ? _targetPos : Transform.Position + Vector3.Normalize(to) * step;
            if (to.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(new Vector3(to.X, 0, to.Z), Vector3.UnitY);
            Transform.Position = next;
            _currentPosition = next;
            yield return null;
        }
        _currentPosition = _previousPosition;

        var egg = _egg;
        _egg = null;
        var seq = Tweens.Sequence();
        if (egg != null)
        {
            var from = egg.Transform.Position;
            egg.Transform.SetParent(Transform.Parent, true);
            var drop = DropHeight(from);
            seq.Join(egg.Transform.TweenMove(new Vector3(from.X, from.Y - drop, from.Z), DropSeconds).SetEase(Ease.OutBounce));
        }
        seq.Join(Transform.TweenRotate(new Vector3(0, -90, 0), TurnSeconds).SetEase(Ease.InQuad));
        seq.Join(Transform.TweenMove(_originalPos, ReturnSeconds).SetEase(Ease.InQuad));
        yield return seq.WaitForCompletion();
        Anim?.SetTrigger(IdleTrigger);
        _flying = false;
    }

    // The ground under the egg; where the ray finds nothing the egg still lands at ground height.
    private float DropHeight(Vector3 from)
    {
        if (World.Physics.Raycast(from, -Vector3.UnitY, out var hit, DropRay, 1 << GameLayers.Environment | 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore))
            return MathF.Max(0f, hit.Distance - 0.01f);
        return MathF.Max(0f, from.Y - (Transform.Parent?.Position.Y ?? 0f));
    }
}
