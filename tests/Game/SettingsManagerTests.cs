/*
 * Exercises SettingsManager's music, sound and haptics switches and its volumes, checking that
 * each change reaches the engine, the preferences file and a later start. Every test works on a
 * prefs.json in its own temporary folder, read by the Preferences object of the current world.
 * Restart swaps in a new world over the same path, so stored values have to pass through the file.
 * SettingsManager is called statically, and LoadSettings must run after a boot before applied
 * state is asserted. Tests of bad stored data plant a value first, then load and read the captured
 * log.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Settings;


namespace Hoofhaven.Tests.Game;

public sealed class SettingsManagerTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test instances from sharing a folder. Nothing here creates it, so Dispose
    /// checks that it exists: Directory.Delete throws on a missing path.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-settings-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _log = new();
    private World _world;

    public SettingsManagerTests()
    {
        // Registered before the world is built, so messages logged on this thread during boot are
        // captured too.
        Log.AddThreadSink(_log);
        _world = Boot();
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private string PrefsPath => Path.Combine(_folder, "prefs.json");

    /// <summary>A fresh start of the game reading the preferences file from disk.</summary>
    private World Boot() => new(new WorldOptions { Seed = 1, Preferences = new Preferences(PrefsPath) });

    /// <summary>
    /// Unlike the constructor, this also loads the settings; a new test starts unloaded so that it
    /// can plant stored values first.
    /// </summary>
    private void Restart()
    {
        _world.Dispose();
        _world = Boot();
        SettingsManager.LoadSettings();
    }

    /// <summary>
    /// Looked up through _world on each use, so after Restart it is the new world's audio, not the
    /// disposed one's.
    /// </summary>
    private AudioRequests Audio => _world.Effects.Audio;

    [Fact]
    public void FirstStartStoresEverythingOn()
    {
        SettingsManager.LoadSettings();
        // The default of -1 tells a missing key from a stored 0 or 1.
        foreach (var key in new[] { SettingsManager.MusicKey, SettingsManager.SfxKey, SettingsManager.HapticsKey })
            Assert.Equal(1, _world.Preferences.GetInt(key, -1));
        Assert.True(SettingsManager.MusicEnabled && SettingsManager.SFXEnabled && SettingsManager.HapticsEnabled);
        Assert.False(Audio.IsChannelMuted(AudioChannel.Music));
        Assert.False(Audio.IsChannelMuted(AudioChannel.Sfx));
        Assert.True(HapticsManager.HapticsActive);
        Assert.True(File.Exists(PrefsPath));
    }

    public static TheoryData<string, string> Switches => new()
    {
        { "music", SettingsManager.MusicKey },
        { "sfx", SettingsManager.SfxKey },
        { "haptics", SettingsManager.HapticsKey },
    };

    private static void Switch(string which, bool on)
    {
        switch (which)
        {
            case "music": if (on) SettingsManager.EnableMusic(); else SettingsManager.DisableMusic(); break;
            case "sfx": if (on) SettingsManager.EnableSFX(); else SettingsManager.DisableSFX(); break;
            default: if (on) SettingsManager.EnableHaptics(); else SettingsManager.DisableHaptics(); break;
        }
    }

    /// <summary>
    /// True only when the engine's state and the manager's own flag both say on; either one being
    /// off gives false.
    /// </summary>
    private bool Applied(string which) => which switch
    {
        "music" => !Audio.IsChannelMuted(AudioChannel.Music) && SettingsManager.MusicEnabled,
        "sfx" => !Audio.IsChannelMuted(AudioChannel.Sfx) && SettingsManager.SFXEnabled,
        _ => HapticsManager.HapticsActive && SettingsManager.HapticsEnabled,
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitchAppliesAtOnceAndSurvivesARestart(string which, string key)
    {
        SettingsManager.LoadSettings();
        Switch(which, on: false);
        Assert.False(Applied(which));
        Assert.Equal(0, _world.Preferences.GetInt(key, -1));

        Restart();
        Assert.False(Applied(which));
        // The other two must still be on, which catches a switch that writes or applies another
        // one's key.
        foreach (var other in new[] { "music", "sfx", "haptics" })
            if (other != which) Assert.True(Applied(other));

        Switch(which, on: true);
        Assert.True(Applied(which));
        Restart();
        Assert.True(Applied(which));
    }

    /// <summary>
    /// The boxed value's runtime type picks the setter, so 0f is stored as a float and 0 as an
    /// integer. Any other non-null type fails the string cast.
    /// </summary>
    private void Store(string key, object value)
    {
        switch (value)
        {
            case int i: _world.Preferences.SetInt(key, i); break;
            case float f: _world.Preferences.SetFloat(key, f); break;
            default: _world.Preferences.SetString(key, (string)value); break;
        }
    }

    [Theory]
    [InlineData(1, true, null)]
    [InlineData(0, false, null)]
    [InlineData(2, true, "stored music 2 is not 0 or 1; using on")]
    [InlineData(-1, true, "stored music -1 is not 0 or 1; using on")]
    [InlineData(0f, true, "stored music 0 is not 0 or 1")] // a fraction, not the stored integer
    [InlineData("off", true, "stored music \"off\" is not 0 or 1")]
    public void ASwitchStoredAsZeroOrOneIsKeptAnythingElseIsLoggedAndOn(object stored, bool on, string? logged)
    {
        Store(SettingsManager.MusicKey, stored);
        // Loads this one key rather than calling LoadSettings, so the log holds nothing about
        // other settings and can be expected empty for 0 and 1.
        Assert.Equal(on, SettingsManager.LoadSetting(SettingsManager.MusicKey));
        if (logged == null) Assert.Empty(_log.Lines);
        else
        {
            Assert.True(_log.Contains(logged), string.Join("\n", _log.Lines.Select(l => l.Message)));
            // Written back as on, so the next start reads it without a word.
            Assert.Equal(1, _world.Preferences.GetInt(SettingsManager.MusicKey, -1));
        }
    }

    /// <summary>
    /// Two numbers outside the accepted range and one value of the wrong type; all three must end
    /// at 1 in the manager, the audio channel and the preferences.
    /// </summary>
    [Theory]
    [InlineData(7f, "stored sfx_volume 7 is not a volume")]
    [InlineData(-0.5f, "stored sfx_volume -0.5 is not a volume")]
    [InlineData("loud", "stored sfx_volume \"loud\" is not a volume")]
    public void ABadStoredVolumeIsLoggedAndFallsBackToFull(object stored, string logged)
    {
        Store(SettingsManager.SfxVolumeKey, stored);
        SettingsManager.LoadSettings();
        Assert.Equal(1f, SettingsManager.SFXVolume);
        Assert.Equal(1f, Audio.GetChannelVolume(AudioChannel.Sfx));
        Assert.True(_log.Contains(logged), string.Join("\n", _log.Lines.Select(l => l.Message)));
        Assert.Equal(1f, _world.Preferences.GetFloat(SettingsManager.SfxVolumeKey));
    }

    /// <summary>
    /// NaN compares false against any bound, so it needs its own case. After the restart music is
    /// still 0.25 and effects still 1, showing the refused value was not stored either.
    /// </summary>
    [Fact]
    public void VolumesAreKeptAndABadVolumeIsIgnored()
    {
        SettingsManager.LoadSettings();
        SettingsManager.SetMusicVolume(0.25f);
        SettingsManager.SetSFXVolume(float.NaN);
        Assert.True(_log.Contains("sfx_volume must be a number"));
        Restart();
        Assert.Equal(0.25f, Audio.GetChannelVolume(AudioChannel.Music));
        Assert.Equal(1f, Audio.GetChannelVolume(AudioChannel.Sfx));
    }
}
