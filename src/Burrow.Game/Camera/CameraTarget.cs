namespace Burrow.Game.Camera;

/// <summary>What the camera follows: where to look and from how far away.</summary>
public abstract class CameraTarget : Component
{
    public abstract float GetCameraDistance();

    public abstract Vector3 GetLookAtPosition();
}
