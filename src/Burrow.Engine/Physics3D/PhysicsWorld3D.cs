/*
 * Moves the dynamic boxes of the 3D world once per physics step. Bodies and springs register
 * themselves when enabled, through Require, which creates the system on first use. Step lets the
 * springs change velocities first, then takes each body in turn through gravity, damping, movement
 * and Collide. Collide corrects velocity with impulses at the corners and position with a single
 * push, against boxes that have no body or a kinematic one.
 */
namespace Burrow.Engine;

/// <summary>
/// The small 3D world beside the 2D one: dynamic boxes under gravity and springs, resting on and bouncing off every
/// other box collider (static colliders, kinematic bodies), stepped with the physics step. Contacts are the moving
/// box's corners inside another box, pushed out along that box's nearest face.
/// </summary>
public sealed class PhysicsWorld3D : IEngineSystem
{
    public static Vector3 gravity = new(0f, -9.81f, 0f);
    public float restitution = 0.2f;
    public float friction = 0.5f;

    private readonly List<Rigidbody3D> _bodies = [];
    private readonly List<SpringJoint3D> _springs = [];

    public static PhysicsWorld3D? current => EngineLoop.Current?.GetSystem<PhysicsWorld3D>();

    public static PhysicsWorld3D Require()
    {
        var loop = EngineLoop.RequireCurrent();
        var s = loop.GetSystem<PhysicsWorld3D>();
        if (s is null)
        {
            s = new PhysicsWorld3D();
            loop.AddSystem(s);
        }
        return s;
    }

    internal void Add(Rigidbody3D b)
    {
        // Adding twice would integrate the body twice in one step.
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void Remove(Rigidbody3D b) => _bodies.Remove(b);

    internal void Add(SpringJoint3D j)
    {
        if (!_springs.Contains(j)) _springs.Add(j);
    }

    internal void Remove(SpringJoint3D j) => _springs.Remove(j);

    void IEngineSystem.PhysicsStep(float dt) => Step(dt);

    public void Step(float dt)
    {
        for (int i = 0; i < _springs.Count; i++) _springs[i].Apply(dt);
        // Allocated once outside the loop, because stackalloc memory is only released when the
        // method returns.
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic || !b.isActiveAndEnabled) continue;
            if (b.useGravity) b.velocity += gravity * dt;
            // The clamp stops a large drag * dt from reversing the motion; at 1 or more the body
            // simply stops.
            b.velocity *= MathF.Max(0f, 1f - b.drag * dt);
            b.angularVelocity *= MathF.Max(0f, 1f - b.angularDrag * dt);
            var t = b.transform;
            // Position uses the velocity just updated, not the one from the start of the step.
            t.position += b.velocity * dt;
            float w = b.angularVelocity.Length();
            // Skips the division by w when there is practically no spin. The new turn multiplies
            // from the left, so it is about a world axis, and normalizing keeps rounding errors
            // from building up.
            if (w > 1e-6f)
                t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(b.angularVelocity / w, w * dt) * t.rotation);
            if (b.box != null) Collide(b, b.box!, corners);
        }
    }

    private void Collide(Rigidbody3D b, BoxCollider3D shape, Span<Vector3> corners)
    {
        var all = BoxCollider3D.all;
        for (int c = 0; c < all.Count; c++)
        {
            var other = all[c];
            if (ReferenceEquals(other, shape) || !other.isActiveAndEnabled) continue;
            var ob = other.attachedRigidbody;
            if (ob is not null && !ob.isKinematic) continue; // moving boxes pass through each other here
            // Taken afresh for each collider, since the push from the previous one may have moved
            // the box.
            shape.Corners(corners);
            float deepest = 0f;
            Vector3 push = Vector3.Zero;
            for (int k = 0; k < 8; k++)
            {
                if (!other.Penetration(corners[k], out float depth, out var n)) continue;
                if (depth > deepest) { deepest = depth; push = n; }
                // Read again for each corner, so it includes the impulses already applied at
                // earlier corners.
                var v = b.GetPointVelocity(corners[k]);
                float vn = Vector3.Dot(v, n);
                // A corner already moving away needs no impulse, though its depth still counts for
                // the push.
                if (vn >= 0f) continue;
                // An impulse that stops the corner's approach (with a little bounce) and drags against its slide.
                var r = corners[k] - b.worldCenterOfMass;
                var rn = Vector3.Cross(r, n);
                // Velocity change along n per unit of impulse: the linear part plus the spin the
                // lever arm adds.
                float k1 = 1f / b.mass + rn.LengthSquared() / b.Inertia();
                // With mass 1, restitution 0.2, vn = -2 and r parallel to n, j is 2.4 and the
                // corner leaves at 0.4.
                float j = -(1f + restitution) * vn / k1;
                var tangent = v - n * vn;
                var impulse = n * j;
                // Friction is capped at the impulse that would stop the slide for the body's mass.
                // The length check avoids normalizing a near-zero vector.
                if (tangent.LengthSquared() > 1e-8f) impulse -= Vector3.Normalize(tangent) * MathF.Min(friction * j, tangent.Length() * b.mass);
                b.AddImpulseAtPosition(impulse, corners[k]);
            }
            // One push by the deepest corner, after the loop: pushing per corner would add up,
            // lifting a box resting on four corners four times too far.
            if (deepest > 0f) b.transform.position += push * deepest;
        }
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        _bodies.RemoveAll(static b => b == null);
        _springs.RemoveAll(static s => s == null);
    }
}
