using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Burrow.Engine;

/// <summary>The physics library has its own vector type: conversions both ways.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    public static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
