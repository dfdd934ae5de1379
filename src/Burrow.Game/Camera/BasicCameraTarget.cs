namespace Burrow.Game.Camera;

/// <summary>The plainest target: look at this object from a fixed distance.</summary>
public class BasicCameraTarget : CameraTarget
{
    public float cameraDistance = 15f;
    public Transform? cachedTransform;

    protected override void OnCreate() => cachedTransform = transform;

    public override float GetCameraDistance() => cameraDistance;

    public override Vector3 GetLookAtPosition() => (cachedTransform != null ? cachedTransform! : transform).position;
}
