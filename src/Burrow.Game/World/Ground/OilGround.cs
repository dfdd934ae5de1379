using System.Globalization;

namespace Burrow.Game.World.Ground;

/// <summary>
/// An oiled surface's shape: its edge as world points with a smoothed normal at each, so that a sliding character's
/// tilt follows the curve instead of the collider's corners. Built once at creation; later moves are not seen.
/// </summary>
public sealed class OilGround : Component
{
    private readonly List<Vector2> pointList = [];
    private readonly List<Vector2> normalList = [];
    private float minimumPosition;
    private float maximumPosition;
    private int cachedIndex;

    protected override void OnCreate()
    {
        var edge = GetComponent<EdgeCollider2D>();
        if (edge == null)
        {
            Log.Error("OilGround needs an EdgeCollider2D on its object", this);
            return;
        }
        if (edge!.isTrigger) Log.Error("OilGround's EdgeCollider2D is a trigger", this);
        int count = edge.pointCount;
        if (count < 2) Log.Error("OilGround's EdgeCollider2D has fewer than 2 points", this);

        var pos = transform.position;
        var scale = transform.lossyScale;
        for (int i = 0; i < count; i++)
        {
            var p = edge.GetPoint(i);
            var w = new Vector2(pos.X + scale.X * p.X, pos.Y + scale.Y * p.Y);
            if (i > 0 && w.X < pointList[i - 1].X)
                Log.Error("OilGround's edge has multiple y values at element " + i.ToString(CultureInfo.InvariantCulture), this);
            pointList.Add(w);
        }
        BuildNormals();
        if (count > 0)
        {
            minimumPosition = pointList[0].X;
            maximumPosition = pointList[count - 1].X;
        }
    }

    private void BuildNormals()
    {
        int count = pointList.Count;
        if (count < 3)
        {
            // No inner point to take a bend from: the surface answers the flat normal everywhere.
            if (count == 2) Log.Error("OilGround needs at least 3 points for its normals; it answers the flat normal", this);
            for (int i = 0; i < count; i++) normalList.Add(Vector2.UnitY);
            return;
        }
        normalList.Add(Vector2.UnitY);
        for (int i = 1; i < count - 1; i++)
        {
            var d = MathUtil.SafeNormalize(pointList[i] - pointList[i - 1] + (pointList[i + 1] - pointList[i]));
            normalList.Add(new Vector2(-d.Y, d.X));
        }
        normalList[0] = normalList[1];
        normalList.Add(normalList[count - 2]);
    }

    public bool ValidPosition(float x) => minimumPosition < x && x < maximumPosition;

    /// <summary>The surface normal at world x, blended between the points' normals; up outside the surface.</summary>
    public Vector2 GetNormal(float x)
    {
        if (!ValidPosition(x) || pointList.Count < 2) return Vector2.UnitY;
        int c = FindSegment(x);
        var p0 = pointList[c];
        var p1 = pointList[c + 1];
        float t = (x - p0.X) / (p1.X - p0.X);
        return normalList[c] * (1f - t) + normalList[c + 1] * t;
    }

    /// <summary>The surface height at world x; minus infinity outside the surface.</summary>
    public float GetY(float x)
    {
        if (!ValidPosition(x) || pointList.Count < 2) return float.NegativeInfinity;
        int c = FindSegment(x);
        var p0 = pointList[c];
        var p1 = pointList[c + 1];
        return p0.Y + (p1.Y - p0.Y) / (p1.X - p0.X) * (x - p0.X);
    }

    /// <summary>The segment whose ends enclose x: the cached one or a neighbour when the queries move steadily, else a bisection.</summary>
    private int FindSegment(float x)
    {
        var p = pointList;
        int count = p.Count;
        int c = Math.Clamp(cachedIndex, 0, count - 2);
        if (p[c].X < x && x < p[c + 1].X) { }
        else if (p[c + 1].X < x && x < p[Math.Min(count - 1, c + 2)].X) c++;
        else if (p[Math.Max(0, c - 1)].X < x && x < p[c].X) c--;
        else
        {
            int lo = 0, hi = count - 1;
            while (hi != lo && hi != lo + 1)
            {
                int mid = (lo + hi) / 2;
                if (p[mid].X < x) lo = mid;
                else hi = mid;
            }
            c = lo;
        }
        if (c > count - 2) c = count - 2;
        cachedIndex = c;
        return c;
    }
}
