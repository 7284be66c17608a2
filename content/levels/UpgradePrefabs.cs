using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Content.Levels;

/*
 * The player's upgrade spot: a blue ring on the ground with a short label over it, the zone the
 * player stands in, the decorations that appear one per upgrade bought (around the edge of its
 * plot, smallest first), and the pose the camera flies to the first time it is pointed out.
 */
public sealed class PlayerUpgradeZonePrefab : IPrefabBuilder
{
    public const string PrefabId = "playerUpgrade";
    public const float ZoneSeconds = 0.5f;
    public static readonly Vector3 ZoneSize = new(2.4f, 2f, 2.4f);
    public static readonly Vector3 CameraOffset = new(0, 7f, -8f);
    public static readonly Rgba RingTint = new(63, 164, 240);

    // Decorations in the order they appear: around the plot (about 5 × 5 m), facing the camera side last.
    private static readonly (string Model, Vector3 At, float Yaw)[] _decorations =
    [
        ("prop.bush", new(-2f, 0, 1.9f), 0),
        ("prop.bush", new(2f, 0, 1.9f), 40),
        ("prop.hay", new(-2.1f, 0, -0.2f), 90),
        ("prop.fencePost", new(-1.2f, 0, 2.2f), 0),
        ("prop.fencePost", new(1.2f, 0, 2.2f), 0),
        ("prop.trough", new(2.1f, 0, -0.2f), 90),
        ("prop.rock.small", new(-2.2f, 0, -1.9f), 20),
        ("prop.tree.blossom", new(0f, 0, 2.3f), 0),
        ("prop.hay", new(2.2f, 0, -1.9f), 10),
        ("prop.bush", new(-0.9f, 0, -2.3f), 70),
        ("prop.bush", new(0.9f, 0, -2.3f), 130),
        ("prop.rock.small", new(2.3f, 0, 1f), 200),
        ("prop.fencePost", new(-2.3f, 0, 1f), 0),
        ("prop.tree.round", new(-2.4f, 0, 2.4f), 0),
    ];

    // The snowy and the cloud ranch grow their own greenery round the spot.
    private static readonly Dictionary<(Ranch, string), string> _themes = new()
    {
        [(Ranch.ranch2, "prop.bush")] = "prop.snowDrift",
        [(Ranch.ranch2, "prop.tree.blossom")] = "prop.tree.snowPine",
        [(Ranch.ranch2, "prop.tree.round")] = "prop.tree.snowPine",
        [(Ranch.ranch2, "prop.rock.small")] = "prop.rock.snow",
        [(Ranch.ranch3, "prop.bush")] = "prop.cloud",
        [(Ranch.ranch3, "prop.tree.blossom")] = "prop.tree.cloud",
        [(Ranch.ranch3, "prop.tree.round")] = "prop.tree.cloud",
    };

    private static string Themed(string model, Ranch ranch) => _themes.TryGetValue((ranch, model), out var themed) ? themed : model;

    public string Id => PrefabId;
    public IReadOnlyCollection<string> SettingKeys => Array.Empty<string>();

    public GameObject Build(PlacedObject placed)
    {
        var go = new GameObject(placed.Id) { Layer = GameLayers.Environment };
        go.SetActive(false);
        var ring = PrefabKit.Model(go, "Ring", GameModelIds.Current.ZoneRing, new Vector3(0, 0.02f, 0));
        ring.Tint = RingTint;
        ring.Transform.LocalScale = new Vector3(1.2f, 1f, 1.2f);
        WorldLabel(go, "Upgrades", new Vector3(0, 2.4f, 0));

        var zone = go.AddComponent<PlayerUpgradeZone>();
        var detector = Detector.CreateZone("UpgradeZone", go.Transform, new Vector3(0, 0.5f, 0), ZoneSize);
        detector.TimeToDetectorComplete = ZoneSeconds;
        // Opened by standing in it, not by walking across it on the way somewhere.
        detector.ResetTimerOnMove = true;
        zone.Detector = detector;
        zone.HighlightZonePosition = go.Transform;
        zone.UnlockAnimationCameraTarget = PrefabKit.CameraTarget(go, placed.Rotation, new Vector3(0, 0.8f, 0), CameraOffset);
        var fx = PrefabKit.Child(go, "UnlockFX", new Vector3(0, 0.3f, 0)).AddComponent<ParticleEffect>();
        fx.EffectId = "sparkle";
        fx.PlayOnAwake = false;
        fx.Looping = false;
        zone.UnlockFX = fx;

        var decorations = PrefabKit.Child(go, "Decorations", Vector3.Zero);
        var ranch = LevelBuildContext.Ranch;
        foreach (var (model, at, yaw) in _decorations)
        {
            var themed = Themed(model, ranch);
            var d = PrefabKit.Model(decorations, themed, themed, at, isStatic: false, shadow: true);
            d.Transform.LocalRotation = MathX.FromEuler(0, yaw, 0);
            d.GameObject.SetActive(false);
            zone.VisualAdditionsPerLevel.Add(d.GameObject);
        }
        go.SetActive(true);
        return go;
    }

    /// <summary>A short white label with a dark outline, floating over a spot and turned to the camera.</summary>
    public static Text WorldLabel(GameObject parent, string text, Vector3 localPosition)
    {
        var panel = PrefabKit.Child(parent, "Label", localPosition, GameLayers.Environment);
        var canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCanvasSize = new Vector2(200, 54);
        var label = new GameObject("Text").AddComponent<Text>();
        label.Transform.SetParent(panel.Transform, worldPositionStays: false);
        label.RectTransform.Stretch();
        label.Value = text;
        label.Bold = true;
        label.FontSize = 44f;
        label.Color = new Rgba(255, 252, 246);
        label.OutlineColor = new Rgba(44, 34, 60);
        label.OutlineWidth = 3f;
        var facer = panel.AddComponent<CameraFacer>();
        facer.FacingAxis = Axis.ZNegative;
        facer.LockedAxes = AxisFlags.Z;
        panel.AddComponent<ZoneLabelLook>().Label = label;
        return label;
    }
}

/*
 * The horse shop's trigger at a box, in the aisle just past the horse's own zone (so taking the
 * horse out does not open the shop): a small ring with an arrow label, shown once the box has its
 * horse, and the close-up pose in front of the stall, clear of its posts, looking past the horse so
 * the shop panel on the right leaves the horse in view.
 */
public static class HorseShopTrigger
{
    public static readonly Vector3 ZoneAt = new(0, 0, 3.45f);
    public static readonly Vector3 ZoneSize = new(1.8f, 2f, 0.9f);
    public const float ZoneSeconds = 0.8f;
    public static readonly Vector3 CloseUpOffset = new(0.6f, 2.5f, 5.8f);
    /// <summary>Where the close-up looks: beside the horse, so the horse stands left of the shop panel (the stall's +X is screen left).</summary>
    public static readonly Vector3 CloseUpLook = new(-1.7f, 1.4f, 0f);
    public static readonly Rgba RingTint = new(92, 201, 74);

    public static HorseShopDisplayer Add(GameObject box, HorseBox horseBox)
    {
        var root = PrefabKit.Child(box, "HorseShop", ZoneAt, GameLayers.Environment);
        var detector = Detector.CreateZone("ShopZone", root.Transform, new Vector3(0, 0.5f, 0), ZoneSize);
        detector.TimeToDetectorComplete = ZoneSeconds;
        detector.ResetTimerOnMove = true;
        var visuals = PrefabKit.Child(root, "Visuals", Vector3.Zero, GameLayers.Environment);
        var ring = PrefabKit.Model(visuals, "Ring", GameModelIds.Current.ZoneRing, new Vector3(0, 0.02f, 0), isStatic: false);
        ring.Tint = RingTint;
        ring.Transform.LocalScale = new Vector3(0.75f, 1f, 0.5f);
        var shop = root.AddComponent<HorseShopDisplayer>();
        shop.PlayerTrigger = detector;
        shop.Box = horseBox;
        // In the stall's own frame: in front of the opening, off to one side, looking at the horse's head.
        var target = PrefabKit.Child(box, "ShopCameraTarget", CloseUpOffset, GameLayers.Environment).Transform;
        target.LocalRotation = MathX.LookRotation(CloseUpLook - CloseUpOffset);
        shop.CloseUpTarget = target;
        root.AddComponent<HorseShopTriggerLook>().Visuals = visuals;
        return shop;
    }
}

/// <summary>Hides a zone's floating label while an upgrade menu is up: labels draw over everything, walls included, and would show through a close-up.</summary>
public sealed class ZoneLabelLook : Component
{
    public Text? Label;

    protected override void LateUpdate()
    {
        if (Label == null) return;
        var list = Hoofhaven.Toolkit.Menus.MenuManager.Instance?.MenuList;
        var hide = list != null && (list.HorseShop is { IsDisplayed: true } || list.PlayerUpgradeMenu is { IsDisplayed: true });
        if (Label.Enabled == hide) Label.Enabled = !hide;
    }
}

/// <summary>Shows the shop trigger's ring only while standing there would open the shop.</summary>
public sealed class HorseShopTriggerLook : Component
{
    public GameObject? Visuals;
    private HorseShopDisplayer? _shop;

    protected override void LateUpdate()
    {
        _shop ??= GetComponent<HorseShopDisplayer>();
        if (Visuals == null || _shop == null) return;
        var show = _shop.Available;
        if (Visuals.ActiveSelf != show) Visuals.SetActive(show);
    }
}
