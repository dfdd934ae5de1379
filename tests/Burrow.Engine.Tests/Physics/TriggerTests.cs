/*
 * Checks when colliders report entering and leaving a trigger, and that each overlap yields one
 * enter and one exit on both sides. Tests attach a Recorder, whose seen list collects entries such
 * as "enter:Mover" in call order, then step the host and compare the whole list, so an extra,
 * missing or misplaced call fails. Contacts are brought about by velocity, by moving a transform,
 * or by changing a collider, body or layer between steps. Recorder, Box and Circle come from
 * outside these tests' own code.
 */
namespace Burrow.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTestBase
{
    [Fact]
    public void AKinematicBodyEntersAndLeavesAStaticTrigger()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        var onZone = zone.AddComponent<Recorder>();
        var mover = Box("Mover", new Vector2(-4f, 0f), Vector2.One, RigidbodyType2D.Kinematic);
        var onMover = mover.AddComponent<Recorder>();
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(5f, 0f);
        // The boxes overlap while the mover's centre is between about -1.5 and 1.5, which is 2.5
        // to 5.5 units of travel, or 0.5 to 1.1 seconds at speed 5. These 30 steps must end inside
        // that window and the 40 below must end past it.
        host.Step(30);
        Assert.Equal(["enter:Mover"], onZone.seen);
        Assert.Equal(["enter:Zone"], onMover.seen);
        Assert.True(zone.GetComponent<Collider2D>()!.IsTouching(mover.GetComponent<Collider2D>()!));
        host.Step(40);
        Assert.Equal(["enter:Mover", "exit:Mover"], onZone.seen);
        Assert.Equal(["enter:Zone", "exit:Zone"], onMover.seen);
    }

    [Fact]
    public void AMovingBodyCrossingManyStaticZonesEntersAndLeavesEachInTurn()
    {
        var zones = new List<Recorder>();
        // Zones are 2 apart and 1 wide. The mover, 0.5 wide, leaves Z0 at about x = 0.75 and meets
        // Z1 at about 1.25, so it is never in two zones at once and the order of calls is fixed.
        for (int i = 0; i < 4; i++) zones.Add(Box("Z" + i, new Vector2(i * 2f, 0f), Vector2.One, trigger: true).AddComponent<Recorder>());
        var mover = Box("Mover", new Vector2(-2f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        var onMover = mover.AddComponent<Recorder>();
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(10f, 0f);
        host.Step(60);
        Assert.Equal(["enter:Z0", "exit:Z0", "enter:Z1", "exit:Z1", "enter:Z2", "exit:Z2", "enter:Z3", "exit:Z3"], onMover.seen);
        Assert.All(zones, z => Assert.Equal(["enter:Mover", "exit:Mover"], z.seen));
    }

    [Fact]
    public void TriggersMeetTriggers_AndStaticsNeverMeetStatics()
    {
        var zone = Circle("Zone", Vector2.Zero, 1f, trigger: true);
        var onZone = zone.AddComponent<Recorder>();
        Box("Wall", Vector2.Zero, Vector2.One); // static solid overlapping a static trigger: no call
        var sensor = Circle("Sensor", new Vector2(3f, 0f), 0.5f, RigidbodyType2D.Kinematic, trigger: true);
        var onSensor = sensor.AddComponent<Recorder>();
        host.Step(2);
        Assert.Empty(onZone.seen);
        // The radii add up to 1.5, so a distance of 1.2 overlaps Zone. The sensor's left side is
        // then at 0.7, clear of Wall, which ends at 0.5, so Zone is its only contact.
        sensor.transform.position = new Vector3(1.2f, 0f, 0f);
        host.Step();
        Assert.Equal(["enter:Sensor"], onZone.seen);
        Assert.Equal(["enter:Zone"], onSensor.seen);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("simulated")]
    public void AnExitIsReportedWhenTheOtherColliderGoesAway(string how)
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(4f, 4f), trigger: true);
        var onZone = zone.AddComponent<Recorder>();
        var body = Box("Body", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        // Without gravity the dynamic body stays in the zone, so an exit can come only from the
        // change made below.
        body.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        host.Step(2);
        Assert.Equal(["enter:Body"], onZone.seen);
        switch (how)
        {
            case "disable": body.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "deactivate": body.SetActive(false); break;
            case "destroy": EngineObject.Destroy(body); break;
            case "simulated": body.GetComponent<Rigidbody2D>()!.simulated = false; break;
        }
        host.Step(2);
        // A destroyed body is recorded as "exit:destroyed" rather than by its name. The other
        // three cases leave the object alive and its name readable.
        Assert.Equal(["enter:Body", how == "destroy" ? "exit:destroyed" : "exit:Body"], onZone.seen);
        // The zone must also drop the contact from its own state, not just report the exit.
        Assert.False(zone.GetComponent<Collider2D>()!.IsTouchingLayers());
    }

    [Fact]
    public void ChangingBodyTypeOrSimulatedBetweenStepsMakesNoSpuriousExitAndEnter()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(4f, 4f), trigger: true);
        var onZone = zone.AddComponent<Recorder>();
        var body = Box("Body", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        var rb = body.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0f;
        host.Step(2);
        // This change lasts through two steps, so the contact must survive the body really running
        // as another type.
        rb.isKinematic = true;
        host.Step(2);
        rb.bodyType = RigidbodyType2D.Dynamic;
        // Off and on again with no step between: the contact must be judged by the state at the
        // next step, not by each setter call.
        rb.simulated = false;
        rb.simulated = true;
        host.Step(2);
        rb.isKinematic = true;
        rb.isKinematic = false;
        host.Step(2);
        Assert.Equal(["enter:Body"], onZone.seen);
    }

    [Fact]
    public void TheLayerMatrixFiltersTriggers()
    {
        ProjectSettings.current.layers[9] = "trigger";
        ProjectSettings.current.layers[10] = "Characters";
        // Passing false stops layers 9 and 10 from meeting, so the full overlap of Zone and Body
        // stays silent.
        ProjectSettings.current.SetLayersCollide(9, 10, false);
        var zone = Box("Zone", Vector2.Zero, new Vector2(4f, 4f), trigger: true, layer: LayerMask.NameToLayer("trigger"));
        var onZone = zone.AddComponent<Recorder>();
        var body = Box("Body", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic, layer: 10);
        host.Step(2);
        Assert.Empty(onZone.seen);
        // Nothing moves here. Changing the layer alone must make the existing overlap count, and
        // the enter then follows.
        body.layer = 0;
        host.Step(2);
        Assert.Equal(["enter:Body"], onZone.seen);
    }

    [Fact]
    public void HandlersMayChangeTheWorldFreely()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(4f, 4f), trigger: true);
        var onZone = zone.AddComponent<Recorder>();
        var body = Box("Body", new Vector2(-3f, 0f), Vector2.One, RigidbodyType2D.Kinematic);
        body.GetComponent<Rigidbody2D>()!.velocity = new Vector2(10f, 0f);
        onZone.onEnter = other =>
        {
            // All of these lock the world during a step; here they are fine.
            other.attachedRigidbody!.bodyType = RigidbodyType2D.Dynamic;
            other.GetComponent<BoxCollider2D>()!.size = new Vector2(0.5f, 0.5f);
            // Spawned well below the zone, so it cannot add entries of its own to the record.
            Box("Spawned", new Vector2(0f, -10f), Vector2.One, RigidbodyType2D.Dynamic);
            // Disabling the zone inside its own enter call ends the contact, which is why an exit
            // must come second in the record.
            zone.GetComponent<BoxCollider2D>()!.enabled = false;
        };
        host.Step(10);
        Assert.Equal("enter:Body", onZone.seen[0]);
        Assert.Equal("exit:Body", onZone.seen[1]);
        Assert.Equal(0, host.log.Count("", LogKind.Exception));
    }
}
