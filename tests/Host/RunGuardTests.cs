/*
 * Runs a booted game inside RunGuard and checks what is left once it ends, by an exception or by
 * its own quit. The constructor boots to play, hands the guard the world and registers three
 * closers, one of which throws. Each test then earns money through EarnThen and reads the save
 * file and the list of closers that ran.
 */
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Host;
using Hoofhaven.Tests.Content;
using Hoofhaven.Toolkit.Save;

namespace Hoofhaven.Tests.Host;

public sealed class RunGuardTests : IDisposable
{
    private readonly BootFixture _g = new();
    private readonly List<string> _closed = new();
    private readonly RunGuard _guard = new();

    public RunGuardTests()
    {
        _g.BootToPlay();
        _guard.World = _g.World;
        // Opened in this order, as the host does; the renderer's close fails.
        _guard.OnClose("the window", () => _closed.Add("window"));
        _guard.OnClose("the renderer", () => throw new InvalidOperationException("the GL context is gone"));
        _guard.OnClose("the audio", () => _closed.Add("audio"));
    }

    public void Dispose() => _g.Dispose();

    private string SavePath => _g.Save.SaveFileConfig.GetFilePath();
    private SaveFile OnDisk() => (SaveFile)SerializationManager.LoadFromJson(SavePath, typeof(SaveFile))!;

    private int EarnThen(Action end) => _guard.Run(() =>
    {
        SaveManager.SaveData.PlayerSave.Money += 77;
        _g.World.Run(3);
        end();
        return 0;
    });

    [Fact]
    public void AnExceptionMidRunStillWritesTheSaveAndClosesEverythingLastOpenedFirst()
    {
        var before = OnDisk().PlayerSave.Money;

        var code = EarnThen(() => throw new InvalidOperationException("a frame went wrong"));

        Assert.Equal(RunGuard.CrashedCode, code);
        Assert.True(_g.World.IsQuitting);
        Assert.Equal(before + 77, OnDisk().PlayerSave.Money);
        // Closers run in the reverse of their registration, and the renderer's exception between
        // these two does not keep the window from closing.
        Assert.Equal(new[] { "audio", "window" }, _closed);
        Assert.True(_g.T.Log.Contains("a frame went wrong"));
        Assert.True(_g.T.Log.Contains("closing the renderer failed"));
    }

    [Fact]
    public void ARunThatQuitsItselfIsSavedOnceAndStillClosed()
    {
        var code = EarnThen(() =>
        {
            _g.World.Quit();
            // Deleting the file after Quit makes a second save visible: if the guard wrote again,
            // the file would be back and the check below would fail.
            File.Delete(SavePath);
        });

        Assert.Equal(0, code);
        Assert.False(File.Exists(SavePath));
        Assert.Equal(new[] { "audio", "window" }, _closed);
    }
}
