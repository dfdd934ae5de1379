namespace Burrow.Engine.Tests.Audio;

/// <summary>
/// A voice nobody hears takes its envelope's long slopes in runs; the runs must land on the very float, and stop on
/// the very sample, that the sample-by-sample slope reaches, or sounds would end on other frames unheard than heard.
/// </summary>
public sealed class EnvelopeStepTests
{
    private static (float value, int taken) OneByOne(float value, float step, float floor, int count)
    {
        int taken = 0;
        while (taken < count)
        {
            value -= step;
            taken++;
            if (value <= floor) break;
        }
        return (value, taken);
    }

    [Theory]
    [InlineData(1f, 1f / 2400f, 0f, 480)] // a 50 ms decay to silence
    [InlineData(1f, 0.8f / 4800f, 0.2f, 480)] // to a sustain level
    [InlineData(0.5f, 0.5f / 960f, 0f, 5000)] // a release, across many powers of two
    [InlineData(0.75f, 0.25f, 0f, 480)] // steps as large as the power of two
    [InlineData(1f, 1e-9f, 0f, 480)] // a step too small to move the value at all
    [InlineData(0.3f, 0.1f, 0.3f, 480)] // already at the floor
    [InlineData(2.5e-38f, 1e-40f, 0f, 480)] // down through the subnormals
    public void RunsOfStepsLandWhereOneStepAtATimeLands(float start, float step, float floor, int count)
    {
        var (want, wantTaken) = OneByOne(start, step, floor, count);
        float got = start;
        int taken = MathUtil.StepDown(ref got, step, floor, count);
        Assert.Equal(wantTaken, taken);
        Assert.Equal(BitConverter.SingleToInt32Bits(want), BitConverter.SingleToInt32Bits(got));
    }

    [Fact]
    public void RandomSlopesLandWhereOneStepAtATimeLands()
    {
        var rng = new Random(7);
        for (int n = 0; n < 20000; n++)
        {
            float start = (float)rng.NextDouble() * (rng.Next(4) == 0 ? 1e-3f : 1.2f);
            // Some steps exactly half a unit of the start's power of two: the rounding ties.
            float step = rng.Next(8) == 0
                ? MathF.ScaleB(1f, MathF.ILogB(start) - 24) * (1 + 2 * rng.Next(1, 8))
                : (float)Math.Pow(10, -1 - rng.NextDouble() * 6);
            float floor = rng.Next(3) == 0 ? 0f : (float)rng.NextDouble() * start;
            int count = rng.Next(1, 3000);
            var (want, wantTaken) = OneByOne(start, step, floor, count);
            float got = start;
            int taken = MathUtil.StepDown(ref got, step, floor, count);
            Assert.True(wantTaken == taken && BitConverter.SingleToInt32Bits(want) == BitConverter.SingleToInt32Bits(got),
                $"start {start:R} step {step:R} floor {floor:R} count {count}: want {want:R} after {wantTaken}, got {got:R} after {taken}");
        }
    }
}
