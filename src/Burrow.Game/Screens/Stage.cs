namespace Burrow.Game.Screens;

/// <summary>Fits the title stage's floor and side walls to its orthographic camera, seen at the camera's tilt.</summary>
public sealed class Stage : Component
{
    public float sinAlpha = 0.57357645f;
    public float stageHeight;
    public Engine.Camera? cam;
    public Transform? floor;
    public Transform? sideBox;

    protected override void OnFrame()
    {
        if (cam == null) return;
        float h = 2f * cam!.orthographicSize, a = cam.aspect;
        if (floor != null) floor!.localScale = new Vector3(h * a, stageHeight, h / sinAlpha) * 0.1f;
        if (sideBox != null) sideBox!.localScale = new Vector3(h * a * 0.1f, h * 0.1f, sideBox.localScale.Z);
    }
}
