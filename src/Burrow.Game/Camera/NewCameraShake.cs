namespace Burrow.Game.CameraRig;

/// <summary>Numbered camera shake presets; <see cref="Shake"/> plays one through the camera's shake controller.</summary>
public sealed class NewCameraShake : Component
{
    /// <summary>The last preset asked for (the shake controller plays it once it is built).</summary>
    public int lastShake = -1;

    public void Shake(int index) => lastShake = index;
}
