/*
 * Answers ray and overlap queries against the physics world. Each query stores its filter and its
 * shape or running result in fields, then hands the library a callback kept in a field: RayHit for
 * rays, OverlapFixture for overlaps. Both callbacks pass each reported fixture through Accepts
 * before weighing it. Because that state is shared, one query must finish before the next begins.
 * Results do not depend on the order in which the library reports fixtures: ties and overlap lists
 * are settled by collider id.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Burrow.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Ray casts longer than this are cut to it.</summary>
    internal const float MaxRayLength = 100000f;

    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private int _qMask;
    private bool _qTriggers;
    private Fixture? _rayBest;
    private float _rayFraction;
    /// <summary>
    /// Meaningful only while _rayBest is set; RayHit writes all of them together.
    /// </summary>
    private AVector2 _rayPoint, _rayNormal;

    private enum OverlapKind { Point, Shape }
    private OverlapKind _oKind;
    private AVector2 _oPoint;
    private Shape? _oShape;
    private ATransform _oXf;
    /// <summary>
    /// Accepted collider with the lowest id so far, whether or not a list is being filled.
    /// </summary>
    private Collider2D? _oFirst;
    private List<Collider2D>? _oResults;
    private readonly CircleShape _queryCircle = new(1f, 1f);
    private PolygonShape? _queryBox;
    private Vector2 _queryBoxSize;

    /// <summary>
    /// Filters by the mask and trigger setting of the running query; c is null when the result is
    /// false, so callers must test the result first.
    /// </summary>
    private bool Accepts(Fixture f, out Collider2D c)
    {
        c = null!;
        // The circles PrepareLibrary leaves in the world carry no collider as their tag, so they
        // drop out here.
        if (f.Tag is not Collider2D col) return false;
        // LayerBit gives 0 for a layer outside 0-31, which no mask matches. A mask of 4 accepts
        // layer 2 only.
        if ((LayerBit(col) & _qMask) == 0) return false;
        if (col.isTrigger && !_qTriggers) return false;
        c = col;
        return true;
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var dir = MathUtil.SafeNormalize(direction);
        // Written as a negated comparison so that NaN is refused along with negative distances.
        if (dir == Vector2.Zero || !(distance >= 0f)) return default;
        distance = MathF.Min(distance, MaxRayLength);
        _qMask = layerMask;
        _qTriggers = Physics2D.queriesHitTriggers;
        if (Physics2D.queriesStartInColliders)
        {
            // A ray that starts inside a shape hits it at once, facing back along the ray.
            var inside = OverlapPoint(origin, layerMask);
            if (inside is not null) return new RaycastHit2D(inside, origin, -dir, 0f, 0f);
        }
        // A ray of no length can only report the collider it starts in, tested just above.
        if (distance == 0f) return default;
        _rayBest = null;
        // Above any fraction along the ray (0 to 1), so the first accepted hit replaces it.
        _rayFraction = 2f;
        var p1 = AetherMath.ToAether(origin);
        var p2 = AetherMath.ToAether(origin + dir * distance);
        _world.RayCast(_rayCallback, p1, p2);
        var best = _rayBest;
        _rayBest = null;
        if (best is null) return default;
        // The fraction is of the ray after the cut to MaxRayLength: with distance 10, a hit at
        // 0.25 is reported at 2.5.
        return new RaycastHit2D((Collider2D)best.Tag, AetherMath.ToNumerics(_rayPoint), AetherMath.ToNumerics(_rayNormal), _rayFraction * distance, _rayFraction);
    }

    /// <summary>
    /// Non-null only during RaycastAll; it switches RayHit from keeping the nearest hit to
    /// collecting them.
    /// </summary>
    private List<RaycastHit2D>? _rayAll;
    private float _rayAllDistance;

    /// <summary>
    /// Does not clear results: entries already there take part in the per-collider match and in the
    /// sort, and an early return leaves the list as it was.
    /// </summary>
    internal void RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        var dir = MathUtil.SafeNormalize(direction);
        if (dir == Vector2.Zero || !(distance > 0f)) return;
        distance = MathF.Min(distance, MaxRayLength);
        _qMask = layerMask;
        _qTriggers = Physics2D.queriesHitTriggers;
        _rayAll = results;
        _rayAllDistance = distance;
        try { _world.RayCast(_rayCallback, AetherMath.ToAether(origin), AetherMath.ToAether(origin + dir * distance)); }
        finally { _rayAll = null; }
        results.Sort(static (x, y) => x.fraction != y.fraction ? x.fraction.CompareTo(y.fraction) : x.collider!.id.CompareTo(y.collider!.id));
    }

    /// <summary>
    /// The return value steers the library's cast: -1 ignores the fixture, 1 goes on along the
    /// whole ray, and a fraction shortens the ray to that point.
    /// </summary>
    private float RayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out var c)) return -1f;
        // The library reports edge and chain normals in the body's own frame: turn them into the world's.
        if (fixture.Shape is EdgeShape or ChainShape) normal = Rotate(normal, fixture.Body.Rotation);
        if (_rayAll is not null)
        {
            // One hit per collider (the nearest of its pieces); keep going along the whole ray.
            for (int i = 0; i < _rayAll.Count; i++)
            {
                if (!ReferenceEquals(_rayAll[i].collider, c)) continue;
                if (fraction < _rayAll[i].fraction)
                    _rayAll[i] = new RaycastHit2D(c, AetherMath.ToNumerics(point), AetherMath.ToNumerics(normal), fraction * _rayAllDistance, fraction);
                return 1f;
            }
            _rayAll.Add(new RaycastHit2D(c, AetherMath.ToNumerics(point), AetherMath.ToNumerics(normal), fraction * _rayAllDistance, fraction));
            return 1f;
        }
        // Callbacks come in no particular order: keep the nearest (ties to the older collider).
        if (fraction < _rayFraction || (fraction == _rayFraction && _rayBest is not null && c.id < ((Collider2D)_rayBest.Tag).id))
        {
            _rayBest = fixture;
            _rayFraction = fraction;
            _rayPoint = point;
            _rayNormal = normal;
        }
        // Cuts the ray at this hit, so pieces farther away need not be reported.
        return fraction;
    }

    /// <summary>
    /// Turns counterclockwise for positive angles: (1, 0) by a quarter turn gives (0, 1).
    /// </summary>
    private static AVector2 Rotate(AVector2 v, float radians)
    {
        if (radians == 0f) return v;
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new AVector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    internal Collider2D? OverlapPoint(Vector2 point, int layerMask, List<Collider2D>? results = null)
    {
        _oKind = OverlapKind.Point;
        _oPoint = AetherMath.ToAether(point);
        // The small box only gathers candidates; TestPoint in OverlapFixture decides.
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        return RunOverlap(ref box, layerMask, results);
    }

    internal Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider2D>? results = null)
    {
        // Zero, negative and NaN radii become a point test.
        if (!(radius > 0f)) return OverlapPoint(center, layerMask, results);
        _queryCircle.Radius = radius;
        _oKind = OverlapKind.Shape;
        _oShape = _queryCircle;
        // The shared circle stays centred on its own origin; this transform puts it in the world.
        _oXf = new ATransform(AetherMath.ToAether(center), 0f);
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        return RunOverlap(ref box, layerMask, results);
    }

    internal Collider2D? OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Collider2D>? results = null)
    {
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        if (!(hx > 0f) || !(hy > 0f)) return OverlapPoint(center, layerMask, results);
        // The polygon is rebuilt only when the size changes; centre and angle live in the
        // transform. A size of (4, 2) gives half extents 2 and 1.
        if (_queryBox is null || _queryBoxSize != size)
        {
            _queryBox = new PolygonShape(PolygonTools.CreateRectangle(hx, hy), 1f);
            _queryBoxSize = size;
        }
        _oKind = OverlapKind.Shape;
        _oShape = _queryBox;
        _oXf = new ATransform(AetherMath.ToAether(center), angleDegrees * MathUtil.Deg2Rad);
        _queryBox.ComputeAABB(out AABB box, ref _oXf, 0);
        return RunOverlap(ref box, layerMask, results);
    }

    /// <summary>
    /// Expects the kind and its point or shape to be set already. Returns the hit with the lowest
    /// id, or null, and clears the fields that refer to colliders and shapes.
    /// </summary>
    private Collider2D? RunOverlap(ref AABB box, int layerMask, List<Collider2D>? results)
    {
        _qMask = layerMask;
        _qTriggers = Physics2D.queriesHitTriggers;
        _oFirst = null;
        _oResults = results;
        results?.Clear();
        _world.QueryAABB(_overlapCallback, ref box);
        var first = _oFirst;
        _oFirst = null;
        _oResults = null;
        _oShape = null;
        if (results is not null && results.Count > 1) results.Sort(static (x, y) => x.id.CompareTo(y.id));
        return first;
    }

    /// <summary>
    /// Returns true even after a hit, since a collider with a lower id may still come.
    /// </summary>
    private bool OverlapFixture(Fixture f)
    {
        if (!Accepts(f, out var c)) return true;
        // With no list to fill, only a lower id can change the answer: once id 5 is held, id 8
        // skips the shape test and id 3 takes it.
        if (_oFirst is not null && c.id >= _oFirst.id && _oResults is null) return true;
        // A collider can have several fixtures but is listed once.
        if (_oResults is not null && _oResults.Contains(c)) return true;
        bool hit = false;
        if (_oKind == OverlapKind.Point) hit = f.TestPoint(ref _oPoint);
        else
        {
            f.Body.GetTransform(out ATransform fxf);
            hit = ShapeOverlap.Touches(_oShape!, ref _oXf, c, f.Shape, ref fxf);
        }
        if (!hit) return true;
        if (_oFirst is null || c.id < _oFirst.id) _oFirst = c;
        _oResults?.Add(c);
        return true;
    }
}
