/*
 * Assembles, in code, the object trees that tutorials need: a root holding the manager, its
 * tutorials, the ground arrow and the highlight zones, and separately a level prefab for a pile of
 * money. Build passes the file data to TutorialCatalog, which fills the manager's slots, then
 * makes one zone per HighlightZones entry and registers it under its id. The helpers hand back
 * components whose references already point at their own children. The prefab is built per placed
 * object and shares only the Puff effect with the rig.
 */
using System.Numerics;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Content.Tutorials;

/// <summary>What <see cref="TutorialBuilder.Build"/> made.</summary>
public sealed record TutorialRig(GameObject Root, TutorialManager Manager, TutorialArrow Arrow, IReadOnlyList<HighlightZone> Highlights);

/*
 * The tutorial manager's object for the persistent scene: the tutorials from their files, the
 * ground arrow, the marker copied onto targets, and the named highlight zones. Built inactive and
 * switched on at the end, so the manager wakes with everything in place.
 */
public static class TutorialBuilder
{
    public const string RootName = "TutorialManager";
    public const string BreedHighlight = "breed";
    public const string PlayerUpgradeHighlight = "player_upgrade";

    /// <summary>
    /// Build makes one zone per entry, in this order. The id becomes both the key in the manager's
    /// Highlights and part of the object's name, as in "Highlight breed", so ids must stay
    /// distinct.
    /// </summary>
    public static readonly (string Id, string Message)[] HighlightZones =
    {
        (BreedHighlight, "Breed your horses here!"),
        (PlayerUpgradeHighlight, "Upgrade yourself here!"),
    };

    public static TutorialRig Build(IEnumerable<TutorialFile>? files = null)
    {
        // The renderers below refer to models by id, so the ids are put in the library first. Only
        // lacking models are added, which makes a repeated Build harmless; without a current world
        // there is no library to fill and the step is skipped.
        if (World.HasCurrent) TutorialModels.EnsureRegistered(World.Current.State<ModelLibrary>());
        var root = new GameObject(RootName);
        root.SetActive(false);

        var tutorials = new GameObject("Tutorials");
        tutorials.Transform.SetParent(root.Transform, false);
        var arrow = BuildArrow(root.Transform);
        // A template, not a child of the root: the manager keeps it only as the source for its
        // copies.
        var marker = GameObject.CreateTemplate("TutorialMarker");
        marker.AddComponent<ModelRenderer>().ModelId = TutorialModels.TargetMarker;
        marker.GetComponent<ModelRenderer>()!.CastsBlobShadow = false;

        var manager = root.AddComponent<TutorialManager>();
        manager.TargetMarkerTemplate = marker;
        // Null reads the shipped folder, while an empty sequence gives a rig with no tutorials.
        TutorialCatalog.AddAll(manager, tutorials.Transform, files ?? TutorialCatalog.ReadAll());
        var zones = new List<HighlightZone>();
        foreach (var (id, message) in HighlightZones)
        {
            var zone = BuildHighlight(root.Transform, id, message);
            manager.Highlights.Add(new TutorialManager.Highlight { Id = id, Zone = zone });
            zones.Add(zone);
        }
        root.SetActive(true);
        // Hiding waits until the root is active, so whatever the zones and the arrow do on waking
        // is over before they are put away.
        foreach (var zone in zones) zone.Hide();
        arrow.SetInactive();
        return new TutorialRig(root, manager, arrow, zones);
    }

    private static TutorialArrow BuildArrow(Transform parent)
    {
        var go = new GameObject("TutorialArrow");
        go.Transform.SetParent(parent, false);
        var arrow = go.AddComponent<TutorialArrow>();
        var mesh = new GameObject("Mesh");
        mesh.Transform.SetParent(go.Transform, false);
        var r = mesh.AddComponent<ModelRenderer>();
        r.ModelId = TutorialModels.GroundArrow;
        r.CastsBlobShadow = false;
        // Only the mesh child is switched off. The object carrying TutorialArrow stays on, so the
        // arrow can be shown again through its Mesh reference.
        mesh.SetActive(false);
        arrow.Mesh = mesh;
        arrow.ArrowDisappearParticles = Puff(go.Transform, "DisappearParticles", new Rgba(250, 214, 70));
        return arrow;
    }

    /// <summary>
    /// Offsets are local to the zone's object, so moving that object carries pointer, glow, label
    /// and detector together. No position is set here; the zone starts at its parent's origin.
    /// </summary>
    private static HighlightZone BuildHighlight(Transform parent, string id, string message)
    {
        var go = new GameObject("Highlight " + id);
        go.Transform.SetParent(parent, false);
        var zone = go.AddComponent<HighlightZone>();
        zone.Message = message;

        var pointer = new GameObject("Arrow");
        pointer.Transform.SetParent(go.Transform, false);
        // The pointer mesh has its tip at its own origin, so the tip hangs 2.5 m above the zone.
        pointer.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        var pr = pointer.AddComponent<ModelRenderer>();
        pr.ModelId = TutorialModels.Pointer;
        pr.CastsBlobShadow = false;
        zone.Arrow = pointer;

        var glow = new GameObject("Glow");
        glow.Transform.SetParent(go.Transform, false);
        var gr = glow.AddComponent<ModelRenderer>();
        gr.ModelId = TutorialModels.Glow;
        gr.CastsBlobShadow = false;
        zone.Highlight = glow;

        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, false);
        label.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCanvasSize = new Vector2(360, 80);
        // At 100 units to the metre, the 360 by 80 canvas is 3.6 m wide and 0.8 m high in the
        // world.
        canvas.UnitsPerMetre = 100f;
        var textNode = new GameObject("Text");
        textNode.Transform.SetParent(label.Transform, false);
        textNode.AddComponent<RectTransform>().Stretch();
        var text = textNode.AddComponent<Text>();
        UI.UiBuilder.Style(text, UI.LabelStyle.OverWorld);
        text.Value = message;
        zone.TextMesh = text;

        var trigger = new GameObject("Detector");
        trigger.Transform.SetParent(go.Transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 2f, 2.5f);
        // Raised by half its height, so the box spans 0 to 2 m above the zone's origin instead of
        // sinking half below it.
        box.Center = new Vector3(0, 1f, 0);
        var t = trigger.AddComponent<TutorialTrigger>();
        t.TimeToComplete = 0.5f;
        zone.Detector = t;
        return zone;
    }

    /// <summary>
    /// A one-shot effect: with a rate of zero, the burst of 14 at time 0 is the sole source of
    /// particles, and it plays only when its owner starts it.
    /// </summary>
    internal static ParticleEffect Puff(Transform parent, string name, Rgba color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var p = go.AddComponent<ParticleEffect>();
        p.EffectId = "sparkle";
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.6f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 14));
        p.StartColor = new ColorRange(color);
        p.StartSpeed = new FloatRange(1.5f, 3f);
        p.StartLifetime = new FloatRange(0.35f, 0.6f);
        p.StartSize = new FloatRange(0.08f, 0.16f);
        p.EndSizeMultiplier = 0.2f;
        p.SpreadAngle = 70f;
        return p;
    }
}

/// <summary>The starter money pile as a level object: a few bundles over a trigger, paying "amount" once per save.</summary>
public sealed class TutorialMoneyPilePrefab : IPrefabBuilder
{
    public const string PrefabId = "tutorialMoneyPile";
    /// <summary>
    /// Build reads these keys from the placed object; a new setting belongs both here and there.
    /// </summary>
    private static readonly string[] _keys = { "amount" };

    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => _keys;

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id.Length > 0 ? placed.Id : TutorialMoneyPile.DefaultId);
        var pile = go.AddComponent<TutorialMoneyPile>();
        // A missing amount keeps the component's own default, and a negative one becomes 0.
        pile.Amount = Math.Max(0, placed.GetInt("amount", pile.Amount));
        // Taken from the object's name, so a pile placed without an id carries DefaultId in both.
        pile.Id = go.Name;

        var bundles = new GameObject("Pile");
        bundles.Transform.SetParent(go.Transform, false);
        // Three bundles lie on the ground in a triangle and the fourth rests on them, 0.22 m up.
        // The loop turns them by 0, 35, 70 and 105 degrees so they don't line up.
        Vector3[] spots = { new(-0.35f, 0, -0.2f), new(0.3f, 0, -0.25f), new(0f, 0, 0.3f), new(-0.05f, 0.22f, -0.05f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var b = new GameObject("Bundle" + i);
            b.Transform.SetParent(bundles.Transform, false);
            b.Transform.LocalPosition = spots[i];
            b.Transform.LocalRotation = MathX.FromEuler(0, 35f * i, 0);
            b.AddComponent<ModelRenderer>().ModelId = ModelIds.MoneyBundle;
        }
        pile.MoneyPile = bundles;

        var trigger = new GameObject("Trigger");
        trigger.Transform.SetParent(go.Transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.Center = new Vector3(0, 1f, 0);
        pile.Trigger = trigger.AddComponent<TutorialTrigger>();
        pile.Particles = TutorialBuilder.Puff(go.Transform, "Particles", new Rgba(112, 196, 110));
        return go;
    }
}
