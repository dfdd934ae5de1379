namespace Burrow.Engine.Tests.Hosting;

/// <summary>The desktop host's frame pacing, on a stepped clock: frames never outrun the rate aimed at.</summary>
public sealed class FramePacerTests : IDisposable
{
    /// <summary>A clock that moves only when a frame works, the display holds a frame back, or the pacer waits.</summary>
    private sealed class SteppedClock : IFrameClock
    {
        public double now { get; set; }
        public double waited;

        public void Wait(double seconds)
        {
            waited += seconds;
            now += seconds;
        }
    }

    public FramePacerTests() => EngineSettings.Reset();

    public void Dispose() => EngineSettings.Reset();

    /// <summary>Frames per second over <paramref name="frames"/> frames of 1 ms work each, on a display that syncs or not.</summary>
    private static (double rate, double waited) Run(FramePacer pacer, SteppedClock clock, int frames, float displayRate)
    {
        double start = clock.now;
        for (int i = 0; i < frames; i++)
        {
            clock.now += 0.001;
            // A syncing display holds the swap until its next refresh.
            if (displayRate > 0f) clock.now = Math.Ceiling(clock.now * displayRate - 1e-9) / displayRate;
            pacer.FrameDone();
        }
        return (frames / (clock.now - start), clock.waited);
    }

    [Theory]
    // vertical sync asked for on a display that ignores it: paced to the refresh rate after the measurement
    [InlineData(1, 60, 0f, 60f)]
    // every second refresh
    [InlineData(2, 60, 0f, 30f)]
    [InlineData(2, 60, 60f, 30f)]
    // no vertical sync: the target rate
    [InlineData(0, 30, 0f, 30f)]
    [InlineData(0, 60, 0f, 60f)]
    public void FramesNeverRunFasterThanTheRateAimedAt(int vSync, int target, float displayRate, float expected)
    {
        EngineSettings.vSyncCount = vSync;
        EngineSettings.targetFrameRate = target;
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock) { refreshRate = 60f };
        Run(pacer, clock, FramePacer.MeasureFrames * 2, displayRate);
        var (rate, _) = Run(pacer, clock, 600, displayRate);
        Assert.InRange(rate, expected * 0.97, expected * 1.001);
        Assert.True(pacer.pacingItself);
    }

    [Fact]
    public void ADisplayThatSyncsIsLeftToPaceAndAnUnlimitedTargetRunsFree()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock) { refreshRate = 60f };
        var (rate, waited) = Run(pacer, clock, 600, 60f);
        Assert.InRange(rate, 59.5, 60.5);
        Assert.Equal(0.0, waited);
        Assert.False(pacer.pacingItself);

        EngineSettings.vSyncCount = 0;
        EngineSettings.targetFrameRate = EngineSettings.UnlimitedFrameRate;
        (rate, waited) = Run(pacer, clock, 100, 0f);
        Assert.Equal(0.0, waited);
        Assert.InRange(rate, 999.0, 1001.0);

        // A long stall is not made up for by a burst of frames afterwards.
        EngineSettings.targetFrameRate = 60;
        Run(pacer, clock, 10, 0f);
        clock.now += 2.0;
        var (after, _) = Run(pacer, clock, 60, 0f);
        Assert.InRange(after, 55.0, 61.5);
    }
}
