using System.Numerics;
using Hoofhaven.Engine.Diagnostics;

namespace Hoofhaven.Engine.Effects;

/// <summary>Mixer groups; each has its own volume and mute. Values are fixed: settings store them.</summary>
public enum AudioChannel
{
    Music = 0,
    Sfx = 1,
    Ui = 2,
}

public enum AudioCommandKind
{
    Play,
    Stop,
    StopChannel,
    SetChannelVolume,
    SetChannelMuted,
}

/// <summary>One request for the host's audio player. Fields a kind does not use are left at their defaults.</summary>
public readonly record struct AudioCommand(
    AudioCommandKind Kind,
    int Handle = 0,
    string? Clip = null,
    AudioChannel Channel = AudioChannel.Sfx,
    float Volume = 1f,
    float Pitch = 1f,
    bool Loop = false,
    Vector3? Position = null,
    bool Muted = false);

/// <summary>A sound the simulation believes is playing.</summary>
public readonly record struct PlayingSound(int Handle, string Clip, AudioChannel Channel, float Volume, float Pitch, bool Loop, Vector3? Position, float Elapsed);

/*
 * Sound as requests: the game asks for clips by name, the host drains the queue each frame and plays
 * them. The simulation also keeps its own record of what is playing so tests and the headless run can
 * see it: loops stay until stopped; a one-shot leaves after its clip length (registered by the host,
 * else DefaultClipSeconds) or when the host reports it finished. A host that stops draining never
 * makes the queue grow without bound: past MaxPending the oldest requests are dropped.
 */
public sealed class AudioRequests
{
    public const int MaxPending = 1024;

    private readonly Queue<AudioCommand> _pending = new();
    private readonly List<PlayingSound> _playing = new();
    private readonly Dictionary<string, float> _clipLengths = new(StringComparer.Ordinal);
    private readonly float[] _channelVolume = { 1f, 1f, 1f };
    private readonly bool[] _channelMuted = new bool[3];
    private int _nextHandle;
    private bool _warnedOverflow;

    /// <summary>How long a one-shot of unknown length counts as playing.</summary>
    public float DefaultClipSeconds { get; set; } = 2f;

    public IReadOnlyList<PlayingSound> Playing => _playing;
    public int PendingCount => _pending.Count;

    /// <summary>Queues a clip; returns its handle, or 0 when the request was refused.</summary>
    public int PlayClip(string clip, AudioChannel channel = AudioChannel.Sfx, float volume = 1f, float pitch = 1f, bool loop = false, Vector3? position = null)
    {
        if (string.IsNullOrWhiteSpace(clip)) { Log.Warning("Audio : PlayClip was given no clip name."); return 0; }
        if (!ValidChannel(channel)) return 0;
        if (!float.IsFinite(volume)) { Log.Warning($"Audio : bad volume for {clip}; using 1."); volume = 1f; }
        if (!float.IsFinite(pitch) || pitch <= 0f) { Log.Warning($"Audio : bad pitch for {clip}; using 1."); pitch = 1f; }
        volume = Math.Clamp(volume, 0f, 1f);
        var handle = ++_nextHandle;
        _playing.Add(new PlayingSound(handle, clip, channel, volume, pitch, loop, position, 0f));
        Enqueue(new AudioCommand(AudioCommandKind.Play, handle, clip, channel, volume, pitch, loop, position));
        return handle;
    }

    /// <summary>Stops one sound; false when it is not playing (already over or never started).</summary>
    public bool Stop(int handle)
    {
        var i = IndexOf(handle);
        if (i < 0) return false;
        _playing.RemoveAt(i);
        Enqueue(new AudioCommand(AudioCommandKind.Stop, handle));
        return true;
    }

    public void StopChannel(AudioChannel channel)
    {
        if (!ValidChannel(channel)) return;
        _playing.RemoveAll(s => s.Channel == channel);
        Enqueue(new AudioCommand(AudioCommandKind.StopChannel, Channel: channel));
    }

    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        if (!ValidChannel(channel)) return;
        if (!float.IsFinite(volume)) { Log.Warning($"Audio : bad volume for channel {channel}; ignored."); return; }
        volume = Math.Clamp(volume, 0f, 1f);
        _channelVolume[(int)channel] = volume;
        Enqueue(new AudioCommand(AudioCommandKind.SetChannelVolume, Channel: channel, Volume: volume));
    }

    public float GetChannelVolume(AudioChannel channel) => ValidChannel(channel) ? _channelVolume[(int)channel] : 0f;

    /// <summary>A muted channel keeps its sounds (a muted music loop resumes when unmuted), silently.</summary>
    public void SetChannelMuted(AudioChannel channel, bool muted)
    {
        if (!ValidChannel(channel)) return;
        _channelMuted[(int)channel] = muted;
        Enqueue(new AudioCommand(AudioCommandKind.SetChannelMuted, Channel: channel, Muted: muted));
    }

    public bool IsChannelMuted(AudioChannel channel) => ValidChannel(channel) && _channelMuted[(int)channel];

    public bool IsPlaying(int handle) => IndexOf(handle) >= 0;

    /// <summary>The host tells how long a clip lasts, so the record drops one-shots on time.</summary>
    public void SetClipLength(string clip, float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f) _clipLengths[clip] = seconds;
    }

    /// <summary>The host reports that a sound ended by itself.</summary>
    public void NotifyFinished(int handle)
    {
        var i = IndexOf(handle);
        if (i >= 0) _playing.RemoveAt(i);
    }

    /// <summary>Moves every pending request into <paramref name="into"/> (appended), oldest first.</summary>
    public int Drain(List<AudioCommand> into)
    {
        var n = _pending.Count;
        while (_pending.Count > 0) into.Add(_pending.Dequeue());
        _warnedOverflow = false;
        return n;
    }

    internal void Advance(float realDt)
    {
        if (!(realDt > 0f)) return;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            var elapsed = s.Elapsed + realDt;
            var length = _clipLengths.TryGetValue(s.Clip, out var l) ? l : DefaultClipSeconds;
            // Pitch plays a clip faster or slower.
            if (!s.Loop && elapsed * s.Pitch >= length) _playing.RemoveAt(i);
            else _playing[i] = s with { Elapsed = elapsed };
        }
    }

    private void Enqueue(AudioCommand command)
    {
        if (_pending.Count >= MaxPending)
        {
            _pending.Dequeue();
            if (!_warnedOverflow) { _warnedOverflow = true; Log.Warning("Audio : requests are not being drained; dropping the oldest."); }
        }
        _pending.Enqueue(command);
    }

    private int IndexOf(int handle)
    {
        for (var i = 0; i < _playing.Count; i++)
            if (_playing[i].Handle == handle) return i;
        return -1;
    }

    private static bool ValidChannel(AudioChannel channel)
    {
        if ((int)channel is >= 0 and <= 2) return true;
        Log.Warning($"Audio : unknown channel {(int)channel}; ignored.");
        return false;
    }
}
