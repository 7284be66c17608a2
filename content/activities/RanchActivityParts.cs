/*
 * Makes the scene objects an activity area needs: trigger zones, money piles and purchase zones.
 * Positions are in the given parent's frame, and no state is kept between calls. The two Create
 * methods return an interface to a component they add, while the purchase zone is wired straight
 * into the area passed in.
 */
using System.Numerics;
using Hoofhaven.Content.Levels;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Content.Activities;

/// <summary>The ranch's own detectors and money piles for the areas the builder makes.</summary>
public sealed class RanchActivityParts : IActivityPartsFactory
{
    public const float PileZoneSize = 2f;

    public IZoneDetector? CreateZone(string name, Transform parent, Vector3 localPosition, Vector3 size, string tag)
    {
        var detector = Detector.CreateZone(name, parent, localPosition, size, tag);
        return detector.GameObject.AddComponent<DetectorZone>();
    }

    public ITipJar? CreateTipJar(string id, Ranch ranch, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(id);
        // Stays inactive until the end, so the pile and the jar go live only once Id, Ranch and
        // the pick-up zone are in place.
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        Detector.CreateZone("PickUpZone", go.Transform, Vector3.Zero, new Vector3(PileZoneSize, 2f, PileZoneSize));
        var pile = go.AddComponent<MoneyRewarder>();
        pile.Id = id;
        pile.Ranch = ranch;
        var jar = go.AddComponent<MoneyPileJar>();
        go.SetActive(true);
        return jar;
    }

    // As the boxes' and farms' purchase zones: a short stay starts the payment.
    public void AddPurchaseZone(Unlockable area, Transform parent, Vector3 localPosition)
    {
        // The trigger is raised 0.5 m, while the price sign below sits just 0.02 m above the same
        // spot.
        var buy = Detector.CreateZone("BuyZone", parent, localPosition + new Vector3(0, 0.5f, 0), new Vector3(2f, 2f, 1.6f));
        buy.TimeToDetectorComplete = HorseBoxPrefab.ZoneSeconds;
        area.BuyDetector = buy;
        area.UnlockMoneyTarget = parent;
        PrefabKit.PriceSign(area, parent.GameObject, localPosition + new Vector3(0, 0.02f, 0));
    }
}
