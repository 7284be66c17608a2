using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Host.Audio;

/// <summary>Plays named clips; what the game's audio requests are turned into.</summary>
public interface IAudioPlayer
{
    /// <summary>Starts a clip; returns a voice id for Stop, or -1 when nothing plays.</summary>
    int Play(string clip, string channel, float volume = 1f, float pitch = 1f, bool loop = false);
    void Stop(int voice);
    void StopChannel(string channel);
    void SetChannelVolume(string channel, float volume);
    /// <summary>A muted channel plays on silently, so a muted loop picks up where it is when unmuted.</summary>
    void SetChannelMuted(string channel, bool muted);
}

/*
 * A small software mixer, run on the main thread by the audio output. At most MaxVoices play at
 * once and at most MaxSameClip of one clip (a rain of coins keeps only the newest few); when full,
 * the oldest one-shot voice gives way, looping voices are never stolen. The sum goes through a
 * limiter (gain drops at once when the level passes 0.7 and comes back over about 80 ms) and then
 * a soft knee for what slips past, so many voices together get quieter instead of harsher and the
 * output stays inside -1..1.
 */
public sealed class Mixer : IAudioPlayer
{
    public const int MaxVoices = 16;
    public const int MaxSameClip = 4;
    public float MasterGain = 0.8f;

    private struct Voice
    {
        public float[]? Samples;
        public string Clip;
        public int Channel;
        public double Position;
        public float Step;
        public float Gain;
        public bool Loop;
        public int Id;
        public long Started;
    }

    private readonly Dictionary<string, float[]> _clips;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly List<string> _channelNames = new();
    private readonly List<float> _channelVolumes = new();
    private readonly List<bool> _channelMuted = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private float _limiterGain = 1f;
    private const float LimiterThreshold = 0.7f;
    private const float LimiterRelease = 0.00028f;
    private int _nextId = 1;
    private long _starts;

    public Mixer(Dictionary<string, float[]> clips) => _clips = clips;

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices) if (v.Samples != null) n++;
            return n;
        }
    }

    public int Play(string clip, string channel, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        if (!_clips.TryGetValue(clip, out var samples) || samples.Length == 0)
        {
            if (_warned.Add(clip)) Log.Warning($"Audio : no sound named '{clip}'.");
            return -1;
        }
        if (!float.IsFinite(volume)) volume = 1f;
        if (!float.IsFinite(pitch) || pitch <= 0) pitch = 1f;
        var slot = PickSlot(clip);
        if (slot < 0) return -1;
        if (_voices[slot].Samples != null) Finished.Add(_voices[slot].Id);
        _voices[slot] = new Voice
        {
            Samples = samples, Clip = clip, Channel = ChannelIndex(channel), Position = 0,
            Step = Math.Clamp(pitch, 0.25f, 4f), Gain = Math.Clamp(volume, 0f, 1f), Loop = loop,
            Id = _nextId++, Started = _starts++,
        };
        return _voices[slot].Id;
    }

    private int PickSlot(string clip)
    {
        int free = -1, oldestSame = -1, sameCount = 0, oldestShot = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Samples == null) { if (free < 0) free = i; continue; }
            if (v.Loop) continue;
            if (v.Clip == clip)
            {
                sameCount++;
                if (oldestSame < 0 || v.Started < _voices[oldestSame].Started) oldestSame = i;
            }
            if (oldestShot < 0 || v.Started < _voices[oldestShot].Started) oldestShot = i;
        }
        if (sameCount >= MaxSameClip) return oldestSame;
        return free >= 0 ? free : oldestShot;
    }

    public void Stop(int voice)
    {
        for (var i = 0; i < _voices.Length; i++)
            if (_voices[i].Samples != null && _voices[i].Id == voice) _voices[i].Samples = null;
    }

    public void StopChannel(string channel)
    {
        var c = ChannelIndex(channel);
        for (var i = 0; i < _voices.Length; i++)
            if (_voices[i].Samples != null && _voices[i].Channel == c) { _voices[i].Samples = null; Finished.Add(_voices[i].Id); }
    }

    public void SetChannelVolume(string channel, float volume) =>
        _channelVolumes[ChannelIndex(channel)] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    public void SetChannelMuted(string channel, bool muted) => _channelMuted[ChannelIndex(channel)] = muted;

    /// <summary>Voices that ended since the last call, by themselves or by giving way; the caller clears it.</summary>
    public List<int> Finished { get; } = new();

    private int ChannelIndex(string channel)
    {
        var i = _channelNames.IndexOf(channel);
        if (i >= 0) return i;
        _channelNames.Add(channel);
        _channelVolumes.Add(1f);
        _channelMuted.Add(false);
        return _channelNames.Count - 1;
    }

    /// <summary>Fills <paramref name="output"/> (mono) with the next samples of every voice.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (var vi = 0; vi < _voices.Length; vi++)
        {
            ref var v = ref _voices[vi];
            if (v.Samples is not { } s) continue;
            var gain = _channelMuted[v.Channel] ? 0f : v.Gain * _channelVolumes[v.Channel] * MasterGain;
            var pos = v.Position;
            for (var i = 0; i < output.Length; i++)
            {
                var i0 = (int)pos;
                if (i0 >= s.Length)
                {
                    if (!v.Loop) { v.Samples = null; Finished.Add(v.Id); break; }
                    pos -= s.Length;
                    i0 -= s.Length;
                }
                var frac = (float)(pos - i0);
                var next = i0 + 1 < s.Length ? s[i0 + 1] : v.Loop ? s[0] : 0f;
                output[i] += (s[i0] + (next - s[i0]) * frac) * gain;
                pos += v.Step;
            }
            v.Position = pos;
        }
        for (var i = 0; i < output.Length; i++)
        {
            var level = MathF.Abs(output[i]);
            var target = level > LimiterThreshold ? LimiterThreshold / level : 1f;
            _limiterGain = target < _limiterGain ? target : _limiterGain + (target - _limiterGain) * LimiterRelease;
            output[i] = SoftClip(output[i] * _limiterGain);
        }
    }

    /// <summary>Straight below the knee, then a tanh curve that approaches but never reaches 1.</summary>
    public static float SoftClip(float x)
    {
        const float knee = 0.6f;
        var a = MathF.Abs(x);
        if (a <= knee) return x;
        if (!float.IsFinite(a)) return float.IsNaN(x) ? 0f : MathF.Sign(x) * 0.999f;
        return MathF.Sign(x) * (knee + (1 - knee) * MathF.Tanh((a - knee) / (1 - knee)));
    }
}
