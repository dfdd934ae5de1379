using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using CollisionMath = nkast.Aether.Physics2D.Collision.Collision;

namespace Burrow.Engine;

/// <summary>
/// Whether two convex pieces touch, from the contact manifold routines (the library's own overlap test builds new
/// objects on every call). A chain is tested one segment at a time through the segments its collider keeps.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB)
    {
        var m = default(Manifold);
        switch (a.ShapeType)
        {
            case ShapeType.Circle:
                switch (b.ShapeType)
                {
                    case ShapeType.Circle: CollisionMath.CollideCircles(ref m, (CircleShape)a, ref xfA, (CircleShape)b, ref xfB); break;
                    case ShapeType.Polygon: CollisionMath.CollidePolygonAndCircle(ref m, (PolygonShape)b, ref xfB, (CircleShape)a, ref xfA); break;
                    case ShapeType.Edge: CollisionMath.CollideEdgeAndCircle(ref m, (EdgeShape)b, ref xfB, (CircleShape)a, ref xfA); break;
                    default: return false;
                }
                break;
            case ShapeType.Polygon:
                switch (b.ShapeType)
                {
                    case ShapeType.Circle: CollisionMath.CollidePolygonAndCircle(ref m, (PolygonShape)a, ref xfA, (CircleShape)b, ref xfB); break;
                    case ShapeType.Polygon: CollisionMath.CollidePolygons(ref m, (PolygonShape)a, ref xfA, (PolygonShape)b, ref xfB); break;
                    case ShapeType.Edge: CollisionMath.CollideEdgeAndPolygon(ref m, (EdgeShape)b, ref xfB, (PolygonShape)a, ref xfA); break;
                    default: return false;
                }
                break;
            case ShapeType.Edge:
                switch (b.ShapeType)
                {
                    case ShapeType.Circle: CollisionMath.CollideEdgeAndCircle(ref m, (EdgeShape)a, ref xfA, (CircleShape)b, ref xfB); break;
                    case ShapeType.Polygon: CollisionMath.CollideEdgeAndPolygon(ref m, (EdgeShape)a, ref xfA, (PolygonShape)b, ref xfB); break;
                    default: return false; // lines never overlap lines
                }
                break;
            default:
                return false;
        }
        return m.PointCount > 0;
    }

    /// <summary>Piece <paramref name="child"/> of a fixture's shape: the shape itself, or a chain's segment.</summary>
    public static Shape Piece(Collider2D owner, Shape shape, int child)
    {
        if (shape.ShapeType != ShapeType.Chain) return shape;
        var edges = owner.chainEdges;
        return edges is not null && child < edges.Length ? edges[child] : shape;
    }

    /// <summary>True when any piece of the fixture touches the given convex shape.</summary>
    public static bool Touches(Shape query, ref ATransform qxf, Collider2D owner, Shape shape, ref ATransform xf)
    {
        int n = shape.ChildCount;
        for (int j = 0; j < n; j++)
        {
            var piece = Piece(owner, shape, j);
            if (piece.ShapeType == ShapeType.Chain) return false;
            if (Test(query, ref qxf, piece, ref xf)) return true;
        }
        return false;
    }
}
