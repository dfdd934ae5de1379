namespace Burrow.Engine;

/// <summary>What a ray cast hit; the default value (no collider) means nothing was hit and tests false.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, Vector2 normal, float distance, float fraction)
{
    public Rigidbody2D? rigidbody => collider is not null ? collider.attachedRigidbody : null;
    public Transform? transform => collider is not null ? collider.transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null && !hit.collider.isDestroyed;
}
