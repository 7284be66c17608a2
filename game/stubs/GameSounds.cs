using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Stubs;

/*
 * Stand-in for the audio manager and the haptics manager until they land: sounds and pulses go
 * straight to the world's effect queues under the catalogue's names ("MoneyGet", "Pop",
 * "Unlock"...; "Success", "Selection", "LightImpact"...). Replace the calls, not the callers' logic.
 */
public static class GameSounds
{
    /// <summary>Volume or pitch meaning "the sound's own configured value".</summary>
    public const float Default = 999f;

    public static void Play(string sfx, float volume = Default, float pitch = Default)
    {
        if (!World.HasCurrent) return;
        World.Current.Effects.Audio.PlayClip(sfx, AudioChannel.Sfx, volume == Default ? 1f : volume, pitch == Default ? 1f : pitch);
    }

    public static void Haptic(string type)
    {
        if (!World.HasCurrent) return;
        World.Current.Effects.Haptics.Pulse(type, 0.5f, 0.05f);
    }
}
