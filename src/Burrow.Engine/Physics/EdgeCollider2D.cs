using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Burrow.Engine;

/// <summary>
/// An open line through <see cref="points"/> (local coordinates, offset added), solid from both sides. Its segments
/// count as one collider: one contact begins and ends for the whole line.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>A copy of the points; setting replaces the line at once (at least two points).</summary>
    [SceneField]
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    /// <summary>Replaces the line from a list of points (see <see cref="points"/>); true when it has two or more.</summary>
    public bool SetPoints(List<Vector2> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _points = [.. list];
        ShapeChanged();
        return _points.Length >= 2;
    }

    public int pointCount => _points.Length;

    /// <summary>Number of segments.</summary>
    public int edgeCount => Math.Max(0, _points.Length - 1);

    /// <summary>Reads one point without copying the array.</summary>
    public Vector2 GetPoint(int index) => _points[index];

    internal override void CreateShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        if (_points.Length < 2)
        {
            Log.Warning("EdgeCollider2D has " + _points.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " point(s); it needs two or more and collides with nothing", this);
            return;
        }
        var o = offset;
        var v = new Vertices(_points.Length);
        for (int i = 0; i < _points.Length; i++)
        {
            var p = AetherMath.ToAether(Map(_points[i] + o, toBody));
            // Repeated points make zero-length segments the library refuses.
            if (v.Count > 0 && (v[^1] - p).LengthSquared() < 1e-10f) continue;
            v.Add(p);
        }
        if (v.Count < 2) return;
        if (v.Count == 2) shapes.Add(new EdgeShape(v[0], v[1]));
        else shapes.Add(new ChainShape(v, false));
    }
}
