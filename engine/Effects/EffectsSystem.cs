using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Engine.Effects;

/*
 * Particles, audio requests and haptic pulses as data the host plays. Once per frame it simulates
 * every enabled particle effect and ages the record of playing sounds (on real time: sounds play on
 * while the game is paused). The host drains the audio and haptic queues after each step.
 */
public sealed class EffectsSystem
{
    private readonly World _world;
    private readonly List<ParticleEffect> _effects = new();

    internal EffectsSystem(World world) => _world = world;

    public AudioRequests Audio { get; } = new();
    public HapticRequests Haptics { get; } = new();

    /// <summary>Enabled effects, for the host to draw.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _effects;

    public int DrainAudio(List<AudioCommand> into) => Audio.Drain(into);
    public int DrainHaptics(List<HapticCommand> into) => Haptics.Drain(into);

    internal void Register(ParticleEffect effect)
    {
        if (!_effects.Contains(effect)) _effects.Add(effect);
    }

    internal void Unregister(ParticleEffect effect) => _effects.Remove(effect);

    internal void Update()
    {
        var time = _world.Time;
        for (var i = 0; i < _effects.Count; i++) _effects[i].Simulate(time.DeltaTime, time.UnscaledDeltaTime);
        Audio.Advance(time.UnscaledDeltaTime);
    }
}
