namespace Burrow.Game.Camera;

/// <summary>A camera target at its own position, seen from a fixed distance.</summary>
public class BasicCameraTarget : CameraTarget
{
    public float cameraDistance = 10f;

    public override float GetCameraDistance() => cameraDistance;

    public override Vector3 GetLookAtPosition() => transform.position;
}
