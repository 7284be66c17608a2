/*
 * Checks the life of render targets made through RenderTextureFactory by comparing its static list
 * with the targets the device counts as live. xUnit builds the class anew for each test, so each
 * one gets its own World, disposed afterwards. The tests create and release targets directly or
 * replace and destroy the factory component. Stepping the world then lets those component changes
 * take effect before the asserts.
 */
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Menus;

namespace Hoofhaven.Tests.Game;

public sealed class ScreenRenderTargetTests : IDisposable
{
    private readonly World _world = new();
    private static readonly RenderTargetDescription Icon = new(512, 256, 16, "RGBA8");

    public void Dispose() => _world.Dispose();

    private static RenderTargets Device => RenderTargets.Current;

    [Fact]
    public void Targets_copy_their_sample_and_stay_live_until_released_once()
    {
        var sample = Device.Create(Icon);
        var a = RenderTextureFactory.GetNewFromSample(sample);
        var b = RenderTextureFactory.GetNewFromSample(a);
        Assert.Equal(Icon, b.Description);
        Assert.NotEqual(a.Id, b.Id);
        Assert.NotNull(RenderTextureFactory.Instance);
        // The sample came straight from the device, so the factory does not list it; releasing it
        // through the factory further down must therefore leave it live.
        Assert.Equal(new[] { a, b }, RenderTextureFactory.Textures);

        RenderTextureFactory.Release(a);
        Assert.True(a.Released);
        // Read after the first release, so an unchanged version shows that the next three calls
        // did nothing on the device.
        var version = Device.Version;
        RenderTextureFactory.Release(a);      // twice
        RenderTextureFactory.Release(sample); // not made here
        RenderTextureFactory.Release(null);
        Assert.Equal(version, Device.Version);
        Assert.False(sample.Released);
        Assert.Equal(new[] { sample, b }, Device.Live);
    }

    [Fact]
    public void Destroying_the_factory_frees_what_is_left_but_a_replaced_one_hands_it_over()
    {
        var kept = RenderTextureFactory.GetNew(Icon);
        var first = RenderTextureFactory.Instance!;
        new GameObject("second").AddComponent<RenderTextureFactory>();
        _world.Step(1f / 60f);
        Assert.True(first.IsDestroyed);
        Assert.False(kept.Released);

        // Made by the second factory, while kept was inherited from the first; destroying the
        // second must free both.
        var unreleased = RenderTextureFactory.GetNew(Icon);
        GameObject.Destroy(RenderTextureFactory.Instance!.GameObject);
        _world.Step(1f / 60f);
        Assert.True(kept.Released);
        Assert.True(unreleased.Released);
        Assert.Empty(Device.Live);
        Assert.Empty(RenderTextureFactory.Textures);
    }

    [Fact]
    public void An_odd_description_is_logged_and_made_usable()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            var t = RenderTextureFactory.GetNew(new RenderTargetDescription(0, -4, 24, ""));
            // The 0 and the -4 are each raised to 1, while the 24 passes through unchanged.
            Assert.Equal(new RenderTargetDescription(1, 1, 24, "RGBA8"), t.Description);
            Assert.True(log.Contains("RenderTargets : odd description"));
        }
        finally { Log.RemoveSink(log); }
    }
}
