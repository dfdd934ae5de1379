/*
 * Turns the size and the inherited offset into one four-cornered polygon in the body's frame. A
 * changed size goes through ShapeChanged, which has the world rebuild the fixtures while the
 * collider is in it.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Burrow.Engine;

/// <summary>A rectangle of <see cref="size"/> centred on the offset, in the object's local coordinates.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    [SceneField]
    public Vector2 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        // The sign is dropped, so a size of (-2, 1) gives hx 1 and hy 0.5, the same box as (2, 1).
        float hx = MathF.Abs(_size.X) * 0.5f, hy = MathF.Abs(_size.Y) * 0.5f;
        if (hx <= 0f || hy <= 0f)
        {
            Log.Warning("BoxCollider2D has an empty size " + Fmt.Vec(_size) + "; it collides with nothing", this);
            return;
        }
        var o = offset;
        // Each corner is mapped on its own, so scale and skew in toBody can make a parallelogram.
        var v = new Vertices(4)
        {
            AetherMath.ToAether(Map(o + new Vector2(-hx, -hy), toBody)),
            AetherMath.ToAether(Map(o + new Vector2(hx, -hy), toBody)),
            AetherMath.ToAether(Map(o + new Vector2(hx, hy), toBody)),
            AetherMath.ToAether(Map(o + new Vector2(-hx, hy), toBody)),
        };
        if (PolygonCheck.Degenerate(v)) return;
        shapes.Add(new PolygonShape(v, 1f));
    }
}
