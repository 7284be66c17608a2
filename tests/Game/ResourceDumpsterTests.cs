/*
 * Drives a dumpster and a loaded carrier through simulated frames and checks what becomes of the
 * stack, its pieces, the sounds and the haptics. A test builds the bin with Dumpster or the
 * catalog, fills a carrier well away from it, then moves the carrier's body onto the trigger zone
 * and steps the world. Sounds and haptics are drained before the act, so a later drain reports
 * what the dump itself caused. The test runner makes a new instance per test, so the kit and its
 * world start fresh and end in Dispose.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Core;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Resources;
using Hoofhaven.Game.Settings;
using static Hoofhaven.Game.Resources.Resource;

namespace Hoofhaven.Tests.Game;

public sealed class ResourceDumpsterTests : IDisposable
{
    private readonly ResourceTestKit _kit = new();
    public void Dispose() => _kit.Dispose();

    private static readonly Vector3 _bin = new(0, 0, 10);

    /// <summary>
    /// The object is inactive while it is put together and activated last, so the zone, the dump
    /// target and the optional particles are in place before it goes live.
    /// </summary>
    private Dumpster Dumpster(bool withParticles = true)
    {
        var go = new GameObject("dumpster");
        go.SetActive(false);
        go.Transform.Position = _bin;
        // With the bin at z = 10 this puts the zone's centre at (0, 0.5, 8.5), 13.5 m from where
        // LoadedCarrier stands, so filling the stack can't trigger a dump.
        Detector.CreateZone("zone", go.Transform, new Vector3(0, 0.5f, -1.5f), new Vector3(2, 2, 1));
        var target = new GameObject("mouth");
        target.Transform.SetParent(go.Transform, false);
        target.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var d = go.AddComponent<Dumpster>();
        d.DumpTarget = target.Transform;
        if (withParticles)
        {
            var fx = new GameObject("splash").AddComponent<ParticleEffect>();
            fx.Looping = false;
            fx.Duration = 0.2f;
            // Stopped and cleared here, so IsPlaying turns true only through a landing.
            fx.Stop(clear: true);
            d.DumpParticles = fx;
        }
        go.SetActive(true);
        return d;
    }

    /// <summary>
    /// Pieces come from the pool, so the template can later tell how many are in use or waiting.
    /// The 20 frames (0.4 s) let them finish flying onto the stack before the carrier moves.
    /// </summary>
    private (ResourceStack Stack, TestFood Template) LoadedCarrier(int pieces)
    {
        var stack = _kit.Carrier(new Vector3(0, 0, -5));
        var template = ResourceTestKit.FoodTemplate(EType.Carrot);
        for (var i = 0; i < pieces; i++) stack.AddResourceToStack(ObjectPooler.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        _kit.Frames(20);
        return (stack, template);
    }

    private void WalkIn(Dumpster d, ResourceStack stack)
    {
        // The collider sits on the parent body and the stack is its child, so the body is what has
        // to move.
        stack.Transform.Parent!.Position = d.Trigger!.Transform.Position;
        _kit.Frames(10);
    }

    [Fact]
    public void StandingAtTheDumpsterThrowsTheWholeStackIntoIt()
    {
        var d = Dumpster();
        HapticsManager.Instance!.UseOnlyLightHapticOnAndroid = false;
        var (stack, template) = LoadedCarrier(3);
        _kit.DrainSounds();
        _kit.DrainHaptics();
        // A copy, because the dump empties Items and the pieces must still be checked afterwards.
        var pieces = stack.Items.ToList();

        WalkIn(d, stack);

        Assert.False(stack.Carrying);
        Assert.Equal(new[] { "whoosh" }, _kit.DrainSounds());
        Assert.All(pieces, p => Assert.True(p.IsFlying));
        // WalkIn ended after 0.2 s with the pieces still in the air; this wait covers the rest of
        // the flight and their return to the pool.
        _kit.Seconds(0.4f);

        Assert.All(pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(pieces, p => Assert.Equal(d.DumpTarget!.Position, p.Transform.Position));
        Assert.Equal(0, ObjectPooler.InUseCount(template.GameObject));
        Assert.Equal(3, ObjectPooler.WaitingCount(template.GameObject));
        // Three landings in one frame: one splash, one haptic.
        Assert.Equal(new[] { "HeavyImpact" }, _kit.DrainHaptics());
        Assert.Empty(_kit.DrainSounds());
    }

    [Fact]
    public void TheRanchBinTakesTheStackOnlyFromAPlayerWhoStopsAtIt()
    {
        var d = Hoofhaven.Content.Resources.ResourceCatalog.BuildDumpster(_bin);
        var (stack, _) = LoadedCarrier(2);
        var carrier = stack.Transform.Parent!;
        var zone = d.Trigger!.Transform.Position;

        // Across the zone at walking speed, one frame at a time.
        for (var x = zone.X - 3f; x <= zone.X + 3f; x += 4f / 60f)
        {
            carrier.Position = new Vector3(x, 0, zone.Z);
            _kit.Frames(1);
        }
        Assert.True(stack.Carrying);

        carrier.Position = new Vector3(zone.X, 0, zone.Z);
        // Standing still must outlast the zone's own time; the extra 0.2 s leaves room for the
        // trigger to notice the carrier and finish. The walk above crosses the zone too quickly to
        // get that far.
        _kit.Seconds(Hoofhaven.Content.Resources.ResourceCatalog.DumpsterZoneSeconds + 0.2f);
        Assert.False(stack.Carrying);
    }

    [Fact]
    public void ALandingSplashesOnlyWhenTheLastSplashIsOver()
    {
        var d = Dumpster();
        // Dumps one piece from a new carrier and counts the pulses that follow. The emptied
        // carrier is then moved far off so that it doesn't stay in the zone during the next round.
        int HapticsAfterDumping()
        {
            var (stack, _) = LoadedCarrier(1);
            _kit.DrainHaptics();
            WalkIn(d, stack);
            _kit.Seconds(0.4f);
            stack.Transform.Parent!.Position = new Vector3(0, 0, -30);
            return _kit.DrainHaptics().Count;
        }

        Assert.Equal(1, HapticsAfterDumping());
        Assert.True(d.DumpParticles!.IsPlaying);
        // The second piece lands while the first splash is still playing, so it gives neither a
        // new splash nor a pulse.
        Assert.Equal(0, HapticsAfterDumping());
        _kit.Seconds(3f);
        Assert.False(d.DumpParticles.IsPlaying);
        Assert.Equal(1, HapticsAfterDumping());
    }

    [Fact]
    public void EmptyStacksAndBodiesWithoutOneAreIgnored()
    {
        var d = Dumpster();
        var empty = _kit.Carrier(new Vector3(0, 0, -5));
        _kit.Frames(2);
        _kit.DrainSounds();
        WalkIn(d, empty);

        // Calls the handler directly with an object that has no stack, which must pass without an
        // exception.
        d.OnTriggerValid(new GameObject("stranger"));

        Assert.Empty(_kit.DrainSounds());
        Assert.Empty(_kit.DrainHaptics());
    }
}
