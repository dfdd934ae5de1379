namespace Burrow.Engine;

/// <summary>Queries and settings of the 2D world of the current loop. Layer masks are bit sets (see <see cref="LayerMask"/>).</summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>The project's gravity (units per second squared); each body scales it by its gravity scale.</summary>
    public static Vector2 gravity
    {
        get => ProjectSettings.current.gravity;
        set => ProjectSettings.current.gravity = value;
    }

    /// <summary>Whether ray casts and overlap queries report trigger colliders (default true).</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray cast that starts inside a collider hits it at distance 0 (default true).</summary>
    public static bool queriesStartInColliders { get; set; } = true;

    /// <summary>The nearest hit along the ray within <paramref name="distance"/>, or no hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current?.Raycast(origin, direction, distance, layerMask) ?? default;

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>, or no hit.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        float len = d.Length();
        return len > 0f ? Raycast(start, d / len, len, layerMask) : Raycast(start, Vector2.UnitX, 0f, layerMask);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider's nearest hit along the ray, nearest first; returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        PhysicsWorld.Current?.RaycastAll(origin, direction, distance, layerMask, results);
        return results.Count;
    }

    /// <summary>The collider (oldest first) that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current?.OverlapPoint(point, layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first, oldest collider first) with the colliders that contain the point; returns the count.</summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        PhysicsWorld.Current?.OverlapPoint(point, layerMask, results);
        return results.Count;
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current?.OverlapCircle(center, radius, layerMask);

    public static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        PhysicsWorld.Current?.OverlapCircle(center, radius, layerMask, results);
        return results.Count;
    }

    /// <summary>Colliders overlapping a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current?.OverlapBox(center, size, angle, layerMask);

    public static int OverlapBox(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        PhysicsWorld.Current?.OverlapBox(center, size, angle, layerMask, results);
        return results.Count;
    }

    /// <summary>True when the two colliders touch (a contact or a trigger overlap, as of the last step).</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => a is not null && a.IsTouching(b);

    public static bool IsTouchingLayers(Collider2D collider, int layerMask = AllLayers) => collider is not null && collider.IsTouchingLayers(layerMask);

    /// <summary>Changes the project's layer collision matrix and applies it to every collider.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 30 || layer2 is < 0 or > 30)
            throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 30");
        ProjectSettings.current.SetLayersCollide(layer1, layer2, !ignore);
        PhysicsWorld.Current?.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !ProjectSettings.current.LayersCollide(layer1, layer2);
}
