namespace Burrow.Engine;

/// <summary>An axis-aligned box in world space: its centre and half sizes.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds MinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p)
    {
        var lo = min;
        var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public bool Intersects(Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>The box around a local rectangle (z = 0) carried through <paramref name="localToWorld"/>.</summary>
    public static Bounds FromRect(Rect local, in Matrix4x4 localToWorld)
    {
        var p0 = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), localToWorld);
        var p1 = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), localToWorld);
        var p2 = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), localToWorld);
        var p3 = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), localToWorld);
        var lo = Vector3.Min(Vector3.Min(p0, p1), Vector3.Min(p2, p3));
        var hi = Vector3.Max(Vector3.Max(p0, p1), Vector3.Max(p2, p3));
        return MinMax(lo, hi);
    }
}

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <summary>Where the ray meets the plane z = <paramref name="z"/>; false when it runs parallel or points away.</summary>
    public bool IntersectPlaneZ(float z, out Vector3 hit)
    {
        hit = default;
        if (MathF.Abs(direction.Z) < 1e-12f) return false;
        float t = (z - origin.Z) / direction.Z;
        if (t < 0f) return false;
        hit = GetPoint(t);
        return true;
    }
}
