namespace Burrow.Game.Screens;

/// <summary>Keeps a camera-drawn canvas in the world plane z = 0 however far its camera stands.</summary>
public sealed class AutomaticCanvasPlaneDistance : Component
{
    public Canvas? canvas;
    private Transform? cameraTransform;

    protected override void OnFirstFrame()
    {
        if (canvas == null)
        {
            Log.Error("canvas is null", this);
            return;
        }
        var cam = canvas!.worldCamera;
        if (cam != null) cameraTransform = cam!.transform;
    }

    protected override void OnLateFrame()
    {
        if (canvas == null || cameraTransform == null) return;
        canvas!.planeDistance = -cameraTransform!.position.Z;
    }
}
