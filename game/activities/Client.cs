using System.Collections;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;

namespace Hoofhaven.Game.Activities;

/*
 * A visitor who rents a horse at a desk: walks to its place in the queue, then to the horse,
 * rides it through the activity (as a child of the horse's rider spot) and, dropped off, walks to
 * the exit and goes away. Every walk gives up after 15 s and puts the client on its target. A
 * client that gets off is put on the ground where the horse stands (the walkable area's height
 * there, else the ground colliders'), so ranches that are not at height 0 keep their clients on
 * the floor.
 */
public sealed class Client : Character, IActivityClient, Hoofhaven.Game.Horses.IHorseRider
{
    public const string RidingParameter = "HorseRiding";
    public const string RodeoParameter = "Rodeo";
    public const string ShootTrigger = "Shoot";
    public const string ModelOriginName = "ClientMesh";
    public const string BowOriginName = "BowOrigin";
    /// <summary>The child whose solid collider the player walks against; off while riding.</summary>
    public const string BodyName = "Body";
    public const int ArcheryLayer = 2;
    public const float GiveUpSeconds = 15f;
    public const float ShotInterval = 1.5f;
    /// <summary>How far from the client the walkable area is looked for when getting off.</summary>
    public const float GroundSearchDistance = 10f;

    private readonly List<GameObject> _clientModels = new();
    private Transform? _modelOrigin;
    private ParticleEffect? _moneyParticles;
    private NavAgent? _navAgent;
    private GameObject? _body;
    private Transform? _bowOrigin;
    private bool _archery;
    private Routine? _moveRoutine;
    private Routine? _shooting;
    private readonly WaitForSeconds _shotWait = new(ShotInterval);

    /// <summary>Where the client walks after the activity; the world origin until the desk sets it.</summary>
    public Vector3 ExitPosition;
    /// <summary>The rented horse.</summary>
    public IRentableHorse? Horse;
    /// <summary>Held during archery.</summary>
    public GameObject? Bow;

    /// <summary>Model templates; one is picked at random when the client is created.</summary>
    public List<GameObject> ClientModels => _clientModels;
    /// <summary>Where the model goes; the child named "ClientMesh" (or the client itself) when not set.</summary>
    public Transform? ModelOrigin { get => _modelOrigin; set => _modelOrigin = value; }
    public ParticleEffect? MoneyParticles { get => _moneyParticles; set => _moneyParticles = value; }
    public NavAgent? NavAgent => _navAgent;
    public bool IsArchery => _archery;
    public bool IsWalking => _moveRoutine is { IsDone: false };

    public Transform BowOrigin => _bowOrigin ??= FindDescendant(BowOriginName, 6) ?? Transform;

    protected override void CharacterAwake()
    {
        _modelOrigin ??= FindDescendant(ModelOriginName, 1) ?? Transform;
        if (_clientModels.Count > 0)
        {
            var template = _clientModels[World.Random.Range(0, _clientModels.Count)];
            if (template != null) GameObject.Instantiate(template, _modelOrigin.Position, _modelOrigin.Rotation, _modelOrigin);
        }
        Animator = GetComponentInChildren<Animator>(includeInactive: true);
        _navAgent = GetComponent<NavAgent>();
        _body = FindDescendant(BodyName, 1)?.GameObject;
    }

    // ---- walking ----

    /// <summary>Walks to <paramref name="position"/>; the callback gets the client on arrival (or after giving up).</summary>
    public void GoToPosition(Vector3 position, float margin, Action<Client>? callbackOnReached)
    {
        // One walk at a time: an older walk would otherwise give up later and put the client back on its old target.
        StopCoroutine(_moveRoutine);
        _moveRoutine = StartCoroutine(MoveTowardsPosition(position, margin, callbackOnReached));
    }

    public IEnumerator MoveTowardsPosition(Vector3 position, float margin, Action<Client>? callbackOnReached)
    {
        yield return null;
        var agent = _navAgent;
        if (agent == null) PlaceAt(position);
        else if (agent.IsActiveAndEnabled) agent.SetDestination(position);
        var clock = 0f;
        while (agent != null && agent.IsActiveAndEnabled && !agent.ReachedDestination(margin))
        {
            clock += Time.DeltaTime;
            if (clock >= GiveUpSeconds)
            {
                PlaceAt(position);
                break;
            }
            yield return null;
        }
        _moveRoutine = null;
        callbackOnReached?.Invoke(this);
    }

    private void PlaceAt(Vector3 position)
    {
        if (_navAgent != null && _navAgent.IsActiveAndEnabled && _navAgent.Warp(position)) return;
        Transform.Position = position;
    }

    // ---- activity poses ----

    public void StartHorseRiding()
    {
        Animator?.SetBool(RidingParameter, true);
        StopWalking();
    }

    public void StartHorseRace() => StartHorseRiding();

    public void StartRodeo()
    {
        Animator?.SetBool(RodeoParameter, true);
        StopWalking();
    }

    public void StartArchery(GameObject newBow)
    {
        Bow = newBow;
        newBow.Transform.SetParent(BowOrigin, worldPositionStays: false);
        newBow.Transform.LocalPosition = Vector3.Zero;
        newBow.Transform.LocalRotation = Quaternion.Identity;
        Animator?.SetLayerWeight(ArcheryLayer, 1f);
        Animator?.SetBool(RidingParameter, true);
        StopWalking();
        var wasShooting = _shooting is { IsDone: false };
        _archery = true;
        if (!wasShooting) _shooting = StartCoroutine(Shoot());
    }

    // Checked before each wait, so a drop-off during a wait lets one more shot go.
    private IEnumerator Shoot()
    {
        while (_archery)
        {
            yield return _shotWait;
            Animator?.SetTrigger(ShootTrigger);
        }
    }

    private void StopWalking()
    {
        StopCoroutine(_moveRoutine);
        _moveRoutine = null;
        if (_navAgent != null) _navAgent.Enabled = false;
        _body?.SetActive(false);
    }

    /// <summary>Gets off the horse onto the ground, walks to the exit and goes away there.</summary>
    public void DropOffAndLeave()
    {
        Animator?.SetBool(RidingParameter, false);
        Animator?.SetBool(RodeoParameter, false);
        Animator?.SetLayerWeight(ArcheryLayer, 0f);
        Transform.SetParent(null, worldPositionStays: true);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, GroundHeightBelow(World, p), p.Z);
        if (_navAgent != null) _navAgent.Enabled = true;
        _body?.SetActive(true);
        if (Bow != null)
        {
            GameObject.Destroy(Bow);
            Bow = null;
        }
        Horse = null;
        GoToPosition(ExitPosition, 0.1f, static c => GameObject.Destroy(c.GameObject));
        _archery = false;
    }

    /// <summary>Height of the floor under <paramref name="p"/>: the walkable area near it, else the ground colliders, else 0.</summary>
    public static float GroundHeightBelow(World world, Vector3 p)
    {
        if (world.Navigation.SamplePosition(p, GroundSearchDistance, out var hit)) return hit.Position.Y;
        return world.Physics.GroundHeightAt(p.X, p.Z, 1 << GameLayers.Ground);
    }

    public void PlayMoneyParticles() => _moneyParticles?.Play();

    private Transform? FindDescendant(string name, int maxDepth)
    {
        foreach (var t in Transform.GetChildrenRecursively(maxDepth))
            if (t != Transform && t.GameObject.Name == name) return t;
        return null;
    }
}
