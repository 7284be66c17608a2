/*
 * Checks who owns a render target and when it is freed. RenderTextureFactory creates targets
 * through the current RenderTargets device, tracks them in Textures and releases only those it
 * made. The tests compare the factory's list with the device's Live list, across explicit release,
 * replacement of the factory and its destruction. The last one covers a description with unusable
 * values.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;


namespace Hoofhaven.Tests.Game;

public sealed class ScreenRenderTargetTests : IDisposable
{
    private readonly World _world = new();
    private static readonly RenderTargetDescription _icon = new(512, 256, 16, "RGBA8");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use instead of being stored, so it gives the device that is current once
    /// _world exists.
    /// </summary>
    private static RenderTargets Device => RenderTargets.Current;

    [Fact]
    public void TargetsCopyTheirSampleAndStayLiveUntilReleasedOnce()
    {
        // Made directly on the device, so the factory does not own it and must later refuse to
        // release it.
        var sample = Device.Create(_icon);
        var a = RenderTextureFactory.GetNewFromSample(sample);
        var b = RenderTextureFactory.GetNewFromSample(a);
        // The description has passed through two copies, sample to a to b, and must be unchanged.
        Assert.Equal(_icon, b.Description);
        Assert.NotEqual(a.Id, b.Id);
        Assert.NotNull(RenderTextureFactory.Instance);
        Assert.Equal(new[] { a, b }, RenderTextureFactory.Textures);

        RenderTextureFactory.Release(a);
        Assert.True(a.Released);
        // The version stands for changes on the device. If it is the same after the three calls
        // below, none of them released anything.
        var version = Device.Version;
        RenderTextureFactory.Release(a);      // twice
        RenderTextureFactory.Release(sample); // not made here
        RenderTextureFactory.Release(null);
        Assert.Equal(version, Device.Version);
        Assert.False(sample.Released);
        Assert.Equal(new[] { sample, b }, Device.Live);
    }

    [Fact]
    public void DestroyingTheFactoryFreesWhatIsLeftButAReplacedOneHandsItOver()
    {
        var kept = RenderTextureFactory.GetNew(_icon);
        var first = RenderTextureFactory.Instance!;
        // A second factory takes over from the first. The step lets the replacement happen, after
        // which the first is destroyed but its target must survive.
        new GameObject("second").AddComponent<RenderTextureFactory>();
        _world.Step(1f / 60f);
        Assert.True(first.IsDestroyed);
        Assert.False(kept.Released);

        var unreleased = RenderTextureFactory.GetNew(_icon);
        // With no successor, the remaining factory frees both its own target and the one it
        // inherited.
        GameObject.Destroy(RenderTextureFactory.Instance!.GameObject);
        _world.Step(1f / 60f);
        Assert.True(kept.Released);
        Assert.True(unreleased.Released);
        Assert.Empty(Device.Live);
        Assert.Empty(RenderTextureFactory.Textures);
    }

    [Fact]
    public void AnOddDescriptionIsLoggedAndMadeUsable()
    {
        var log = new CaptureLogSink();
        Log.AddThreadSink(log);
        try
        {
            // Sizes below 1 are raised to 1 and the empty format becomes RGBA8, while the valid 24
            // is kept.
            var t = RenderTextureFactory.GetNew(new RenderTargetDescription(0, -4, 24, ""));
            Assert.Equal(new RenderTargetDescription(1, 1, 24, "RGBA8"), t.Description);
            // The sink must be removed even when an assert fails, or it would go on catching lines
            // of later tests on this thread.
            Assert.True(log.Contains("RenderTargets : odd description"));
        }
        finally { Log.RemoveThreadSink(log); }
    }
}
