/*
 * Tests the scene checks for repeated or unset ids and for static objects that move, then the
 * drawing of collider outlines. The id and movement checks run either together through
 * SceneChecks.RunLoaded, which gathers report lines and counts, or singly on components added by
 * the test. A movement check compares against positions taken by an earlier Record, so what
 * happens between Record and Check decides the result. ApproxVector at the end serves the outline
 * test, where a rotation brings rounding.
 */
using Burrow.Game.DevTools;

namespace Burrow.Game.Tests.DevTools;

public sealed class SceneChecksTests : GameTest
{
    // Two traps share id 3 and one has none, two hit events share 7 and one has none, and a crate marked static falls.
    private const string Fixture = """
        scene: fixture
        objects:
          - name: Saw1
            components: [{ type: Restarter, trapID: 3 }]
          - name: Saw2
            components: [{ type: Restarter, trapID: 3 }]
          - name: Spikes
            components: [{ type: Restarter }]
          - name: Fine
            components: [{ type: Restarter, trapID: 4 }]
          - name: Hit1
            components: [{ type: HitEventId, value: 7 }]
          - name: Hit2
            components: [{ type: HitEventId, value: 7 }]
          - name: Hit3
            components: [{ type: HitEventId }]
          - name: Ground
            static: true
            components: [{ type: BoxCollider2D, size: [10, 1] }]
          - name: Crate
            static: true
            position: [20, 5, 0]
            components: [{ type: Rigidbody2D }, { type: BoxCollider2D }]
        """;

    [Fact]
    public void TheChecksReportRepeatedAndUnsetIdsAndAMovedStaticObject()
    {
        host.LoadSceneFromYaml(Fixture);
        var r = SceneChecks.RunLoaded(host);
        // Sorting on a bool puts false first and keeps equal items in their order, so this only
        // moves the line about the static object to the end. The order of the id errors is still
        // checked: both holders of a repeated number are named, and unset ids come after them.
        Assert.Equal(
        [
            "error: The number 3 is used by multiple Restarters (/Saw2)",
            "error: The number 3 is used by multiple Restarters (/Saw1)",
            "error: trapID is invalid, you can update in Quorvale/UniqueID tab (/Spikes)",
            "error: The number 7 is used by multiple HitEventId (/Hit2)",
            "error: The number 7 is used by multiple HitEventId (/Hit1)",
            "error: HitEventId.value is invalid, you can update in Quorvale/UniqueID tab (/Hit3)",
            "error: The object '/Crate' is marked static but has moved (/Crate)",
        ], r.lines.OrderBy(l => l.Contains("static", StringComparison.Ordinal)).ToList());
        // Three errors for the traps, three for the hit events and one for the fallen crate. The
        // trap with id 4 adds none.
        Assert.Equal(7, r.errors);
        Assert.Equal((2, 1), (r.staticObjects, r.staticColliders)); // the crate's collider has a body of its own
    }

    [Fact]
    public void CopiesMadeWhileTheGameRunsKeepTheirOriginalsIdWithoutAnError()
    {
        host.LoadSceneFromYaml("""
            scene: pool
            objects:
              - name: Cart
                components: [{ type: Restarter, trapID: 41 }, { type: HitEventId, value: 9 }]
            """);
        var cart = GameObject.Find("Cart")!;
        // Both copies carry trapID 41 and value 9 like the source, which would be repeated ids if
        // they had been written into the scene.
        SceneLoader.Instantiate(cart);
        SceneLoader.Instantiate(cart);
        Assert.Equal(0, new GameObject("Ids").AddComponent<CheckUniqueIDs>().CheckRestarters());
        Assert.Equal(0, SceneChecks.RunLoaded(host).errors);
    }

    [Fact]
    public void AMovedObjectIsReportedOnceAndAWarningWithoutShowErrorIsNoError()
    {
        host.LoadSceneFromYaml(Fixture);
        host.Step();
        var checker = new GameObject("Checker").AddComponent<MovingStaticObjectChecker>();
        // Without showError a finding is logged as a warning and left out of the count that Check
        // returns.
        checker.showError = false;
        checker.Record();
        var ground = GameObject.Find("Ground")!;
        // A hundredth of a unit is already a move. No frame runs between Record and the checks, so
        // the falling crate has not moved yet and only the ground is found.
        ground.transform.position += new Vector3(0.01f, 0f, 0f);
        Assert.Equal(0, checker.Check());
        // The second call finds the ground still displaced but does not log it again, as the count
        // of one below shows.
        Assert.Equal(0, checker.Check());
        Assert.Equal(1, host.log.Count("The object '/Ground' is marked static but has moved", LogKind.Warning));
        checker.showError = true;
        // Takes new positions, so the ground's earlier shift no longer counts and the object can
        // be reported afresh.
        checker.Record();
        GameObject.Destroy(ground);
        // One frame does two things: it completes the Destroy and lets the crate fall away from
        // its recorded position.
        host.Step();
        Assert.Equal(2, checker.Check()); // the ground is gone and the crate goes on falling
        Assert.Equal(0, checker.Check());
        Assert.Equal(1, host.log.Count("The static object '/Ground' no longer exists", LogKind.Error));
        var ids = checker.gameObject.AddComponent<CheckUniqueIDs>();
        ids.showError = false;
        host.log.Clear();
        // The two are Saw1 and Saw2, which share id 3. Spikes, with no id, only gives the warning
        // checked next.
        Assert.Equal(2, ids.CheckRestarters()); // an unset id only warns; a repeated one is always an error
        Assert.True(host.log.Contains("trapID is invalid", LogKind.Warning));
    }

    [Fact]
    public void TheColliderDisplayDrawsOneSegmentPerEdge()
    {
        // The slope is an open line of three points, so two edges; the box is closed and has four.
        // The crate is turned by 90 degrees to show that outlines follow rotation.
        host.LoadSceneFromYaml("""
            scene: test
            objects:
              - name: Display
                components:
                  - type: ColliderShowContainerScript
                    sprite: { resource: ARTASSETS/DEVTOOLS/colliderSegment }
              - name: Slope
                position: [2, 1, 0]
                components:
                  - type: EdgeCollider2D
                    points: [[0, 0], [3, 0], [3, 4]]
                  - type: ColliderShow
                    color: "#ff0000ff"
              - name: Crate
                position: [10, 0, 0]
                rotation: [0, 0, 90]
                components: [{ type: BoxCollider2D, size: [2, 1] }]
            """);
        host.Step();
        var display = ColliderShowContainerScript.instance!;
        Assert.True(DebugConsole.Execute("ShowColliders"));
        Assert.Equal("ColliderShow is enabled", DebugConsole.lines[^1].text);
        var t = display.transform;
        Assert.Equal(2 + 4, t.childCount); // the slope's two edges, then the crate's outline
        // Child 2 is the crate's first edge, starting at the lower left corner (-1, -0.5) of the 2
        // by 1 box. Turned by 90 degrees that is (0.5, -1), and added to (10, 0) it gives (10.5,
        // -1).
        Assert.Equal(new Vector3(10.5f, -1f, 0f), t.GetChild(2).position, new ApproxVector(1e-4f));
        // The slope's points in the world are (2, 1), (5, 1) and (5, 5). Each segment sits at its
        // edge's first point, is turned towards the second and is stretched to the length: 3 at 0
        // degrees, then 4 at 90.
        var (a, b) = (t.GetChild(0), t.GetChild(1));
        Assert.Equal(ColliderShowContainerScript.SegmentName, a.gameObject.name);
        Assert.Equal(new Vector3(2, 1, 0), a.position);
        Assert.Equal(new Vector3(5, 1, 0), b.position);
        Assert.Equal(0f, a.localEulerAngles.Z, 3);
        Assert.Equal(90f, b.localEulerAngles.Z, 3);
        Assert.Equal((3f, 4f), (a.localScale.X, b.localScale.X)); // the segment sprite is one unit long
        var r = b.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(("COLLIDERS", 1f, 0f), (r.sortingLayerName, r.color.r, r.color.g));
        // A single point has no edge, so nothing is added.
        display.AddVerices(Vector3.Zero, [Vector2.One], Color.white);
        Assert.Equal(6, t.childCount);
        Assert.True(DebugConsole.Execute("ShowColliders"));
        // The segments are gone as soon as the command returns, without a frame in between.
        Assert.Equal(0, t.childCount);
    }
}

/// <summary>
/// Treats vectors within the tolerance as equal. The hash is the same for all, because two vectors
/// that count as equal must not have different hashes.
/// </summary>
internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
