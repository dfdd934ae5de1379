namespace Burrow.Game.Camera;

/// <summary>
/// The value of a camera line at an x: flat beyond both ends, linear between nodes, with a cached segment tried
/// before a full bisection. The nodes are sorted by x.
/// </summary>
public static class CameraLine
{
    private const int MaxHalvings = 32;

    /// <summary>
    /// Node y (or z when <paramref name="yValue"/> is false) of the line at <paramref name="x"/>. An empty line reads 0,
    /// and nodes sharing an x give that node's value, so a frame never meets NaN or an exception from data.
    /// </summary>
    public static float GetValue(List<Vector3>? list, float x, ref int cachedIndex, bool yValue)
    {
        int n = list?.Count ?? 0;
        if (n == 0) return 0f;
        var p = list!;
        if (x < p[0].X) return V(p[0], yValue);
        if (x > p[n - 1].X) return V(p[n - 1], yValue);

        int lo, hi;
        int k = cachedIndex;
        // A short line stores a negative index; it never names a window.
        if (k >= 0 && k < n - 3 && p[k].X < x && x < p[k + 2].X)
        {
            lo = k;
            hi = k + 2;
        }
        else
        {
            lo = 0;
            hi = n - 1;
        }

        int halvings = 0;
        while (hi != lo && hi != lo + 1)
        {
            if (++halvings > MaxHalvings)
            {
                lo = hi - 1;
                break;
            }
            int mid = (lo + hi) >> 1;
            if (p[mid].X < x) lo = mid;
            else hi = mid;
        }
        cachedIndex = Math.Min(lo, n - 3);

        float x0 = p[lo].X, x1 = p[hi].X;
        float v0 = V(p[lo], yValue), v1 = V(p[hi], yValue);
        // One node, or two at the same x: x sits on the node that ends the segment.
        if (!(x1 > x0)) return v1;
        return v0 + (x - x0) / (x1 - x0) * (v1 - v0);
    }

    private static float V(in Vector3 p, bool y) => y ? p.Y : p.Z;
}
