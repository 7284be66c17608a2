using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Tutorials;


namespace Hoofhaven.Game.Resources;

/*
 * One plant spot of a farm: hidden until the farm is bought, then grown → harvested → (after the
 * kind's respawnTime of game time) grown again. Harvesting needs a completed stay in the spot's
 * zone by someone whose stack has room; a worker still standing there when the plant regrows must
 * complete the zone anew. Plant models come from the object pool and go back to it. How a harvest
 * and a regrowth look and sound is the spot's CropLook, which reads this.
 */
public sealed class Crop : Component
{
    // Lets a respawn time that float steps only approach (5 s as 250 steps of 0.02) land on its frame.
    private const float RegrowTolerance = 1e-4f;

    private Farm? _farm;
    private Detector? _trigger;
    private float _respawnTimer;
    private Transform? _meshesContainer;
    private int _harvests;
    private GameObject? _harvestedModel, _unharvestedModel;
    private bool _harvested;
    private bool _shown;
    private Action<GameObject>? _onTriggerValid;

    public Transform? MeshesContainer { get => _meshesContainer; set => _meshesContainer = value; }

    public Farm? Farm => _farm;
    public Detector? Trigger => _trigger;
    public bool IsShown => _shown;
    public bool IsHarvested => _harvested;
    /// <summary>Harvests of this spot so far, so a look can tell each one.</summary>
    public int Harvests => _harvests;
    public float RespawnTimer => _respawnTimer;
    public GameObject? HarvestedModel => _harvestedModel;
    public GameObject? UnharvestedModel => _unharvestedModel;

    private ResourceData? Data => _farm?.Resource;
    private Transform ModelParent => _meshesContainer ?? Transform;

    public float RespawnTime
    {
        get
        {
            var t = Data?.RespawnTime ?? ResourceData.DefaultRespawnTime;
            return float.IsFinite(t) && t >= 0f ? t : ResourceData.DefaultRespawnTime;
        }
    }

    protected override void Awake() => _onTriggerValid = TriggerValid;

    /// <summary>Joins the farm and readies ten of each plant model in the pool.</summary>
    public void SetupCrop(Farm farm)
    {
        _farm = farm;
        var data = farm.Resource;
        if (data == null) return;
        if (data.HarvestedModel != null) ObjectPooler.SetPoolSize(data.HarvestedModel, 10);
        if (data.UnharvestedModel != null) ObjectPooler.SetPoolSize(data.UnharvestedModel, 10);
    }

    /// <summary>Shows the grown plant and opens the spot for harvest.</summary>
    public void ShowCrop()
    {
        _onTriggerValid ??= TriggerValid;
        _trigger = GetComponentInChildren<Detector>(includeInactive: true);
        if (_trigger != null)
        {
            _trigger.OnDetectorCompleteEvent -= _onTriggerValid;
            _trigger.OnDetectorCompleteEvent += _onTriggerValid;
        }
        else Log.Warning($"Crop : {GameObject.Name} has no harvest zone; it can't be harvested.");

        if (!_harvested && _unharvestedModel == null && Data?.UnharvestedModel is { } plant)
            _unharvestedModel = ObjectPooler.Instantiate(plant, Transform.Position, Transform.Rotation, ModelParent);
        _shown = true;
    }

    private void TriggerValid(GameObject obj)
    {
        if (!_shown || _harvested || !ResourcePickupAllowed()) return;
        var stack = obj.GetComponentInChildren<ResourceStack>();
        if (stack == null || !stack.CanTakeResource()) return;
        HarvestCrop(stack);
        if (TutorialManager.Active(TutorialFlags.carrots)) TutorialManager.CompleteStep(TutorialStepIds.CarrotHarvest);
        if (TutorialManager.Active(TutorialFlags.apples)) TutorialManager.CompleteStep(TutorialStepIds.AppleHarvest);
        if (TutorialManager.Active(TutorialFlags.candy)) TutorialManager.CompleteStep(TutorialStepIds.CandyHarvest);
    }

    /// <summary>During a farm tutorial only that tutorial's food may be picked.</summary>
    public bool ResourcePickupAllowed()
    {
        var id = Data?.Id;
        if (TutorialManager.Active(TutorialFlags.carrots)) return id == "carrot";
        if (TutorialManager.Active(TutorialFlags.apples)) return id == "apple";
        if (TutorialManager.Active(TutorialFlags.candy)) return id == "candy";
        return true;
    }

    /// <summary>A piece of the farm's food jumps onto the stack and the spot empties.</summary>
    public void HarvestCrop(ResourceStack stack)
    {
        ArgumentNullException.ThrowIfNull(stack);
        var data = Data;
        if (data?.ResourceTemplate == null)
        {
            Log.Error($"Crop : {GameObject.Name} has no food to give; harvest skipped.");
            return;
        }
        var piece = ObjectPooler.Instantiate(data.ResourceTemplate, Transform.Position, Transform.Rotation);
        stack.GiveResource(piece);

        if (data.HarvestedModel != null && _harvestedModel == null)
            _harvestedModel = ObjectPooler.Instantiate(data.HarvestedModel, Transform.Position, Transform.Rotation, ModelParent);
        if (_unharvestedModel != null)
        {
            ObjectPooler.Destroy(_unharvestedModel);
            _unharvestedModel = null;
        }
        _respawnTimer = 0f;
        _harvested = true;
        _harvests++;
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) TutorialManager.CompleteStep(TutorialStepIds.HayHarvest);
    }

    protected override void Update()
    {
        if (!_harvested) return;
        _respawnTimer += Time.DeltaTime;
        if (_respawnTimer + RegrowTolerance >= RespawnTime) RespawnCrop();
    }

    /// <summary>The plant grows back.</summary>
    public void RespawnCrop()
    {
        if (Data?.UnharvestedModel is { } plant && _unharvestedModel == null)
            _unharvestedModel = ObjectPooler.Instantiate(plant, Transform.Position, Transform.Rotation, ModelParent);
        if (_harvestedModel != null)
        {
            ObjectPooler.Destroy(_harvestedModel);
            _harvestedModel = null;
        }
        _harvested = false;
    }

    protected override void OnDestroy()
    {
        if (_trigger != null && _onTriggerValid != null) _trigger.OnDetectorCompleteEvent -= _onTriggerValid;
        _trigger = null;
    }
}
