namespace Burrow.Game.Controls;

/// <summary>
/// A component tilted by the gyroscope (the camera, the game-over screen): the tuning both share, set in the scene data
/// by these names, and one step of both axes through <see cref="GyroTilt"/>.
/// </summary>
public abstract class GyroTiltedComponent : Component
{
    public float tiltMaxXAngle = 25f;
    public float tiltMaxYAngle = 25f;
    public float tiltXAngleTreshold = 20f;
    public float tiltYAngleTreshold = 20f;
    public float tiltXAngleNullNumber = 150f;
    public float tiltYAngleNullNumber = 150f;
    public float tiltXAngleNullNumberOverTreshold = 6.5f;
    public float tiltYAngleNullNumberOverTreshold = 6.5f;
    public float tiltXAngleMultiplier = 0.85f;
    public float tiltYAngleMultiplier = 0.85f;
    public float tiltMultiplier = 1f;

    /// <summary>Turns the two angles by the rotation rate (radians a second) over <paramref name="dt"/> seconds of unscaled time.</summary>
    protected void StepTilt(ref float xAngle, ref float yAngle, Vector3 rate, float dt)
    {
        float m = tiltMultiplier;
        xAngle = GyroTilt.Step(xAngle, -rate.Y, dt, tiltXAngleMultiplier * m, tiltXAngleNullNumber,
            tiltXAngleTreshold * m, tiltXAngleNullNumberOverTreshold, tiltMaxXAngle * m);
        yAngle = GyroTilt.Step(yAngle, rate.X, dt, tiltYAngleMultiplier * m, tiltYAngleNullNumber,
            tiltYAngleTreshold * m, tiltYAngleNullNumberOverTreshold, tiltMaxYAngle * m);
    }
}
