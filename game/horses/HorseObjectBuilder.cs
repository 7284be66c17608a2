using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Splines;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses.States;

namespace Hoofhaven.Game.Horses;

/// <summary>
/// Builds a horse object as a box or the rewarded-video horse holds it: the agent, the spline
/// follower, the fourteen states, the feed and follow zones, a model parent, the dismount spot, and
/// the look with its feed and upgrade effects. Everything is wired before anything wakes.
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
            var obj = new GameObject(name ?? data.UniqueId) { Layer = GameLayers.Horse, Tag = HorseTag };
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
            hungry.FeedPlayerDetector = Zone("FeedZone", obj.Transform);
            hungry.FeedPlayerDetector.GameObject.SetActive(false);
            hungry.HungryCanvas = Child("HungryPanel", obj.Transform, new Vector3(0f, HorseView.HungryPanelHeight, 0f));
            hungry.HungryCanvas.SetActive(false);
            ready.FollowPlayerDetector = Zone("FollowZone", obj.Transform);
            ready.FollowPlayerDetector.GameObject.SetActive(false);
            ready.ReadyCanvas = Child("ReadyPanel", obj.Transform, new Vector3(0f, 2.6f, 0f));
            ready.ReadyCanvas.SetActive(false);

            var horse = obj.AddComponent<Horse>();
            horse.HorseData = data;
            horse.StyleCatalog = catalog;
            horse.HorseModelParent = Child("Model", obj.Transform, Vector3.Zero).Transform;
            horse.GetDownSpot = Child("GetDownSpot", obj.Transform, new Vector3(1.3f, 0f, 0f)).Transform;
            var look = obj.AddComponent<HorseView>();
            look.FeedParticles = HorseModel.Effect(hungry.FeedPlayerDetector.GameObject, "horse.feed", false);
            look.UpgradeParticles = HorseModel.Effect(obj, "horse.upgrade", false);
            look.NeedBadge = HorseNeedBadge.Build(obj);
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
        zone.DetectorLayerMask = 1 << GameLayers.Character;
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
