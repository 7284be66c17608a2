/*
 * Sends two termination signals to one QuitRequest and checks that the first is cancelled, so the
 * process lives on to save, while the second keeps its default effect and can end the process.
 */
using System.Runtime.InteropServices;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host;

namespace Hoofhaven.Tests.Host;

public sealed class QuitRequestTests
{
    [Fact]
    public void TheFirstSignalIsHeldBackForTheSaveAndASecondOneIsLetThrough()
    {
        var quit = new QuitRequest();
        var first = new PosixSignalContext(PosixSignal.SIGTERM);
        var second = new PosixSignalContext(PosixSignal.SIGINT);

        quit.OnSignal(first);
        quit.OnSignal(second);

        Assert.True(first.Cancel);
        Assert.True(quit.IsRequested);
        Assert.Equal("SIGTERM", quit.Reason);
        Assert.False(second.Cancel);
    }
}
