using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Burrow.Engine;

/// <summary>
/// Asked during the physics step, before the solver, for each touching pair that involves a collider with a handler:
/// return false to ignore the contact for this step (one-way platforms). <paramref name="normal"/> points from
/// <paramref name="other"/> toward <paramref name="collider"/>. It runs inside the world step: read only, change nothing.
/// </summary>
public delegate bool PreSolveHandler(Collider2D collider, Collider2D other, Vector2 normal);

/// <summary>
/// Base of the 2D colliders. A collider belongs to the body on its own object, else to the nearest ancestor's body,
/// else to a static body made for its object. Shapes follow the object's scale; the collider's offset is in its
/// object's local coordinates.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;

    // Owned by the physics world.
    internal int id;
    internal PhysicsWorld? world;
    internal bool inWorld;
    internal Rigidbody2D? owner;
    internal Rigidbody2D? lastOwner;
    internal StaticBody? staticBody;
    internal Body? aetherBody;
    internal readonly List<Fixture> fixtures = [];
    /// <summary>The segments of a chain shape, made once per build for overlap tests.</summary>
    internal EdgeShape[]? chainEdges;
    internal int builtLayer = -1;
    internal int poseChange = -1;
    internal Matrix4x4 builtPose;
    // Counts changes of the shape's data; the fixtures of a build remember the count they were made at.
    internal int shapeVersion, builtVersion = -1;
    // The last build's fixtures while the collider is out of the world: switched on again (a pool, a change of body
    // type) with the same shape at the same pose in its body, it takes them back rather than making new ones.
    internal readonly List<Fixture> spareFixtures = [];
    internal EdgeShape[]? spareChainEdges;
    internal Matrix4x4 sparePose;
    internal int spareVersion = -1;
    internal StaticBody? spareStatic;

    /// <summary>A trigger reports entry and exit and never pushes anything.</summary>
    [SceneField]
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Shape offset in the object's local coordinates.</summary>
    [SceneField]
    public Vector2 offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    [SceneField]
    public float friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Friction = _friction;
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    [SceneField]
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Restitution = _bounciness;
        }
    }

    /// <summary>Optional contact filter asked before each solve (see <see cref="PreSolveHandler"/>).</summary>
    public PreSolveHandler? preSolve { get; set; }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (inWorld) return owner;
            for (var t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody2D>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space box around the shape in x and y (z: the object's, with no depth); an empty box at the
    /// object's position while the collider is not in the simulation.</summary>
    public Bounds bounds
    {
        get
        {
            var z = transform.position.Z;
            GetBounds(out var min, out var max);
            return Bounds.MinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    /// <summary>World-space corners of the box around the shape; false (both at the object's position) while the
    /// collider is not in the simulation.</summary>
    public bool GetBounds(out Vector2 min, out Vector2 max)
    {
        if (world is not null && inWorld && world.BoundsOf(this, out min, out max)) return true;
        var p = transform.position;
        min = max = new Vector2(p.X, p.Y);
        return false;
    }

    /// <summary>True when this collider touches <paramref name="other"/>: a contact or a trigger overlap, as of the last step.</summary>
    public bool IsTouching(Collider2D other) => world is not null && world.IsTouching(this, other);

    /// <summary>True when this collider touches a collider on one of the layers of <paramref name="layerMask"/>.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => world is not null && world.IsTouchingLayers(this, layerMask);

    /// <summary>True when the world point lies inside this collider's shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!inWorld) return false;
        world!.Refresh(this);
        var p = AetherMath.ToAether(point);
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Rebuilds the shape after a change of its data (size, radius, points, offset...).</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        if (inWorld && world is not null) world.Rebuild(this);
    }

    /// <summary>
    /// Adds the shapes in body coordinates: <paramref name="toBody"/> maps the object's local coordinates (offset
    /// included by the caller's use of <see cref="offset"/>) into the body's frame, scale and skew included.
    /// </summary>
    internal virtual void CreateShapes(in Matrix4x4 toBody, List<Shape> shapes) { }

    internal static Vector2 Map(Vector2 local, in Matrix4x4 m) => Vector2.Transform(local, m);

    internal static float ScaleOf(in Matrix4x4 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    protected internal sealed override void OnEnable() => PhysicsWorld.Require().ColliderOn(this);

    protected internal sealed override void OnDisable() => world?.ColliderOff(this);
}
