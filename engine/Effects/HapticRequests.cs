using Hoofhaven.Engine.Diagnostics;


namespace Hoofhaven.Engine.Effects;

public enum HapticCommandKind
{
    Pulse,
    StopAll,
}

/// <summary>One request for the host's rumble; Intensity is 0..1.</summary>
public readonly record struct HapticCommand(HapticCommandKind Kind, string Name = "", float Intensity = 0f, float Seconds = 0f);

/// <summary>Haptic pulses as requests the host drains each frame, like audio; bounded the same way.</summary>
public sealed class HapticRequests
{
    public const int MaxPending = 256;

    private readonly Queue<HapticCommand> _pending = new();
    private bool _warnedOverflow;

    public int PendingCount => _pending.Count;
    /// <summary>Every pulse asked for since the world began, drained or not.</summary>
    public int PulseCount { get; private set; }

    public void Pulse(string name, float intensity, float seconds)
    {
        if (!float.IsFinite(intensity) || !float.IsFinite(seconds))
        {
            Log.Warning($"Haptics : bad pulse values for {name}; ignored.");
            return;
        }
        PulseCount++;
        Enqueue(new HapticCommand(HapticCommandKind.Pulse, name ?? "", Math.Clamp(intensity, 0f, 1f), MathF.Max(0f, seconds)));
    }

    /// <summary>Stops any pulse in progress.</summary>
    public void StopAll() => Enqueue(new HapticCommand(HapticCommandKind.StopAll));

    public int Drain(List<HapticCommand> into)
    {
        var n = _pending.Count;
        while (_pending.Count > 0) into.Add(_pending.Dequeue());
        _warnedOverflow = false;
        return n;
    }

    private void Enqueue(HapticCommand command)
    {
        if (_pending.Count >= MaxPending)
        {
            _pending.Dequeue();
            if (!_warnedOverflow) { _warnedOverflow = true; Log.Warning("Haptics : requests are not being drained; dropping the oldest."); }
        }
        _pending.Enqueue(command);
    }
}
