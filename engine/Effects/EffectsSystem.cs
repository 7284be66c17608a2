using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Effects;

/// <summary>Particles, audio requests and haptic pulses as data the host plays.</summary>
public sealed class EffectsSystem
{
    private readonly World _world;
    internal EffectsSystem(World world) => _world = world;
    internal void Update() { _ = _world; }
}
