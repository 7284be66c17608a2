/*
 * Passes control changes outward as events and takes saved values inward, keeping no setting of
 * its own. The constructor builds one delegate per control; OnEnable attaches them and OnDisable
 * detaches the same instances, so the controls reach the events only while the menu is enabled.
 * SetValues goes round that path, so restoring a saved value does not come back as a change.
 */
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Game.Menus;

/// <summary>
/// The settings drawer: music, sound-effect and vibration switches and two volume sliders. It only
/// shows the controls and reports changes; the settings themselves (saving, applying) listen to
/// the events below and restore the controls with <see cref="SetValues"/>.
/// </summary>
public sealed class SettingsMenu : Menu
{
    /// <summary>
    /// A control left null is skipped in wiring and restoring alike. Swap one only while the menu
    /// is disabled, or OnDisable looks for the listener on the new control and leaves it on the
    /// old.
    /// </summary>
    public Toggle? MusicToggle;
    public Toggle? SoundEffectsToggle;
    public Toggle? VibrationToggle;
    public Slider? MusicVolumeSlider;
    public Slider? SoundEffectsVolumeSlider;
    public Button? CloseButton;

    public event Action<bool>? OnMusicChanged;
    public event Action<bool>? OnSoundEffectsChanged;
    public event Action<bool>? OnVibrationChanged;
    public event Action<float>? OnMusicVolumeChanged;
    public event Action<float>? OnSoundEffectsVolumeChanged;

    /// <summary>
    /// Held in fields because removal needs the delegate that was added; a lambda written again in
    /// OnDisable would be a different instance.
    /// </summary>
    private readonly Action<bool> _music, _sfx, _vibration;
    private readonly Action<float> _musicVolume, _sfxVolume;
    private readonly Action _close;

    public SettingsMenu()
    {
        // The event is read when the control changes, not here, so handlers subscribed after
        // construction are still reached.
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
        MusicToggle?.SetIsOnWithoutNotify(music);
        SoundEffectsToggle?.SetIsOnWithoutNotify(soundEffects);
        VibrationToggle?.SetIsOnWithoutNotify(vibration);
        MusicVolumeSlider?.SetValueWithoutNotify(musicVolume);
        SoundEffectsVolumeSlider?.SetValueWithoutNotify(soundEffectsVolume);
    }

    protected override void OnEnable()
    {
        MusicToggle?.OnValueChanged.AddListener(_music);
        SoundEffectsToggle?.OnValueChanged.AddListener(_sfx);
        VibrationToggle?.OnValueChanged.AddListener(_vibration);
        MusicVolumeSlider?.OnValueChanged.AddListener(_musicVolume);
        SoundEffectsVolumeSlider?.OnValueChanged.AddListener(_sfxVolume);
        CloseButton?.OnClick.AddListener(_close);
    }

    /// <summary>
    /// Must mirror OnEnable pair for pair: a listener left on would still report changes after the
    /// menu is disabled.
    /// </summary>
    protected override void OnDisable()
    {
        MusicToggle?.OnValueChanged.RemoveListener(_music);
        SoundEffectsToggle?.OnValueChanged.RemoveListener(_sfx);
        VibrationToggle?.OnValueChanged.RemoveListener(_vibration);
        MusicVolumeSlider?.OnValueChanged.RemoveListener(_musicVolume);
        SoundEffectsVolumeSlider?.OnValueChanged.RemoveListener(_sfxVolume);
        CloseButton?.OnClick.RemoveListener(_close);
    }
}
