using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Characters;

/*
 * A character that carries a stack of resources and leads a chain of horses. Each horse follows
 * the one before it (the first follows the worker); the chain is re-linked whenever it changes.
 * Animator layer 1 (the carrying arms) is on exactly while the stack holds something.
 */
public class Worker : Character
{
    public const int CarryLayer = 1;

    public int MaxHorsesFollowing = 3;
    /// <summary>A worker who only brings food: horses never follow him.</summary>
    public bool FeedsHorses;
    protected List<IHorseFollower> _horsesFollowing = new();
    private readonly Action _onPickup, _onPutdown;

    public ICarriedStack? Stack { get; protected set; }
    public bool Carrying { get; protected set; }

    public Worker()
    {
        _onPickup = OnPickup;
        _onPutdown = OnPutdown;
    }

    public IReadOnlyList<IHorseFollower> HorsesFollowing => _horsesFollowing;
    public bool HasHorse => _horsesFollowing.Count > 0;
    public IHorseFollower? CurrentHorse => _horsesFollowing.Count > 0 ? _horsesFollowing[0] : null;
    public bool CanTakeHorse => _horsesFollowing.Count < MaxHorsesFollowing;
    public int NbHorses => _horsesFollowing.Count;
    /// <summary>What the next horse to join follows: the last horse of the chain, or the worker.</summary>
    public Transform NextFollowTransform => _horsesFollowing.Count > 0 ? _horsesFollowing[^1].GameObject.Transform : Transform;
    public Transform? StackTransform => Stack?.Transform;

    public virtual float MoveSpeed() => Speed;

    protected override void CharacterAwake()
    {
        _horsesFollowing = new List<IHorseFollower>();
        Stack = GetComponentInChildren<ICarriedStack>(includeInactive: true);
        if (Stack != null)
        {
            Stack.OnPickup += _onPickup;
            Stack.OnPutdown += _onPutdown;
        }
        MaxHorsesFollowing = 1;
    }

    protected override void OnDestroy()
    {
        if (Stack == null) return;
        Stack.OnPickup -= _onPickup;
        Stack.OnPutdown -= _onPutdown;
    }

    protected override void CharacterUpdate()
    {
        var carrying = Stack?.IsCarrying ?? false;
        if (carrying && !Carrying)
        {
            Animator?.SetLayerWeight(CarryLayer, 1f);
            Carrying = true;
        }
        else if (!carrying && Carrying)
        {
            Animator?.SetLayerWeight(CarryLayer, 0f);
            Carrying = false;
        }
    }

    protected virtual void OnPickup() => Animator?.SetTrigger("Pickup");
    protected virtual void OnPutdown() => Animator?.SetTrigger("Putdown");

    /// <summary>Adds a horse at the end of the chain; the caller has made it follow already.</summary>
    public void TakeOutHorse(IHorseFollower horse) => _horsesFollowing.Add(horse);

    public void ReleaseHorse(IHorseFollower horse)
    {
        _horsesFollowing.Remove(horse);
        UpdateHorseFollowingList();
    }

    /// <summary>Re-links the chain in order: each horse follows the one before it, the first the worker.</summary>
    public void UpdateHorseFollowingList()
    {
        var copy = _horsesFollowing.ToArray();
        _horsesFollowing.Clear();
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i].StartFollowing(this);
            // A horse that put itself back in the chain while starting to follow is not added twice.
            if (!_horsesFollowing.Contains(copy[i])) _horsesFollowing.Insert(Math.Min(i, _horsesFollowing.Count), copy[i]);
        }
    }
}
