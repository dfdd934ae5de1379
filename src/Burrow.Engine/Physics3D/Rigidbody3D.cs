namespace Burrow.Engine;

/// <summary>
/// A rigid box in the small 3D world: moved by gravity, springs and contacts while dynamic, left where code puts it
/// while kinematic. Its shape is the <see cref="BoxCollider3D"/> on its object; its pose is the object's transform.
/// </summary>
public sealed class Rigidbody3D : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    [SceneField] private bool _isKinematic;
    /// <summary>Linear damping per second.</summary>
    public float drag = 0.1f;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.5f;
    public Vector3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;

    /// <summary>A kinematic body keeps still under forces; switching it on stops the body.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (value) velocity = angularVelocity = Vector3.Zero;
        }
    }

    internal BoxCollider3D? box;

    protected internal override void OnEnable()
    {
        box = GetComponent<BoxCollider3D>();
        PhysicsWorld3D.Require().Add(this);
    }

    protected internal override void OnDisable() => PhysicsWorld3D.current?.Remove(this);

    /// <summary>The body's centre in world space (its collider's centre, else its position).</summary>
    public Vector3 worldCenterOfMass => box != null ? box!.worldCenter : transform.position;

    /// <summary>A scalar inertia of the box about its centre (a cube's, from the largest side).</summary>
    internal float Inertia()
    {
        float s = box != null ? box!.worldHalfExtents.Length() * 2f / MathF.Sqrt(3f) : 1f;
        return MathF.Max(1e-4f, mass * s * s / 6f);
    }

    /// <summary>Pushes the body at a world point (an impulse: mass times velocity change).</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 point)
    {
        if (_isKinematic || mass <= 0f) return;
        velocity += impulse / mass;
        angularVelocity += Vector3.Cross(point - worldCenterOfMass, impulse) / Inertia();
    }

    /// <summary>The velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 point) => velocity + Vector3.Cross(angularVelocity, point - worldCenterOfMass);
}
