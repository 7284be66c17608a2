/*
 * Forwards the areas' zone and tip-jar calls to the Detector or MoneyRewarder on the same object.
 * Each adapter finds its partner on first use and holds no events or money of its own. Without a
 * partner, calls do nothing and reads give null or false.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;

namespace Hoofhaven.Game.Activities;

/// <summary>Lets an area talk to the ranch's detector on the same object through the zone interface.</summary>
public sealed class DetectorZone : Component, IZoneDetector
{
    private Detector? _detector;

    /// <summary>
    /// Only a found detector is cached; while there is none, each use searches again.
    /// </summary>
    public Detector? Detector => _detector ??= GetComponent<Detector>();

    public event Action<GameObject>? OnDetectorEnterEvent
    {
        // Handlers go straight onto the detector, so it must be present before anyone subscribes:
        // a handler added earlier is dropped, not kept for later.
        add { if (Detector != null) Detector.OnDetectorEnterEvent += value; }
        remove { if (Detector != null) Detector.OnDetectorEnterEvent -= value; }
    }

    public event Action<GameObject>? OnDetectorExitEvent
    {
        add { if (Detector != null) Detector.OnDetectorExitEvent += value; }
        remove { if (Detector != null) Detector.OnDetectorExitEvent -= value; }
    }

    public event Action<GameObject>? OnDetectorCompleteEvent
    {
        add { if (Detector != null) Detector.OnDetectorCompleteEvent += value; }
        remove { if (Detector != null) Detector.OnDetectorCompleteEvent -= value; }
    }

    public Func<GameObject, bool>? ValidateDetectorEnterer
    {
        get => Detector?.ValidateDetectorEnterer;
        // Assigning replaces the detector's own test, whoever set it.
        set { if (Detector != null) Detector.ValidateDetectorEnterer = value; }
    }

    public bool IsComplete => Detector?.IsComplete ?? false;
    public void Activate() => Detector?.Activate();
    public void Deactivate() => Detector?.Deactivate();
}

/// <summary>Lets an area pay into the ranch's money pile on the same object through the tip-jar interface.</summary>
public sealed class MoneyPileJar : Component, ITipJar
{
    private MoneyRewarder? _pile;

    public MoneyRewarder? Pile => _pile ??= GetComponent<MoneyRewarder>();

    /// <summary>
    /// With no pile on the object the amount is added nowhere, and the caller isn't told.
    /// </summary>
    public void AddMoney(int amount, Vector3? cashOrigin = null) => Pile?.AddMoney(amount, cashOrigin);
}
