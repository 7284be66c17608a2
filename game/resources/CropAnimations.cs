using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Settings;

namespace Hoofhaven.Game.Resources;

/*
 * How a crop's plant moves. Animate() is the grow-back show, built fresh as one tween sequence by
 * AnimationSetup each time. Around it: a gentle breathing loop while the plant is ripe, and a short
 * pop when it is picked. All move the crop's meshes container (else the crop itself), never the
 * harvest zone. The spot's CropLook plays them as it sees the crop change.
 */
public abstract class CropAnimationBase : Component
{
    public static readonly Vector3 RipeIdleScale = new(1f, 1.06f, 1f);
    public const float RipeIdleSeconds = 0.9f;
    public static readonly Vector3 HarvestPunch = new(0.25f, 0.35f, 0.25f);
    public const float HarvestPopSeconds = 0.25f;

    /// <summary>The running grow-back sequence.</summary>
    public Sequence Seq;
    /// <summary>Breathe while ripe.</summary>
    public bool RipeIdle = true;

    private Tween _idle;
    private Tween _pop;
    private Action? _startIdle;

    /// <summary>What moves: the crop's meshes container, else this object.</summary>
    protected Transform Target => GetComponent<Crop>()?.MeshesContainer ?? Transform;

    protected abstract void AnimationSetup(Sequence seq);

    protected override void Awake() => _startIdle = PlayRipeIdle;

    /// <summary>Plays the grow-back show, then the ripe loop.</summary>
    public void Animate()
    {
        StopAll();
        Seq = Tweens.Sequence();
        AnimationSetup(Seq);
        Seq.SetTarget(Target);
        _startIdle ??= PlayRipeIdle;
        if (RipeIdle) Seq.OnComplete(_startIdle);
    }

    public void PlayRipeIdle()
    {
        if (!RipeIdle || _idle.IsActive) return;
        _idle = Target.TweenScale(RipeIdleScale, RipeIdleSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The plant was picked: a quick bump of what is left.</summary>
    public void HarvestPop()
    {
        StopAll();
        Target.LocalScale = Vector3.One;
        _pop = Target.TweenPunchScale(HarvestPunch, HarvestPopSeconds, vibrato: 6, elasticity: 0.5f);
    }

    private void StopAll()
    {
        if (Seq.IsActive) Seq.Kill();
        if (_idle.IsActive) _idle.Kill();
        if (_pop.IsActive) _pop.Kill(complete: true);
        _idle = default;
    }

    protected override void OnDisable() => StopAll();
}

/// <summary>Squashed, then up past full height, a dip, and settled.</summary>
public sealed class CropBounceScale : CropAnimationBase
{
    protected override void AnimationSetup(Sequence seq)
    {
        var t = Target;
        t.LocalScale = new Vector3(1f, 0.5f, 1f);
        seq.Append(t.TweenScale(new Vector3(1f, 1.3f, 1f), 0.2f).SetEase(Ease.OutQuad))
           .Append(t.TweenScale(new Vector3(1f, 0.8f, 1f), 0.1f).SetEase(Ease.OutQuad))
           .Append(t.TweenScale(Vector3.One, 0.1f).SetEase(Ease.OutQuad));
    }
}

/*
 * What a crop spot shows and sounds like, read from its crop every frame and never written back:
 * once the plant shows, its ripe breathing; on each harvest the particles, the pick-up pop and the
 * farm's harvest sound; when it grows back, the grow-back show.
 */
public sealed class CropLook : Component
{
    public ParticleEffect? HarvestParticles;

    private Crop? _crop;
    private CropAnimationBase? _animation;
    private bool _shownRipe;
    private int _seenHarvests;

    protected override void Awake()
    {
        _crop = GetComponent<Crop>();
        _animation = GetComponent<CropAnimationBase>();
        HarvestParticles ??= GetComponentInChildren<ParticleEffect>(includeInactive: true);
    }

    protected override void LateUpdate()
    {
        var crop = _crop;
        if (crop == null || !crop.IsShown) return;
        if (crop.Harvests != _seenHarvests)
        {
            _seenHarvests = crop.Harvests;
            HarvestParticles?.Play();
            _animation?.HarvestPop();
            AudioManager.Instance?.Play(crop.Farm?.Pop ?? SFX.Pop);
        }
        var ripe = !crop.IsHarvested;
        if (ripe == _shownRipe) return;
        // The first ripe plant just breathes; one that was picked grows back first.
        if (ripe && _seenHarvests > 0) _animation?.Animate();
        else if (ripe) _animation?.PlayRipeIdle();
        _shownRipe = ripe;
    }
}
