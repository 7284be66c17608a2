using System.Numerics;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Models;
using Hoofhaven.Content.UI;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Resources;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Toolkit.Input.TouchInput;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;
using Hoofhaven.Game;

namespace Hoofhaven.Content.Boot;

/*
 * The player's side of the Main scene: the rendering camera with its manager, the gameplay camera
 * rig that follows the player, the shared cut-scene camera, touch input with the on-screen
 * joystick and the brain that reads it, and the spawner that puts the player at each level's
 * "PlayerSpawn" as the level loads (made at the first load, when the save is in; moved after).
 */
public static class PlayerRig
{
    public const string PlayerName = "Player";
    public const string PlayerTag = "Player";
    public const string RigName = "Player Camera Rig";
    public const string GameplayCameraName = "Player Camera";
    public const float RigTriggerRadius = 0.5f;
    public const float CutsceneFieldOfView = 40f;
    public static readonly Rgba Sky = new(168, 214, 240);

    /// <summary>The rendering camera; its manager hangs it under a brain of its own.</summary>
    public static CameraManager BuildMainCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.SetActive(false);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = PlayerRigDefaults.FieldOfView;
        cam.FarClip = 200f;
        cam.BackgroundColor = Sky;
        var manager = camera.AddComponent<CameraManager>();
        camera.SetActive(true);
        return manager;
    }

    /// <summary>The rig over the ground: follow, operator with its trigger, and the gameplay camera under it.</summary>
    public static CameraFollow BuildCameraRig()
    {
        var rig = new GameObject(RigName) { Layer = Layers.IgnoreRaycast };
        rig.SetActive(false);
        var trigger = rig.AddComponent<SphereCollider>();
        trigger.Radius = RigTriggerRadius;
        trigger.IsTrigger = true;
        var follow = rig.AddComponent<CameraFollow>();
        var op = rig.AddComponent<CameraOperator>();

        var camera = new GameObject(GameplayCameraName) { Layer = Layers.IgnoreRaycast };
        camera.Transform.SetParent(rig.Transform, false);
        var vcam = camera.AddComponent<VirtualCamera>();
        vcam.FieldOfView = PlayerRigDefaults.FieldOfView;
        var managed = camera.AddComponent<ManagedVirtualCamera>();
        managed.VirtualCamera = vcam;
        managed.SetCurrentAtAwake = true;
        op.Camera = camera.Transform;
        op.SetDefaults(new CameraValues(PlayerRigDefaults.Offset, PlayerRigDefaults.Pivot));
        rig.SetActive(true);
        return follow;
    }

    /// <summary>The camera scripted moments fly; it waits switched off until one needs it.</summary>
    public static ManagedCamera BuildCutsceneCamera()
    {
        var go = new GameObject(CutsceneUtils.SharedCameraName);
        go.SetActive(false);
        var vcam = go.AddComponent<VirtualCamera>();
        vcam.FieldOfView = CutsceneFieldOfView;
        var managed = go.AddComponent<ManagedVirtualCamera>();
        managed.VirtualCamera = vcam;
        go.SetActive(true);
        return managed;
    }

    /// <summary>Touch input, a screen canvas with the joystick (the "Default" skin, shown only under a finger) and the player's brain.</summary>
    public static VirtualJoystick BuildInput()
    {
        new GameObject("TouchInput").AddComponent<TouchInputHandler>();

        var canvas = new GameObject("Joystick Canvas").AddComponent<Canvas>();
        // Under every menu: a touch on a menu never steers.
        canvas.SortingOrder = -100;
        var go = new GameObject("Joystick");
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        var root = go.AddComponent<RectTransform>();
        root.AnchorMin = root.AnchorMax = Vector2.Zero;
        root.AnchoredPosition = new Vector2(220, 200);
        root.SizeDelta = new Vector2(300, 300);
        var skin = go.AddComponent<Default>();
        skin.MainCanvasGroup = go.AddComponent<CanvasGroup>();
        skin.RootRectTransfrom = root;
        skin.CenterRectTransfrom = Disc(go, "Base", new Rgba(255, 255, 255, 90));
        skin.StickRectTransfrom = Disc(skin.CenterRectTransfrom.GameObject, "Stick", new Rgba(255, 252, 246, 230));
        var joystick = go.AddComponent<VirtualJoystick>();
        joystick.JoystickType = JoystickTypes.Default;
        go.SetActive(true);

        var brain = new GameObject("PlayerBrain");
        brain.SetActive(false);
        brain.AddComponent<TouchInputBrain>().Joystick = joystick;
        brain.SetActive(true);
        return joystick;
    }

    // A round picture: a rounded rectangle whose corners meet. The skin sets its size.
    private static RectTransform Disc(GameObject parent, string name, Rgba color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var image = go.AddComponent<Image>();
        image.Sprite = UiSprites.PanelRounded;
        image.Color = color;
        image.CornerRadius = 999f;
        return image.RectTransform;
    }

    /// <summary>The player standing at <paramref name="position"/>: body, model, animator, wallet and carried stack.</summary>
    public static Player BuildPlayer(Vector3 position)
    {
        var go = new GameObject(PlayerName) { Tag = PlayerTag, Layer = GameLayers.Character };
        go.SetActive(false);
        go.Transform.Position = position;
        var controller = go.AddComponent<CharacterController>();
        controller.Radius = 0.4f;
        controller.Height = 1.8f;
        controller.Center = new Vector3(0, 0.9f, 0);
        controller.CollisionMask = GameLayers.PlayerSolids;
        go.AddComponent<CharacterControllerMovement>();
        // Walking clients step round the player as round one another.
        var space = go.AddComponent<NavObstacle>();
        space.Shape = NavObstacleShape.Circle;
        space.Radius = controller.Radius;

        var model = new GameObject("Model") { Layer = GameLayers.Character };
        model.Transform.SetParent(go.Transform, false);
        var renderer = model.AddComponent<ModelRenderer>();
        renderer.ModelId = ModelIds.Player;
        renderer.BlobShadowRadius = 0.45f;
        var animator = model.AddComponent<Animator>();

        var stack = new GameObject("Stack");
        stack.Transform.SetParent(go.Transform, false);
        stack.Transform.LocalPosition = new Vector3(0, 1.05f, -0.4f);
        stack.AddComponent<ResourceStack>();
        stack.AddComponent<CarriedStackLink>();

        var wallet = new GameObject("Wallet");
        wallet.Transform.SetParent(go.Transform, false);
        wallet.AddComponent<Wallet>();

        var player = go.AddComponent<Player>();
        player.Animator = animator;
        var upgrades = PlayerUpgradeFile.Shipped;
        player.StackSizeUpgradePath = upgrades.StackSize;
        player.MoveSpeedUpgradePath = upgrades.MoveSpeed;
        player.HorseFollowUpgradePath = upgrades.HorseFollow;
        go.SetActive(true);
        return player;
    }
}

/// <summary>The carried stack as the characters see it: the resource stack of the same object.</summary>
public sealed class CarriedStackLink : Component, ICarriedStack
{
    private ResourceStack? _stack;
    private ResourceStack? Stack => _stack ??= GetComponent<ResourceStack>();

    public bool IsCarrying => Stack?.Carrying ?? false;
    public int MaxSize { get => Stack?.MaxSize ?? 0; set { if (Stack != null) Stack.MaxSize = value; } }

    public event Action? OnPickup
    {
        add { if (Stack != null) Stack.OnPickUp += value; }
        remove { if (Stack != null) Stack.OnPickUp -= value; }
    }

    public event Action? OnPutdown
    {
        add { if (Stack != null) Stack.OnPutDown += value; }
        remove { if (Stack != null) Stack.OnPutDown -= value; }
    }
}

/*
 * Puts the player at the "PlayerSpawn" of every level that loads: built there the first time
 * (the save is loaded by then, so his wallet and upgrades read it), moved there afterwards, and
 * the camera rig snapped over him so the view does not sweep across the ranch.
 */
public sealed class PlayerSpawner : Component
{
    public const string SpawnName = "PlayerSpawn";

    public CameraFollow? Rig;
    private Action<Scene, LoadSceneMode>? _onLoaded;

    public Player? Player { get; private set; }

    protected override void Awake()
    {
        _onLoaded = OnSceneLoaded;
        World.Scenes.SceneLoaded += _onLoaded;
    }

    protected override void OnDestroy()
    {
        if (_onLoaded != null) World.Scenes.SceneLoaded -= _onLoaded;
    }

    // The entrance for the place the player came from; without one, the level's own spawn position.
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var spawn = FindSpawn(scene);
        if (spawn == null) return;
        var entrance = Hoofhaven.Game.Travel.RanchPlayerSpawner.Choose(
            Hoofhaven.Game.Travel.RanchPlayerSpawner.Find(spawn.Parent!.GameObject), Hoofhaven.Game.Flow.GameManager.CameFrom, scene.Name);
        var player = SpawnAt((entrance ?? spawn).Position);
        if (entrance != null) player.Transform.Rotation = entrance.Rotation;
    }

    public Player SpawnAt(Vector3 position)
    {
        if (Player == null || Player.IsDestroyed)
        {
            Player = PlayerRig.BuildPlayer(position);
            // The player lives in Main with the rig, and travels with it between ranches.
            if (GameObject.Scene != null && !GameObject.IsTemplate) World.Scenes.MoveGameObjectToScene(Player.GameObject, GameObject.Scene);
        }
        else
        {
            Player.Transform.Position = position;
            Player.StopRiding();
        }
        if (Rig != null)
        {
            Rig.Target = Player.Transform;
            Rig.Snap();
        }
        return Player;
    }

    private static Transform? FindSpawn(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            if (root.GetComponent<Hoofhaven.Toolkit.Levels.SceneLevel>() == null) continue;
            foreach (var child in root.Transform.Children)
                if (child.GameObject.Name == SpawnName) return child;
        }
        return null;
    }
}
