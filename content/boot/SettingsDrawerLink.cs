using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Settings;

namespace Hoofhaven.Content.Boot;

/// <summary>
/// Ties the settings drawer to the settings: each switch and slider changes its setting (applied
/// and saved at once), and every opening of the drawer first puts the controls at the values in force.
/// </summary>
public static class SettingsDrawerLink
{
    public static void Connect(SettingsMenu drawer)
    {
        drawer.OnMusicChanged += SettingsManager.SetMusic;
        drawer.OnSoundEffectsChanged += SettingsManager.SetSfx;
        drawer.OnVibrationChanged += SettingsManager.SetHaptics;
        drawer.OnMusicVolumeChanged += SettingsManager.SetMusicVolume;
        drawer.OnSoundEffectsVolumeChanged += SettingsManager.SetSFXVolume;
        drawer.OnShowStartEvent.AddListener(() => ShowCurrent(drawer));
        ShowCurrent(drawer);
    }

    public static void ShowCurrent(SettingsMenu drawer) => drawer.SetValues(
        SettingsManager.MusicEnabled, SettingsManager.SFXEnabled, SettingsManager.HapticsEnabled,
        SettingsManager.MusicVolume, SettingsManager.SFXVolume);
}
