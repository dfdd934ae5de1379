namespace Burrow.Game.Camera;

/// <summary>An animatable relay: an animation drives <see cref="wobblingMultiplier"/> and real changes reach the camera.</summary>
public sealed class SetCameraProperties : Component
{
    public float wobblingMultiplier = 1f;
    public float prevWobblingMultiplier;

    protected override void OnFirstFrame() => prevWobblingMultiplier = wobblingMultiplier;

    protected override void OnFrame()
    {
        // Tiny animation noise is not worth pushing; only a change above a thousandth reaches the camera.
        if (MathF.Abs(wobblingMultiplier - prevWobblingMultiplier) <= 0.001f) return;
        var cam = CameraMovement.instance;
        if (cam == null) return;
        cam!.wobblingMultiplier = wobblingMultiplier;
        prevWobblingMultiplier = wobblingMultiplier;
    }
}
