namespace Burrow.Engine;

/// <summary>
/// A contact between two colliders, as seen from one of them. The engine fills one per side of each touching pair and
/// reuses it for that pair's later calls (no garbage per step): read it in the callback and copy what you keep.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _points = new ContactPoint2D[PhysicsWorld.MaxPairPoints];
    private readonly ContactPointList _list;

    internal Collision2D() => _list = new ContactPointList(this);

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>This object's collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>The other collider's body (null for a static collider).</summary>
    public Rigidbody2D? rigidbody { get; internal set; }
    /// <summary>This collider's body (null for a static collider).</summary>
    public Rigidbody2D? otherRigidbody { get; internal set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>
    /// This body's velocity minus the other's: a box falling onto the ground sees (0, -impact speed). For the first call
    /// of a contact it is taken before the solver ran in that step (the impact); later, after each step.
    /// </summary>
    public Vector2 relativeVelocity { get; internal set; }
    /// <summary>The other body's velocity, taken with <see cref="relativeVelocity"/> (zero for a static collider).</summary>
    public Vector2 rigidbodyVelocity { get; internal set; }
    /// <summary>Contact points (at most four; none for an ending contact).</summary>
    public int contactCount { get; internal set; }
    public IReadOnlyList<ContactPoint2D> contacts => _list;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    internal void SetPoint(int i, ContactPoint2D p) => _points[i] = p;

    private sealed class ContactPointList(Collision2D owner) : IReadOnlyList<ContactPoint2D>
    {
        public ContactPoint2D this[int index] => owner.GetContact(index);
        public int Count => owner.contactCount;

        public IEnumerator<ContactPoint2D> GetEnumerator()
        {
            for (int i = 0; i < owner.contactCount; i++) yield return owner._points[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>One contact point: where, and the normal pointing from the other collider toward this one. The separation is not measured (0).</summary>
public readonly record struct ContactPoint2D(Vector2 point, Vector2 normal, float separation);
