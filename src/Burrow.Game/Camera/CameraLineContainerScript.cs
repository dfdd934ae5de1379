namespace Burrow.Game.Camera;

/// <summary>
/// The parent of every camera-line node, grouped by tag at any depth. It must sit at the origin, and so must its
/// direct children, so that node positions are world positions as the designer drew them.
/// </summary>
public sealed class CameraLineContainerScript : Component
{
    public static CameraLineContainerScript? instance => SceneSingleton<CameraLineContainerScript>.instance;

    protected override void OnCreate()
    {
        if (!SceneSingleton<CameraLineContainerScript>.Claim(this)) return;
        AppControl.onLoadScene += OnLoadScene;
    }

    private void OnLoadScene(object? sender, EventArgs e)
    {
        SceneSingleton<CameraLineContainerScript>.Release(this);
    }

    protected override void OnDestroyed() => SceneSingleton<CameraLineContainerScript>.Release(this);

    protected override void OnFirstFrame()
    {
        if (!AtOrigin(transform.position)) Log.Error("invalid position", this);
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!AtOrigin(child.position))
                Log.Error("invalid position(" + AppControl.GetObjectPath(child.gameObject) + ")", child.gameObject);
        }
    }

    private static bool AtOrigin(Vector3 p)
    {
        const float limit = 2f * float.Epsilon;
        return MathF.Abs(p.X) <= limit && MathF.Abs(p.Y) <= limit && MathF.Abs(p.Z) <= limit;
    }
}
