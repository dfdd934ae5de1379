/*
 * Turns an outline of local points into convex physics shapes. Assigning points stores a copy and
 * calls ShapeChanged; CreateShapes then reads that copy, maps it into body space, winds it
 * counter-clockwise and appends to the caller's list. A small convex outline becomes one shape,
 * other outlines are partitioned, and unusable ones add nothing.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Burrow.Engine;

/// <summary>A closed polygon through <see cref="points"/> (local coordinates, offset added); concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>A copy of the outline; setting replaces it at once (three points or more).</summary>
    [SceneField]
    public Vector2[] points
    {
        // Cloned so that points[0] = p edits only the copy; a change must go through the setter to
        // reach ShapeChanged.
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public int pointCount => _points.Length;

    internal override void CreateShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        if (_points.Length < 3)
        {
            Log.Warning("PolygonCollider2D has " + _points.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " point(s); it needs three or more and collides with nothing", this);
            return;
        }
        var o = offset;
        var v = new Vertices(_points.Length);
        // The offset is added before mapping, so toBody transforms it along with the point.
        for (int i = 0; i < _points.Length; i++) v.Add(AetherMath.ToAether(Map(_points[i] + o, toBody)));
        // Clockwise input such as (0,0), (0,1), (1,0) has signed area -0.5 and is reversed here,
        // before the convexity test and partition.
        if (!v.IsCounterClockWise()) v.Reverse();
        if (PolygonCheck.Degenerate(v)) return;
        // A convex outline with too many vertices is partitioned too.
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, 1f));
            return;
        }
        List<Vertices> parts;
        try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception ex)
        {
            Log.Error("PolygonCollider2D outline could not be split into convex parts (" + ex.Message + "); it collides with nothing", this);
            return;
        }
        // Partitioning can leave slivers, so each part is checked again.
        foreach (var part in parts)
            if (part.Count >= 3 && !PolygonCheck.Degenerate(part)) shapes.Add(new PolygonShape(part, 1f));
    }
}
