namespace Burrow.Game.Core;

/// <summary>Places the object at another one's position plus an offset every frame.</summary>
public sealed class JumpToTarget : Component
{
    public Transform? target;
    public Vector3 offset;

    protected override void OnFrame()
    {
        if (target == null) return;
        transform.position = target!.position + offset;
    }
}
