using System.Numerics;
using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Settings;

/*
 * Plays the catalogue's sounds through the engine's audio requests. A volume or pitch of 999 means
 * the sound's own configured one. Music plays one looping track at a time: asking again for the
 * track that plays leaves it alone, another track replaces it. Muting keeps a channel's sounds
 * going silently, so muted music resumes when unmuted; effects asked for while muted are not
 * queued at all, as they would be over before anyone could hear them; looping effects are, like
 * music, and go on silently until unmuted or stopped. The effects channel covers
 * the UI channel too, so every click follows the one setting.
 */
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>Volume or pitch meaning "the sound's own".</summary>
    public const float Default = 999f;

    public SoundCatalogueData? AssignedCatalogue;

    private int _musicHandle;
    private Music _musicTrack;

    public SoundCatalogueData Catalogue => AssignedCatalogue ??= SoundCatalogueData.Load();

    /// <summary>The track playing now, if any.</summary>
    public Music? CurrentMusic => _musicHandle != 0 && World.Effects.Audio.IsPlaying(_musicHandle) ? _musicTrack : null;

    /// <summary>Plays an effect once; returns its handle, or 0 when nothing was queued.</summary>
    public int Play(SFX pAudioEnumValue, float pVolume = Default, float pPitch = Default)
    {
        var catalogue = Catalogue;
        if (!catalogue.Has(pAudioEnumValue))
        {
            Log.Warning($"AudioManager : unknown sound effect {(int)pAudioEnumValue}.");
            return 0;
        }
        var audio = World.Effects.Audio;
        if (audio.IsChannelMuted(AudioChannel.Sfx)) return 0;
        var entry = catalogue.Get(pAudioEnumValue);
        return audio.PlayClip(entry.Clip, AudioChannel.Sfx, Resolve(pVolume, entry.Volume), Resolve(pPitch, entry.Pitch));
    }

    /// <summary>Starts an effect looping at a place; returns its handle for Stop, or 0 when nothing was queued.</summary>
    public int PlayLoop(SFX sound, Vector3? position = null)
    {
        var catalogue = Catalogue;
        if (!catalogue.Has(sound))
        {
            Log.Warning($"AudioManager : unknown sound effect {(int)sound}.");
            return 0;
        }
        var entry = catalogue.Get(sound);
        return World.Effects.Audio.PlayClip(entry.Clip, AudioChannel.Sfx, entry.Volume, entry.Pitch, loop: true, position: position);
    }

    /// <summary>Stops a sound by the handle Play or PlayLoop gave.</summary>
    public void Stop(int handle)
    {
        if (handle != 0) World.Effects.Audio.Stop(handle);
    }

    /// <summary>Starts a music track, replacing the one playing; returns its handle.</summary>
    public int Play(Music pAudioEnumValue, float pVolume = Default, float pPitch = Default)
    {
        var catalogue = Catalogue;
        if (!catalogue.Has(pAudioEnumValue))
        {
            Log.Warning($"AudioManager : unknown music track {(int)pAudioEnumValue}.");
            return 0;
        }
        var audio = World.Effects.Audio;
        if (CurrentMusic == pAudioEnumValue) return _musicHandle;
        StopMusic();
        var entry = catalogue.Get(pAudioEnumValue);
        _musicHandle = audio.PlayClip(entry.Clip, AudioChannel.Music, Resolve(pVolume, entry.Volume), Resolve(pPitch, entry.Pitch), loop: true);
        _musicTrack = pAudioEnumValue;
        return _musicHandle;
    }

    public void StopMusic()
    {
        if (_musicHandle != 0) World.Effects.Audio.Stop(_musicHandle);
        _musicHandle = 0;
    }

    public void Mute(Channels pChannel, bool pMute)
    {
        var audio = World.Effects.Audio;
        switch (pChannel)
        {
            case Channels.Music:
                audio.SetChannelMuted(AudioChannel.Music, pMute);
                break;
            case Channels.SFX:
                audio.SetChannelMuted(AudioChannel.Sfx, pMute);
                audio.SetChannelMuted(AudioChannel.Ui, pMute);
                break;
            default:
                Log.Warning($"AudioManager : unknown channel {(int)pChannel}.");
                break;
        }
    }

    public bool IsMuted(Channels pChannel) => World.Effects.Audio.IsChannelMuted(ToEngine(pChannel));

    /// <summary>Sets a channel's volume, 0..1.</summary>
    public void SetVolume(Channels pChannel, float volume)
    {
        var audio = World.Effects.Audio;
        audio.SetChannelVolume(ToEngine(pChannel), volume);
        if (pChannel == Channels.SFX) audio.SetChannelVolume(AudioChannel.Ui, volume);
    }

    public float GetVolume(Channels pChannel) => World.Effects.Audio.GetChannelVolume(ToEngine(pChannel));

    /// <summary>999 picks the configured value; anything else is used as given.</summary>
    public static float Resolve(float requested, float configured) => requested == Default ? configured : requested;

    private static AudioChannel ToEngine(Channels channel) => channel == Channels.Music ? AudioChannel.Music : AudioChannel.Sfx;
}
