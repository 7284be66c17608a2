using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Host.Audio;

/*
 * The game's sounds, made in code at start: short soft effects (coin, pop, whoosh, neigh, splash,
 * ding, click) and a gentle looping tune. Mono floats at 44.1 kHz. Every effect has a few
 * milliseconds of attack and fades to silence, so nothing clicks; the noise is seeded so every
 * run sounds the same.
 */
public static class Synth
{
    public const int SampleRate = 44100;

    public static readonly string[] EffectNames = { "coin", "pop", "whoosh", "neigh", "splash", "ding", "click" };
    public const string TuneName = "tune";

    public static Dictionary<string, float[]> BuildAll()
    {
        var clips = new Dictionary<string, float[]>(StringComparer.Ordinal)
        {
            ["coin"] = Coin(), ["pop"] = Pop(), ["whoosh"] = Whoosh(), ["neigh"] = Neigh(),
            ["splash"] = Splash(), ["ding"] = Ding(), ["click"] = Click(), [TuneName] = Tune(),
        };
        return clips;
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Quick rise, exponential fall, and a short fade at the very end so the tail is exactly silent.</summary>
    private static float Envelope(int i, int length, float attack, float decay)
    {
        var t = (float)i / SampleRate;
        var a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        var fadeOut = MathF.Min(1f, (length - 1 - i) / (0.01f * SampleRate));
        return a * MathF.Exp(-t / decay) * MathF.Max(0, fadeOut);
    }

    private static float Bell(float phase) => MathF.Sin(phase) + 0.18f * MathF.Sin(2 * phase) + 0.06f * MathF.Sin(3 * phase);

    public static float[] Coin()
    {
        // Two bright bell notes a fourth apart, the second ringing longer.
        var b = Buffer(0.34f);
        Tone(b, 0f, 987.8f, 0.4f, 0.035f);
        Tone(b, 0.06f, 1318.5f, 0.4f, 0.09f);
        return b;
    }

    private static void Tone(float[] into, float start, float freq, float gain, float decay)
    {
        var s0 = (int)(start * SampleRate);
        var n = into.Length - s0;
        for (var i = 0; i < n; i++)
            into[s0 + i] += gain * Envelope(i, n, 0.003f, decay) * Bell(MathF.Tau * freq * i / SampleRate);
    }

    public static float[] Pop()
    {
        var b = Buffer(0.12f);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / SampleRate;
            phase += MathF.Tau * (220f + 520f * MathF.Exp(-t * 40f)) / SampleRate;
            b[i] = 0.55f * Envelope(i, b.Length, 0.002f, 0.035f) * MathF.Sin(phase);
        }
        return b;
    }

    public static float[] Whoosh()
    {
        var b = Buffer(0.45f);
        var noise = new Noise(11);
        float low = 0, band = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / b.Length;
            // A state-variable band-pass sweeping up and back down.
            var f = 2f * MathF.Sin(MathF.PI * (300f + 1500f * MathF.Sin(MathF.PI * t)) / SampleRate);
            var high = noise.Next() - low - 0.6f * band;
            band += f * high;
            low += f * band;
            var env = MathF.Sin(MathF.PI * t);
            b[i] = 0.5f * env * env * band;
        }
        return b;
    }

    public static float[] Neigh()
    {
        var b = Buffer(0.7f);
        float phase = 0, lp = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / SampleRate;
            var u = t / 0.7f;
            // Up to a whinny, wobbling, then down; a soft nasal buzz through a low-pass.
            var pitch = 520f + 380f * MathF.Sin(MathF.PI * MathF.Min(1, u * 1.6f)) - 200f * u;
            pitch *= 1f + 0.06f * MathF.Sin(MathF.Tau * 11f * t) * MathF.Min(1, u * 3);
            phase += MathF.Tau * pitch / SampleRate;
            var buzz = MathF.Sin(phase) + 0.35f * MathF.Sin(2 * phase) + 0.15f * MathF.Sin(3 * phase);
            lp += 0.25f * (buzz - lp);
            var env = MathF.Min(1, t / 0.03f) * MathF.Pow(1 - u, 1.5f);
            b[i] = 0.32f * env * lp;
        }
        return b;
    }

    public static float[] Splash()
    {
        var b = Buffer(0.55f);
        var noise = new Noise(23);
        float lp = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / SampleRate;
            var cutoff = 0.05f + 0.35f * MathF.Exp(-t * 9f);
            lp += cutoff * (noise.Next() - lp);
            var drops = 0.25f * MathF.Sin(MathF.Tau * (900f + 600f * MathF.Sin(t * 40f)) * t) * MathF.Exp(-((t - 0.15f) * (t - 0.15f)) * 300f);
            b[i] = Envelope(i, b.Length, 0.004f, 0.16f) * (0.7f * lp + drops);
        }
        return b;
    }

    public static float[] Ding()
    {
        var b = Buffer(0.9f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / SampleRate;
            var env = Envelope(i, b.Length, 0.002f, 0.28f);
            b[i] = 0.38f * env * (MathF.Sin(MathF.Tau * 1046.5f * t) + 0.3f * MathF.Sin(MathF.Tau * 2887f * t) * MathF.Exp(-t * 8f));
        }
        return b;
    }

    public static float[] Click()
    {
        var b = Buffer(0.03f);
        for (var i = 0; i < b.Length; i++)
            b[i] = 0.35f * Envelope(i, b.Length, 0.0005f, 0.006f) * MathF.Sin(MathF.Tau * 1800f * i / SampleRate);
        return b;
    }

    /*
     * Eight bars of 4/4 at 100 bpm over C – Am – F – G: soft plucked melody on the pentatonic scale,
     * warm chord pads and a round bass. Note tails that run past the end wrap to the start, so the
     * loop point is seamless.
     */
    public static float[] Tune()
    {
        const float bpm = 100f;
        var beat = 60f / bpm;
        var bars = 8;
        var b = Buffer(bars * 4 * beat);
        float[][] chords = { new[] { 261.6f, 329.6f, 392.0f }, new[] { 220.0f, 261.6f, 329.6f }, new[] { 174.6f, 220.0f, 261.6f }, new[] { 196.0f, 246.9f, 293.7f } };
        float[] scale = { 523.3f, 587.3f, 659.3f, 784.0f, 880.0f, 1046.5f };
        int[] melody = { 2, -1, 3, 2, 1, -1, 0, -1, 1, 2, -1, 4, 3, -1, 2, -1, 0, -1, 1, 2, 3, -1, 2, 1, 1, -1, 2, -1, 0, -1, -1, -1 };
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            var barStart = bar * 4 * beat;
            foreach (var f in chord) AddNote(b, barStart, 4 * beat, f, 0.045f, pad: true);
            AddNote(b, barStart, beat * 1.8f, chord[0] / 2, 0.16f, pad: false);
            AddNote(b, barStart + 2 * beat, beat * 1.8f, chord[0] / 2, 0.12f, pad: false);
            for (var step = 0; step < 4; step++)
            {
                var idx = melody[(bar * 4 + step) % melody.Length];
                if (idx >= 0) AddNote(b, barStart + step * beat, beat * 1.5f, scale[idx], 0.12f, pad: false);
            }
        }
        return b;
    }

    private static void AddNote(float[] into, float start, float length, float freq, float gain, bool pad)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var u = (float)i / n;
            float env, wave;
            if (pad)
            {
                env = MathF.Sin(MathF.PI * u);
                wave = MathF.Sin(MathF.Tau * freq * t) + 0.2f * MathF.Sin(MathF.Tau * freq * 2.003f * t);
            }
            else
            {
                env = MathF.Min(1, t / 0.006f) * MathF.Exp(-t * 5f) * (1 - u);
                wave = MathF.Sin(MathF.Tau * freq * t) + 0.12f * MathF.Sin(MathF.Tau * freq * 3 * t);
            }
            into[(s0 + i) % into.Length] += gain * env * wave;
        }
    }

    /// <summary>A small seeded noise source (xorshift), -1..1.</summary>
    private struct Noise
    {
        private uint _state;
        public Noise(uint seed) => _state = seed * 2654435761u | 1;
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
