using Burrow.Game.Controls;

namespace Burrow.Game.Tests.Controls;

public sealed class GyroTiltTests : GameTest
{
    [Theory]
    // angle, rate, dt, nullNumber, threshold, overThreshold, max, expected range
    [InlineData(24f, 0f, 10f, 150f, 20f, 2f, 25f, 0f, 20f)]        // a long frame pulls back to the bound, never past it
    [InlineData(0f, 100f, 0.1f, 150f, 20f, 6.5f, 25f, 24.99f, 25f)] // a fast turn stops at the hard limit
    [InlineData(0f, -100f, 0.1f, 150f, 20f, 6.5f, -25f, -25f, -24.99f)] // a negative limit holds both ways
    [InlineData(10f, 0f, 0.02f, 0f, 20f, 6.5f, 25f, 0f, 0f)]       // a pull of 0 settles at once
    [InlineData(10f, 0f, 0f, 0f, 20f, 0f, 25f, 0f, 0f)]            // and never gives a NaN, even with no time
    public void TheTiltSettlesWithinItsBounds(float angle, float rate, float dt, float nullNumber, float threshold,
        float overThreshold, float max, float low, float high)
    {
        float a = GyroTilt.Step(angle, rate, dt, 1f, nullNumber, threshold, overThreshold, max);
        Assert.InRange(a, low, high);
    }
}
