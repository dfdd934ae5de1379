namespace Burrow.Game.Camera;

/// <summary>
/// Something the camera can follow: where to look and from how far away. The camera also rolls with the target
/// object's own rotation about the view axis.
/// </summary>
public abstract class CameraTarget : Component
{
    /// <summary>How far the camera stands from the look-at point, before the aspect and zoom corrections.</summary>
    public abstract float GetCameraDistance();

    /// <summary>The world point to look at.</summary>
    public abstract Vector3 GetLookAtPosition();
}
