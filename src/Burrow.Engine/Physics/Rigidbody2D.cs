using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Burrow.Engine;

public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}

public enum CollisionDetectionMode2D
{
    /// <summary>Contacts found at step positions only (a small, very fast body can pass through a thin one).</summary>
    Discrete,
    /// <summary>Sweeps the body between steps so it cannot pass through anything.</summary>
    Continuous,
}

public enum ForceMode2D
{
    /// <summary>A force, applied over the next physics step (mass × acceleration).</summary>
    Force,
    /// <summary>A change of momentum, applied at once.</summary>
    Impulse,
}

/// <summary>
/// A 2D rigid body. The colliders of its object and of its descendants (down to the next body) move with it.
/// Angles are degrees, counter-clockwise. Writing the object's transform teleports the body; after each physics step
/// the body writes its pose back to the transform (x, y and the rotation about z; z is kept).
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _simulated = true;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private CollisionDetectionMode2D _collisionDetection;

    internal Body? body;
    /// <summary>A body made with the scene's load for a component that is off then; its first switch-on uses it.</summary>
    internal Body? spareBody;
    internal PhysicsWorld? world;
    internal readonly List<Collider2D> colliders = [];
    /// <summary>The transform's change count the body last matched (a different count means a teleport).</summary>
    internal int syncedChange = -1;
    internal bool hasMoveTarget;
    internal Vector2 moveTarget;
    internal bool hasRotateTarget;
    internal float rotateTarget;
    internal AVector2 savedVelocity;
    internal float savedAngularVelocity;
    internal float writtenAngle;
    internal AVector2 writtenPosition;

    [SceneField]
    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (body is not null)
            {
                PullState();
                body.BodyType = ToAether(value);
                world!.RenewFixtures(this);
                world.ApplyMass(this);
                PushState();
            }
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders leave the simulation (no contacts, triggers or query hits) and keep their state.</summary>
    [SceneField]
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (body is not null)
            {
                if (!value) PullState();
                if (value) world!.SyncBodyPose(this, force: true);
                body.Enabled = value;
                if (value)
                {
                    world!.RenewFixtures(this);
                    PushState();
                }
            }
        }
    }

    public Vector2 velocity
    {
        get => body is not null && _simulated ? AetherMath.ToNumerics(body.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (body is not null && _simulated && _bodyType != RigidbodyType2D.Static)
            {
                body.LinearVelocity = AetherMath.ToAether(value);
                if (value != Vector2.Zero) body.Awake = true;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body is not null && _simulated ? body.AngularVelocity * MathUtil.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body is not null && _simulated && _bodyType != RigidbodyType2D.Static)
            {
                body.AngularVelocity = value * MathUtil.Deg2Rad;
                if (value != 0f) body.Awake = true;
            }
        }
    }

    /// <summary>Multiplies the project's gravity for this body; 0 makes it float.</summary>
    [SceneField]
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            if (_gravityScale == value) return;
            _gravityScale = value;
            if (body is not null)
            {
                body.IgnoreGravity = value != 1f;
                body.Awake = true;
            }
        }
    }

    [SceneField]
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "a body's mass must be a positive finite number");
            _mass = value;
            if (body is not null) world!.ApplyMass(this);
        }
    }

    /// <summary>Linear damping: the velocity loses this share per second, roughly.</summary>
    [SceneField]
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (body is not null) body.LinearDamping = _drag;
        }
    }

    [SceneField]
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (body is not null) body.AngularDamping = _angularDrag;
        }
    }

    [SceneField]
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (body is not null)
            {
                body.FixedRotation = value;
                world!.ApplyMass(this);
            }
        }
    }

    [SceneField]
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (body is not null) ApplyDetection();
        }
    }

    private void ApplyDetection()
    {
        bool sweep = _collisionDetection == CollisionDetectionMode2D.Continuous;
        body!.IgnoreCCD = !sweep;
        body.IsBullet = sweep;
    }

    /// <summary>The body's position in the world (the transform's x and y between steps).</summary>
    public Vector2 position
    {
        get
        {
            if (body is not null)
            {
                if (transform.changeCount != syncedChange) world!.SyncBodyPose(this, force: false);
                return AetherMath.ToNumerics(body.Position);
            }
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var t = transform;
            var p = t.position;
            t.position = new Vector3(value.X, value.Y, p.Z);
            if (body is not null) world!.SyncBodyPose(this, force: true);
        }
    }

    /// <summary>The body's angle in degrees, counter-clockwise.</summary>
    public float rotation
    {
        get
        {
            if (body is not null)
            {
                if (transform.changeCount != syncedChange) world!.SyncBodyPose(this, force: false);
                return body.Rotation * MathUtil.Rad2Deg;
            }
            return PhysicsWorld.AngleOf(transform) * MathUtil.Rad2Deg;
        }
        set
        {
            PhysicsWorld.SetAngle(transform, value * MathUtil.Deg2Rad);
            if (body is not null) world!.SyncBodyPose(this, force: true);
        }
    }

    /// <summary>Centre of mass in world coordinates.</summary>
    public Vector2 worldCenterOfMass => body is not null ? AetherMath.ToNumerics(body.WorldCenter) : position;

    /// <summary>Adds a force (over the next step) or an impulse (at once) at the centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || !_simulated || _bodyType != RigidbodyType2D.Dynamic) return;
        var f = AetherMath.ToAether(force);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f);
        else body.ApplyForce(ref f);
    }

    /// <summary>Adds a force or impulse at a world point (it also turns the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || !_simulated || _bodyType != RigidbodyType2D.Dynamic) return;
        var f = AetherMath.ToAether(force);
        var p = AetherMath.ToAether(point);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f, ref p);
        else body.ApplyForce(ref f, ref p);
    }

    /// <summary>Adds a torque (degrees are not involved: newton-metres) or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || !_simulated || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next physics step, sweeping it through the world
    /// (contacts push what is in the way); its own velocity is kept.</summary>
    public void MovePosition(Vector2 target)
    {
        hasMoveTarget = true;
        moveTarget = target;
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next physics step.</summary>
    public void MoveRotation(float angle)
    {
        hasRotateTarget = true;
        rotateTarget = angle;
    }

    public void WakeUp()
    {
        if (body is not null && _simulated) body.Awake = true;
    }

    public void Sleep()
    {
        if (body is not null && _simulated) body.Awake = false;
    }

    public bool IsAwake() => body is not null && _simulated && body.Awake;

    public bool IsSleeping() => !IsAwake();

    /// <summary>True when one of this body's colliders touches <paramref name="other"/> (contact or trigger overlap, as of the last step).</summary>
    public bool IsTouching(Collider2D other)
    {
        if (world is null) return false;
        for (int i = 0; i < colliders.Count; i++)
            if (world.IsTouching(colliders[i], other)) return true;
        return false;
    }

    /// <summary>True when one of this body's colliders touches a collider on one of the layers of <paramref name="layerMask"/>.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers)
    {
        if (world is null) return false;
        for (int i = 0; i < colliders.Count; i++)
            if (world.IsTouchingLayers(colliders[i], layerMask)) return true;
        return false;
    }

    public int attachedColliderCount => colliders.Count;

    protected internal override void OnEnable() => PhysicsWorld.Require().BodyOn(this);

    protected internal override void OnDisable() => world?.BodyOff(this);

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Copies the simulated state into the fields (before the body leaves the simulation or changes type).</summary>
    private void PullState()
    {
        if (body is null || !_simulated) return;
        _velocity = AetherMath.ToNumerics(body.LinearVelocity);
        _angularVelocity = body.AngularVelocity * MathUtil.Rad2Deg;
    }

    internal void PullStateForRemoval() => PullState();

    /// <summary>Hands the fields to the simulated body.</summary>
    internal void PushState()
    {
        if (body is null || !_simulated) return;
        if (_bodyType == RigidbodyType2D.Static)
        {
            body.LinearVelocity = default;
            body.AngularVelocity = 0f;
            return;
        }
        body.LinearVelocity = AetherMath.ToAether(_velocity);
        body.AngularVelocity = _angularVelocity * MathUtil.Deg2Rad;
    }

    internal void ConfigureNewBody()
    {
        var b = body!;
        b.LinearDamping = _drag;
        b.AngularDamping = _angularDrag;
        b.FixedRotation = _freezeRotation;
        b.IgnoreGravity = _gravityScale != 1f;
        b.SleepingAllowed = true;
        ApplyDetection();
        b.Tag = this;
    }
}
