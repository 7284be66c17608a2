/*
 * Tests sound at two levels: synthesised clips played straight through a Mixer, and an AudioBridge
 * that carries a world's audio requests to one. The tests move playback on by calling Mix, then
 * read the samples, the voice count or the request record. In the bridge tests nothing crosses by
 * itself: a request reaches the mixer, and a sound's end reaches the world's record, when Pump is
 * called. That is why Pump follows new requests and also follows mixed time.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host.Audio;


namespace Hoofhaven.Tests.Host;

public sealed class AudioTests
{
    /// <summary>
    /// Built once and shared by the tests of this class, since xUnit makes a new instance for each
    /// test. Treat the arrays as read-only, or one test could change what another hears.
    /// </summary>
    private static readonly Dictionary<string, float[]> _clips = Synth.BuildAll();

    [Fact]
    public void EverySoundIsMadeStaysInRangeAndFadesToSilence()
    {
        foreach (var name in Synth.EffectNames.Append(Synth.TuneName))
        {
            var s = _clips[name];
            Assert.True(s.Length > 100, name);
            Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) < 1f, $"{name}: {v}"));
            Assert.True(s.Max(MathF.Abs) > 0.05f, $"{name} is near silent");
            // The tune is meant to loop, so it need not fade out; its ends are compared in the
            // seam test instead.
            if (name == Synth.TuneName) continue;
            // A first or last sample far from zero would be a sudden step out of or into silence,
            // which is heard as a click.
            Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends with a click");
        }
    }

    [Fact]
    public void TheTuneLoopsWithoutAJumpAtTheSeam()
    {
        var t = _clips[Synth.TuneName];
        // When the clip loops, its last sample is followed directly by its first, so this
        // difference is one more step of the wave. It is held against the largest step inside the
        // clip, which is what typicalStep ends up holding.
        var seam = MathF.Abs(t[0] - t[^1]);
        var typicalStep = 0f;
        for (var i = 1; i < t.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(t[i] - t[i - 1]));
        Assert.True(seam <= typicalStep, $"seam {seam} is a bigger jump than anywhere inside ({typicalStep})");
    }

    [Fact]
    public void AShowerOfCoinsOverMusicNeverClipsAndKeepsTheMusic()
    {
        var mixer = new Mixer(_clips);
        var music = mixer.Play(Synth.TuneName, "music", 1f, 1f, loop: true);
        var buffer = new float[512];
        var peak = 0f;
        // Nine effects are requested per block, 720 over the run, so the voice limit is under
        // pressure while the peak is being measured.
        for (var block = 0; block < 80; block++)
        {
            for (var i = 0; i < 6; i++) mixer.Play("coin", "sfx", 1f, 1f + i * 0.01f);
            mixer.Play("ding", "sfx");
            mixer.Play("splash", "sfx");
            mixer.Play("pop", "sfx");
            mixer.Mix(buffer);
            foreach (var v in buffer)
            {
                Assert.True(float.IsFinite(v));
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            Assert.InRange(mixer.ActiveVoices, 1, Mixer.MaxVoices);
        }
        // The upper bound keeps headroom below full scale at 1; the lower one fails a mixer that
        // avoids clipping by making everything nearly silent.
        Assert.InRange(peak, 0.3f, 0.8f);
        mixer.Stop(music);
        mixer.StopChannel("sfx");
        mixer.Mix(buffer);
        // The buffer still holds the previous block, so exact zeros show that Mix overwrites it
        // even with no voice left.
        Assert.All(buffer, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void VoicesAreLimitedAndTheOldestOfAClipGivesWay()
    {
        var mixer = new Mixer(_clips);
        var ids = Enumerable.Range(0, 10).Select(_ => mixer.Play("coin", "sfx")).ToList();
        Assert.All(ids, id => Assert.True(id > 0));
        // All ten calls returned a valid id, yet only this many voices remain: a new coin is
        // accepted and an earlier one dropped, rather than the new one refused.
        Assert.Equal(Mixer.MaxSameClip, mixer.ActiveVoices);
        // Cycling through the effect names spreads the plays over many clips, so the overall limit
        // is reached and not just the limit per clip.
        for (var i = 0; i < 40; i++) mixer.Play(Synth.EffectNames[i % Synth.EffectNames.Length], "sfx");
        Assert.Equal(Mixer.MaxVoices, mixer.ActiveVoices);
    }

    [Fact]
    public void ChannelVolumeScalesAndOddValuesFallBackToSafeOnes()
    {
        var loud = new Mixer(_clips);
        var quiet = new Mixer(_clips);
        quiet.SetChannelVolume("sfx", 0.25f);
        loud.Play("ding", "sfx", float.NaN, float.PositiveInfinity);
        quiet.Play("ding", "sfx", 5f, -2f);
        var a = new float[256];
        var b = new float[256];
        loud.Mix(a);
        quiet.Mix(b);
        // Both played at volume 1 and pitch 1, the quiet one on a channel at a quarter.
        for (var i = 0; i < a.Length; i++) Assert.Equal(a[i] * 0.25f, b[i], 1e-4f);
    }

    [Fact]
    public void AnUnknownSoundIsReportedOnceAndPlaysNothing()
    {
        var sink = new CaptureLogSink();
        Log.AddThreadSink(sink);
        try
        {
            var mixer = new Mixer(_clips);
            Assert.Equal(-1, mixer.Play("moo", "sfx"));
            Assert.Equal(-1, mixer.Play("moo", "sfx"));
            Assert.Equal(0, mixer.ActiveVoices);
            // Single fails on a second match, so the repeated play must return -1 without logging
            // again.
            Assert.Single(sink.Lines, l => l.Message.Contains("moo", StringComparison.Ordinal));
        }
        finally { Log.RemoveThreadSink(sink); }
    }
}

public sealed class AudioBridgeTests : IDisposable
{
    private readonly World _world = new();
    private readonly Mixer _mixer = new(Synth.BuildAll());
    private readonly AudioBridge _bridge;
    private readonly float[] _buffer = new float[4096];
    private AudioRequests Audio => _world.Effects.Audio;

    public AudioBridgeTests() => _bridge = new AudioBridge(_mixer);
    public void Dispose() => _world.Dispose();

    private void Play(float seconds)
    {
        // Mixes in buffer-sized pieces with a shorter last one, so the time is exact to a sample:
        // 10000 samples go as 4096, 4096 and 1808.
        for (var n = (int)(seconds * Synth.SampleRate); n > 0; n -= _buffer.Length) _mixer.Mix(_buffer.AsSpan(0, Math.Min(n, _buffer.Length)));
    }

    [Fact]
    public void RequestsPlayAndEndedSoundsLeaveTheSimulationsRecord()
    {
        var music = Audio.PlayClip(Synth.TuneName, AudioChannel.Music, 0.5f, 1f, loop: true);
        var coin = Audio.PlayClip("coin");
        var missing = Audio.PlayClip("no-such-clip");
        _bridge.Pump(Audio);
        // Three requests give two voices; the unknown clip gets none, and the same Pump marks its
        // handle as finished so that game code does not wait on it.
        Assert.Equal(2, _mixer.ActiveVoices);
        Assert.False(Audio.IsPlaying(missing));

        Play(0.5f); // longer than a coin
        // The coin ended inside the mixer during Play; this Pump carries the news back to the
        // record.
        _bridge.Pump(Audio);
        Assert.False(Audio.IsPlaying(coin));
        Assert.True(Audio.IsPlaying(music));
        Assert.Equal(1, _mixer.ActiveVoices);

        Audio.Stop(music);
        _bridge.Pump(Audio);
        Assert.Equal(0, _mixer.ActiveVoices);
    }

    [Fact]
    public void MutingAChannelSilencesItWithoutStoppingItsLoop()
    {
        var music = Audio.PlayClip(Synth.TuneName, AudioChannel.Music, 1f, 1f, loop: true);
        // Muted before the first Pump, so the loop must start silent and still count as playing.
        Audio.SetChannelMuted(AudioChannel.Music, true);
        _bridge.Pump(Audio);
        _mixer.Mix(_buffer);
        Assert.All(_buffer, v => Assert.Equal(0f, v));
        Assert.True(Audio.IsPlaying(music));

        Audio.SetChannelMuted(AudioChannel.Music, false);
        _bridge.Pump(Audio);
        _mixer.Mix(_buffer);
        Assert.Contains(_buffer, v => v != 0f);
    }

    [Fact]
    public void CoinsThatGiveWayToNewerOnesAreReportedFinished()
    {
        var handles = Enumerable.Range(0, 8).Select(_ => Audio.PlayClip("coin")).ToList();
        _bridge.Pump(Audio);
        // Nothing has been mixed here, so no coin can have run to its end; those missing were
        // pushed out by newer ones.
        Assert.Equal(Mixer.MaxSameClip, handles.Count(Audio.IsPlaying));
        Assert.True(Audio.IsPlaying(handles[^1]));
        Assert.False(Audio.IsPlaying(handles[0]));
    }
}
