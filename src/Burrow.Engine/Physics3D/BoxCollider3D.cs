/*
 * Keeps a shared list of enabled box colliders and answers geometry questions about one oriented
 * box. Physics3D walks the list for rays, and PhysicsWorld3D walks it for contacts, taking Corners
 * from the moving box and asking Penetration of the other. Both tests turn their input into the
 * box's unrotated frame, work axis by axis, then rotate the normal back to world space. Centre and
 * extents are computed from the transform on each call, so a moved box counts at once.
 */
namespace Burrow.Engine;

/// <summary>A box shape for the small 3D world: what rays hit, and what bodies rest on or bump into.</summary>
public sealed class BoxCollider3D : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    private static readonly List<BoxCollider3D> Live = [];

    internal static List<BoxCollider3D> all => Live;

    public Rigidbody3D? attachedRigidbody => GetComponent<Rigidbody3D>();

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        var b = GetComponent<Rigidbody3D>();
        // The body looks up its box in its own OnEnable too, so the link is made whichever of the
        // two is enabled first.
        if (b is not null) b.box = this;
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroyed() => Live.Remove(this);

    public Vector3 worldCenter => transform.TransformPoint(center);

    public Vector3 worldHalfExtents
    {
        get
        {
            var s = transform.lossyScale;
            // Abs keeps the half sizes positive under a mirroring (negative) scale, which the slab
            // and depth tests rely on.
            return new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
        }
    }

    /// <summary>The distance along a ray to the box, or false when the ray misses it (slab test in the box's frame).</summary>
    public bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var inv = Quaternion.Inverse(transform.rotation);
        var o = Vector3.Transform(ray.origin - worldCenter, inv);
        // Rotation keeps lengths, so distances found in the box's frame hold in world space.
        var d = Vector3.Transform(ray.direction, inv);
        var h = worldHalfExtents;
        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside the slab, otherwise the axis sets no limit.
            if (MathF.Abs(di) < 1e-8f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The last slab entered gives the hit face. With half size 1, from z = -5 along +z: t1
            // = 4, t2 = 6, so distance 4 and normal -z.
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        distance = tMin;
        // Axis stays -1 when the ray starts inside the box; the hit is then at distance 0 with the
        // normal facing back along the ray.
        var n = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -d };
        normal = Vector3.Transform(n, transform.rotation);
        return true;
    }

    /// <summary>How far a world point lies inside the box and the face normal that pushes it out; false when outside.</summary>
    internal bool Penetration(Vector3 point, out float depth, out Vector3 normal)
    {
        var inv = Quaternion.Inverse(transform.rotation);
        var p = Vector3.Transform(point - worldCenter, inv);
        var h = worldHalfExtents;
        float dx = h.X - MathF.Abs(p.X), dy = h.Y - MathF.Abs(p.Y), dz = h.Z - MathF.Abs(p.Z);
        depth = 0f;
        normal = Vector3.Zero;
        // A point exactly on a face counts as outside.
        if (dx <= 0f || dy <= 0f || dz <= 0f) return false;
        Vector3 n;
        // The shallowest axis wins: half sizes 1 and p = (0.9, 0.2, 0) give depth 0.1 along +x. A
        // zero coordinate picks the positive side, so the normal is never zero.
        if (dx <= dy && dx <= dz) { depth = dx; n = new Vector3(MathF.Sign(p.X) is 0 ? 1 : MathF.Sign(p.X), 0, 0); }
        else if (dy <= dz) { depth = dy; n = new Vector3(0, MathF.Sign(p.Y) is 0 ? 1 : MathF.Sign(p.Y), 0); }
        else { depth = dz; n = new Vector3(0, 0, MathF.Sign(p.Z) is 0 ? 1 : MathF.Sign(p.Z)); }
        normal = Vector3.Transform(n, transform.rotation);
        return true;
    }

    internal void Corners(Span<Vector3> corners)
    {
        var h = worldHalfExtents;
        var r = transform.rotation;
        var c = worldCenter;
        // Bits 0, 1 and 2 of k choose the x, y and z side: k = 5 is +x, -y, +z. The span must hold
        // at least eight.
        for (int k = 0; k < 8; k++)
            corners[k] = c + Vector3.Transform(new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z), r);
    }
}
