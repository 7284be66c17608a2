using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Settings;

namespace Hoofhaven.Game.Resources;

/*
 * Throws away whatever a stack holds: everyone who completes its zone has the whole stack fly
 * into the bin, each piece going back to the pool as it lands. One sound per dump; the splash and
 * a heavy haptic on a landing while the splash is not already playing.
 */
public sealed class Dumpster : Component
{
    private Detector? _trigger;
    private Transform? _dumpTarget;
    private ParticleEffect? _dumpParticles;
    private Action<GameObject>? _onTriggerValid;
    private Action<Resource>? _onLanded;

    public Transform? DumpTarget { get => _dumpTarget; set => _dumpTarget = value; }
    public ParticleEffect? DumpParticles { get => _dumpParticles; set => _dumpParticles = value; }
    public Detector? Trigger => _trigger;

    protected override void Awake()
    {
        _onTriggerValid = OnTriggerValid;
        _onLanded = Landed;
        _trigger = GetComponentInChildren<Detector>(includeInactive: true);
        if (_trigger == null) Log.Warning($"Dumpster : {GameObject.Name} has no zone; nothing can be thrown away.");
        else _trigger.OnDetectorCompleteEvent += _onTriggerValid;
    }

    protected override void OnDestroy()
    {
        if (_trigger != null && _onTriggerValid != null) _trigger.OnDetectorCompleteEvent -= _onTriggerValid;
    }

    public void OnTriggerValid(GameObject obj)
    {
        var stack = obj.GetComponentInChildren<ResourceStack>(includeInactive: true);
        var dumped = stack?.DumpResources();
        if (dumped == null) return;
        AudioManager.Instance?.Play(SFX.Dump);
        var to = (_dumpTarget ?? Transform).Position;
        foreach (var piece in dumped) piece.AnimateTransfer(piece.Transform.Position, to, _onLanded);
    }

    private void Landed(Resource piece)
    {
        ObjectPooler.Destroy(piece);
        if (_dumpParticles != null && _dumpParticles.IsPlaying) return;
        _dumpParticles?.Play();
        HapticsManager.Haptic(HapticTypes.HeavyImpact);
    }
}
