namespace Burrow.Game.World;

/// <summary>Oiled ground. Its surface normal is its own up direction until the ground-surface work gives it a shape.</summary>
public sealed class OilGround : Component
{
    public Vector2 GetNormal(float x)
    {
        var u = transform.up;
        return MathUtil.SafeNormalize(new Vector2(u.X, u.Y));
    }
}
