using Burrow.Game.Camera;

namespace Burrow.Game.Look;

/// <summary>A background object that turns about its own z by exactly the change of the camera's terrain roll since its first frame.</summary>
public sealed class backgroundCameraTerrainRotate : Component
{
    public float rot, last_rot, startRot;

    protected override void OnFirstFrame() => last_rot = rot = startRot + CameraMovement.GetCameraTerrainRotate();

    protected override void OnFrame()
    {
        rot = startRot + CameraMovement.GetCameraTerrainRotate();
        float delta = rot - last_rot;
        if (delta != 0f) transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, delta * MathF.PI / 180f);
        last_rot = rot;
    }
}
