using Burrow.Game.Core;

namespace Burrow.Game.Tests.Analytics;

public sealed class ZoneTests : GameTest
{
    private const string Level = """
        objects:
          - name: Player
            tag: Player
            components:
              - type: PlatformerCharacter2D
          - name: Zones
            components:
              - type: ZoneManager
                zones:
                  - { startPosition: 0 }
                  - { startPosition: 50, multipleRoutes: true, routeTreshold: 3 }
                  - { startPosition: 120 }
          - name: Fps
            components:
              - type: FpsMeasure
        """;

    private ZoneManager zones = null!;
    private Transform player = null!;

    private void LoadLevel(string yaml = Level)
    {
        host.LoadSceneFromYaml(yaml);
        zones = GameObject.Find("Zones")!.GetComponent<ZoneManager>()!;
        player = GameObject.Find("Player")!.transform;
        host.Step();
    }

    private int[] ReportedZones() =>
        host.analytics.events.Where(e => e.name == "ZoneAverageFps").Select(e => int.Parse(e["zoneId"]!, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void ZoneIdsFollowThePlayerAndEachLeftZoneIsReported()
    {
        LoadLevel();
        zones.UpdatePlayerPosition(new Vector3(10, 0, 0));
        Assert.Equal(0, ZoneManager.currentZoneId);
        Assert.Empty(ReportedZones()); // the first evaluation of a scene only sets the id

        host.Step(30);
        zones.UpdatePlayerPosition(new Vector3(60, 4, 0));
        Assert.Equal(11, ZoneManager.currentZoneId);
        host.Step(30);
        zones.UpdatePlayerPosition(new Vector3(130, 0, 0));
        Assert.Equal(20, ZoneManager.currentZoneId);
        Assert.Equal([0, 11], ReportedZones());
        Assert.All(host.analytics.events.Where(e => e.name == "ZoneAverageFps"), e => Assert.Equal("60", e["averageFps"]));
    }

    [Theory]
    [InlineData(50f, 4f, 0)]     // exactly on the boundary: still the earlier zone
    [InlineData(50.01f, 4f, 11)]
    [InlineData(50.01f, 3f, 10)] // on the threshold is the lower route
    [InlineData(500f, 9f, 20)]   // beyond the last start: the last zone
    [InlineData(-20f, 0f, 0)]
    public void ZoneBoundariesAndRoutes(float x, float y, int id)
    {
        LoadLevel();
        zones.UpdatePlayerPosition(new Vector3(x, y, 0));
        Assert.Equal(id, ZoneManager.currentZoneId);
    }

    [Fact]
    public void ARouteChangeInsideAZoneIsNotNoticedAndGoingBackStartsOver()
    {
        LoadLevel();
        zones.UpdatePlayerPosition(new Vector3(60, 0, 0));
        Assert.Equal(10, ZoneManager.currentZoneId);
        zones.UpdatePlayerPosition(new Vector3(70, 9, 0));
        Assert.Equal(10, ZoneManager.currentZoneId);
        zones.UpdatePlayerPosition(new Vector3(5, 0, 0)); // a respawn
        Assert.Equal(0, ZoneManager.currentZoneId);
        // The measurer was never told of the scene's first zone, so the zone it reports leaving is its own zone 0.
        Assert.Equal([0], ReportedZones());
    }

    [Fact]
    public void OverARunTheZoneIsEvaluatedEvery1Point1SecondsAndKeptAcrossTheReload()
    {
        LoadLevel();
        // The player runs 20 units a second, over the upper route of the middle zone.
        for (int i = 0; i < 480; i++)
        {
            float x = 20f * Time.time;
            player.position = new Vector3(x, x is > 50f and < 70f ? 5f : 0f, 0);
            host.Step();
        }
        // Evaluations at 1.1 s (x 22), 2.2 s (44), 3.3 s (66, upper), ... 6.6 s (132).
        Assert.Equal(20, ZoneManager.currentZoneId);
        Assert.Equal([0, 11], ReportedZones());

        // A reload keeps the last run's id until the new scene's first evaluation.
        LoadLevel();
        player.position = Vector3.Zero;
        host.Step(30);
        Assert.Equal(20, ZoneManager.currentZoneId);
        host.StepSeconds(1.1f);
        Assert.Equal(0, ZoneManager.currentZoneId);
        Assert.Equal([0, 11], ReportedZones());
    }

    [Fact]
    public void AnEmptyZoneListIsLoggedAndTheRoutineRunsOn()
    {
        LoadLevel("""
            objects:
              - name: Player
                components:
                  - type: PlatformerCharacter2D
              - name: Zones
                components:
                  - type: ZoneManager
            """);
        Assert.True(host.log.Contains("ZoneManager has no zones", LogKind.Error));
        host.StepSeconds(5f);
        zones.UpdatePlayerPosition(new Vector3(100, 0, 0));
        Assert.Equal(0, ZoneManager.currentZoneId);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Exception);
    }

    [Fact]
    public void TheEditorCheckWantsTwoZonesAtLeastOneUnitApart()
    {
        LoadLevel();
        host.log.Clear(); // the bare player of this level reports its own missing parts
        zones.ErrCheck();
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error);
        zones.zones[2].startPosition = 50.5f;
        zones.ErrCheck();
        Assert.True(host.log.Contains("Invalid zone startPosition at index 1", LogKind.Error));
        zones.zones = [zones.zones[0]];
        zones.ErrCheck();
        Assert.True(host.log.Contains("Not enough zones", LogKind.Error));
    }
}
