namespace Burrow.Engine;

/// <summary>
/// A spring from this object to a point of another body: it pulls <see cref="connectedAnchor"/> (in the body's local
/// space) toward <see cref="anchor"/> (in this object's local space), damped along the spring.
/// </summary>
public sealed class SpringJoint3D : Component
{
    public Rigidbody3D? connectedBody;
    public Vector3 anchor;
    public Vector3 connectedAnchor;
    public float spring = 50f;
    public float damper = 2f;

    protected internal override void OnEnable() => PhysicsWorld3D.Require().Add(this);

    protected internal override void OnDisable() => PhysicsWorld3D.current?.Remove(this);

    internal void Apply(float dt)
    {
        var body = connectedBody;
        if (body == null || !body!.isActiveAndEnabled || body.isKinematic) return;
        var from = transform.TransformPoint(anchor);
        var at = body.transform.TransformPoint(connectedAnchor);
        var stretch = from - at;
        var force = stretch * spring - body.GetPointVelocity(at) * damper;
        body.AddImpulseAtPosition(force * dt, at);
    }
}
