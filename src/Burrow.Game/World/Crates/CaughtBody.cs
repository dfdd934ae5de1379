namespace Burrow.Game.World.Crates;

/// <summary>What a crate zone catches: an object tagged "physics", by its body.</summary>
public static class CaughtBody
{
    /// <summary>The body of a "physics" object entering <paramref name="zone"/>; null otherwise (a missing body is logged).</summary>
    public static Rigidbody2D? Of(Collider2D other, Component zone)
    {
        var go = other.gameObject;
        if (!go.tag.Contains("physics", StringComparison.Ordinal)) return null;
        var rb = other.attachedRigidbody;
        if (rb == null) Log.Error("The caught object has no Rigidbody2D(" + AppControl.GetObjectPath(go) + ")", zone);
        return rb;
    }
}
