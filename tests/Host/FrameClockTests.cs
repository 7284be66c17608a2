using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host;


namespace Hoofhaven.Tests.Host;

public sealed class FrameClockTests
{
    [Theory]
    // frame seconds, frames, expected total steps
    [InlineData(1 / 60.0, 600, 600)]          // steady 60 fps: one step a frame
    [InlineData(1 / 60.0 + 0.0015, 600, 600)] // timer jitter near 60 fps still one step a frame
    [InlineData(1 / 60.0 - 0.0015, 600, 600)]
    [InlineData(1 / 30.0, 300, 600)]          // 30 fps: two steps a frame, same game time
    [InlineData(1 / 120.0, 1200, 600)]        // 120 fps: a step every other frame
    [InlineData(1 / 45.0, 450, 600)]
    public void SpendsRealTimeInWholeStepsWithoutDrift(double frame, int frames, int expectedSteps)
    {
        var clock = new FrameClock();
        var total = 0;
        for (var i = 0; i < frames; i++)
        {
            var steps = clock.StepsFor(frame);
            Assert.InRange(steps, 0, FrameClock.MaxStepsPerFrame);
            total += steps;
        }
        Assert.InRange(total, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void AStallRunsAFewStepsAndDropsTheRest()
    {
        var clock = new FrameClock();
        Assert.Equal(FrameClock.MaxStepsPerFrame, clock.StepsFor(2.0));
        Assert.Equal(1, clock.StepsFor(1 / 60.0));
        Assert.Equal(0, clock.StepsFor(-1));
        Assert.Equal(0, clock.StepsFor(double.NaN));
    }

    [Fact]
    public void FixedModeIsOneStepAFrameWhateverTheClockSays()
    {
        var clock = new FrameClock { Fixed = true };
        foreach (var dt in new[] { 0.0, 0.001, 1 / 60.0, 0.5, 3.0 }) Assert.Equal(1, clock.StepsFor(dt));
    }
}
