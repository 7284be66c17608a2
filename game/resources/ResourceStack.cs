using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Game.Resources;

/*
 * The pile of food a worker carries on its back, bottom first. A piece added is parented to the
 * stack and flies to its slot; it counts in the stack (capacity, height, taking) from the moment it
 * is added. Pieces are shown stacked by their heights; a piece still flying is left to its flight.
 * Taking one searches from the top down, so the last piece of a kind added is the first to go; the
 * gap it leaves closes when its next flight ends. Capacity is maxSize (the player's is set from the
 * stack-size upgrade), or tutorialMaxSize while the barn tutorial runs.
 */
public sealed class ResourceStack : Component, Hoofhaven.Game.Horses.IFoodCarrier
{
    public const string FullMessage = "ResourceStack : Trying to add resource to the stack but it is full.";

    private readonly List<Resource> _resourceStack = new();
    private int _maxSize = 1;
    private int _tutorialMaxSize = 1;

    /// <summary>Capacity applies.</summary>
    public bool LimitedSize = true;
    /// <summary>Played at the top when a piece lands.</summary>
    public ParticleEffect? NewStackItemParticles;

    public event Action? OnPickUp;
    public event Action? OnPutDown;

    public int MaxSize { get => _maxSize; set => _maxSize = Capacity(value, "maxSize"); }
    public int TutorialMaxSize { get => _tutorialMaxSize; set => _tutorialMaxSize = Capacity(value, "tutorialMaxSize"); }

    public bool Carrying => _resourceStack.Count > 0;
    public bool IsCarrying => Carrying;
    public int Count => _resourceStack.Count;
    /// <summary>The carried pieces, bottom first.</summary>
    public IReadOnlyList<Resource> Items => _resourceStack;

    private static int Capacity(int value, string name)
    {
        if (value >= 0) return value;
        Log.Warning($"ResourceStack : {name} {value} is below zero; using 0.");
        return 0;
    }

    public bool CanTakeResource()
    {
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) return _resourceStack.Count < _tutorialMaxSize;
        return !LimitedSize || _resourceStack.Count < _maxSize;
    }

    /// <summary>Picks the piece up: raises OnPickUp and adds it.</summary>
    public void GiveResource(Resource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        OnPickUp?.Invoke();
        AddResourceToStack(resource);
    }

    public void AddResourceToStack(Resource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (resource.Stack == this)
        {
            Log.Warning($"ResourceStack : {resource.Name} is already in this stack.");
            return;
        }
        // A piece is in one stack at most.
        resource.Stack?.Detach(resource);
        if (!CanTakeResource()) Log.Error(FullMessage);

        var slot = StackHeight();
        if (NewStackItemParticles != null)
        {
            NewStackItemParticles.Stop(clear: true);
            NewStackItemParticles.Transform.Position = TopAt(slot);
        }
        _resourceStack.Add(resource);
        resource.Stack = this;
        resource._stackToClose = null;
        resource._stackToLandOn = this;
        resource.Transform.SetParent(Transform, worldPositionStays: true);
        resource.AnimateTransfer(resource.Transform.LocalPosition, Transform.InverseTransformPoint(TopAt(slot)));
    }

    internal void ItemLanded(Resource resource)
    {
        resource.ResourceInStack();
        NewStackItemParticles?.Play();
        UpdateStackDisplay();
    }

    /// <summary>Same as RemoveResourceOfTypeFromStack.</summary>
    public Resource? TakeResource(Resource.EType type) => RemoveResourceOfTypeFromStack(type);

    Hoofhaven.Game.Horses.IFoodItem? Hoofhaven.Game.Horses.IFoodCarrier.TakeFood(string foodId)
    {
        foreach (var type in Enum.GetValues<Resource.EType>())
            if (type != Resource.EType.None && ResourceKinds.IdOf(type) == foodId) return TakeResource(type);
        return null;
    }

    /// <summary>The topmost piece of the kind, out of the stack and unparented; none when not carried.</summary>
    public Resource? RemoveResourceOfTypeFromStack(Resource.EType type)
    {
        for (var i = _resourceStack.Count - 1; i >= 0; i--)
        {
            var resource = _resourceStack[i];
            if (resource.Type != type) continue;
            Detach(resource);
            OnPutDown?.Invoke();
            resource._stackToClose = this;
            return resource;
        }
        return null;
    }

    /// <summary>Everything carried, bottom first, out of the stack and unparented; none when empty.</summary>
    public List<Resource>? DumpResources()
    {
        if (_resourceStack.Count == 0) return null;
        OnPutDown?.Invoke();
        var dumped = new List<Resource>(_resourceStack.Count);
        foreach (var resource in _resourceStack)
        {
            Release(resource);
            dumped.Add(resource);
        }
        _resourceStack.Clear();
        UpdateStackDisplay();
        return dumped;
    }

    public int CountResource(Resource.EType type)
    {
        var n = 0;
        foreach (var r in _resourceStack)
            if (r.Type == type) n++;
        return n;
    }

    public float StackHeight()
    {
        var h = 0f;
        foreach (var r in _resourceStack) h += r.HeightInStack;
        return h;
    }

    /// <summary>Places every piece that is not flying on top of the ones below it.</summary>
    public void UpdateStackDisplay()
    {
        var h = 0f;
        foreach (var r in _resourceStack)
        {
            if (!r.IsFlying)
            {
                r.Transform.Position = TopAt(h);
                r.Transform.LocalRotation = Quaternion.Identity;
            }
            h += r.HeightInStack;
        }
    }

    private Vector3 TopAt(float height) => Transform.Position + Transform.Up * height;

    private void Detach(Resource resource)
    {
        if (_resourceStack.Remove(resource)) Release(resource);
    }

    private void Release(Resource resource)
    {
        resource.Stack = null;
        resource._stackToLandOn = null;
        if (resource.Transform.Parent == Transform) resource.Transform.SetParent(null, worldPositionStays: true);
    }
}
