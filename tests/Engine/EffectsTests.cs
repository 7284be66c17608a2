/*
 * Tests particle effects and the request queues for audio and haptics. The particle tests build an
 * effect through Make, step a seeded world and check counts that follow from rate, lifetime and
 * burst times. The request tests call the audio and haptic interfaces, then drain their commands
 * as a host would, while the world's clock ages the sounds recorded as playing. A log sink on the
 * test's thread lets them count the warnings for bad input.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Tests.Engine;

public sealed class ParticleEffectTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new(new WorldOptions { Seed = 11 });
    public void Dispose() => _world.Dispose();

    // Ten a second, each living exactly one second.
    private static ParticleEffect Make(Action<ParticleEffect>? tune = null, bool playOnAwake = false)
    {
        var go = new GameObject("fx");
        // Kept inactive until tune has run, because waking is when the effect reads PlayOnAwake
        // and may start to play.
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.EffectId = "sparkle";
        fx.PlayOnAwake = playOnAwake;
        fx.EmissionRate = 10f;
        fx.StartLifetime = new FloatRange(1f);
        tune?.Invoke(fx);
        go.SetActive(true);
        return fx;
    }

    [Fact]
    public void PlayStopClearAndEmitFollowTheParticlesLifetimes()
    {
        var fx = Make();
        _world.Step(Dt);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);

        // Emit adds particles without starting the effect, so it is alive but not playing.
        fx.Emit(5);
        Assert.Equal(5, fx.ParticleCount);
        Assert.True(fx.IsAlive);
        Assert.False(fx.IsPlaying);
        // 58 frames are just short of the one-second lifetime, and the three after them pass it.
        _world.Run(58, Dt);
        Assert.Equal(5, fx.ParticleCount);
        _world.Run(3, Dt);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);

        fx.Play();
        _world.RunSeconds(0.5f, Dt);
        Assert.True(fx.IsPlaying);
        // Half a second at ten a second is 5; the fifth falls right on the boundary, so 4 is
        // accepted too.
        Assert.InRange(fx.ParticleCount, 4, 5);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        var left = fx.ParticleCount;
        // The oldest particle is now at most about 0.8 s old. The 0.8 s that follow take even the
        // youngest past its one second.
        _world.RunSeconds(0.3f, Dt);
        Assert.Equal(left, fx.ParticleCount);   // no new ones, none old enough to die
        _world.RunSeconds(0.8f, Dt);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        _world.RunSeconds(0.5f, Dt);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
        _world.RunSeconds(0.5f, Dt);
        Assert.True(fx.ParticleCount > 0);       // clearing does not stop emission
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void OneShotFiresEachBurstOnceAndStopsPlayingWhenItsLastParticleDies()
    {
        var fx = Make(f =>
        {
            f.Looping = false;
            f.Duration = 1f;
            f.EmissionRate = 0f;
            f.StartLifetime = new FloatRange(2f);
            f.Bursts.Add(new ParticleBurst(0f, 8));
            f.Bursts.Add(new ParticleBurst(0.5f, 4));
            // This burst falls exactly on the end of the duration and must still fire.
            f.Bursts.Add(new ParticleBurst(1f, 2));
        }, playOnAwake: true);
        _world.Step(Dt);
        Assert.Equal(8, fx.ParticleCount);
        // About 0.62 s have passed, so the first two bursts give 8 + 4 = 12.
        _world.RunSeconds(0.6f, Dt);
        Assert.Equal(12, fx.ParticleCount);
        _world.RunSeconds(0.5f, Dt);
        Assert.Equal(14, fx.ParticleCount);
        // Emission ended at 1 s, but the particles live for 2 s, so the effect counts as playing
        // until the last burst dies at about 3 s.
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        _world.RunSeconds(2.1f, Dt);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void LoopingBurstsRepeatEveryCycleAndAFullArrayDropsNewParticles()
    {
        var fx = Make(f =>
        {
            f.Duration = 0.5f;
            f.EmissionRate = 0f;
            // Long enough that nothing dies during the test, so the count is the plain sum of the
            // bursts.
            f.StartLifetime = new FloatRange(100f);
            f.Bursts.Add(new ParticleBurst(0f, 3));
            f.MaxParticles = 20;
        });
        fx.Play();
        // 119 frames stop just before the cycle at 2 s, leaving four bursts of 3.
        _world.Run(119, Dt);   // cycles start at 0, 0.5, 1, 1.5
        Assert.Equal(12, fx.ParticleCount);
        // Four more cycles would bring the total to 24. The seventh burst finds 18 of 20 places
        // taken, so part of it is dropped and the eighth adds nothing.
        _world.RunSeconds(2f, Dt);
        Assert.Equal(20, fx.ParticleCount);
        fx.Emit(50);
        Assert.Equal(20, fx.ParticleCount);
    }

    [Fact]
    public void ParticlesMoveInWorldSpaceUnderGravityAndFadeToTheEndColour()
    {
        var fx = Make(f =>
        {
            f.EmissionRate = 0f;
            f.StartSpeed = new FloatRange(2f);
            // One fixed speed and no spread make the path exact: along the emitter's own Z axis at
            // 2 units a second.
            f.SpreadAngle = 0f;
            f.EmitDirection = Vector3.UnitZ;
            f.Gravity = new Vector3(0, -10, 0);
            f.StartLifetime = new FloatRange(2f);
            f.StartSize = new FloatRange(1f);
            f.EndSizeMultiplier = 0f;
            f.StartColor = new ColorRange(Rgba.White);
            f.EndColor = Rgba.Black;
        });
        fx.Transform.Position = new Vector3(5, 0, 0);
        fx.Transform.Rotation = MathX.FromEuler(0, 90, 0);   // local +Z is world +X
        fx.Emit(1);
        fx.Transform.Position = new Vector3(-50, 0, 0);      // moving the emitter leaves the particle be
        _world.RunSeconds(1f, Dt);
        var p = fx.Particles[0];
        // After one second X is 5 + 2 = 7 and the fall is ½ * 10 * 1² = 5, with some room for the
        // error of stepping. Half of the two-second life is over, so size and colour are halfway
        // to their end values.
        Assert.Equal(7f, p.Position.X, 2);
        Assert.InRange(p.Position.Y, -5.2f, -4.9f);
        Assert.Equal(0f, p.Position.Z, 3);
        Assert.InRange(p.Color.R, 125, 130);
        Assert.Equal(0.5f, p.Size, 2);
    }

    [Fact]
    public void SameSeedGivesTheSameParticlesAndGameplayChanceIsUntouched()
    {
        static (List<Vector3> Positions, float NextChance) Run(int seed)
        {
            using var world = new World(new WorldOptions { Seed = seed });
            // Spread, radius and a range of speeds make each particle depend on random numbers;
            // with fixed values the seeds could not be told apart.
            var fx = Make(f => { f.SpreadAngle = 180f; f.ShapeRadius = 1f; f.StartSpeed = new FloatRange(0.5f, 3f); }, playOnAwake: true);
            world.RunSeconds(1f, Dt);
            var list = new List<Vector3>();
            foreach (var p in fx.Particles) list.Add(p.Position);
            return (list, world.Random.Value);
        }
        var a = Run(5);
        Assert.NotEmpty(a.Positions);
        Assert.Equal(a.Positions, Run(5).Positions);
        Assert.NotEqual(a.Positions, Run(6).Positions);

        // The effect takes one seed from the world when it wakes, and nothing per particle.
        using var plain = new World(new WorldOptions { Seed = 5 });
        // Matches the single draw the effect makes on waking, so both generators should give the
        // same next value.
        plain.Random.Range(0, int.MaxValue);
        Assert.Equal(plain.Random.Value, a.NextChance);
    }

    [Fact]
    public void DeactivatingClearsAndReactivatingPlaysAgainWhenSetToPlayOnAwake()
    {
        var fx = Make(playOnAwake: true);
        _world.RunSeconds(0.5f, Dt);
        Assert.True(fx.ParticleCount > 0);
        // Deactivating also takes the effect off the world's list, and activating puts it back and
        // plays at once, before any frame runs.
        fx.GameObject.SetActive(false);
        Assert.False(fx.IsAlive);
        Assert.DoesNotContain(fx, _world.Effects.ParticleEffects);
        fx.GameObject.SetActive(true);
        Assert.True(fx.IsPlaying);
        Assert.Contains(fx, _world.Effects.ParticleEffects);
    }

    [Fact]
    public void SteadyEmissionAllocatesNothingPerFrame()
    {
        // 200 a second with room for 50 keeps the array full, so the counted updates also cover
        // the path that drops particles.
        Make(f => { f.EmissionRate = 200f; f.MaxParticles = 50; f.Bursts.Add(new ParticleBurst(0.2f, 5)); f.EndColor = Rgba.Clear; }, playOnAwake: true);
        // A looping sound stays in the playing record, so the audio part of the update has work to
        // do as well.
        _world.Effects.Audio.PlayClip("BGM", AudioChannel.Music, loop: true);
        _world.RunSeconds(1f, Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) _world.Effects.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public sealed class EffectsRequestTests : IDisposable
{
    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();
    private readonly List<AudioCommand> _drained = new();
    private AudioRequests Audio => _world.Effects.Audio;

    /// <summary>
    /// The sink listens on this thread alone, which keeps warnings from tests on other threads out
    /// of the counts. Dispose has to remove it, or it would go on collecting after the test.
    /// </summary>
    public EffectsRequestTests() => Log.AddThreadSink(_log);
    public void Dispose() { Log.RemoveThreadSink(_log); _world.Dispose(); }

    [Fact]
    public void AudioRequestsQueueInOrderUntilTheHostDrainsThem()
    {
        var music = Audio.PlayClip("BGM", AudioChannel.Music, volume: 0.5f, loop: true);
        var pop = Audio.PlayClip("Pop", pitch: 1.5f, position: new Vector3(1, 2, 3));
        Audio.SetChannelVolume(AudioChannel.Sfx, 0.25f);
        Assert.True(Audio.Stop(pop));
        // The sound has already been stopped, so the call returns false and queues nothing; that
        // is why five commands are drained below, not six.
        Assert.False(Audio.Stop(pop));
        Audio.SetChannelMuted(AudioChannel.Music, true);
        Assert.NotEqual(music, pop);
        Assert.True(music > 0 && pop > 0);

        Assert.Equal(5, _world.Effects.DrainAudio(_drained));
        Assert.Equal(new[]
        {
            new AudioCommand(AudioCommandKind.Play, music, "BGM", AudioChannel.Music, 0.5f, 1f, true),
            new AudioCommand(AudioCommandKind.Play, pop, "Pop", AudioChannel.Sfx, 1f, 1.5f, false, new Vector3(1, 2, 3)),
            new AudioCommand(AudioCommandKind.SetChannelVolume, Channel: AudioChannel.Sfx, Volume: 0.25f),
            new AudioCommand(AudioCommandKind.Stop, pop),
            new AudioCommand(AudioCommandKind.SetChannelMuted, Channel: AudioChannel.Music, Muted: true),
        }, _drained);
        Assert.Equal(0, _world.Effects.DrainAudio(_drained));
        // Draining empties the queue but leaves the channel settings as they were set.
        Assert.Equal(0.25f, Audio.GetChannelVolume(AudioChannel.Sfx));
        Assert.True(Audio.IsChannelMuted(AudioChannel.Music));
    }

    [Fact]
    public void PlayingRecordKeepsLoopsDropsOneShotsAfterTheirLengthAndStopsByChannel()
    {
        Audio.SetClipLength("Unlock", 0.5f);
        var loop = Audio.PlayClip("BGM", AudioChannel.Music, loop: true);
        var unlock = Audio.PlayClip("Unlock");
        // Double pitch halves the playing time: 0.5 s becomes 0.25 s, so this one is over at the
        // 0.3 s check while the normal one is not.
        var fast = Audio.PlayClip("Unlock", pitch: 2f);
        var unknown = Audio.PlayClip("Tap", AudioChannel.Ui);
        var reported = Audio.PlayClip("Ding");
        // A report from the host ends the sound at once, whatever its length.
        Audio.NotifyFinished(reported);
        _world.Time.TimeScale = 0f;   // sounds go on while the game is paused

        _world.RunSeconds(0.3f);
        Assert.False(Audio.IsPlaying(fast));
        Assert.True(Audio.IsPlaying(unlock));
        Assert.False(Audio.IsPlaying(reported));
        _world.RunSeconds(0.3f);
        Assert.False(Audio.IsPlaying(unlock));
        Assert.True(Audio.IsPlaying(unknown));
        // No length was set for "Tap", so the default length decides when it is dropped.
        _world.RunSeconds(Audio.DefaultClipSeconds);
        Assert.False(Audio.IsPlaying(unknown));
        Assert.True(Audio.IsPlaying(loop));

        var other = Audio.PlayClip("Click", AudioChannel.Sfx, loop: true);
        Audio.StopChannel(AudioChannel.Music);
        // The one-shots have run out and the music is stopped by channel, which leaves the new
        // loop.
        Assert.Equal(new[] { other }, Audio.Playing.Select(s => s.Handle));
    }

    [Fact]
    public void BadAudioInputIsLoggedOnceAndPlayGoesOn()
    {
        // A handle of 0 means the request was refused, here for an empty name and then for a
        // channel outside the enum.
        Assert.Equal(0, Audio.PlayClip(""));
        Assert.Equal(0, Audio.PlayClip("Pop", (AudioChannel)9));
        // Bad numbers do not refuse the sound: volume and pitch are each replaced by 1. With one
        // warning for each of the two values, the total comes to four.
        var h = Audio.PlayClip("Pop", volume: float.NaN, pitch: -1f);
        Assert.Equal(new PlayingSound(h, "Pop", AudioChannel.Sfx, 1f, 1f, false, null, 0f), Audio.Playing.Single());
        Assert.Equal(4, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void AnUndrainedQueueStaysBoundedKeepingTheNewestRequests()
    {
        var handles = new List<int>();
        // Six requests more than the queue holds push out the six oldest, so the first one drained
        // is handles[6]. The whole overflow logs a single warning.
        for (var i = 0; i < AudioRequests.MaxPending + 6; i++) handles.Add(Audio.PlayClip("Pop"));
        Assert.Equal(AudioRequests.MaxPending, Audio.PendingCount);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        _world.Effects.DrainAudio(_drained);
        Assert.Equal(handles[6], _drained[0].Handle);
        Assert.Equal(handles[^1], _drained[^1].Handle);
    }

    [Fact]
    public void HapticPulsesAreClampedQueuedAndDrainedLikeAudio()
    {
        var haptics = _world.Effects.Haptics;
        // Strength is cut to 1 and the negative duration below is raised to 0. The NaN strength
        // has no sensible bound, so that pulse is dropped with a warning and left out of
        // PulseCount.
        haptics.Pulse("Success", 1.7f, 0.1f);
        haptics.Pulse("Light", 0.2f, -1f);
        haptics.Pulse("Broken", float.NaN, 0.1f);
        haptics.StopAll();
        var drained = new List<HapticCommand>();
        Assert.Equal(3, _world.Effects.DrainHaptics(drained));
        Assert.Equal(new[]
        {
            new HapticCommand(HapticCommandKind.Pulse, "Success", 1f, 0.1f),
            new HapticCommand(HapticCommandKind.Pulse, "Light", 0.2f, 0f),
            new HapticCommand(HapticCommandKind.StopAll),
        }, drained);
        Assert.Equal(2, haptics.PulseCount);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Equal(0, haptics.PendingCount);
    }
}
