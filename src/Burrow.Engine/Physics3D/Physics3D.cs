namespace Burrow.Engine;

/// <summary>What a 3D ray hit: the collider, the point, the face normal and the distance along the ray.</summary>
public readonly record struct RaycastHit3D(BoxCollider3D collider, Vector3 point, Vector3 normal, float distance)
{
    public Rigidbody3D? rigidbody => collider.attachedRigidbody;
}

/// <summary>Queries of the small 3D world.</summary>
public static class Physics3D
{
    /// <summary>The nearest box collider along <paramref name="ray"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit3D hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var all = BoxCollider3D.all;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || !c.Raycast(ray, best, out float d, out var n)) continue;
            best = d;
            hit = new RaycastHit3D(c, ray.origin + ray.direction * d, n, d);
            found = true;
        }
        return found;
    }
}
