namespace Burrow.Game.Camera;

/// <summary>The camera's singleton: follows one <see cref="CameraTarget"/> at a time.</summary>
public sealed class CameraMovement : Component
{
    public static CameraMovement? instance { get; private set; }

    public CameraTarget? target;
    public Transform? cachedTransform;

    protected override void OnCreate()
    {
        instance = this;
        cachedTransform = transform;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
