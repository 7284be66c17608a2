using System.Text;
using System.Text.Json;
using Hoofhaven.Game.Save;
using Hoofhaven.Toolkit.Save;

namespace Hoofhaven.Tests.Game;

/// <summary>
/// A save written by an earlier build (ranch 1 after fifteen minutes of the headless player) reads
/// into today's records and writes back byte for byte, so renamed members never rename stored fields.
/// </summary>
public sealed class SaveFixtureTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    [Fact]
    public void AnEarlierBuildsSaveReadsAndWritesBackUnchanged()
    {
        var stored = File.ReadAllText(Fixture("ranch1-after-15-minutes.save"), Encoding.UTF8);

        var save = JsonSerializer.Deserialize<SaveFile>(stored, SaveJson.Options)!;

        Assert.Equal(384, save.PlayerSave.Money);
        Assert.Equal(5, save.GetRanchSave(Ranch.ranch1).BoxesBought);
        Assert.Equal("Buttercup", save.Ranches[0].Horses[0].Name);
        Assert.Equal(stored, JsonSerializer.Serialize(save, SaveJson.Options));
    }
}
