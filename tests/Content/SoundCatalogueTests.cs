/*
 * Walks the SFX and Music enums and checks that each value has a catalogue entry whose clip is one
 * the synthesizer names, so adding an enum value without an entry fails here.
 */
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Settings;

namespace Hoofhaven.Tests.Content;

/// <summary>The shipped sound catalogue names a clip for every sound the game plays.</summary>
public sealed class SoundCatalogueTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    // The clips the host synthesizes at start.
    private static readonly string[] Clips = Hoofhaven.Host.Audio.Synth.EffectNames.Append(Hoofhaven.Host.Audio.Synth.TuneName).ToArray();

    [Fact]
    public void Every_sound_and_track_has_a_known_clip_and_sane_levels()
    {
        Assert.NotNull(Resources.LoadText(SoundCatalogueData.ResourceName));
        var data = SoundCatalogueData.Load();
        foreach (var s in Enum.GetValues<SFX>())
        {
            // Asked before Get, so a gap is reported with the sound's name.
            Assert.True(data.sfx.ContainsKey(s), $"no entry for {s}");
            Assert.Contains(data.Get(s).clip, Clips);
            // The lower bound rules out an entry that is present but silent.
            Assert.InRange(data.Get(s).volume, 0.05f, 1f);
            Assert.InRange(data.Get(s).pitch, 0.5f, 2f);
        }
        foreach (var m in Enum.GetValues<Music>())
        {
            Assert.True(data.music.ContainsKey(m), $"no entry for {m}");
            Assert.Contains(data.Get(m).clip, Clips);
        }
    }
}
