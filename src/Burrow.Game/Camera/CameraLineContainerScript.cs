namespace Burrow.Game.Camera;

/// <summary>
/// The parent of every camera-line node, grouped by tag at any depth. It must sit at the origin, and so must its
/// direct children, so that node positions are world positions as the designer drew them.
/// </summary>
public sealed class CameraLineContainerScript : Component
{
    public static CameraLineContainerScript? instance { get; private set; }

    protected override void OnCreate()
    {
        if (instance != null)
        {
            Log.Error("There is an another '" + name + "' script in the scene(" + AppControl.GetObjectPath(instance) + ")", this);
            return;
        }
        instance = this;
        AppControl.onLoadScene += OnLoadScene;
    }

    private void OnLoadScene(object? sender, EventArgs e)
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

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

    internal static void ResetStatics() => instance = null;
}
