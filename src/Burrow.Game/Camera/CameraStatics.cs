namespace Burrow.Game.Camera;

/// <summary>The camera's process-lifetime statics, back at their start values.</summary>
internal static class CameraStatics
{
    public static void ResetStatics()
    {
        CameraMovement.ResetStatics();
        PlayerCameraTarget.ResetStatics();
        CameraLineContainerScript.ResetStatics();
        CameraLineTrigger.ResetStatics();
        cameraTargetAfterWormDeathScript.ResetStatics();
        GameOverCameraPosition.ResetStatics();
    }
}
