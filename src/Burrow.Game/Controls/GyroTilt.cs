namespace Burrow.Game.Controls;

/// <summary>
/// The gyroscope tilt of one axis, written once for the camera and the game-over screen: the rotation rate turns the
/// angle, a constant pull brings it back toward 0, a strong pull brings it back inside its threshold, and it never
/// passes its hard limit. Time is unscaled and capped at the longest frame, and each pull is capped at the whole way,
/// so a long frame can only settle the tilt, never throw it past its bound.
/// </summary>
public static class GyroTilt
{
    /// <summary>
    /// The angle (degrees) after <paramref name="dt"/> seconds of turning at <paramref name="rate"/> (radians a second,
    /// already signed for this axis). Pull strengths are inverse (a larger number pulls more slowly, per 1/60 s);
    /// one not above 0 pulls all the way at once.
    /// </summary>
    public static float Step(float angle, float rate, float dt, float multiplier, float nullNumber,
        float threshold, float nullNumberOverThreshold, float max)
    {
        dt = Math.Clamp(dt, 0f, Time.maximumDeltaTime);
        angle += dt * rate * MathUtil.Rad2Deg * multiplier;
        float q = dt * 60f;
        angle -= angle * Pull(q, nullNumber);
        float k = Pull(q, nullNumberOverThreshold);
        if (angle > threshold) angle += (threshold - angle) * k;
        else if (angle < -threshold) angle += (-threshold - angle) * k;
        max = MathF.Abs(max);
        return Math.Clamp(angle, -max, max);
    }

    /// <summary>The share of the way a pull of inverse strength <paramref name="divisor"/> covers in <paramref name="q"/> sixtieths of a second.</summary>
    public static float Pull(float q, float divisor) => divisor > 0f ? MathUtil.Clamp01(q / divisor) : 1f;
}
