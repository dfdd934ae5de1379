/*
 * Checks that bodies and colliders loaded from scene YAML behave as their data says, also when
 * copied, when inactive at the load, or when a value is bad. Each test loads a scene into the
 * inherited host, finds its objects by name or among the scene's roots, steps the world and
 * compares poses, overlap queries or log messages. Objects switched on after the load are held to
 * the same results as those active from the start, and the switch-on itself must allocate nothing.
 */
namespace Burrow.Engine.Tests.Physics;

public sealed class PhysicsSceneDataTests : PhysicsTestBase
{
    [Fact]
    public void BodiesAndCollidersComeFromSceneDataAndCopiesKeepThem()
    {
        // The scene refers to the layer by name, so the name has to be registered before the load
        // for the crate to end up on layer 8.
        ProjectSettings.current.layers[8] = "Characters";
        host.LoadSceneFromYaml("""
            objects:
              - name: Crate
                layer: Characters
                position: [0, 3, 0]
                components:
                  - type: Rigidbody2D
                    gravityScale: 0.5
                    mass: 2
                    freezeRotation: true
                  - type: BoxCollider2D
                    size: [2, 1]
                    offset: [0, 0.5]
                    friction: 0.1
              - name: Ground
                components:
                  - type: EdgeCollider2D
                    points: [[-10, 0], [10, 0]]
              - name: Zone
                position: [20, 0, 0]
                components:
                  - type: CircleCollider2D
                    radius: 2
                    isTrigger: true
            """);
        var crate = GameObject.Find("Crate")!;
        var rb = crate.GetComponent<Rigidbody2D>()!;
        var box = crate.GetComponent<BoxCollider2D>()!;
        Assert.Equal((0.5f, 2f, true), (rb.gravityScale, rb.mass, rb.freezeRotation));
        Assert.Equal(new Vector2(2f, 1f), box.size);
        Assert.Same(rb, box.attachedRigidbody);
        Assert.True(GameObject.Find("Zone")!.GetComponent<CircleCollider2D>()!.isTrigger);
        // At half gravity, 4.9, the fall of 3 units takes about 1.1 s, so two seconds leave time
        // to settle.
        host.Step(100);
        Assert.Equal(0f, crate.transform.position.Y, 1); // the box's bottom (offset 0.5, half height 0.5) rests on the edge
        Assert.Equal(8, crate.layer);

        var copy = SceneLoader.Instantiate(crate);
        var copyBox = copy.GetComponent<BoxCollider2D>()!;
        var copyBody = copy.GetComponent<Rigidbody2D>()!;
        Assert.Equal((new Vector2(2f, 1f), new Vector2(0f, 0.5f), 0.1f), (copyBox.size, copyBox.offset, copyBox.friction));
        Assert.Equal((0.5f, 2f, true), (copyBody.gravityScale, copyBody.mass, copyBody.freezeRotation));
        // The copy's collider must hang on the copy's own body, not on that of the crate it was
        // made from.
        Assert.Same(copyBody, copyBox.attachedRigidbody);
    }

    /// <summary>
    /// Covers three inactive roots: a scaled parent whose body serves a child's collider, a plain
    /// circle, and a box of zero width that must cause a warning only once it is switched on.
    /// </summary>
    [Fact]
    public void CollidersOffAtTheLoadCollideWhereTheyStandWhenSwitchedOn_AndABadOneIsReportedOnlyThen()
    {
        // Started before the load, so a warning given too early would be caught by the first check
        // below.
        using var log = Log.Capture();
        var scene = host.LoadSceneFromYaml("""
            objects:
              - name: Gate
                active: false
                position: [5, 0, 0]
                scale: [2, 1, 1]
                components:
                  - type: Rigidbody2D
                    bodyType: Kinematic
                children:
                  - name: Bar
                    components:
                      - type: BoxCollider2D
                        size: [1, 2]
                        offset: [0.5, 0]
              - name: Pad
                active: false
                position: [-5, 0, 0]
                components:
                  - type: CircleCollider2D
                    radius: 1
              - name: Empty
                active: false
                components:
                  - type: BoxCollider2D
                    size: [0, 1]
            """);
        host.Step();
        Assert.DoesNotContain(log.Messages(LogKind.Warning), m => m.Contains("empty size", StringComparison.Ordinal));
        // This point lies within the bar once it is on, so finding nothing shows that an inactive
        // collider takes no part in queries.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6f, 0f)));
        // Only the roots are switched; Bar is active in its own right and comes on with its parent
        // Gate.
        foreach (var root in scene.rootObjects) root.SetActive(true);
        host.Step();
        var bar = GameObject.Find("Bar")!.GetComponent<BoxCollider2D>()!;
        Assert.Same(GameObject.Find("Gate")!.GetComponent<Rigidbody2D>(), bar.attachedRigidbody);
        // The offset and the width follow the parent's scale: the bar runs from x=5 to x=7.
        Assert.True(Physics2D.OverlapPoint(new Vector2(6.9f, 0.9f)) == bar);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4.9f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(7.1f, 0f)));
        // The pad covers x from -6 to -4, so this point is just inside its left side.
        Assert.True(Physics2D.OverlapPoint(new Vector2(-5.9f, 0f)) == GameObject.Find("Pad")!.GetComponent<CircleCollider2D>());
        Assert.Contains(log.Messages(LogKind.Warning), m => m.Contains("empty size", StringComparison.Ordinal));
    }

    /// <summary>
    /// Live and Late are the same tilted box over the same ground, 100 units apart. If switching on
    /// later left any state different, their falls would drift apart within the 150 steps compared
    /// below.
    /// </summary>
    [Fact]
    public void ObjectsSwitchedOnAfterTheLoadMoveAsObjectsOnFromTheStart_AndTheSwitchOnAllocatesNothing()
    {
        // Two drops far apart: one on from the load, one (its ground too) switched on just before the first step.
        var scene = host.LoadSceneFromYaml("""
            objects:
              - name: LiveGround
                components:
                  - type: BoxCollider2D
                    size: [6, 1]
              - name: Live
                position: [0, 3, 0]
                rotation: [0, 0, 20]
                components:
                  - type: Rigidbody2D
                    mass: 2
                  - type: BoxCollider2D
                    size: [1, 1]
              - name: Warm
                position: [-100, 3, 0]
                components:
                  - type: Rigidbody2D
                  - type: BoxCollider2D
                    size: [1, 1]
              - name: LateGround
                active: false
                position: [100, 0, 0]
                components:
                  - type: BoxCollider2D
                    size: [6, 1]
              - name: Late
                active: false
                position: [100, 3, 0]
                rotation: [0, 0, 20]
                components:
                  - type: Rigidbody2D
                    mass: 2
                  - type: BoxCollider2D
                    size: [1, 1]
            """ + Fillers(8));
        var live = GameObject.Find("Live")!;
        var late = scene.rootObjects.First(o => o.name == "Late");
        var lateGround = scene.rootObjects.First(o => o.name == "LateGround");
        // The switch-on's own lists (the engine's, shared by every object) warmed by another object's off and on.
        var warm = scene.rootObjects.First(o => o.name == "Warm");
        warm.SetActive(false);
        warm.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        lateGround.SetActive(true);
        // A reading between the two switch-ons tells apart the cost of a collider without a body,
        // the ground, and that of a body with its collider.
        long mid = GC.GetAllocatedBytesForCurrentThread();
        late.SetActive(true);
        Assert.Equal((0L, 0L), (mid - before, GC.GetAllocatedBytesForCurrentThread() - mid));
        // Live, Warm, Late and the eight fillers. The two grounds have no Rigidbody2D and are not
        // counted.
        Assert.Equal(11, PhysicsWorld.Current!.bodyCount);
        bool landed = false;
        for (int f = 0; f < 150; f++)
        {
            host.Step();
            // The same fall, bounce and tip (up to the rounding of positions 100 units further out).
            Assert.Equal(live.transform.position.Y, late.transform.position.Y, 3);
            Assert.Equal(live.transform.position.X + 100f, late.transform.position.X, 3);
            Assert.Equal(live.transform.eulerAngles.Z, late.transform.eulerAngles.Z, 2);
            // Tilted by 20 degrees, the box first touches the ground with its centre at about
            // 1.14, so a height under 1.3 means it came down to the ground. Without this, two
            // boxes that never fell would pass.
            landed |= live.transform.position.Y < 1.3f;
        }
        Assert.True(landed);
    }

    // Bodies far off, so the world's own lists have the room a level's have and a switch-on does not grow them.
    private static string Fillers(int n)
    {
        // Each entry begins with a line break because the scene text it is appended to ends
        // without one, and its two-space indent continues that text's object list. The fillers
        // stand at x = 1000, 1010 and so on, far from both drops and from each other.
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < n; i++)
            sb.Append("\n  - name: Filler").Append(i).Append("\n    position: [").Append(1000 + 10 * i).Append(", 0, 0]\n")
              .Append("    components:\n      - type: Rigidbody2D\n      - type: BoxCollider2D\n        size: [1, 1]");
        return sb.ToString();
    }

    /// <summary>
    /// The load must go on without an exception, leave the mass at 1 instead of taking the -1, and
    /// say so in the log.
    /// </summary>
    [Fact]
    public void ABadMassInSceneDataIsLoggedNotThrown()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Odd
                components:
                  - type: Rigidbody2D
                    mass: -1
            """);
        Assert.Equal(1f, GameObject.Find("Odd")!.GetComponent<Rigidbody2D>()!.mass);
        // Either severity will do; what counts is that a message naming the mass was written.
        Assert.True(host.log.Count("mass", LogKind.Error) + host.log.Count("mass", LogKind.Warning) > 0);
    }
}
