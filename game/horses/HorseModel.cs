using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses.States;

namespace Hoofhaven.Game.Horses;

/// <summary>Names shared by the horse's look and whoever draws it.</summary>
public static class HorseLookNames
{
    /// <summary>Renderer overlays, 0..1: dirt patches, the snow piles, the small sad cloud over the head.</summary>
    public const string DirtOverlay = "dirt", SnowOverlay = "snow", SadOverlay = "sad";
    /// <summary>Animator float, 0..1: how far the head droops.</summary>
    public const string SadParameter = "Sad";
    public const string Speed = "Speed", Blend = "Blend";
    public const string Eat = "Eat", StopEating = "StopEating", Jump = "Jump", Lunge = "Lunge", Kick = "Kick", Sit = "Sit", Standup = "Standup";
    public const string IceCream = "IceCream";
    public const string HorseLayer = "Horse", HorseMeshLayer = "HorseMesh", RiddenHorseLayer = "RiddenHorse", RiddenHorseMeshLayer = "RiddenHorseMesh";
}

/*
 * The breed model of one horse: a renderer whose model id follows the current look (coat, styles,
 * hair, hat, saddle, wings, horns), the animator the poser reads, and the horse's effects. The
 * model itself is one mesh per look, so showing a mane or hat "from the list" means rebuilding
 * the look and asking the content for its model id. Snow piles are an overlay of the renderer.
 */
public sealed class HorseModel : Component
{
    public Transform? RiderOrigin;
    public Transform? SparkleOrigin;
    public Transform? TrailOrigin;
    public ModelRenderer? Renderer;
    public ParticleEffect? CleanFX, DirtyFX, HappyFX, SadFX, WaterDripFX, SnowFX, HotFX;
    public List<ParticleEffect> HoovesFXs = new();
    public GameObject? CurrentTrail, CurrentSparkle;
    public List<GameObject> ShouldChangeLayer = new();
    /// <summary>The coat's own hair; a style without a hair colour falls back to it.</summary>
    public string DefaultMaterial = "";
    public string DirtOverlay = HorseLookNames.DirtOverlay;

    private Animator? _animator;
    private HorseAppearance _look = new();

    public Animator? Animator => _animator ??= GetComponentInChildren<Animator>(includeInactive: true);
    public HorseAppearance Look => _look;

    /// <summary>A model object ready to be set up: renderer, animator, origins and effects as children.</summary>
    public static HorseModel Create(Transform parent)
    {
        var world = parent.GameObject.World;
        world.Lifecycle.BeginBatch();
        try
        {
            var obj = new GameObject("HorseModel");
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Layer = GameLayers.HorseMesh;
            var model = obj.AddComponent<HorseModel>();
            model.Renderer = obj.AddComponent<ModelRenderer>();
            model._animator = obj.AddComponent<Animator>();
            obj.AddComponent<WingAnimationBlender>();
            model.RiderOrigin = Child(obj, "RiderOrigin", new Vector3(0f, 1.65f, 0f));
            model.SparkleOrigin = Child(obj, "SparkleOrigin", new Vector3(0f, 1.2f, 0f));
            model.TrailOrigin = Child(obj, "TrailOrigin", new Vector3(0f, 0.8f, -0.9f));
            model.CleanFX = Effect(obj, "horse.clean", false);
            model.DirtyFX = Effect(obj, "horse.dirty", true);
            model.HappyFX = Effect(obj, "horse.happy", false);
            model.SadFX = Effect(obj, "horse.sad", true);
            model.WaterDripFX = Effect(obj, "horse.waterDrip", true);
            model.SnowFX = Effect(obj, "horse.snow", true);
            model.HotFX = Effect(obj, "horse.hot", true);
            for (var i = 0; i < 4; i++) model.HoovesFXs.Add(Effect(obj, "horse.hooves", true));
            return model;
        }
        finally
        {
            world.Lifecycle.EndBatch();
        }
    }

    private static Transform Child(GameObject parent, string name, Vector3 at)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = at;
        return child.Transform;
    }

    internal static ParticleEffect Effect(GameObject parent, string id, bool looping)
    {
        var child = new GameObject(id);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var fx = child.AddComponent<ParticleEffect>();
        fx.EffectId = id;
        fx.Looping = looping;
        fx.PlayOnAwake = false;
        return fx;
    }

    /// <summary>Takes the breed's coat and props; wings and horns get their markers.</summary>
    public void Setup(HorseTypeData type)
    {
        _look = type.Model;
        DefaultMaterial = type.Model.Hair;
        foreach (var prop in type.HorseProps)
        {
            var holder = new GameObject(prop == PropType.Wings ? "Wings" : "Horns");
            holder.Transform.SetParent(Transform, worldPositionStays: false);
            holder.AddComponent<HorseProp>().Type = prop;
            if (prop == PropType.Wings)
            {
                new GameObject("wing_L").Transform.SetParent(holder.Transform, false);
                new GameObject("wing_R").Transform.SetParent(holder.Transform, false);
            }
        }
        ApplyLook();
    }

    public void ShowHorseSkin(HorseSkinData skin)
    {
        if (CurrentTrail != null) GameObject.Destroy(CurrentTrail);
        if (CurrentSparkle != null) GameObject.Destroy(CurrentSparkle);
        CurrentTrail = CurrentSparkle = null;
        if (!string.IsNullOrEmpty(skin.Trail) && TrailOrigin != null) CurrentTrail = Effect(TrailOrigin.GameObject, skin.Trail, true).GameObject;
        if (!string.IsNullOrEmpty(skin.Sparkle) && SparkleOrigin != null) CurrentSparkle = Effect(SparkleOrigin.GameObject, skin.Sparkle, true).GameObject;
        CurrentTrail?.GetComponent<ParticleEffect>()?.Play();
        CurrentSparkle?.GetComponent<ParticleEffect>()?.Play();
        if (_look.Saddle != skin.ShowSaddle)
        {
            _look = _look with { Saddle = skin.ShowSaddle };
            ApplyLook();
        }
    }

    /// <summary>Builds this look's model with or without the saddle ahead of time, so the level-up that changes it swaps models instead of building one mid-play.</summary>
    public void PrepareSaddle(bool saddle)
    {
        if (Renderer == null || _look.Saddle == saddle) return;
        HorseModelSource.ModelIdFor(_look with { Saddle = saddle });
    }

    /// <summary>Shows the styles, hat and hair colour; a hair colour of none keeps the coat's own.</summary>
    public void ShowHorseStyle(TailStyle tailStyle, ManeStyle maneStyle, TailAccessory tailAccessory, ManeAccessory maneAccessory, string? hairMaterial, Hat hat)
    {
        _look = _look with { Tail = tailStyle, Mane = maneStyle, TailAccessory = tailAccessory, ManeAccessory = maneAccessory, Hat = hat };
        ColorMane(maneStyle, hairMaterial);
        ColorTail(tailStyle, hairMaterial);
        ApplyLook();
    }

    // Mane and tail share one hair colour in the models.
    public void ColorMane(ManeStyle mane, string? material) => _look = _look with { Mane = mane, Hair = string.IsNullOrEmpty(material) ? DefaultMaterial : material };
    public void ColorTail(TailStyle tail, string? material) => _look = _look with { Tail = tail, Hair = string.IsNullOrEmpty(material) ? DefaultMaterial : material };

    /// <summary>Hides every present entry, then shows entry <paramref name="enableId"/> if present.</summary>
    public static void ShowObjectInList(IReadOnlyList<GameObject?> list, int enableId)
    {
        foreach (var o in list) o?.SetActive(false);
        if (enableId >= 0 && enableId < list.Count) list[enableId]?.SetActive(true);
    }

    public void SetDirtyMaterial(string overlay) => DirtOverlay = string.IsNullOrEmpty(overlay) ? HorseLookNames.DirtOverlay : overlay;

    public void SetLayer(int layer)
    {
        GameObject.SetLayerRecursively(layer, 2);
        foreach (var o in ShouldChangeLayer) o?.SetLayerRecursively(layer, 6);
    }

    public void ShowSnowPile() => Renderer?.SetOverlay(HorseLookNames.SnowOverlay, 1f);
    public void HideSnowPile() => Renderer?.SetOverlay(HorseLookNames.SnowOverlay, 0f);
    public bool SnowPileShown => Renderer != null && Renderer.GetOverlay(HorseLookNames.SnowOverlay) > 0f;

    public void ShowHoovesFX() { foreach (var fx in HoovesFXs) fx?.Play(); }
    public void HideHoovesFX() { foreach (var fx in HoovesFXs) fx?.Stop(); }
    public void ShowHotFX() => HotFX?.Play();
    public void HideHotFX() => HotFX?.Stop();

    private void ApplyLook()
    {
        if (Renderer == null) return;
        var id = HorseModelSource.ModelIdFor(_look);
        if (Renderer.ModelId == id) return;
        Renderer.ModelId = id;
        Renderer.LookVersion++;
    }
}

/// <summary>Marks wings or horns on a model; a foal that inherits one wing hides the other.</summary>
public sealed class HorseProp : Component
{
    public PropType Type;
    public string RightWingString = "_R";
    public string LeftWingString = "_L";

    public void DisableRightWing() => DisableWing(RightWingString);
    public void DisableLeftWing() => DisableWing(LeftWingString);

    private void DisableWing(string suffix)
    {
        if (Type != PropType.Wings) return;
        foreach (var child in Transform.Children)
            if (child.GameObject.Name.Contains(suffix, StringComparison.Ordinal)) child.GameObject.SetActive(false);
        // The wings are parts of the one model mesh: hide the matching parts too.
        var renderer = GetComponentInParent<ModelRenderer>();
        if (renderer == null) return;
        renderer.SetPartHidden("wing" + suffix, true);
    }
}

/// <summary>Drives the wing animation of winged models from the horse's speed along its heading.</summary>
public sealed class WingAnimationBlender : Component
{
    private Vector3 _prevPos, _currPos;
    private float _prevNormalizedSpeed;
    private NavAgent? _navAgent;
    private Animator? _animator;

    protected override void Awake() => _navAgent = GetComponentInParent<NavAgent>();

    protected override void Update()
    {
        _prevPos = _currPos;
        _currPos = Transform.Position;
        _animator ??= GetComponent<Animator>();
        if (_animator == null) return;
        var raw = 0f;
        if (_navAgent != null && _navAgent.Speed > 0f) raw = Vector3.Dot(Transform.Forward, _navAgent.Velocity) / _navAgent.Speed;
        var blend = (raw + _prevNormalizedSpeed) / 2f;
        _prevNormalizedSpeed = raw;
        _animator.SetFloat(HorseLookNames.Blend, _navAgent == null ? 0f : blend);
    }
}
