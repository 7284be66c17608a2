using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Host;

/*
 * The desktop has no rumble: each haptic pulse becomes a tiny shake of the game camera, if the game
 * has a camera brain, scaled by the pulse's strength. Pulses closer together than MinGap (a row of
 * coins) give one shake, not a quake. The shakes have seeds of their own so they never draw on the
 * game's chance. With no brain the queue is still drained, so it never overflows.
 */
public sealed class HapticsBridge
{
    public const double MinGap = 0.12;

    private readonly List<HapticCommand> _drained = new();
    private readonly List<CameraShake> _mine = new();
    private double _lastShake = double.NegativeInfinity;
    private int _seed = 7919;

    public int ShakesStarted { get; private set; }

    /// <summary>Drains the world's haptic requests; <paramref name="realSeconds"/> is the host's clock.</summary>
    public void Pump(World world, double realSeconds)
    {
        _drained.Clear();
        world.Effects.DrainHaptics(_drained);
        _mine.RemoveAll(s => s.IsDone);
        if (_drained.Count == 0) return;
        var brains = world.Cameras.Brains;
        CameraBrain? brain = null;
        for (var i = 0; i < brains.Count; i++) if (brains[i].IsActiveAndEnabled) { brain = brains[i]; break; }
        foreach (var cmd in _drained)
        {
            if (cmd.Kind == HapticCommandKind.StopAll)
            {
                foreach (var s in _mine) s.Stop(immediate: true);
                _mine.Clear();
                continue;
            }
            if (brain == null || cmd.Intensity <= 0f || realSeconds - _lastShake < MinGap) continue;
            _lastShake = realSeconds;
            var duration = Math.Clamp(cmd.Seconds, 0.08f, 0.3f);
            var shake = new CameraShake(0.02f + 0.06f * cmd.Intensity, 16f, duration, _seed++, 0.25f * cmd.Intensity);
            brain.AddShake(shake);
            _mine.Add(shake);
            ShakesStarted++;
        }
    }
}
