/*
 * Turns toggle and slider changes into the menu's own events, and a close click into Hide. The
 * constructor builds one delegate per control, OnEnable attaches them and OnDisable takes the same
 * ones off, so changes are reported only between those two calls. SetValues works the other way,
 * from stored values to the controls. A control left null is skipped throughout.
 */
using Hoofhaven.Engine.UI;
using QuillonTools.Menus;

namespace Menus;

/// <summary>
/// The settings drawer: music, sound-effect and vibration switches and two volume sliders. It only
/// shows the controls and reports changes; the settings themselves (saving, applying) listen to
/// the events below and restore the controls with <see cref="SetValues"/>.
/// </summary>
public sealed class SettingsMenu : Menu
{
    public Toggle? musicToggle;
    public Toggle? soundEffectsToggle;
    public Toggle? vibrationToggle;
    public Slider? musicVolumeSlider;
    public Slider? soundEffectsVolumeSlider;
    public Button? closeButton;

    public event Action<bool>? OnMusicChanged;
    public event Action<bool>? OnSoundEffectsChanged;
    public event Action<bool>? OnVibrationChanged;
    public event Action<float>? OnMusicVolumeChanged;
    public event Action<float>? OnSoundEffectsVolumeChanged;

    /// <summary>
    /// Kept in fields because RemoveListener must get the delegate that AddListener got; a lambda
    /// written out again in OnDisable would be a different one, and the old listener would stay
    /// attached.
    /// </summary>
    private readonly Action<bool> _music, _sfx, _vibration;
    private readonly Action<float> _musicVolume, _sfxVolume;
    private readonly Action _close;

    public SettingsMenu()
    {
        // The event is read when the control changes, not here, so handlers that subscribe after
        // construction are still called; with none, the change is dropped.
        _music = v => OnMusicChanged?.Invoke(v);
        _sfx = v => OnSoundEffectsChanged?.Invoke(v);
        _vibration = v => OnVibrationChanged?.Invoke(v);
        _musicVolume = v => OnMusicVolumeChanged?.Invoke(v);
        _sfxVolume = v => OnSoundEffectsVolumeChanged?.Invoke(v);
        _close = () => Hide();
    }

    /// <summary>Puts the controls at the saved values without raising any change.</summary>
    public void SetValues(bool music, bool soundEffects, bool vibration, float musicVolume, float soundEffectsVolume)
    {
        // A notifying setter would send the restored value straight back out through the events
        // while the menu is enabled.
        musicToggle?.SetIsOnWithoutNotify(music);
        soundEffectsToggle?.SetIsOnWithoutNotify(soundEffects);
        vibrationToggle?.SetIsOnWithoutNotify(vibration);
        musicVolumeSlider?.SetValueWithoutNotify(musicVolume);
        soundEffectsVolumeSlider?.SetValueWithoutNotify(soundEffectsVolume);
    }

    protected override void OnEnable()
    {
        // A control assigned after this has run stays unwired until the next enable.
        musicToggle?.OnValueChanged.AddListener(_music);
        soundEffectsToggle?.OnValueChanged.AddListener(_sfx);
        vibrationToggle?.OnValueChanged.AddListener(_vibration);
        musicVolumeSlider?.OnValueChanged.AddListener(_musicVolume);
        soundEffectsVolumeSlider?.OnValueChanged.AddListener(_sfxVolume);
        closeButton?.OnClick.AddListener(_close);
    }

    protected override void OnDisable()
    {
        musicToggle?.OnValueChanged.RemoveListener(_music);
        soundEffectsToggle?.OnValueChanged.RemoveListener(_sfx);
        vibrationToggle?.OnValueChanged.RemoveListener(_vibration);
        musicVolumeSlider?.OnValueChanged.RemoveListener(_musicVolume);
        soundEffectsVolumeSlider?.OnValueChanged.RemoveListener(_sfxVolume);
        closeButton?.OnClick.RemoveListener(_close);
    }
}
