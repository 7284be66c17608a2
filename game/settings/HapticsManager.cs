using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Settings;

public enum HapticTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}

/// <summary>How strong and long each kind of pulse is when the host plays it (rumble or a tiny camera kick).</summary>
public static class HapticPatterns
{
    private static readonly (float Intensity, float Seconds)[] _patterns =
    {
        (0.20f, 0.02f), // Selection
        (0.50f, 0.10f), // Success
        (0.60f, 0.15f), // Warning
        (0.80f, 0.20f), // Failure
        (0.30f, 0.03f), // LightImpact
        (0.50f, 0.05f), // MediumImpact
        (0.90f, 0.08f), // HeavyImpact
        (1.00f, 0.03f), // RigidImpact
        (0.40f, 0.06f), // SoftImpact
    };

    private static readonly string[] _names = Enum.GetNames<HapticTypes>();

    public static bool TryGet(HapticTypes type, out float intensity, out float seconds)
    {
        var i = (int)type;
        if (i < 0 || i >= _patterns.Length) { intensity = seconds = 0f; return false; }
        (intensity, seconds) = _patterns[i];
        return true;
    }

    public static string NameOf(HapticTypes type) => (int)type >= 0 && (int)type < _names.Length ? _names[(int)type] : "Unknown";
}

/*
 * Short vibration pulses as haptic requests for the host. Pulses closer than the minimum delay (real
 * time) to the last one are dropped, not delayed; with the light-only flag every pulse is played as a
 * light impact. The very first pulse is never dropped, whenever it comes. None plays nothing and
 * does not count as a pulse.
 */
public sealed class HapticsManager : Singleton<HapticsManager>
{
    public float MinimumDelayBetweenHaptics = 0.1f;
    public bool UseOnlyLightHapticOnAndroid = true;

    private double _lastHapticTimestamp;
    private bool _hasPulsed;
    private bool _hapticsEnabled = true;

    public static bool HapticsActive => Instance?._hapticsEnabled ?? false;

    public static void Haptic(HapticTypes type) => Instance?.Pulse(type);

    public static void SetHapticsActive(bool active)
    {
        var instance = Instance;
        if (instance != null) instance._hapticsEnabled = active;
    }

    /// <summary>Stops any pulse in progress.</summary>
    public static void StopAllHaptics(bool alsoRumble) => Instance?.World.Effects.Haptics.StopAll();

    // A desktop build: the host is neither kind of phone.
    public static bool Android() => false;
    public static bool IOS() => false;

    private void Pulse(HapticTypes type)
    {
        if (!_hapticsEnabled || type == HapticTypes.None) return;
        var now = Time.UnscaledTimeAsDouble;
        // A hair of slack so a pulse exactly one delay later is not lost to rounding.
        if (_hasPulsed && now - _lastHapticTimestamp < MinimumDelayBetweenHaptics - 1e-6) return;
        var played = UseOnlyLightHapticOnAndroid ? HapticTypes.LightImpact : type;
        if (!HapticPatterns.TryGet(played, out var intensity, out var seconds))
        {
            Log.Warning($"HapticsManager : unknown haptic type {(int)type}.");
            return;
        }
        World.Effects.Haptics.Pulse(HapticPatterns.NameOf(played), intensity, seconds);
        _lastHapticTimestamp = now;
        _hasPulsed = true;
    }
}
