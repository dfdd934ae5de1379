namespace Burrow.Game.Controls;

/// <summary>
/// The device gyroscope with a dead zone on the rotation rate. A desktop has none: its readings stay zero and the
/// camera neither tilts nor zooms.
/// </summary>
public sealed class GyroscopeHandler : Component
{
    public float gyroscopeUpdateInterval = 0.05f;
    public float treshold = 0.03f;

    protected override void OnCreate()
    {
        if (gyroscopeUpdateInterval < float.Epsilon) Log.Error("gyroscopeUpdateInterval must be larger than 0", this);
    }

    protected override void OnFirstFrame()
    {
        DeviceInput.gyro.enabled = true;
        if (gyroscopeUpdateInterval >= float.Epsilon) DeviceInput.gyro.updateInterval = gyroscopeUpdateInterval;
    }

    /// <summary>Rotation rate in radians per second; an axis at or under <see cref="treshold"/> reads 0.</summary>
    public Vector3 GetRotationRate() => GetRotationRateTreshold();

    public Vector3 GetRotationRateTreshold()
    {
        var r = DeviceInput.gyro.rotationRate;
        return new Vector3(MathF.Abs(r.X) > treshold ? r.X : 0f, MathF.Abs(r.Y) > treshold ? r.Y : 0f, MathF.Abs(r.Z) > treshold ? r.Z : 0f);
    }

    public Vector3 GetUserAcceleration() => DeviceInput.gyro.userAcceleration;
}
