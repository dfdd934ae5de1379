/*
 * Switches an edge collider on and off from the character's position, without trigger events.
 * OnFirstFrame copies the edge's points, and OnFrame asks TryHeight for the surface height at the
 * character's x. While on, the edge goes off only when x leaves its span; while off, it needs x
 * inside and groundCheck above the surface, and turnedOn remembers which test applies.
 */
namespace Burrow.Game.World.Ground;

/// <summary>
/// A one-way edge: solid while the character is over it with its feet above the surface, so a jump from below passes
/// up through it and lands on it. Driven each frame by the character's position.
/// </summary>
public sealed class OneWayCollider2 : Component
{
    private EdgeCollider2D? coll;
    private Vector2[] points = [];
    private bool turnedOn = true;

    protected override void OnCreate()
    {
        // TryHeight only adds the position to the points, so a rotated edge would get wrong
        // heights.
        if (transform.eulerAngles.Length() > MathUtil.Epsilon) Log.Error("Rotation must be 0");
        coll = GetComponent<EdgeCollider2D>();
        if (coll == null) Log.Error("OneWayCollider2 needs an EdgeCollider2D on its object", this);
        else
        {
            if (coll!.pointCount < 2) Log.Error("OneWayCollider2's edge has fewer than 2 points", this);
            if (gameObject.isStatic) Log.Error("OneWayCollider2's edge collider must not be on a static object", this);
        }
    }

    protected override void OnFirstFrame()
    {
        if (coll != null) points = coll!.points;
    }

    protected override void OnFrame()
    {
        var player = PlatformerCharacter2D.instance;
        if (coll == null || player == null || points.Length < 2) return;
        float x = player!.transform.position.X;
        bool over = TryHeight(x, out float h);
        if (turnedOn)
        {
            if (!over)
            {
                turnedOn = false;
                coll!.enabled = false;
            }
        }
        else if (over && player.groundCheck != null && player.groundCheck!.position.Y > h)
        {
            turnedOn = true;
            coll!.enabled = true;
        }
    }

    private bool TryHeight(float x, out float h)
    {
        var own = transform.position;
        for (int i = 0; i < points.Length - 1; i++)
        {
            float x0 = own.X + points[i].X, x1 = own.X + points[i + 1].X;
            // A segment matches only when its points run left to right, which also keeps x1 - x0
            // above zero.
            if (x0 < x && x < x1)
            {
                // Linear blend: from (0, 0) to (4, 2), x = 1 gives 0.5.
                h = own.Y + points[i].Y + (points[i + 1].Y - points[i].Y) * (x - x0) / (x1 - x0);
                return true;
            }
        }
        h = 0f;
        return false;
    }
}
