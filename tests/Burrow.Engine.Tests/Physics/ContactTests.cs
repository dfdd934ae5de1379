/*
 * Checks which contact calls two colliders receive, how often, and with what values, and how edge
 * shapes, the preSolve hook and the layer matrix change what is solid. Recorder components note
 * the calls as strings, and tests often compare the whole list, so an extra begin or end fails as
 * surely as a missing one. Boxes usually stand on a ground slab whose top is at 0.5, so a unit box
 * rests with its centre at 1. Two tests also measure the bytes allocated on the current thread
 * around a step and demand exactly zero.
 */
namespace Burrow.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTestBase
{
    [Fact]
    public void AFallingBoxReportsItsImpactVelocityTakenBeforeTheSolver()
    {
        var ground = Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        var box = Box("Box", new Vector2(0f, 5f), Vector2.One, RigidbodyType2D.Dynamic);
        var onBox = box.AddComponent<Recorder>();
        var onGround = ground.AddComponent<Recorder>();
        // Stops at the step that reports the contact, so the values recorded at begin and the
        // state of the world belong to the same moment. The fall takes about 0.9 s, some 45 steps,
        // well under the limit of 200.
        Assert.True(host.StepUntil(() => onBox.seen.Count > 0, 200));
        Assert.Equal(["begin:Ground"], onBox.seen);
        Assert.Equal(["begin:Box"], onGround.seen);
        // Four units of free fall: about 8.9 units per second at impact, while the body itself has been stopped.
        Assert.InRange(onBox.lastBeginRelativeVelocity.Y, -9.6f, -8.2f);
        // Each side gets the relative velocity from its own point of view, so the two are exact
        // opposites: downward for the box, upward for the ground.
        Assert.Equal(-onBox.lastBeginRelativeVelocity, onGround.lastBeginRelativeVelocity);
        // The ground does not move, so the box's velocity relative to it equals the box's own
        // velocity before the impact, which is what the ground is told about the other side.
        Assert.Equal(onBox.lastBeginRelativeVelocity, onGround.otherVelocityAtBegin);
        Assert.Equal(Vector2.Zero, onBox.otherVelocityAtBegin);
        Assert.InRange(onBox.bodyVelocityAtBegin.Y, -2f, 0.01f);
        Assert.Equal(2, onBox.lastBeginPointCount);
        // The normal points from the other collider towards the receiver: up for the box, down for
        // the ground.
        Assert.Equal(new Vector2(0f, 1f), onBox.lastBeginNormal);
        Assert.Equal(new Vector2(0f, -1f), onGround.lastBeginNormal);
        Assert.True(box.GetComponent<BoxCollider2D>()!.IsTouching(ground.GetComponent<BoxCollider2D>()!));

        // Switched on only now, so the lists above hold nothing but the begin; from here on, three
        // steps must give exactly three stays.
        onBox.recordStay = true;
        host.Step(3);
        Assert.Equal(3, onBox.Count("stay:Ground"));
        // Three steps at 8 units per second lift the box by nearly half a unit, enough to part the
        // pair. Each side must hear of it once.
        box.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0f, 8f);
        host.Step(3);
        Assert.Equal(1, onBox.Count("end:Ground"));
        Assert.Equal(1, onGround.Count("end:Box"));
    }

    /// <summary>
    /// Four ways to end a contact without moving the box away. In each case the ground must get one
    /// end call, also when the other collider no longer exists.
    /// </summary>
    [Theory]
    [InlineData("kinematic")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("simulated")]
    public void ATouchingContactEnds(string how)
    {
        var ground = Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        var onGround = ground.AddComponent<Recorder>();
        var box = Box("Box", new Vector2(0f, 1f), Vector2.One, RigidbodyType2D.Dynamic);
        host.Step(20);
        Assert.Equal(["begin:Box"], onGround.seen);
        var rb = box.GetComponent<Rigidbody2D>()!;
        switch (how)
        {
            // A kinematic body does not collide with a collider that has no moving body, so the
            // pair with the ground ceases.
            case "kinematic": rb.isKinematic = true; break;
            case "disable": box.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "destroy": EngineObject.Destroy(box); break;
            case "simulated": rb.simulated = false; break;
        }
        host.Step(3);
        // The name of a destroyed collider cannot be read any more, so Recorder writes "destroyed"
        // in its place.
        Assert.Equal(["begin:Box", how == "destroy" ? "end:destroyed" : "end:Box"], onGround.seen);
    }

    /// <summary>
    /// The body is on Player but the collider is on its child Feet. Both objects get the calls,
    /// while the edge is told the name of the collider's object, Feet, not that of the body's.
    /// </summary>
    [Fact]
    public void ContactCallsReachTheBodysObjectForAChildCollider_AndAChainCountsAsOnePair()
    {
        var edge = new GameObject("Edge").AddComponent<EdgeCollider2D>();
        edge.points = [new(-10f, 0f), new(-1f, 0f), new(0f, 0f), new(1f, 0f), new(10f, 0f)];
        var onEdge = edge.gameObject.AddComponent<Recorder>();
        var player = new GameObject("Player");
        // The feet's underside starts at 0.6 - 0.3 - 0.25 = 0.05 above the edge, so the ten steps
        // before the slide bring it into contact.
        player.transform.position = new Vector3(-3f, 0.6f, 0f);
        var rb = player.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        var onPlayer = player.AddComponent<Recorder>();
        var feet = new GameObject("Feet");
        feet.transform.parent = player.transform;
        feet.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        feet.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.5f);
        var onFeet = feet.AddComponent<Recorder>();
        host.Step(10);
        // Slide along the segment joints: still one contact.
        for (int i = 0; i < 60; i++)
        {
            // Sets the sideways speed anew each step so friction cannot stop the slide, and leaves
            // Y to gravity and the solver. Sixty steps at 5 cover about 6 units, from -3 across
            // the joints at -1, 0 and 1.
            rb.velocity = new Vector2(5f, rb.velocity.Y);
            host.Step();
        }
        Assert.True(player.transform.position.X > 1.5f);
        Assert.Equal(["begin:Edge"], onPlayer.seen);
        Assert.Equal(["begin:Edge"], onFeet.seen);
        Assert.Equal(["begin:Feet"], onEdge.seen);
    }

    [Fact]
    public void ALineThatDropsItsFirstPointsOneAtATimeIsSolidOnlyWhereItStillRuns_AndMayGrowAgain()
    {
        // A zigzag, so a segment put in the wrong place shows in the overlap tests.
        var line = new List<Vector2>();
        for (int i = 0; i <= 8; i++) line.Add(new Vector2(i - 4f, (i % 2) * 0.4f));
        var edge = new GameObject("Line").AddComponent<EdgeCollider2D>();
        edge.SetPoints(line);
        host.Step();
        // The middle of segment i, which runs from point i to i + 1; an index must therefore stay
        // below Count - 1.
        static Vector2 Mid(List<Vector2> p, int i) => (p[i] + p[i + 1]) * 0.5f;
        var dropped = new List<Vector2>();
        for (int n = 0; n < 5; n++)
        {
            // Taken before the point is removed, since dropping point 0 also drops the first
            // segment. The first one is (-3.5, 0.2).
            dropped.Add(Mid(line, 0));
            line.RemoveAt(0);
            Assert.True(edge.SetPoints(line));
            host.Step();
            Assert.Equal(line.Count, edge.pointCount);
            Assert.Equal(line, edge.points);
            // Checks the segments dropped in earlier rounds as well, so one that comes back later
            // is caught.
            foreach (var d in dropped) Assert.Null(Physics2D.OverlapCircle(d, 0.05f));
            for (int i = 0; i < line.Count - 1; i++) Assert.True(Physics2D.OverlapCircle(Mid(line, i), 0.05f) == edge);
        }
        // Where the line was, a box falls through; where it still runs, one lands on it.
        var falling = Box("Falling", new Vector2(-2.5f, 1.5f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
        var landing = Box("Landing", new Vector2(1.5f, 1.5f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
        host.Step(60);
        Assert.True(falling.transform.position.Y < -2f);
        Assert.True(landing.transform.position.Y > 0f);

        // Longer than it ever was: the whole line again, and more.
        line.Clear();
        for (int i = 0; i <= 10; i++) line.Add(new Vector2(i - 6f, (i % 2) * 0.4f));
        Assert.True(edge.SetPoints(line));
        host.Step();
        // Eleven points against the nine it began with, so reusing the earlier room is not enough.
        Assert.Equal(11, edge.pointCount);
        for (int i = 0; i < line.Count - 1; i++) Assert.True(Physics2D.OverlapCircle(Mid(line, i), 0.05f) == edge);
    }

    /// <summary>
    /// The first drop, from four points to three, runs the same code before the measurement, so
    /// one-time costs are not counted. The second leaves two points, a single segment from 1 to 3.
    /// </summary>
    [Fact]
    public void ALineDroppedToTwoPointsKeepsItsFixtureWithoutAllocating_AndHoldsWhereItStillRuns()
    {
        var line = new List<Vector2> { new(-3f, 0f), new(-1f, 0f), new(1f, 0f), new(3f, 0f) };
        var edge = new GameObject("Line").AddComponent<EdgeCollider2D>();
        edge.SetPoints(line);
        host.Step();
        line.RemoveAt(0);
        edge.SetPoints(line);
        host.Step();
        line.RemoveAt(0);
        // Read after RemoveAt and before SetPoints, so the measured span is the reshaping and the
        // step that follows it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(edge.SetPoints(line));
        host.Step();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, 0f), 0.05f));
        Assert.True(Physics2D.OverlapCircle(new Vector2(2f, 0f), 0.05f) == edge);
        var falling = Box("Falling", new Vector2(0f, 1.5f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
        var landing = Box("Landing", new Vector2(2f, 1.5f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
        host.Step(60);
        Assert.True(falling.transform.position.Y < -2f);
        // Half the box's height above a line at Y = 0.
        Assert.Equal(0.2f, landing.transform.position.Y, 1);
    }

    [Fact]
    public void ANewWorldsFirstCrowdOfMeetingPairsAllocatesNothing()
    {
        var ground = Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        // One pair meets and parts first, so the code every meeting runs has run once.
        var a = Box("A", new Vector2(40f, 0f), Vector2.One, RigidbodyType2D.Kinematic);
        // B overlaps A by half a unit, so the pair meets in the first step. Moving A to 60 then
        // parts them, which runs the ending code too.
        Box("B", new Vector2(40.5f, 0f), Vector2.One, RigidbodyType2D.Dynamic);
        var crowd = new GameObject[10];
        // Spaced 3 apart at height 20, the crowd touches nothing yet, but its bodies and colliders
        // already exist before the measurement.
        for (int i = 0; i < crowd.Length; i++) crowd[i] = Box("Crowd" + i, new Vector2(i * 3f - 15f, 20f), Vector2.One, RigidbodyType2D.Dynamic);
        host.Step(2);
        a.transform.position = new Vector3(60f, 0f, 0f);
        host.Step(2);

        // Then every box at once, each on the ground and overlapping its neighbours: about twenty pairs in one step,
        // more than the world ever held.
        for (int i = 0; i < crowd.Length; i++) crowd[i].transform.position = new Vector3(i * 0.9f - 4f, 0.9f, 0f);
        // The teleports are already written, so only the step is measured. Boxes 0.9 apart and 1
        // wide overlap by 0.1, as they do with the ground: 10 ground pairs and 9 between
        // neighbours.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        var floor = ground.GetComponent<BoxCollider2D>()!;
        // Proves that the pairs were really made; a step that missed them would also allocate
        // nothing.
        for (int i = 0; i < crowd.Length; i++) Assert.True(crowd[i].GetComponent<BoxCollider2D>()!.IsTouching(floor), crowd[i].name);
    }

    [Fact]
    public void APreSolveHookLetsABodyPassUpThroughAOneWayPlatformAndLandOnIt()
    {
        var platform = Box("Platform", new Vector2(0f, 3f), new Vector2(6f, 0.5f));
        // Solid only for what comes down from above: the normal points from the other collider to the platform.
        platform.GetComponent<BoxCollider2D>()!.preSolve = (self, other, normal) => normal.Y < -0.5f && other.attachedRigidbody!.velocity.Y <= 0f;
        var onPlatform = platform.AddComponent<Recorder>();
        var ball = Circle("Ball", Vector2.Zero, 0.4f, RigidbodyType2D.Dynamic);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // From 12 units per second the ball could rise to about 7.3, well above the platform. Up
        // and back down takes a little over 2 seconds of the 3 that are stepped.
        rb.velocity = new Vector2(0f, 12f);
        float top = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            top = MathF.Max(top, ball.transform.position.Y);
        }
        Assert.True(top > 4f, "the ball passed up through the platform");
        // The platform's centre, half its height and the ball's radius: the ball rests on top.
        Assert.Equal(3f + 0.25f + 0.4f, ball.transform.position.Y, 1);
        // One begin and no end: the upward pass, rejected by the hook, is not reported at all.
        Assert.Equal(["begin:Ball"], onPlatform.seen);
    }

    [Fact]
    public void APreSolveRejectionLastsOneStep()
    {
        var ground = Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        bool reject = false;
        int asked = 0;
        // Returning true keeps the contact for this step. The lambda reads the captured variable,
        // so changing reject below takes effect without setting the hook again.
        ground.GetComponent<BoxCollider2D>()!.preSolve = (self, other, normal) => { asked++; return !reject; };
        var box = Box("Box", new Vector2(0f, 1f), Vector2.One, RigidbodyType2D.Dynamic);
        host.Step(30);
        float rest = box.transform.position.Y;
        Assert.True(asked > 0);
        reject = true;
        // A box at rest may have fallen asleep, and then its contact would not be solved nor the
        // hook asked.
        box.GetComponent<Rigidbody2D>()!.WakeUp();
        host.Step(3);
        // Three steps of free fall from rest come to roughly 0.02 units, so 0.005 is a clear sign
        // of sinking yet leaves the box well above the ground's middle.
        Assert.True(box.transform.position.Y < rest - 0.005f, "the box sank while its contact was rejected");
        reject = false;
        host.Step(30);
        Assert.True(box.transform.position.Y < rest + 0.01f);
        Assert.True(box.transform.position.Y > 0.5f, "the box did not fall through");
        Assert.Equal(rest, box.transform.position.Y, 1);
    }

    [Fact]
    public void ReshapingATouchingColliderKeepsItsContact()
    {
        Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        var player = Box("Player", new Vector2(0f, 1f), new Vector2(1f, 1f), RigidbodyType2D.Dynamic);
        var onPlayer = player.AddComponent<Recorder>();
        host.Step(20);
        // A negative scale mirrors the box, which rebuilds its shape without changing the area it
        // covers. Neither this nor the new size may show as an end and a second begin.
        player.transform.localScale = new Vector3(-1f, 1f, 1f); // facing left
        host.Step(2);
        player.GetComponent<BoxCollider2D>()!.size = new Vector2(0.8f, 1f);
        host.Step(2);
        Assert.Equal(["begin:Ground"], onPlayer.seen);
    }

    /// <summary>
    /// The counterpart of ATouchingContactEnds: here the other side is a dynamic body, which still
    /// collides with a kinematic one, so the pair stays valid and Upper must see no end.
    /// </summary>
    [Theory]
    [InlineData("kinematic")]
    [InlineData("simulated")]
    public void ABodyThatStaysInContactWithADynamicOneKeepsTheContactAcrossSwitches(string how)
    {
        Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        var lower = Box("Lower", new Vector2(0f, 1f), Vector2.One, RigidbodyType2D.Dynamic);
        var upper = Box("Upper", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic);
        var onUpper = upper.AddComponent<Recorder>();
        host.Step(30);
        var rb = lower.GetComponent<Rigidbody2D>()!;
        if (how == "kinematic") rb.isKinematic = true;
        else { rb.simulated = false; rb.simulated = true; }
        host.Step(3);
        Assert.Equal(["begin:Lower"], onUpper.seen);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void ABodyTypeSwitchAndBackBetweenStepsKeepsAContactWithTheGround(RigidbodyType2D passing)
    {
        var ground = Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        var onGround = ground.AddComponent<Recorder>();
        var box = Box("Box", new Vector2(0f, 1f), Vector2.One, RigidbodyType2D.Dynamic);
        host.Step(20);
        var rb = box.GetComponent<Rigidbody2D>()!;
        // For a moment the box is of a type that cannot collide with the ground. Since it is
        // dynamic again before the next step, the contact must survive without an end and a new
        // begin.
        rb.bodyType = passing;
        rb.bodyType = RigidbodyType2D.Dynamic;
        host.Step(3);
        Assert.Equal(["begin:Box"], onGround.seen);
    }

    [Fact]
    public void TheLayerMatrixFiltersContacts()
    {
        ProjectSettings.current.layers[8] = "Ghosts";
        ProjectSettings.current.SetLayersCollide(8, 0, false);
        Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        var ghost = Box("Ghost", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic, layer: 8);
        host.Step(50);
        Assert.True(ghost.transform.position.Y < -1f, "fell through the ground");
        // Put back above the ground, and with the speed of the first fall cleared, so the second
        // fall starts like the first.
        ghost.GetComponent<Rigidbody2D>()!.position = new Vector2(0f, 2f);
        ghost.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        // The flag has the opposite sense to SetLayersCollide: false here means do not ignore, so
        // the two layers collide again and the box lands at 1.
        Physics2D.IgnoreLayerCollision(8, 0, false);
        host.Step(50);
        Assert.Equal(1f, ghost.transform.position.Y, 1);
    }
}
