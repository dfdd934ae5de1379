namespace Burrow.Engine;

/// <summary>A contact between two colliders, as seen from one of them. Copied out of the physics step, safe to keep.</summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; init; } = null!;
    /// <summary>This object's collider.</summary>
    public Collider2D otherCollider { get; init; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector2 relativeVelocity { get; init; }
    public IReadOnlyList<ContactPoint2D> contacts { get; init; } = [];
}

public readonly record struct ContactPoint2D(Vector2 point, Vector2 normal, float separation);
