/*
 * Moves physics bodies through trigger boxes and checks what the junction and path marker
 * components make of it. Level holds the shared scene, and some tests append one more object to
 * it. Pass carries a named body through the junction, and Entries reads the resulting events.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Analytics;

public sealed class JunctionTests : GameTest
{
    /// <summary>
    /// Player and Stranger have the same body and differ by tag. Gravity is off so that a body
    /// keeps the height Pass gives it. The junction box is centred at y = 2 and reaches from -2 to
    /// 6.
    /// </summary>
    private const string Level = """
        objects:
          - name: Player
            tag: Player
            layer: Characters
            position: [30, 0, 0]
            components:
              - type: Rigidbody2D
                gravityScale: 0
              - type: BoxCollider2D
                size: [0.6, 1.4]
          - name: Stranger
            layer: Characters
            position: [30, 0, 0]
            components:
              - type: Rigidbody2D
                gravityScale: 0
              - type: BoxCollider2D
                size: [0.6, 1.4]
          - name: Junction
            layer: Triggers
            position: [40, 2, 0]
            static: true
            components:
              - type: BoxCollider2D
                isTrigger: true
                size: [1, 8]
              - type: JunctionTrigger
                id: 7
        """;

    private AnalyticsRecord[] Entries() => host.analytics.events.Where(e => e.name == "JunctionEnter").ToArray();

    /// <summary>
    /// Places the body before, inside and beyond the box, with a few steps at each stop so that
    /// physics can notice entering and leaving.
    /// </summary>
    private void Pass(string who, float y)
    {
        var t = GameObject.Find(who)!.transform;
        t.position = new Vector3(30, y, 0);
        host.Step(3);
        t.position = new Vector3(40, y, 0);
        host.Step(3);
        t.position = new Vector3(50, y, 0);
        host.Step(3);
    }

    /// <summary>
    /// Height decides the route: y = 4 is above the box's centre at 2 and gives 1, while y = 2 is
    /// not above it and gives 0.
    /// </summary>
    [Fact]
    public void AJunctionReportsThePlayersFirstEntryOncePerScene()
    {
        GameControl.gameSessionCount = 3;
        host.LoadSceneFromYaml(Level);
        host.Step();
        Pass("Stranger", 0f);
        Assert.Empty(Entries());

        Pass("Player", 4f);
        var e = Assert.Single(Entries());
        Assert.Equal([("junctionId", "7"), ("upperRoute", "1"), ("junctionEnterCount", "1"), ("gameSessionCount", "3")],
            e.parameters.Select(p => (p.Key, p.Value)).ToArray());

        // Back and through again in the same run: nothing more.
        Pass("Player", 0f);
        Assert.Single(Entries());

        // The next run reports it again and the device's count goes on.
        host.LoadSceneFromYaml(Level, "again");
        host.Step();
        Pass("Player", 2f); // level with the box's own y: the lower route
        Assert.Equal(2, Entries().Length);
        Assert.Equal("0", Entries()[1]["upperRoute"]);
        Assert.Equal("2", Entries()[1]["junctionEnterCount"]);
        Assert.Equal(2, SettingsStore.GetInt("junctionTriggerEnter_7"));
    }

    [Fact]
    public void TheEditorCheckFlagsDuplicateIdsAndABadBox()
    {
        // The blank line that opens the appended text is needed, because Level ends without a line
        // break and the new list item would otherwise join its last line.
        host.LoadSceneFromYaml(Level + """

              - name: Junction2
                position: [80, 2, 0]
                scale: [2, 1, 1]
                components:
                  - type: BoxCollider2D
                    size: [1, 8]
                  - type: JunctionTrigger
                    id: 7
            """);
        // Junction is checked first and must pass although Junction2 shares its id. The duplicate
        // is reported at the second check.
        GameObject.Find("Junction")!.GetComponent<JunctionTrigger>()!.ErrCheck();
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Warning);
        GameObject.Find("Junction2")!.GetComponent<JunctionTrigger>()!.ErrCheck();
        Assert.True(host.log.Contains("This JunctionEnter ID is not unique", LogKind.Error));
        Assert.True(host.log.Contains("is not a trigger", LogKind.Error));
        Assert.True(host.log.Contains("is not static", LogKind.Error));
        Assert.True(host.log.Contains("Invalid scale", LogKind.Warning));
    }

    /// <summary>
    /// The id rounds coordinates down, so -1.2 becomes -2 and not -1. The marker starts active and
    /// passing switches it off. ActivateAll returns how many it switched on, and Activate returns
    /// false when the marker is already active.
    /// </summary>
    [Fact]
    public void ThePathMarkerOnlyRemembersThatThePlayerPassed()
    {
        host.LoadSceneFromYaml(Level + """

              - name: Marker
                position: [40.7, -1.2, 0]
                components:
                  - type: BoxCollider2D
                    isTrigger: true
                    size: [1, 8]
                  - type: AnalyticsPathTrigger
            """);
        host.Step();
        var marker = GameObject.Find("Marker")!.GetComponent<AnalyticsPathTrigger>()!;
        Assert.Equal("[Marker@(40,-2)]", marker.myID);
        Assert.True(host.log.Contains("wtf is this?", LogKind.Error));
        Assert.Equal(0, AnalyticsPathTrigger.ActivateAll());
        Pass("Player", 0f);
        Assert.False(marker.isActive);
        Assert.Equal(1, AnalyticsPathTrigger.ActivateAll());
        Assert.True(marker.isActive);
        Assert.False(marker.Activate());
    }
}
