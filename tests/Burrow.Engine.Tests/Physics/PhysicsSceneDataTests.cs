namespace Burrow.Engine.Tests.Physics;

public sealed class PhysicsSceneDataTests : PhysicsTestBase
{
    [Fact]
    public void BodiesAndCollidersComeFromSceneDataAndCopiesKeepThem()
    {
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
        host.Step(100);
        Assert.Equal(0f, crate.transform.position.Y, 1); // the box's bottom (offset 0.5, half height 0.5) rests on the edge
        Assert.Equal(8, crate.layer);

        var copy = SceneLoader.Instantiate(crate);
        var copyBox = copy.GetComponent<BoxCollider2D>()!;
        var copyBody = copy.GetComponent<Rigidbody2D>()!;
        Assert.Equal((new Vector2(2f, 1f), new Vector2(0f, 0.5f), 0.1f), (copyBox.size, copyBox.offset, copyBox.friction));
        Assert.Equal((0.5f, 2f, true), (copyBody.gravityScale, copyBody.mass, copyBody.freezeRotation));
        Assert.Same(copyBody, copyBox.attachedRigidbody);
    }

    [Fact]
    public void CollidersOffAtTheLoadCollideWhereTheyStandWhenSwitchedOn_AndABadOneIsReportedOnlyThen()
    {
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
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6f, 0f)));
        foreach (var root in scene.rootObjects) root.SetActive(true);
        host.Step();
        var bar = GameObject.Find("Bar")!.GetComponent<BoxCollider2D>()!;
        Assert.Same(GameObject.Find("Gate")!.GetComponent<Rigidbody2D>(), bar.attachedRigidbody);
        // The offset and the width follow the parent's scale: the bar runs from x=5 to x=7.
        Assert.True(Physics2D.OverlapPoint(new Vector2(6.9f, 0.9f)) == bar);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4.9f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(7.1f, 0f)));
        Assert.True(Physics2D.OverlapPoint(new Vector2(-5.9f, 0f)) == GameObject.Find("Pad")!.GetComponent<CircleCollider2D>());
        Assert.Contains(log.Messages(LogKind.Warning), m => m.Contains("empty size", StringComparison.Ordinal));
    }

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
        Assert.True(host.log.Count("mass", LogKind.Error) + host.log.Count("mass", LogKind.Warning) > 0);
    }
}
