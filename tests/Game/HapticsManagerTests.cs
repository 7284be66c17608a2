/*
 * Checks which haptic requests become pulses, given a minimum delay, an on/off switch and a
 * light-only mode. Tests call the static HapticsManager, advance time by stepping the world, and
 * drain the queued commands to see what would be played. The world must exist before the manager
 * is called, so each test builds one first.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Settings;


namespace Hoofhaven.Tests.Game;

public sealed class HapticsManagerTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 1 });
    private readonly List<HapticCommand> _drained = new();

    public HapticsManagerTests() => _world.Step(0.5f);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Returns the same list each time and clears it first, so a result is valid only until the
    /// next call.
    /// </summary>
    private List<HapticCommand> Drain()
    {
        _drained.Clear();
        _world.Effects.DrainHaptics(_drained);
        return _drained;
    }

    /// <summary>
    /// Each row makes three requests. With gaps of 0.05 and 0.07 the middle one is dropped and the
    /// one at 0.12 s is felt; with 0.05 and 0.04 the last comes at 0.09 s and is dropped too. A gap
    /// of 0 takes no step, so all three share one moment.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.05f, 0.07f }, 2)]
    [InlineData(new[] { 0.05f, 0.04f }, 1)]
    [InlineData(new[] { 0.1f, 0.1f }, 3)]
    [InlineData(new[] { 0f, 0f }, 1)]
    public void PulsesCloserThanTheMinimumDelayAreDropped(float[] gaps, int felt)
    {
        HapticsManager.Haptic(HapticTypes.Success);
        foreach (var gap in gaps)
        {
            if (gap > 0f) _world.Step(gap);
            HapticsManager.Haptic(HapticTypes.Success);
        }
        Assert.Equal(felt, Drain().Count);
    }

    [Fact]
    public void TheFirstPulseIsFeltEvenAtTheVeryStart()
    {
        using var fresh = new World(new WorldOptions { Seed = 2 });
        // At 0.01 s the clock is still below the minimum delay, so a first pulse measured against
        // time zero would be lost.
        fresh.Step(0.01f);
        HapticsManager.Haptic(HapticTypes.Selection);
        Assert.Equal(1, fresh.Effects.Haptics.PulseCount);
    }

    [Fact]
    public void WithVibrationOffNoTypePulses()
    {
        HapticsManager.SetHapticsActive(false);
        foreach (var type in Enum.GetValues<HapticTypes>())
        {
            HapticsManager.Haptic(type);
            // Spaces the requests beyond the minimum delay, so only the switch can be what
            // silences them.
            _world.Step(0.2f);
        }
        Assert.Empty(Drain());

        HapticsManager.SetHapticsActive(true);
        HapticsManager.Haptic(HapticTypes.HeavyImpact);
        Assert.Single(Drain());
    }

    [Theory]
    [InlineData(true, HapticTypes.HeavyImpact, "LightImpact")]
    [InlineData(false, HapticTypes.HeavyImpact, "HeavyImpact")]
    [InlineData(false, HapticTypes.Selection, "Selection")]
    [InlineData(true, HapticTypes.None, null)]
    [InlineData(false, HapticTypes.None, null)]
    public void LightOnlyPlaysEveryPulseAsALightImpactAndNonePlaysNothing(bool lightOnly, HapticTypes type, string? played)
    {
        HapticsManager.Instance!.UseOnlyLightHapticOnAndroid = lightOnly;
        HapticsManager.Haptic(type);
        var pulses = Drain();
        if (played == null)
        {
            Assert.Empty(pulses);
            // Nothing played, so the next pulse is not held back.
            HapticsManager.Haptic(HapticTypes.Success);
            Assert.Single(Drain());
            return;
        }
        var p = Assert.Single(pulses);
        Assert.Equal(played, p.Name);
        Assert.InRange(p.Intensity, 0.01f, 1f);
    }

    [Fact]
    public void StopAllAsksTheHostToStop()
    {
        HapticsManager.StopAllHaptics(alsoRumble: true);
        Assert.Equal(HapticCommandKind.StopAll, Assert.Single(Drain()).Kind);
    }
}
