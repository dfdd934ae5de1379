/*
 * Passes the body's velocity through the pure Limit each frame and writes it back only when Limit
 * changed it; with no body, OnFirstFrame logs once and OnFrame does nothing.
 */
namespace Burrow.Game.World.Crates;

/// <summary>Keeps a body's speed (or only its horizontal speed) at most <see cref="maxSpeed"/>.</summary>
public sealed class RigidbodyMaxSpeed : Component
{
    public float maxSpeed = 10f;
    public bool onlyHorizontal;
    private Rigidbody2D? body;

    protected override void OnFirstFrame()
    {
        body = GetComponent<Rigidbody2D>();
        if (body == null) Log.Error("RigidbodyMaxSpeed needs a Rigidbody2D on its object", this);
    }

    protected override void OnFrame()
    {
        if (body == null) return;
        var v = body!.velocity;
        var limited = Limit(v, maxSpeed, onlyHorizontal);
        if (limited != v) body.velocity = limited;
    }

    public static Vector2 Limit(Vector2 v, float max, bool onlyHorizontal)
    {
        // Scaling the whole vector keeps its direction: (6, 8) with max 5 becomes (3, 4).
        if (!onlyHorizontal) return v.Length() > max ? v / v.Length() * max : v;
        return MathF.Abs(v.X) > max ? new Vector2(v.X > 0f ? max : -max, v.Y) : v;
    }
}
