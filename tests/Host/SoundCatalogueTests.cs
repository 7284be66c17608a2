using System.Text.Json;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Settings;
using Hoofhaven.Host.Audio;

namespace Hoofhaven.Tests.Host;

/*
 * Every sound the game can ask for (each SFX and Music value) is authored in the shipped catalogue
 * and plays a clip the host makes, and every name the catalogue holds is one the game knows: a
 * sound missing from either side would play silence with a "no sound named" line in the log.
 */
public sealed class SoundCatalogueTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 1 });
    private static readonly HashSet<string> _made = Synth.BuildAll().Keys.ToHashSet();

    public void Dispose() => _world.Dispose();

    private static JsonElement Authored()
    {
        var path = Path.Combine(Hoofhaven.Engine.Storage.Resources.Root, SoundCatalogueData.ResourceName + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return doc.RootElement.Clone();
    }

    [Fact]
    public void EverySoundTheGameAsksForIsAuthoredWithAClipTheHostMakes()
    {
        var file = Authored();
        var catalogue = SoundCatalogueData.Load();
        foreach (var sfx in Enum.GetValues<SFX>())
        {
            Assert.True(file.GetProperty("sfx").TryGetProperty(sfx.ToString(), out _), $"SFX.{sfx} is not in the catalogue");
            Assert.Contains(catalogue.Get(sfx).Clip, _made);
        }
        foreach (var music in Enum.GetValues<Music>())
        {
            Assert.True(file.GetProperty("music").TryGetProperty(music.ToString(), out _), $"Music.{music} is not in the catalogue");
            Assert.Contains(catalogue.Get(music).Clip, _made);
        }
    }

    [Fact]
    public void EveryNameInTheCatalogueIsASoundOfTheGameWithAClipTheHostMakes()
    {
        var file = Authored();
        foreach (var (section, known) in new[] { ("sfx", Enum.GetNames<SFX>()), ("music", Enum.GetNames<Music>()) })
            foreach (var entry in file.GetProperty(section).EnumerateObject())
            {
                Assert.Contains(entry.Name, known);
                Assert.Contains(entry.Value.GetProperty("clip").GetString() ?? "", _made);
            }
    }
}
