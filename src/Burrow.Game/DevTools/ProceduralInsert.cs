namespace Burrow.Game.DevTools;

/// <summary>
/// A developer test of the path terrain: "Fire1" adds a point where the mouse points on the plane z = 0, "Fire2"
/// resets the terrain to a 32 by 8 box. The mesh and its collider are rebuilt after each change.
/// </summary>
public sealed class ProceduralInsert : Component
{
    public TerrainRenderer? terrain;

    private static readonly Vector2[] Box = [new(-16f, 4f), new(16f, 4f), new(16f, -4f), new(-16f, -4f)];

    protected override void OnFrame()
    {
        if (terrain == null) return;
        if (VirtualInput.GetButtonDown("Fire1")) AddPointAtMouse();
        if (VirtualInput.GetButtonDown("Fire2"))
        {
            terrain!.ClearPoints();
            foreach (var p in Box) terrain.AddPoint(p);
            Apply();
        }
    }

    private void AddPointAtMouse()
    {
        var cam = Engine.Camera.main;
        if (cam == null) return;
        var m = DeviceInput.mousePosition;
        var ray = cam!.ScreenPointToRay(new Vector3(m.X, m.Y, 0f));
        if (!PlaneZ0(ray, out var hit)) return;
        var origin = terrain!.transform.position;
        terrain.AddPoint(new Vector2(hit.X - origin.X, hit.Y - origin.Y));
        Apply();
    }

    /// <summary>Where <paramref name="ray"/> meets the plane z = 0; false when it runs along it or away from it.</summary>
    public static bool PlaneZ0(Ray ray, out Vector3 hit)
    {
        hit = default;
        if (MathF.Abs(ray.direction.Z) < 1e-6f) return false;
        float t = -ray.origin.Z / ray.direction.Z;
        if (t < 0f) return false;
        hit = ray.origin + ray.direction * t;
        return true;
    }

    private void Apply()
    {
        terrain!.Rebuild();
        terrain.RecreateCollider();
    }
}
