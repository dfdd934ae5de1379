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
    // The line is the first _count points; a shorter line from SetPoints keeps the array it had (a collapsing line
    // drops a point at a time and should not make a new array each time).
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];
    private int _count = 2;

    /// <summary>A copy of the points; setting replaces the line at once (at least two points).</summary>
    [SceneField]
    public Vector2[] points
    {
        get => _points.AsSpan(0, _count).ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            _count = _points.Length;
            ShapeChanged();
        }
    }

    /// <summary>Replaces the line from a list of points (see <see cref="points"/>); true when it has two or more.</summary>
    public bool SetPoints(List<Vector2> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count > _points.Length) _points = new Vector2[list.Count];
        list.CopyTo(_points);
        _count = list.Count;
        ShapeChanged();
        return _count >= 2;
    }

    public int pointCount => _count;

    /// <summary>Number of segments.</summary>
    public int edgeCount => Math.Max(0, _count - 1);

    /// <summary>Reads one point without copying the array.</summary>
    public Vector2 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    // Built into by every edge's shape build: the library copies the points into its own shape.
    private static readonly Vertices Scratch = new(64);

    /// <summary>The line's points in its body's frame, without repeats; false (with the warning) when fewer than two are given.</summary>
    internal bool BodyPoints(in Matrix4x4 toBody, Vertices into)
    {
        into.Clear();
        if (_count < 2)
        {
            Log.Warning("EdgeCollider2D has " + _count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " point(s); it needs two or more and collides with nothing", this);
            return false;
        }
        var o = offset;
        for (int i = 0; i < _count; i++)
        {
            var p = AetherMath.ToAether(Map(_points[i] + o, toBody));
            // Repeated points make zero-length segments the library refuses.
            if (into.Count > 0 && (into[^1] - p).LengthSquared() < 1e-10f) continue;
            into.Add(p);
        }
        return true;
    }

    internal override void CreateShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        var v = Scratch;
        if (!BodyPoints(toBody, v) || v.Count < 2) return;
        if (v.Count == 2) shapes.Add(new EdgeShape(v[0], v[1]));
        else shapes.Add(new ChainShape(v, false));
        v.Clear();
    }

    /// <summary>
    /// Puts the line, changed since <paramref name="chain"/> was built, into that chain in place, as a new open chain
    /// through these points would be: false when it would not fit (fewer than two points, or more segments than
    /// the fixture was made for) and a new shape is needed. A line down to two points stays a chain of one segment,
    /// which collides as the single edge a new line of two points would be.
    /// </summary>
    internal bool Reshape(in Matrix4x4 toBody, ChainShape chain, int segmentRoom)
    {
        var v = Scratch;
        bool fits = _count >= 2 && _count - 1 <= segmentRoom && BodyPoints(toBody, v) && v.Count >= 2 && v.Count - 1 <= segmentRoom;
        if (fits)
        {
            chain.Vertices.Clear();
            chain.Vertices.AddRange(v);
        }
        v.Clear();
        return fits;
    }
}
