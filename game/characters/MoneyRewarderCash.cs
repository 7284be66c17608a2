using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Characters;

/*
 * One cash bundle of a money pile. It lands with a single high jump, then bobs gently where it
 * landed; picked up, it accelerates towards the collector's chest, and on arrival it calls back and
 * goes back to its pool. A flight gives up after five seconds and ends on the collector anyway.
 */
public sealed class MoneyRewarderCash : Component
{
    public const float JumpHeight = 5f;
    public const float JumpSeconds = 0.7f;
    public const float BobHeight = 0.2f;
    public const float FlightStartSpeed = 5f;
    public const float FlightAcceleration = 20f;
    public const float FlightGiveUpSeconds = 5f;
    public const float ReachDistanceSquared = 0.1f;

    /// <summary>Ease of the landing jump; the tween engine's default ease when not set.</summary>
    public AnimationCurve? JumpCurve;
    public Vector3 OriginalPos;
    public bool OnGround;
    public float RandomOffset;

    public bool IsFlying { get; private set; }

    public void JumpToPosition(Vector3 start, Vector3 end)
    {
        OnGround = false;
        Transform.KillTweens();
        Transform.Position = start;
        var tween = Transform.TweenJump(end, JumpHeight, 1, JumpSeconds);
        if (JumpCurve != null) tween.SetEase(JumpCurve);
        tween.OnComplete(() =>
        {
            OnGround = true;
            OriginalPos = end;
            RandomOffset = World.Random.Range(-1f, 1f);
        });
    }

    protected override void Update()
    {
        if (!OnGround) return;
        var t = Time.Time;
        Transform.Position = OriginalPos + Vector3.UnitY * (BobHeight * (0.5f + 0.5f * MathF.Sin(t / (RandomOffset + 2f))));
    }

    public void FlyToPlayer(Transform player, Action? onReach)
    {
        Transform.KillTweens();
        IsFlying = true;
        StartCoroutine(Fly(player, onReach));
    }

    private IEnumerator Fly(Transform player, Action? onReach)
    {
        OnGround = false;
        var elapsed = 0f;
        var speed = FlightStartSpeed;
        while (!player.GameObject.IsGone)
        {
            var target = player.Position + Vector3.UnitY;
            if (Vector3.DistanceSquared(Transform.Position, target) <= ReachDistanceSquared || elapsed >= FlightGiveUpSeconds) break;
            var dt = Time.DeltaTime;
            elapsed += dt;
            speed += FlightAcceleration * dt;
            Transform.Position = MathX.MoveTowards(Transform.Position, target, speed * dt);
            yield return null;
        }
        if (!player.GameObject.IsGone) Transform.Position = player.Position;
        IsFlying = false;
        onReach?.Invoke();
        ObjectPooler.Destroy(GameObject);
    }

    // A flight cut short by deactivation ends here; the routine is gone with it.
    protected override void OnDisable() => IsFlying = false;
}
