/*
 * Boots the whole game under autoplay and checks that the collection book comes up filled and
 * opens from its HUD button. No test code sets up the book or unlocks a horse; both must happen
 * while the frames are stepped.
 */
using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Content;

/// <summary>The booted game: the book is built from the catalogue, and the HUD's book button opens it with its dot for the first horse met.</summary>
public sealed class CollectionBootTests : IDisposable
{
    /// <summary>
    /// A fresh folder name per test keeps saves left by another run from deciding which horses are
    /// already met.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-book-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly AutoplayRun _run;

    public CollectionBootTests()
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 1 });
        _run = AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = 1 }, registerModels: false);
    }

    /// <summary>
    /// The run ends before its world, and the folder goes last. A folder that cannot be deleted
    /// does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheBookIsBuiltAtStartAndTheHudButtonOpensIt()
    {
        for (var i = 0; i < 600; i++) _run.StepFrame();
        var book = MenuManager.Instance!.GetMenu<HorsedexMenu>()!;
        var types = book.Data.HorsesData.GetAllHorses();
        Assert.NotEmpty(types);
        Assert.Equal(types.Count, book.AllEntries.Count);
        var met = book.AllEntries.Where(e => e.IsUnlocked).ToList();
        Assert.NotEmpty(met);
        // No card has been opened yet, so every horse met must still carry its badge.
        Assert.All(met, e => Assert.True(e.ShowsNew));
        Assert.True(book.HudButton!.NotifShown);

        book.HudButton.Btn!.Click();
        for (var i = 0; i < 30; i++) _run.StepFrame();
        Assert.True(book.IsShownOrAlmost);
    }
}
