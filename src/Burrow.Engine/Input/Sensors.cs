/*
 * Holds sensor readings as plain values that a feeder sets and game code reads through
 * DeviceInput; the input poll leaves them alone, so each stays until set again or reset.
 */
namespace Burrow.Engine;

/// <summary>The gyroscope's readings; all zero (attitude: no rotation) on a device without one.</summary>
public sealed class Gyroscope
{
    public bool enabled { get; set; }
    public float updateInterval { get; set; } = 1f / 60f;
    /// <summary>
    /// Starts at identity because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion attitude { get; set; } = Quaternion.Identity;
    public Vector3 gravity { get; set; }
    public Vector3 rotationRate { get; set; }
    public Vector3 rotationRateUnbiased { get; set; }
    public Vector3 userAcceleration { get; set; }

    /// <summary>
    /// Restores the initial values in place, so references taken from DeviceInput.gyro stay valid;
    /// keep it in step with the initializers above.
    /// </summary>
    internal void Reset()
    {
        enabled = false;
        updateInterval = 1f / 60f;
        attitude = Quaternion.Identity;
        gravity = rotationRate = rotationRateUnbiased = userAcceleration = Vector3.Zero;
    }
}

/// <summary>The compass's readings; all zero without one.</summary>
public sealed class Compass
{
    public bool enabled { get; set; }
    public Vector3 rawVector { get; set; }
    public float magneticHeading { get; set; }
    public float trueHeading { get; set; }
    public float headingAccuracy { get; set; }
    public double timestamp { get; set; }

    internal void Reset()
    {
        enabled = false;
        rawVector = Vector3.Zero;
        magneticHeading = trueHeading = headingAccuracy = 0f;
        timestamp = 0;
    }
}
