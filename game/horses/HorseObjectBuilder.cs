using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;

namespace Hoofhaven.Horses;

/// <summary>
/// Builds a horse object as a box or the rewarded-video horse holds it: the agent, the spline
/// follower, the fourteen states, the feed and follow zones, a model parent, the dismount spot and
/// the upgrade effect. Everything is wired before anything wakes.
/// </summary>
public static class HorseObjectBuilder
{
    /// <summary>The tag zones that take horses look for.</summary>
    public const string HorseTag = "Horse";
    /// <summary>Width, height and length of a horse's body.</summary>
    public static readonly Vector3 BodySize = new(0.9f, 1.6f, 2f);

    public static Horse Create(HorseData data, HorseStyleCatalog catalog, Transform? box = null, string? name = null)
    {
        var world = World.Current;
        world.Lifecycle.BeginBatch();
        try
        {
            var obj = new GameObject(name ?? data.uniqueId) { Layer = Layers.Horse, Tag = HorseTag };
            if (box != null) obj.Transform.SetParent(box, worldPositionStays: false);
            // The body the washing zone, jumps and sprint gates notice; a trigger, so it never blocks anyone.
            var body = obj.AddComponent<Hoofhaven.Engine.Physics.BoxCollider>();
            body.IsTrigger = true;
            body.Size = BodySize;
            body.Center = new Vector3(0, BodySize.Y / 2, 0);
            var agent = obj.AddComponent<NavAgent>();
            agent.Speed = 5f;
            agent.Enabled = false;
            var spline = obj.AddComponent<SplineFollower>();
            spline.Enabled = false;

            var hungry = obj.AddComponent<HungryState>();
            var ready = obj.AddComponent<ReadyState>();
            obj.AddComponent<FollowingState>();
            obj.AddComponent<ObstacleCourseState>();
            obj.AddComponent<DropOffClientState>();
            obj.AddComponent<WashingState>();
            obj.AddComponent<ReturnToBoxState>();
            obj.AddComponent<RidingState>();
            obj.AddComponent<StylingState>();
            obj.AddComponent<RoamingState>();
            obj.AddComponent<MeditationState>();
            obj.AddComponent<RodeoState>();
            obj.AddComponent<RaceState>();
            obj.AddComponent<BreedState>();

            // The zones sit in front of the stall door, where a character stops to feed or lead.
            hungry._feedPlayerDetector = Zone("FeedZone", obj.Transform);
            hungry._feedPlayerDetector.GameObject.SetActive(false);
            hungry._hungryCanvas = Child("HungryPanel", obj.Transform, new Vector3(0f, 2.6f, 0f));
            hungry._hungryCanvas.SetActive(false);
            hungry._feedParticles = HorseModel.Effect(hungry._feedPlayerDetector.GameObject, "horse.feed", false);
            ready.followPlayerDetector = Zone("FollowZone", obj.Transform);
            ready.followPlayerDetector.GameObject.SetActive(false);
            ready._readyCanvas = Child("ReadyPanel", obj.Transform, new Vector3(0f, 2.6f, 0f));
            ready._readyCanvas.SetActive(false);

            var horse = obj.AddComponent<Horse>();
            horse.horseData = data;
            horse.styleCatalog = catalog;
            horse._horseModelParent = Child("Model", obj.Transform, Vector3.Zero).Transform;
            horse.getDownSpot = Child("GetDownSpot", obj.Transform, new Vector3(1.3f, 0f, 0f)).Transform;
            horse._upgradeParticles = HorseModel.Effect(obj, "horse.upgrade", false);
            return horse;
        }
        finally
        {
            world.Lifecycle.EndBatch();
        }
    }

    private static Detector Zone(string name, Transform parent)
    {
        var zone = Detector.CreateZone(name, parent, new Vector3(0f, 0.5f, 2.2f), new Vector3(2f, 1f, 1.6f));
        zone.DetectingMode = DetectingMode.LayerMask;
        zone.DetectorLayerMask = 1 << Layers.Character;
        return zone;
    }

    private static GameObject Child(string name, Transform parent, Vector3 at)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = at;
        return child;
    }
}
