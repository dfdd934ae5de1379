using nkast.Aether.Physics2D.Collision.Shapes;

namespace Burrow.Engine;

/// <summary>A circle of <see cref="radius"/> around the offset; the larger of the object's x and y scales scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    [SceneField]
    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        float r = MathF.Abs(_radius) * ScaleOf(toBody);
        if (!(r > 0f))
        {
            Log.Warning("CircleCollider2D has radius " + Fmt.Num(_radius) + "; it collides with nothing", this);
            return;
        }
        shapes.Add(new CircleShape(r, 1f) { Position = AetherMath.ToAether(Map(offset, toBody)) });
    }
}
