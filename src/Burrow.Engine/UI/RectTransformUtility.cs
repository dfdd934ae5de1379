namespace Burrow.Engine;

/// <summary>
/// Screen points against UI rectangles, for components that hit-test touches themselves. A null camera means an
/// overlay: screen pixels are world units there. With a camera the point is cast along the camera's ray onto the
/// rectangle's plane.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point of the rectangle's plane under a screen point; false when the ray runs along the plane or it lies behind the camera.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        worldPoint = rect.transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (pivot at the origin), on its plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        Ray(screenPoint, cam, out var origin, out var direction, out bool line);
        return LocalPointOnPlane(rect.transform, origin, direction, line, out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>Where a world point shows on the screen; for an overlay (no camera) its x and y.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam!.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    internal static void Ray(Vector2 screenPoint, Camera? cam, out Vector3 origin, out Vector3 direction, out bool line)
    {
        if (cam == null)
        {
            origin = new Vector3(screenPoint.X, screenPoint.Y, 0f);
            direction = Vector3.UnitZ;
            line = true;
            return;
        }
        var ray = cam!.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0f));
        origin = ray.origin;
        direction = ray.direction;
        line = false;
    }

    /// <summary>Meets a ray (or, for <paramref name="line"/>, the whole line) with the plane z = 0 of a transform, in its local space.</summary>
    internal static bool LocalPointOnPlane(Transform t, Vector3 origin, Vector3 direction, bool line, out Vector2 local)
    {
        local = default;
        var o = t.InverseTransformPoint(origin);
        var d = t.InverseTransformVector(direction);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float k = -o.Z / d.Z;
        if (!line && k < 0f) return false;
        local = new Vector2(o.X + k * d.X, o.Y + k * d.Y);
        return true;
    }
}
