/*
 * Checks how a Rigidbody2D and its object's transform drive each other: gravity, impulses,
 * teleports, colliders on child objects, thin walls, and colliders switched off and on. A test
 * builds its objects with the inherited Box and Circle helpers, sets velocities or poses, advances
 * the world through host.Step, then reads body and transform. One step is 0.02 s, so 50 steps make
 * a second. RunPile builds and steps a whole scene and returns what happened, so that two runs can
 * be compared.
 */
namespace Burrow.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsTestBase
{
    /// <summary>
    /// The expected speed is gravity times scale times one second, so -19.6 at scale 2. Scale 0
    /// must leave the height exactly where it was, hence a comparison without tolerance in that
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GravityIsTheProjectsTimesTheBodysScale(float scale)
    {
        var go = Box("B", new Vector2(0f, 10f), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = scale;
        host.Step(50); // one second
        Assert.Equal(-9.8f * scale, rb.velocity.Y, 3);
        Assert.Equal(0f, rb.velocity.X);
        if (scale == 0f) Assert.Equal(10f, go.transform.position.Y);
        else Assert.True(go.transform.position.Y < 10f);
    }

    [Fact]
    public void ProjectGravityDrivesTheWorldAndBodiesWriteTheirPoseBack()
    {
        ProjectSettings.current.gravity = new Vector2(2f, 0f);
        var go = Circle("C", Vector2.Zero, 0.5f, RigidbodyType2D.Dynamic);
        go.transform.position = new Vector3(0f, 0f, 3f);
        host.Step(50);
        var rb = go.GetComponent<Rigidbody2D>()!;
        Assert.Equal(2f, rb.velocity.X, 3);
        Assert.Equal(rb.position.X, go.transform.position.X);
        // Starting from rest at 2 units per second squared, one second covers about 1 unit; the
        // bound of 0.9 leaves room for how the steps are summed.
        Assert.True(go.transform.position.X > 0.9f);
        Assert.Equal(3f, go.transform.position.Z); // depth is the game's own
    }

    [Fact]
    public void ATransformWriteTeleportsTheBodyAndMovePositionLandsExactly()
    {
        var go = Box("K", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        host.Step();
        // Written to the transform and not to the body: the next step has to carry it over to
        // rb.position.
        go.transform.position = new Vector3(5f, 1f, 0f);
        host.Step();
        Assert.Equal(new Vector2(5f, 1f), rb.position);
        // The move takes effect in the next step, and the body must then stand on the target
        // exactly, not just close to it.
        rb.MovePosition(new Vector2(6f, 2f));
        host.Step();
        Assert.Equal(new Vector2(6f, 2f), rb.position);
        Assert.Equal(new Vector3(6f, 2f, 0f), go.transform.position);
        Assert.Equal(Vector2.Zero, rb.velocity); // its own velocity is kept
        rb.rotation = 90f;
        host.Step();
        Assert.Equal(90f, go.transform.eulerAngles.Z, 3);
    }

    [Fact]
    public void ImpulsesChangeVelocityByImpulseOverMass_AndForcesOverAStep()
    {
        var go = Box("B", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0f;
        rb.mass = 2f;
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        Assert.Equal(2f, rb.velocity.X, 4);
        // A plain force acts over the coming step: 100 / 2 * 0.02 adds 1 to the 2 left by the
        // impulse, giving 3. The impulse was already visible in velocity before any step ran.
        rb.AddForce(new Vector2(100f, 0f));
        host.Step();
        Assert.Equal(2f + 100f / 2f * 0.02f, rb.velocity.X, 3);
    }

    [Fact]
    public void AChildColliderMovesWithTheAncestorsBody_AndAStaticOneStaysPut()
    {
        var parent = new GameObject("P");
        var rb = parent.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        var child = new GameObject("C");
        child.transform.parent = parent.transform;
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        var c = child.AddComponent<CircleCollider2D>();
        var lone = new GameObject("S").AddComponent<CircleCollider2D>();
        Assert.Same(rb, c.attachedRigidbody);
        Assert.Null(lone.attachedRigidbody);
        rb.velocity = new Vector2(10f, 0f);
        host.Step(10); // 0.2 s
        // The middle of min and max is the collider's centre whatever its radius. It began at 2
        // and the parent's body carried it 10 * 0.2 = 2 further.
        Assert.True(c.GetBounds(out var min, out var max));
        Assert.Equal(4f, (min.X + max.X) / 2f, 3);
        Assert.Equal(4f, child.transform.position.X, 3);
        Assert.Equal(1, rb.attachedColliderCount);
    }

    [Fact]
    public void DeterministicRunsGiveTheSamePositionsBitForBit()
    {
        var first = RunPile();
        // RunPile creates its objects without naming a host, so the first host is closed before
        // the second is made. The base class disposes it once more after the test, so a repeated
        // Dispose has to be harmless.
        host.Dispose();
        using var second = new GameHost { frameTime = 0.02f };
        var again = RunPile(second);
        // Arrays of floats compared without a tolerance: one differing value fails the test.
        Assert.Equal(first.poses, again.poses);
        Assert.Equal(first.calls, again.calls);
        // Guards against two empty records comparing equal: something must really have entered a
        // trigger.
        Assert.Contains("enter:", first.calls);
    }

    /// <summary>
    /// Drops 24 bodies onto a ground slab through a trigger zone, steps 6 seconds, and returns the
    /// final poses with the calls the ground and the zone received. Nothing in the setup is random:
    /// positions, angles and speeds come from the index alone, so two runs start alike.
    /// </summary>
    private (float[] poses, string calls) RunPile(GameHost? h = null)
    {
        h ??= host;
        var onGround = Box("Ground", new Vector2(0f, -1f), new Vector2(40f, 1f)).AddComponent<Recorder>();
        onGround.recordStay = true;
        var zone = Box("Zone", new Vector2(0f, 0f), new Vector2(2f, 1f), trigger: true).AddComponent<Recorder>();
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 24; i++)
        {
            // Four rows of six, each row shifted by 0.13 so the bodies do not stack in straight
            // columns. For i = 7: x = 0.9 - 2.5 + 0.13 = -1.47 and y = 1 + 1.1 = 2.1.
            var pos = new Vector2((i % 6) * 0.9f - 2.5f + (i / 6) * 0.13f, 1f + (i / 6) * 1.1f);
            var go = i % 3 == 0 ? Circle("c" + i, pos, 0.4f, RigidbodyType2D.Dynamic) : Box("b" + i, pos, new Vector2(0.8f, 0.7f), RigidbodyType2D.Dynamic);
            go.transform.eulerAngles = new Vector3(0f, 0f, i * 7f);
            var rb = go.GetComponent<Rigidbody2D>()!;
            rb.velocity = new Vector2(MathF.Sin(i) * 3f, 0f);
            bodies.Add(rb);
        }
        h.Step(300);
        // Three floats per body, in the order x, y, rotation, so body i starts at index i * 3.
        var result = new float[bodies.Count * 3];
        for (int i = 0; i < bodies.Count; i++)
        {
            result[i * 3] = bodies[i].position.X;
            result[i * 3 + 1] = bodies[i].position.Y;
            result[i * 3 + 2] = bodies[i].rotation;
        }
        return (result, string.Join(",", onGround.seen) + "|" + string.Join(",", zone.seen));
    }
}

public sealed class BodyFollowTests : PhysicsTestBase
{
    /// <summary>
    /// At 200 units per second the shot moves 4 units a step, so its step ends are 4, 8 and 12. The
    /// wall spans 4.95 to 5.05 and is overlapped at none of them, so only sweeping the path between
    /// the ends can find it.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, true)]
    [InlineData(CollisionDetectionMode2D.Continuous, false)]
    public void OnlyASweptBodyCannotPassThroughAThinWall(CollisionDetectionMode2D mode, bool passes)
    {
        Box("Wall", new Vector2(5f, 0f), new Vector2(0.1f, 10f));
        var shot = Circle("Shot", Vector2.Zero, 0.1f, RigidbodyType2D.Dynamic);
        var rb = shot.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0f;
        rb.collisionDetectionMode = mode;
        rb.velocity = new Vector2(200f, 0f);
        host.Step(3);
        Assert.Equal(passes, shot.transform.position.X > 5f);
    }

    [Fact]
    public void AKinematicChildBodyFollowsItsMovingParentIntoATrigger()
    {
        var zone = Box("Zone", new Vector2(3f, 0f), Vector2.One, trigger: true);
        var onZone = zone.AddComponent<Recorder>();
        var player = Box("Player", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        var prb = player.GetComponent<Rigidbody2D>()!;
        prb.gravityScale = 0f;
        var hitbox = new GameObject("Hitbox");
        hitbox.transform.parent = player.transform;
        hitbox.transform.localPosition = new Vector3(1f, 0f, 0f);
        // The hitbox has a body of its own and is never given a velocity; it can only move by
        // following the player's transform.
        hitbox.AddComponent<Rigidbody2D>().isKinematic = true;
        var hc = hitbox.AddComponent<CircleCollider2D>();
        hc.radius = 0.2f;
        hc.isTrigger = true;
        prb.velocity = new Vector2(3f, 0f);
        host.Step(15); // 0.3 s: the player at 0.9, its hitbox at 1.9, short of the zone
        Assert.Equal(1.9f, hitbox.transform.position.X, 3);
        Assert.DoesNotContain("enter:Hitbox", onZone.seen);
        // The zone's left edge is at 2.5. The hitbox, of radius 0.2, now reaches 2.7, while the
        // player's own box ends at 1.5 + 0.5 = 2, so the call comes from the hitbox alone.
        host.Step(10); // 0.5 s
        Assert.Equal(2.5f, hitbox.transform.position.X, 3);
        Assert.Equal(1.5f, player.transform.position.X, 3);
        Assert.Contains("enter:Hitbox", onZone.seen);
    }

    [Fact]
    public void AStaticColliderMovedUnderABodyJoinsIt()
    {
        var body = new GameObject("Body").AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        var c = new GameObject("Part").AddComponent<BoxCollider2D>();
        host.Step();
        Assert.Null(c.attachedRigidbody);
        // Reparenting alone is enough; the step that follows must notice the new ancestor and
        // attach the collider to its body.
        c.transform.parent = body.transform;
        host.Step();
        Assert.Same(body, c.attachedRigidbody);
        body.velocity = Vector2.UnitX;
        host.Step(50);
        // One second at 1 unit per second, starting from 0.
        Assert.Equal(1f, c.bounds.center.X, 2);
    }

    [Fact]
    public void ACollider_SwitchedOffAndOnAgain_CollidesWithTheShapeAndPlaceItHasThen()
    {
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        var box = Box("Box", new Vector2(0, 3), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        host.Step(100);
        Assert.InRange(Pos(box).Y, 0.95f, 1.05f); // resting on the ground's top at 0.5

        var groundCollider = ground.GetComponent<BoxCollider2D>()!;
        // Off and on as it was: the box still rests on it.
        groundCollider.enabled = false;
        groundCollider.enabled = true;
        host.Step(30);
        Assert.InRange(Pos(box).Y, 0.95f, 1.05f);

        // Off, made taller while off, on again: the new size holds the box up.
        groundCollider.enabled = false;
        // The top rises from 0.5 to 1.5 while the box still sits at 1, so it now overlaps the
        // ground and must be pushed up to 1.5 + 0.5 = 2.
        groundCollider.size = new Vector2(20, 3);
        groundCollider.enabled = true;
        host.Step(60);
        Assert.InRange(Pos(box).Y, 1.95f, 2.05f);

        // The object switched off, moved and switched on: the ground stands where its object stands now.
        ground.SetActive(false);
        // With the height of 3 kept, the top is now at -2 + 1.5 = -0.5 and the box comes to rest
        // at 0.
        ground.transform.position = new Vector3(0, -2, 0);
        ground.SetActive(true);
        host.Step(100);
        Assert.InRange(Pos(box).Y, -0.05f, 0.05f);
        // The point is inside the moved ground and well away from the box, so the query can only
        // find the ground.
        Assert.Equal(groundCollider, Physics2D.OverlapPoint(new Vector2(5, -2)));
    }
}
