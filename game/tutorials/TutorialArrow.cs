using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;

namespace Hoofhaven.Game.Tutorials;

/*
 * The ground arrow under the player's feet. After the frame's updates it moves to the player and
 * faces along the walkable path to the target: with a bend ahead, at the middle of the path's first
 * leg after the bend, so it leads round fences instead of through them. It shrinks within 3 m of
 * the target and its length pulses.
 */
public sealed class TutorialArrow : Component
{
    public const float FullSizeSquaredDistance = 9f;
    private const float PlayerSearchInterval = 1f;

    public Transform? Target;
    public ParticleEffect? ArrowDisappearParticles;
    /// <summary>The visible arrow.</summary>
    public GameObject? Mesh;
    public NavPath Path = new();
    /// <summary>Where the arrow points, on the ground plane before flattening.</summary>
    public Vector3 Dir;

    private Transform? _player;
    private bool _active;
    private float _nextPlayerSearch = float.NegativeInfinity;

    public bool IsArrowActive => _active;
    /// <summary>The player's transform the arrow rides with, or none.</summary>
    public Transform? Follow => _player;

    public void SetTarget(Transform? newTarget)
    {
        Target = newTarget;
        Path.Clear();
    }

    public void SetActive()
    {
        Mesh?.SetActive(true);
        _active = true;
    }

    /// <summary>Hides the arrow; the disappear puff plays only when it was showing.</summary>
    public void SetInactive()
    {
        Mesh?.SetActive(false);
        if (_active) ArrowDisappearParticles?.Play();
        _active = false;
    }

    protected override void LateUpdate()
    {
        if (!_active) return;
        FindPlayer();
        if (_player != null) Transform.Position = _player.Position;
        if (Target == null || Target.GameObject.IsGone) return;
        Aim(Target.Position);
    }

    private void FindPlayer()
    {
        if (_player != null && !_player.GameObject.IsGone) return;
        _player = null;
        // Looking is a walk over the scenes, so a missing player is looked for once a second.
        if (Time.Time < _nextPlayerSearch) return;
        _nextPlayerSearch = Time.Time + PlayerSearchInterval;
        _player = World.FindObjectOfType<Player>()?.Transform;
    }

    private void Aim(Vector3 goal)
    {
        var at = Transform.Position;
        Vector3 next;
        if (World.Navigation.CalculatePath(at, goal, Path) && Path.Corners.Count >= 3)
            next = (Path.Corners[1] + Path.Corners[2]) * 0.5f;
        else
            next = goal;

        Dir = next - at;
        var flat = new Vector3(Dir.X, 0f, Dir.Z);
        if (flat.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(flat));

        var s = MathX.InverseLerp(0f, FullSizeSquaredDistance, Vector3.DistanceSquared(at, goal));
        var pulse = 0.05f * (MathF.Sin(5f * Time.Time) + 1f);
        Transform.LocalScale = new Vector3(s, s, s + pulse);
    }
}
