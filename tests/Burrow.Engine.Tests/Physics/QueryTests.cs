/*
 * Checks the answers of the static Physics2D queries (rays, lines, and point, circle and box
 * overlaps) and how collider shapes follow their points and their object's scale. Each test builds
 * a few objects at round coordinates, queries them and compares the result with values worked out
 * from the geometry. The host and the Box and Circle builders come from the base class. Some tests
 * step the host before querying and others do not, so a query must also see colliders created or
 * changed since the last step.
 */
namespace Burrow.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsTestBase
{
    [Fact]
    public void ARayCastReportsTheNearestHitOnTheMaskedLayers()
    {
        ProjectSettings.current.layers[8] = "Ground";
        Box("Near", new Vector2(3f, 0f), new Vector2(1f, 4f));
        var far = Box("Far", new Vector2(6f, 0f), new Vector2(1f, 4f), layer: 8);
        host.Step();
        // Near is centred at x = 3 and 1 wide, so its left face is at 2.5. That gives distance 2.5
        // and, for a ray of length 10, fraction 0.25.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1f, 0f), 10f);
        Assert.True(hit);
        Assert.Equal("Near", hit.collider!.name);
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.Equal(0.25f, hit.fraction, 4);
        Assert.Equal(new Vector2(2.5f, 0f), hit.point);
        Assert.Equal(new Vector2(-1f, 0f), hit.normal);
        var masked = Physics2D.Raycast(Vector2.Zero, new Vector2(1f, 0f), 10f, LayerMask.GetMask("Ground"));
        Assert.Same(far.GetComponent<Collider2D>(), masked.collider);
        // The ray ends at x = 2, short of the face at 2.5. The next one points away from both
        // boxes.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(1f, 0f), 2f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(-1f, 0f), 10f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(-30f)]
    public void ARayCastOnARotatedEdgeReportsTheRotatedNormal(float degrees)
    {
        var ground = new GameObject("Slope");
        ground.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
        ground.AddComponent<EdgeCollider2D>().points = [new Vector2(-10f, 0f), new Vector2(10f, 0f)];
        host.Step();
        var hit = Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 20f);
        Assert.True(hit);
        float r = degrees * MathUtil.Deg2Rad;
        // This is the flat edge's normal (0, 1) turned by the angle: 10 degrees gives about
        // (-0.174, 0.985).
        var expected = new Vector2(-MathF.Sin(r), MathF.Cos(r));
        Assert.True(Vector2.Distance(expected, hit.normal) < 1e-4f, $"normal {hit.normal}, expected {expected}");
    }

    [Fact]
    public void RayCastsSkipTriggersWhenAskedAndHitFromInside()
    {
        Box("Zone", new Vector2(2f, 0f), Vector2.One, trigger: true);
        var wall = Box("Wall", new Vector2(5f, 0f), Vector2.One);
        host.Step();
        Assert.Equal("Zone", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).collider!.name);
        // Zone spans x 1.5 to 2.5, in front of Wall at 4.5 to 5.5, so the same ray reaches Wall
        // only when triggers are left out.
        Physics2D.queriesHitTriggers = false;
        Assert.Equal("Wall", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).collider!.name);
        var inside = Physics2D.Raycast(new Vector2(5f, 0f), Vector2.UnitX, 10f);
        Assert.Same(wall.GetComponent<Collider2D>(), inside.collider);
        Assert.Equal(0f, inside.distance);
    }

    [Fact]
    public void OverlapQueriesFindShapesOnTheMaskedLayers()
    {
        ProjectSettings.current.layers[8] = "Crates";
        var a = Circle("A", Vector2.Zero, 1f);
        var b = Box("B", new Vector2(3f, 0f), Vector2.One, RigidbodyType2D.Dynamic, layer: 8);
        var edge = new GameObject("Edge").AddComponent<EdgeCollider2D>();
        edge.points = [new(-5f, -3f), new(5f, -3f)];
        Assert.Same(a.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));
        // This point is about 1.13 from the centre, outside the radius of 1 but inside the
        // circle's bounding square, so the true shape must be tested.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.8f, 0.8f)));
        // B's left face is at x = 2.5. A radius of 0.6 around x = 2 reaches 2.6 and touches it,
        // while 0.4 stops at 2.4 and also stays clear of A, which ends at x = 1.
        Assert.Same(b.GetComponent<Collider2D>(), Physics2D.OverlapCircle(new Vector2(2f, 0f), 0.6f, LayerMask.GetMask("Crates")));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(2f, 0f), 0.4f));
        var found = new List<Collider2D>();
        // The box covers x from -3 to 5 and y from -3.1 to 1.1, so its height of 4.2 just takes in
        // the edge at y = -3 as well as A and B.
        Assert.Equal(3, Physics2D.OverlapBox(new Vector2(1f, -1f), new Vector2(8f, 4.2f), 0f, found));
        Assert.Equal(1, Physics2D.OverlapBox(new Vector2(1f, -1f), new Vector2(8f, 4.2f), 0f, found, LayerMask.GetMask("Crates")));
        Assert.Equal(-1, LayerMask.NameToLayer("nothing"));
        Assert.Equal(1 << 8 | 1, LayerMask.GetMask("Crates", "Default"));
    }

    [Fact]
    public void EdgePointsCanBeReplacedAtRunTime()
    {
        var edge = new GameObject("Edge").AddComponent<EdgeCollider2D>();
        edge.points = [new(-5f, 0f), new(5f, 0f)];
        Assert.True(Physics2D.Raycast(new Vector2(0f, 1f), -Vector2.UnitY, 2f));
        // If the old points survived, the ray would stop at y = 0. It now has to reach the middle
        // vertex at (0, -3), where the two new segments meet.
        edge.points = [new(-5f, -4f), new(0f, -3f), new(5f, -4f)];
        var hit = Physics2D.Raycast(new Vector2(0f, 1f), -Vector2.UnitY, 10f);
        Assert.Equal(-3f, hit.point.Y, 4);
    }
}

public sealed class QueryListTests : PhysicsTestBase
{
    [Fact]
    public void RaycastAllListsEachColliderOnceNearestFirst_AndLinecastStopsAtItsEnd()
    {
        // Far is created first, so a list in creation order would fail the check below.
        Box("Far", new Vector2(6f, 0f), Vector2.One);
        Box("Near", new Vector2(3f, 0f), Vector2.One);
        var hits = new List<RaycastHit2D>();
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits, 10f));
        Assert.Equal(["Near", "Far"], hits.Select(h => h.collider!.name));
        Assert.Equal(5.5f, hits[1].distance, 4);
        Assert.Equal("Near", Physics2D.Linecast(Vector2.Zero, new Vector2(4f, 0f)).collider!.name);
        Assert.False(Physics2D.Linecast(Vector2.Zero, new Vector2(2f, 0f)));
    }
}

public sealed class ShapeTests : PhysicsTestBase
{
    [Fact]
    public void AConcavePolygonIsSolidOnlyInsideItsOutline()
    {
        // An L: the notch at the top right is empty.
        var poly = new GameObject("L").AddComponent<PolygonCollider2D>();
        poly.points = [new(0f, 0f), new(4f, 0f), new(4f, 2f), new(2f, 2f), new(2f, 4f), new(0f, 4f)];
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(1f, 3f)));
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(3f, 1f)));
        // The notch lies inside the polygon's bounding box, so this fails if only the bounds are
        // tested.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3f, 3f)));
        var hit = Physics2D.Raycast(new Vector2(3f, 5f), -Vector2.UnitY, 10f);
        // At x = 3 the top of the L's foot is y = 2. A convex hull around the same points would be
        // hit at y = 3 instead.
        Assert.Equal(2f, hit.point.Y, 3);
    }

    [Fact]
    public void ShapesFollowTheObjectsScaleMirroringIncluded()
    {
        var go = new GameObject("Flip");
        go.transform.localScale = new Vector3(-2f, 1f, 1f);
        var box = go.AddComponent<BoxCollider2D>();
        box.offset = new Vector2(1f, 0f);
        var circle = new GameObject("Round").AddComponent<CircleCollider2D>();
        circle.transform.position = new Vector3(10f, 0f, 0f);
        circle.transform.localScale = new Vector3(1f, 3f, 1f);
        // The offset of 1 times the scale of -2 puts the centre at x = -2, while the size uses the
        // scale's magnitude and stays positive at 2.
        Assert.Equal(new Vector3(-2f, 0f, 0f), box.bounds.center);
        Assert.Equal(new Vector3(2f, 1f, 0f), box.bounds.size);
        Assert.Equal(1.5f, circle.bounds.extents.X, 3); // the larger scale
        host.Step();
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(-2.9f, 0f)));
        // The box now spans x from -3 to -1. It would be found here, at x = 2, if the mirroring
        // were dropped from the offset.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 0f)));
    }
}
