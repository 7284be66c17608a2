using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Resources;

/*
 * One piece of food. It lives in at most one stack at a time and moves between places by short
 * arcing flights of its local position (for a piece without a parent, local is world). A new flight
 * replaces a running one. When a flight ends the piece sits exactly on its target, then the stack
 * waiting for it is told, then OnAnimationDone is raised.
 */
public abstract class Resource : Component, Hoofhaven.Game.Horses.IFoodItem
{
    void Hoofhaven.Game.Horses.IFoodItem.AnimateTransfer(Vector3 from, Vector3 to, Action<Hoofhaven.Game.Horses.IFoodItem> landed) =>
        AnimateTransfer(from, to, r => landed(r));

    void Hoofhaven.Game.Horses.IFoodItem.ReturnToPool() => Hoofhaven.Core.ObjectPooler.Destroy(GameObject);

    public const float FlightSeconds = 0.3f;
    public const float DefaultHeightInStack = 0.3f;

    public enum EType
    {
        None = 0,
        Hay = 1,
        Carrot = 2,
        Apple = 3,
        Candy = 4,
        Pumpkin = 5,
        CottonCandy = 6,
        Pear = 7,
        Grape = 8,
        Cabbage = 9,
        Beetroot = 10,
        Orange = 11,
        Parsnip = 12,
        Lychee = 13,
        Rice = 14,
        Tomato = 15,
        Maki = 16,
    }

    private float _heightInStack = DefaultHeightInStack;
    /// <summary>How high the arc of a flight rises above the straight line; 0 flies straight.</summary>
    public float FlightHeight = 0.6f;

    private Tween _flight;
    private Vector3 _flightTarget;
    private Action? _onFlightEnded;
    private Action<Resource>? _flightLanded;

    // The stack this piece is flying onto, and the stack that closes its gap after the next flight.
    internal ResourceStack? _stackToLandOn;
    internal ResourceStack? _stackToClose;

    /// <summary>Raised when a transfer flight ends.</summary>
    public event Action? OnAnimationDone;

    public abstract EType Type { get; }

    /// <summary>How much this piece adds to a stack's height.</summary>
    public virtual float HeightInStack
    {
        get => _heightInStack;
        set
        {
            if (float.IsFinite(value) && value >= 0f) { _heightInStack = value; return; }
            Log.Warning($"Resource : height in stack {value} of {Name} is not a height; using 0.");
            _heightInStack = 0f;
        }
    }

    /// <summary>The stack holding this piece, if any.</summary>
    public ResourceStack? Stack { get; internal set; }

    public bool IsFlying => _flight.IsActive;

    /// <summary>Called when the piece has landed on a stack.</summary>
    public virtual void ResourceInStack() { }

    protected override void Awake() => _onFlightEnded = FlightEnded;

    /// <summary>Flies from where the piece is to local point <paramref name="to"/> (the from point is not used).</summary>
    public void AnimateTransfer(Vector3 from, Vector3 to) => AnimateTransfer(from, to, null);

    /// <summary>As above; <paramref name="landed"/> is called with this piece when this flight ends.</summary>
    public void AnimateTransfer(Vector3 from, Vector3 to, Action<Resource>? landed)
    {
        StopFlight();
        _flightTarget = to;
        _flightLanded = landed;
        _onFlightEnded ??= FlightEnded;
        _flight = Transform.TweenJumpLocal(to, FlightHeight, 1, FlightSeconds).OnComplete(_onFlightEnded);
    }

    private void StopFlight()
    {
        if (_flight.IsActive) _flight.Kill();
        _flight = default;
        _flightLanded = null;
    }

    private void FlightEnded()
    {
        _flight = default;
        Transform.LocalPosition = _flightTarget;
        var landed = _flightLanded;
        _flightLanded = null;

        var landingOn = _stackToLandOn;
        _stackToLandOn = null;
        if (landingOn != null && Stack == landingOn) landingOn.ItemLanded(this);

        var closing = _stackToClose;
        _stackToClose = null;
        closing?.UpdateStackDisplay();

        landed?.Invoke(this);
        OnAnimationDone?.Invoke();
    }

    protected override void OnDisable()
    {
        // Switched off mid-flight (back in the pool, or its carrier hidden): it ends on its target, quietly.
        if (_flight.IsActive)
        {
            StopFlight();
            Transform.LocalPosition = _flightTarget;
            _stackToLandOn = null;
        }
        // Taken from a stack and put away without a flight: the gap closes now.
        var closing = _stackToClose;
        _stackToClose = null;
        closing?.UpdateStackDisplay();
    }

    public override string ToString() => $"{Type} ({Name})";
}

public sealed class Hay : Resource { public override EType Type => EType.Hay; }
public sealed class Carrot : Resource { public override EType Type => EType.Carrot; }
public sealed class Apple : Resource { public override EType Type => EType.Apple; }
public sealed class Candy : Resource { public override EType Type => EType.Candy; }
public sealed class Pumpkin : Resource { public override EType Type => EType.Pumpkin; }
public sealed class CottonCandy : Resource { public override EType Type => EType.CottonCandy; }
public sealed class Pear : Resource { public override EType Type => EType.Pear; }
public sealed class Grape : Resource { public override EType Type => EType.Grape; }
public sealed class Cabbage : Resource { public override EType Type => EType.Cabbage; }
public sealed class Beetroot : Resource { public override EType Type => EType.Beetroot; }
public sealed class Orange : Resource { public override EType Type => EType.Orange; }
public sealed class Parsnip : Resource { public override EType Type => EType.Parsnip; }
public sealed class Lychee : Resource { public override EType Type => EType.Lychee; }
public sealed class Rice : Resource { public override EType Type => EType.Rice; }
public sealed class Tomato : Resource { public override EType Type => EType.Tomato; }
public sealed class Maki : Resource { public override EType Type => EType.Maki; }

/// <summary>The concrete class of each food kind.</summary>
public static class ResourceKinds
{
    public static Type? ClassOf(Resource.EType type) => type switch
    {
        Resource.EType.Hay => typeof(Hay),
        Resource.EType.Carrot => typeof(Carrot),
        Resource.EType.Apple => typeof(Apple),
        Resource.EType.Candy => typeof(Candy),
        Resource.EType.Pumpkin => typeof(Pumpkin),
        Resource.EType.CottonCandy => typeof(CottonCandy),
        Resource.EType.Pear => typeof(Pear),
        Resource.EType.Grape => typeof(Grape),
        Resource.EType.Cabbage => typeof(Cabbage),
        Resource.EType.Beetroot => typeof(Beetroot),
        Resource.EType.Orange => typeof(Orange),
        Resource.EType.Parsnip => typeof(Parsnip),
        Resource.EType.Lychee => typeof(Lychee),
        Resource.EType.Rice => typeof(Rice),
        Resource.EType.Tomato => typeof(Tomato),
        Resource.EType.Maki => typeof(Maki),
        _ => null,
    };

    /// <summary>The text id of a kind: its name in lower camel case ("cottonCandy").</summary>
    public static string IdOf(Resource.EType type)
    {
        var name = type.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }
}
