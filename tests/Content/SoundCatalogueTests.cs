/*
 * Walks the SFX and Music enums and looks up each value in the loaded catalogue, so a new enum
 * member without an entry, or an entry whose clip the synthesizer doesn't make, fails here.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Settings;


namespace Hoofhaven.Tests.Content;

/// <summary>The shipped sound catalogue names a clip for every sound the game plays.</summary>
public sealed class SoundCatalogueTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    // The clips the host synthesizes at start.
    private static readonly string[] _clips = Hoofhaven.Host.Audio.Synth.EffectNames.Append(Hoofhaven.Host.Audio.Synth.TuneName).ToArray();

    [Fact]
    public void EverySoundAndTrackHasAKnownClipAndSaneLevels()
    {
        Assert.NotNull(Resources.LoadText(SoundCatalogueData.ResourceName));
        var data = SoundCatalogueData.Load();
        foreach (var s in Enum.GetValues<SFX>())
        {
            // Checked before Get, so a missing entry is reported with the name of its sound.
            Assert.True(data.Sfx.ContainsKey(s), $"no entry for {s}");
            Assert.Contains(data.Get(s).Clip, _clips);
            Assert.InRange(data.Get(s).Volume, 0.05f, 1f);
            Assert.InRange(data.Get(s).Pitch, 0.5f, 2f);
        }
        // Tracks are checked for an entry and a known clip; the volume and pitch ranges above are
        // for effects.
        foreach (var m in Enum.GetValues<Music>())
        {
            Assert.True(data.Music.ContainsKey(m), $"no entry for {m}");
            Assert.Contains(data.Get(m).Clip, _clips);
        }
    }
}
