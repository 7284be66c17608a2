using System.Globalization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Settings;

/*
 * The player's three switches (music, effects, vibration) and two optional volumes, kept in the
 * preferences as 1/0 integers and 0..1 floats. A switch that was never stored reads as on and is
 * written as 1; a stored value that is not 0 or 1 (another number, a fraction, text) is logged,
 * read as on and written back as 1; so is a volume outside 0..1 or not a number, as full volume.
 * Every change applies at once to the audio or haptics manager and is saved. The current values
 * live in the world, so a new world starts from the preferences, not from the last one.
 */
public static class SettingsManager
{
    public const string MusicKey = "music";
    public const string SfxKey = "sfx";
    public const string HapticsKey = "haptics";
    public const string MusicVolumeKey = "music_volume";
    public const string SfxVolumeKey = "sfx_volume";

    private sealed class State
    {
        public bool Music = true;
        public bool Sfx = true;
        public bool Haptics = true;
        public float MusicVolume = 1f;
        public float SfxVolume = 1f;
    }

    private static State Current => World.Current.State<State>();
    private static IPreferences Preferences => World.Current.Preferences;

    public static bool MusicEnabled => Current.Music;
    public static bool SFXEnabled => Current.Sfx;
    public static bool HapticsEnabled => Current.Haptics;
    public static float MusicVolume => Current.MusicVolume;
    public static float SFXVolume => Current.SfxVolume;

    /// <summary>Reads every setting and applies it; run when the drawer is built and after each level load.</summary>
    public static void LoadSettings()
    {
        var s = Current;
        s.Music = LoadSetting(MusicKey);
        s.Sfx = LoadSetting(SfxKey);
        s.Haptics = LoadSetting(HapticsKey);
        s.MusicVolume = LoadVolume(MusicVolumeKey);
        s.SfxVolume = LoadVolume(SfxVolumeKey);
        var audio = AudioManager.Instance;
        if (audio != null)
        {
            audio.Mute(Channels.Music, !s.Music);
            audio.Mute(Channels.SFX, !s.Sfx);
            audio.SetVolume(Channels.Music, s.MusicVolume);
            audio.SetVolume(Channels.SFX, s.SfxVolume);
        }
        HapticsManager.SetHapticsActive(s.Haptics);
    }

    public static void EnableMusic() => SetMusic(true);
    public static void DisableMusic() => SetMusic(false);
    public static void EnableSFX() => SetSfx(true);
    public static void DisableSFX() => SetSfx(false);
    public static void EnableHaptics() => SetHaptics(true);
    public static void DisableHaptics() => SetHaptics(false);

    public static void SetMusic(bool enabled)
    {
        AudioManager.Instance?.Mute(Channels.Music, !enabled);
        Current.Music = enabled;
        SaveSetting(MusicKey, enabled);
    }

    public static void SetSfx(bool enabled)
    {
        AudioManager.Instance?.Mute(Channels.SFX, !enabled);
        Current.Sfx = enabled;
        SaveSetting(SfxKey, enabled);
    }

    public static void SetHaptics(bool enabled)
    {
        HapticsManager.SetHapticsActive(enabled);
        Current.Haptics = enabled;
        SaveSetting(HapticsKey, enabled);
    }

    public static void SetMusicVolume(float volume) => SetVolume(Channels.Music, MusicVolumeKey, volume, v => Current.MusicVolume = v);
    public static void SetSFXVolume(float volume) => SetVolume(Channels.SFX, SfxVolumeKey, volume, v => Current.SfxVolume = v);

    /// <summary>True when the stored integer is 1, false when 0; a missing or bad value is stored as 1 (on) first.</summary>
    public static bool LoadSetting(string key)
    {
        var prefs = Preferences;
        if (!prefs.HasKey(key))
        {
            prefs.SetInt(key, 1);
            prefs.Save();
            return true;
        }
        // Two different defaults tell a stored integer from a value of another kind.
        var stored = prefs.GetInt(key, -1);
        if (stored == prefs.GetInt(key, -2) && stored is 0 or 1) return stored == 1;
        Log.Warning($"SettingsManager : stored {key} {Describe(prefs, key)} is not 0 or 1; using on.");
        prefs.SetInt(key, 1);
        prefs.Save();
        return true;
    }

    public static void SaveSetting(string key, bool value)
    {
        var prefs = Preferences;
        prefs.SetInt(key, value ? 1 : 0);
        prefs.Save();
    }

    private static float LoadVolume(string key)
    {
        var prefs = Preferences;
        if (!prefs.HasKey(key)) return 1f;
        // A value that is not a number reads as NaN here (a stored number never is).
        var v = prefs.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        Log.Warning($"SettingsManager : stored {key} {Describe(prefs, key)} is not a volume from 0 to 1; using full volume.");
        prefs.SetFloat(key, 1f);
        prefs.Save();
        return 1f;
    }

    /// <summary>A stored value as the log shows it: a number, quoted text, or its kind when neither.</summary>
    private static string Describe(IPreferences prefs, string key)
    {
        var number = prefs.GetFloat(key, float.NaN);
        if (!float.IsNaN(number)) return number.ToString(CultureInfo.InvariantCulture);
        const string none = "\u0000";
        var text = prefs.GetString(key, none);
        return text == none ? "(neither a number nor text)" : $"\"{text}\"";
    }

    private static void SetVolume(Channels channel, string key, float volume, Action<float> store)
    {
        if (!float.IsFinite(volume))
        {
            Log.Warning($"SettingsManager : {key} must be a number; ignored.");
            return;
        }
        volume = Sanitize(volume);
        AudioManager.Instance?.SetVolume(channel, volume);
        store(volume);
        var prefs = Preferences;
        prefs.SetFloat(key, volume);
        prefs.Save();
    }

    private static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
