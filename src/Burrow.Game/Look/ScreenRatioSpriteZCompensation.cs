using Burrow.Game.Camera;

namespace Burrow.Game.Look;

/// <summary>Pushes a background object in depth once, so that it keeps its framing on screens narrower than the reference.</summary>
public sealed class ScreenRatioSpriteZCompensation : Component
{
    public float plusZ;

    protected override void OnFirstFrame()
    {
        var cm = CameraMovement.instance;
        if (!Missing.Check(cm, "CameraMovement")) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + (cm!.HorizontalCameraZoom() - 1f) * plusZ);
    }
}
