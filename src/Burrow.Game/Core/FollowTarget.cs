namespace Burrow.Game.Core;

/// <summary>Keeps the object at another one's position plus an offset, optionally easing in by a share per frame.</summary>
public sealed class FollowTarget : Component
{
    public Transform? target;
    public Vector3 offset;
    /// <summary>1 or less follows at once; above 1 the object closes 1/inertia of the gap each frame.</summary>
    public float inertia;

    protected override void OnCreate()
    {
        if (inertia < 0f) Log.Error("inertia is smaller than 0", this);
        else if (inertia > 0f && inertia < 1f) Log.Error("inertia is between 0 and 1", this);
        if (target == null) Log.Error("target is null", this);
    }

    protected override void OnFrame()
    {
        if (target == null) return;
        var goal = target!.position + offset;
        if (inertia <= 1f)
        {
            transform.position = goal;
            return;
        }
        // A fixed share of the gap each frame, on purpose not scaled by the frame time.
        var p = transform.position;
        transform.position = p + (goal - p) / inertia;
    }
}
