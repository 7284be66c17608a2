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
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-settings-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _log = new();
    private World _world;

    public SettingsManagerTests()
    {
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

    private void Restart()
    {
        _world.Dispose();
        _world = Boot();
        SettingsManager.LoadSettings();
    }

    private AudioRequests Audio => _world.Effects.Audio;

    [Fact]
    public void FirstStartStoresEverythingOn()
    {
        SettingsManager.LoadSettings();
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
        foreach (var other in new[] { "music", "sfx", "haptics" })
            if (other != which) Assert.True(Applied(other));

        Switch(which, on: true);
        Assert.True(Applied(which));
        Restart();
        Assert.True(Applied(which));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void ASettingIsOnOnlyWhenStoredAsExactlyOne(int stored, bool on)
    {
        _world.Preferences.SetInt(SettingsManager.MusicKey, stored);
        Assert.Equal(on, SettingsManager.LoadSetting(SettingsManager.MusicKey));
    }

    [Fact]
    public void VolumesAreKeptAndABadStoredVolumeIsClampedWithAWarning()
    {
        SettingsManager.LoadSettings();
        SettingsManager.SetMusicVolume(0.25f);
        SettingsManager.SetSFXVolume(float.NaN);
        Assert.True(_log.Contains("sfx_volume must be a number"));
        Restart();
        Assert.Equal(0.25f, Audio.GetChannelVolume(AudioChannel.Music));
        Assert.Equal(1f, Audio.GetChannelVolume(AudioChannel.Sfx));

        _world.Preferences.SetFloat(SettingsManager.SfxVolumeKey, 7f);
        SettingsManager.LoadSettings();
        Assert.Equal(1f, SettingsManager.SFXVolume);
        Assert.True(_log.Contains("stored sfx_volume 7"));
    }
}
