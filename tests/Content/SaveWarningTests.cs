/*
 * Breaks saving on purpose by putting a plain file where the data folder was, then checks that the
 * HUD warning follows the result of each save.
 */
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;

namespace Hoofhaven.Tests.Content;

public sealed class SaveWarningTests : IDisposable
{
    private readonly BootFixture _g = new();

    public void Dispose()
    {
        // A failed assertion can leave the plain file in place, so it goes before the fixture
        // cleans up.
        if (File.Exists(_g.T.Folder)) File.Delete(_g.T.Folder);
        _g.Dispose();
    }

    [Fact]
    public void TheHudSaysProgressIsNotSavedWhileSavesFailAndClearsWhenOneWorks()
    {
        _g.BootToPlay();
        var warning = _g.List.HUD!.GameObject.GetComponentsInChildren<SaveWarning>(includeInactive: true).Single();
        _g.World.Run(2);
        Assert.False(warning.Showing);

        // The data folder gives way to a plain file: no save can be written under it.
        Directory.Delete(_g.T.Folder, recursive: true);
        File.WriteAllText(_g.T.Folder, "");
        _g.Save.PlayerSave.Money += 5;
        Assert.False(SaveManager.SaveToDisk());
        _g.World.Run(2);
        Assert.True(warning.Showing);
        Assert.Equal("Progress is not being saved: the save folder can not be made.", warning.Message!.Value);
        Assert.Equal(5, _g.Save.PlayerSave.Money);

        // Only the blocking file is removed; the save itself has to make the folder again, and the
        // 5 coins earned meanwhile must reach the disk.
        File.Delete(_g.T.Folder);
        Assert.True(SaveManager.SaveToDisk());
        _g.World.Run(2);
        Assert.False(warning.Showing);
        Assert.Contains("\"money\":5", File.ReadAllText(_g.Save.SaveFileConfig.GetFilePath()));
    }
}
