namespace Burrow.Game.Core.Worm;

/// <summary>Grows the worm's drawing as the camera pulls back past <see cref="minimumDistance"/>, up to <see cref="maximumZoom"/>.</summary>
public sealed class WormScale : Component
{
    public float minimumDistance = 15f;
    public float zoomRatio = 0.06f;
    public float maximumZoom = 1.5f;
    public Transform? mainCamera;
    public float prevZoom = 1f;

    protected override void OnFrame()
    {
        if (mainCamera == null)
        {
            var cam = Engine.Camera.main;
            if (cam == null) return;
            mainCamera = cam!.transform;
        }
        float zoom = Zoom(mainCamera!.position.Z);
        if (zoom != prevZoom) transform.localScale = new Vector3(zoom, zoom, 1f);
        prevZoom = zoom;
    }

    /// <summary>The drawing's scale with the camera at world depth <paramref name="z"/>.</summary>
    public float Zoom(float z)
    {
        float zoom = z < -minimumDistance ? 1f - (z + minimumDistance) * zoomRatio : 1f;
        return MathF.Min(zoom, maximumZoom);
    }
}
