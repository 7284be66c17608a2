/*
 * Checks which requests AudioManager places in the world's audio queue; no sound has to be heard.
 * The constructor gives the manager a catalogue of one effect and one music track, and the tests
 * play, mute and stop by enum value and then read Requests. A handle of 0 means that nothing was
 * queued, and any other handle identifies the playing request.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Settings;


namespace Hoofhaven.Tests.Game;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time
    /// AudioManager.Instance is read there.
    /// </summary>
    private readonly World _world = new(new WorldOptions { Seed = 1 });
    private readonly CaptureLogSink _log = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        Log.AddThreadSink(_log);
        var catalogue = new SoundCatalogueData();
        // Volume and pitch differ from 1, so a catalogue value can't be mistaken for the default
        // used for sounds without an entry.
        catalogue.Set(SFX.MoneySpend, new SoundEntry { Clip = "coins", Volume = 0.6f, Pitch = 1.2f });
        catalogue.Set(Music.BGM, new SoundEntry { Clip = "ranch_theme", Volume = 0.4f, Pitch = 1f });
        _audio = AudioManager.Instance!;
        _audio.AssignedCatalogue = catalogue;
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
    }

    private AudioRequests Requests => _world.Effects.Audio;

    [Theory]
    [InlineData(999f, 999f, 0.6f, 1.2f)]
    [InlineData(0.3f, 999f, 0.3f, 1.2f)]
    [InlineData(999f, 1.5f, 0.6f, 1.5f)]
    [InlineData(0f, 0.5f, 0f, 0.5f)]
    [InlineData(998.9f, 999f, 1f, 1.2f)]
    public void VolumeAndPitch999MeanTheSoundSOwn(float volume, float pitch, float expectedVolume, float expectedPitch)
    {
        // 999 in either argument means "use the catalogue's value", each on its own: (0.3, 999)
        // gives volume 0.3 with the catalogue's pitch of 1.2. Zero is a real volume and is kept.
        // 998.9 is not the marker, so it is taken as a volume and limited to 1.
        var handle = _audio.Play(SFX.MoneySpend, volume, pitch);
        var s = Assert.Single(Requests.Playing);
        Assert.Equal(handle, s.Handle);
        Assert.Equal("coins", s.Clip);
        Assert.Equal(AudioChannel.Sfx, s.Channel);
        Assert.Equal(expectedVolume, s.Volume, 5);
        Assert.Equal(expectedPitch, s.Pitch, 5);
    }

    [Fact]
    public void SoundsLeftOutOfTheCataloguePlayTheClipNamedAfterThem()
    {
        // Unlock has no entry in the catalogue, so the enum's name serves as the clip, at volume
        // and pitch 1.
        _audio.Play(SFX.Unlock);
        var s = Assert.Single(Requests.Playing);
        Assert.Equal("Unlock", s.Clip);
        Assert.Equal((1f, 1f), (s.Volume, s.Pitch));

        // A number outside the enum has no name to fall back on; it gives handle 0 and a log line,
        // not an exception.
        Assert.Equal(0, _audio.Play((SFX)42));
        Assert.True(_log.Contains("unknown sound effect 42"));
    }

    [Fact]
    public void MutedEffectsAreNotQueuedAndTheUiChannelFollows()
    {
        _audio.Mute(Channels.SFX, true);
        Assert.True(Requests.IsChannelMuted(AudioChannel.Sfx));
        Assert.True(Requests.IsChannelMuted(AudioChannel.Ui));
        Assert.False(Requests.IsChannelMuted(AudioChannel.Music));
        // A muted effect is dropped and not played late: the queue stays empty. Music differs, as
        // the next test shows, because it has to be there when the sound returns.
        Assert.Equal(0, _audio.Play(SFX.Click));
        Assert.Empty(Requests.Playing);

        _audio.Mute(Channels.SFX, false);
        Assert.NotEqual(0, _audio.Play(SFX.Click));
    }

    [Fact]
    public void MutedMusicKeepsPlayingSilentlyAndResumes()
    {
        _audio.Mute(Channels.Music, true);
        var handle = _audio.Play(Music.BGM);
        // The request must outlast ten seconds of silence, so that unmuting needs no new Play
        // call.
        _world.RunSeconds(10f);
        Assert.True(Requests.IsPlaying(handle));
        _audio.Mute(Channels.Music, false);
        Assert.False(Requests.IsChannelMuted(AudioChannel.Music));
        Assert.Equal(Music.BGM, _audio.CurrentMusic);
    }

    [Fact]
    public void OneMusicTrackAtATimeAndAskingAgainDoesNotRestartIt()
    {
        var first = _audio.Play(Music.BGM);
        var s = Assert.Single(Requests.Playing);
        Assert.True(s.Loop);
        Assert.Equal(AudioChannel.Music, s.Channel);
        Assert.Equal(0.4f, s.Volume);

        _world.RunSeconds(5f);
        // The same handle comes back, which shows that the running track was left alone.
        Assert.Equal(first, _audio.Play(Music.BGM));
        Assert.Single(Requests.Playing);

        _audio.StopMusic();
        Assert.Null(_audio.CurrentMusic);
        // Only after StopMusic does the same track get a new handle, and with it the volume asked
        // for, 0.2 and not the catalogue's 0.4.
        var second = _audio.Play(Music.BGM, 0.2f);
        Assert.NotEqual(first, second);
        Assert.Equal(0.2f, Assert.Single(Requests.Playing).Volume);
    }
}
