using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Game.Breeding;

/*
 * A bred foal: a small creature whose look mixes its parents' (one coat over the other through the
 * pair's mask, the mane from one parent and the tail from the other, one wing from each winged
 * parent, two splayed horns when both are horned). It roams its fenced area, resting a moment at
 * each stop, and stands still to greet the player while he is near.
 */
public sealed class Foal : Component
{
    public const float RoamRadius = 15f;
    public const int DestinationTries = 10;

    public HorsePair? Parents;
    public float StopTime = 2f;
    public float SpeedForRunAnimation = 2.7f;
    public Detector? PlayerDetector;

    private HorseAppearance _look = new(Foal: true);
    private bool _aiStarted;
    private bool _stopped = true;
    private bool _roaming = true;
    private float _resumeAt = -1f;
    private NavAgent? _navAgent;
    private Animator? _animator;
    private Vector3 _prevPos, _currPos;
    private float _prevNormalizedSpeed;
    private Action<GameObject>? _onNear, _onFar;

    public HorseAppearance Look => _look;
    public bool AiStarted => _aiStarted;
    public bool Stopped => _stopped;
    public NavAgent? Agent => _navAgent ??= GetComponentInChildren<NavAgent>(includeInactive: true);
    private Animator? Anim => _animator ??= GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>Sets the look from a saved foal record; false (with a warning) when a parent type is gone.</summary>
    public bool Setup(FoalSaveData record)
    {
        var pair = BreedingCatalog.PairOf(record.Parent1, record.Parent2, "Foal");
        if (pair == null) return false;
        Setup(pair, BreedingCatalog.Data.GetMaskByID(record.MaskID), record.ParentTextureOrderIndex, record.ManeAndTailOrderIndex);
        return true;
    }

    public void Setup(HorsePair parents, string? mask, int parentTextureOrderIndex, int maneAndTailOrderIndex)
    {
        Parents = parents;
        GameObject.Name = parents.Name;
        if (BreedingCatalog.Data.GetCustomHorsePairData(parents) is { } custom)
        {
            if (!string.IsNullOrEmpty(custom.Name)) GameObject.Name = custom.Name;
            if (!string.IsNullOrEmpty(custom.BreedMask)) mask = custom.BreedMask;
            if (custom.RandomTextureAndPropsOrder)
            {
                parentTextureOrderIndex = custom.TextureOrderIndex;
                maneAndTailOrderIndex = custom.ManeAndTailOrderIndex;
            }
        }
        _look = MixLook(parents, mask ?? "", parentTextureOrderIndex, maneAndTailOrderIndex);

        var ranch = SaveManager.SaveData.GetCurrentRanchSave();
        if (ranch.GetFoalSaveData(parents.HorseType1.Id, parents.HorseType2.Id) == null)
        {
            ranch.AddFoalSaveData(new FoalSaveData(parents.HorseType1.Id, parents.HorseType2.Id, BreedingCatalog.Data.GetIDByMask(mask),
                parentTextureOrderIndex, maneAndTailOrderIndex));
            SaveManager.SaveToDisk();
        }
        ResetBehaviorState();
    }

    /// <summary>The foal look of a pair: order index 1 lays parent 2's coat over parent 1's, any other the reverse.</summary>
    public static HorseAppearance MixLook(HorsePair parents, string mask, int parentTextureOrderIndex, int maneAndTailOrderIndex)
    {
        var p1 = parents.HorseType1;
        var p2 = parents.HorseType2;
        var (under, over) = parentTextureOrderIndex == 1 ? (p1, p2) : (p2, p1);
        var maneParent = maneAndTailOrderIndex == 1 ? p1 : p2;
        var w1 = p1.Model.Wings;
        var w2 = p2.Model.Wings;
        // Both winged: parent 1 keeps its right wing and parent 2 its left; one winged parent gives both.
        var (right, left) = w1 && w2 ? (p1.CurrentTexture, p2.CurrentTexture) : w1 ? (p1.CurrentTexture, p1.CurrentTexture) : (p2.CurrentTexture, p2.CurrentTexture);
        var h1 = p1.Model.Horns;
        var h2 = p2.Model.Horns;
        return new HorseAppearance(
            Coat: under.CurrentTexture,
            Wings: w1 || w2,
            Horns: h1 || h2,
            Foal: true,
            MixCoat: over.CurrentTexture == under.CurrentTexture ? "" : over.CurrentTexture,
            Mask: mask,
            MixMane: maneParent != under && over.CurrentTexture != under.CurrentTexture,
            RightWingCoat: w1 || w2 ? right : "",
            LeftWingCoat: w1 || w2 ? left : "",
            TwinHorns: h1 && h2);
    }

    public void PlayAppearAnimation() => Anim?.SetTrigger(HorseLookNames.Jump);

    public void GoToPosition(Vector3 pos)
    {
        if (Agent == null) return;
        Agent.Enabled = true;
        Agent.SetDestination(pos);
    }

    public void ResetBehaviorState()
    {
        Unsubscribe();
        _aiStarted = false;
        _stopped = true;
        _roaming = true;
        _resumeAt = -1f;
        if (Agent != null) Agent.Enabled = false;
    }

    public void StartRoaming()
    {
        _aiStarted = true;
        _stopped = false;
        _roaming = true;
        _resumeAt = -1f;
        _prevPos = _currPos = Transform.Position;
        if (Agent != null)
        {
            Agent.Enabled = true;
            Agent.IsStopped = false;
            Agent.SetDestination(FindRandomDestination());
        }
        PlayerDetector ??= GetComponentInChildren<Detector>(includeInactive: true);
        if (PlayerDetector == null) return;
        Unsubscribe();
        _onNear ??= PlayerInRange;
        _onFar ??= PlayerOutOfRange;
        PlayerDetector.OnDetectorEnterEvent += _onNear;
        PlayerDetector.OnDetectorExitEvent += _onFar;
    }

    private void Unsubscribe()
    {
        if (PlayerDetector == null) return;
        if (_onNear != null) PlayerDetector.OnDetectorEnterEvent -= _onNear;
        if (_onFar != null) PlayerDetector.OnDetectorExitEvent -= _onFar;
    }

    public void PlayerInRange(GameObject obj)
    {
        if (Agent != null) Agent.IsStopped = true;
        _stopped = true;
        Anim?.SetTrigger(World.Random.Range(0, 2) == 0 ? HorseLookNames.Jump : HorseLookNames.Lunge);
    }

    public void PlayerOutOfRange(GameObject obj)
    {
        if (Agent != null) Agent.IsStopped = false;
        _stopped = false;
    }

    protected override void Update()
    {
        if (!_aiStarted) return;
        _prevPos = _currPos;
        _currPos = Transform.Position;
        var dt = Time.DeltaTime;
        var raw = dt > 0f ? Vector3.Distance(_currPos, _prevPos) / dt / SpeedForRunAnimation : 0f;
        Anim?.SetFloat(HorseLookNames.Speed, (raw + _prevNormalizedSpeed) / 2f);
        _prevNormalizedSpeed = raw;
        if (!_roaming || Agent == null) return;
        if (_resumeAt >= 0f)
        {
            if (Time.Time < _resumeAt) return;
            _resumeAt = -1f;
            _stopped = false;
            Agent.SetDestination(FindRandomDestination());
            return;
        }
        if (_stopped || !Agent.ReachedDestination(1f)) return;
        _stopped = true;
        _resumeAt = Time.Time + StopTime;
    }

    /// <summary>A point of the foal area within reach, or where the foal stands when none is found.</summary>
    public Vector3 FindRandomDestination() => FindOnFoalArea(World, Transform.Position, out var found) is var p && found ? p : Transform.Position;

    /// <summary>Up to ten tries of a point within <see cref="RoamRadius"/> of the centre standing on the foal area.</summary>
    public static Vector3 FindOnFoalArea(World world, Vector3 centre, out bool found)
    {
        for (var i = 0; i < DestinationTries; i++)
        {
            var d = world.Random.InsideUnitCircle();
            var candidate = centre + new Vector3(d.X, 0, d.Y) * RoamRadius;
            candidate.Y = centre.Y;
            if (world.Physics.Raycast(candidate + Vector3.UnitY * 2f, -Vector3.UnitY, 5f, 1 << GameLayers.FoalArea, QueryTriggerInteraction.Collide))
            {
                found = true;
                return candidate;
            }
        }
        found = false;
        return centre;
    }

    protected override void OnDestroy() => Unsubscribe();
}
