namespace Burrow.Game.Look;

/// <summary>Obsolete: old scene data still carries it; it only reports that it should not be there.</summary>
public sealed class MovingPlatform : Component
{
    public Vector2 velocity
    {
        get
        {
            var body = GetComponent<Rigidbody2D>();
            return body != null ? body!.velocity : Vector2.Zero;
        }
    }

    protected override void OnFirstFrame()
    {
        if (GetComponent<Rigidbody2D>() == null)
            throw new InvalidOperationException("MovingPlatform: the object has no rigid body");
        if (!tag.Contains("_moving", StringComparison.Ordinal))
            throw new InvalidOperationException("MovingPlatform: the object's tag does not contain \"_moving\"");
        Log.Error("what is this script?", this);
    }
}
