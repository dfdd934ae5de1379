/*
 * Checks the average frame rate that FpsMeasure gives for the whole scene and for single zones.
 * The host steps with a set frame time, so the expected rates are exact. EnterZone closes the
 * interval of the zone being left and reports it, starting with zone 0.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Analytics;

public sealed class FpsMeasureTests : GameTest
{
    private const string Scene = """
        objects:
          - name: Fps
            components:
              - type: FpsMeasure
        """;

    private AnalyticsRecord[] ZoneReports() => host.analytics.events.Where(e => e.name == "ZoneAverageFps").ToArray();

    /// <summary>
    /// The first frame is only the starting point. Counting all 90 frames over 89 intervals would
    /// give 24.27 instead of 24 and fail at two decimals.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60f)]
    [InlineData(1f / 30f, 30f)]
    [InlineData(1f / 24f, 24f)]
    public void TheAverageIsFramesOverScaledTimeSinceTheFirstFrame(float frameTime, float fps)
    {
        host.frameTime = frameTime;
        host.LoadSceneFromYaml(Scene);
        host.Step(90);
        Assert.Equal(fps, FpsMeasure.GetAverageFps(), 2);
    }

    [Fact]
    public void WithoutAMeasurerTheAverageIsZeroAndNoZoneIsReported()
    {
        host.LoadSceneFromYaml("objects: []");
        host.Step();
        Assert.Equal(0f, FpsMeasure.GetAverageFps());
        FpsMeasure.EnterZone(10);
        Assert.Empty(ZoneReports());
        Assert.Equal(2, host.log.Count("There is no FpsMeasure in the scene", LogKind.Warning));
    }

    /// <summary>
    /// The slow part lasts 20 x 0.25 = 5 seconds. If it counted, 80 frames over 6 seconds would
    /// give about 13 instead of 60.
    /// </summary>
    [Fact]
    public void TheFirstZoneIsMeasuredFromTheMeasurersFirstFrame()
    {
        // A slow start before the game scene must not weigh on its first zone.
        host.frameTime = 0.25f;
        host.LoadSceneFromYaml("objects: []", "before");
        host.Step(20);
        host.frameTime = 1f / 60f;
        host.LoadSceneFromYaml(Scene);
        host.Step(60);
        FpsMeasure.EnterZone(10);
        var report = Assert.Single(ZoneReports());
        Assert.Equal([("zoneId", "0"), ("averageFps", "60")], report.parameters.Select(p => (p.Key, p.Value)).ToArray());
        Assert.Equal(60f, FpsMeasure.GetAverageFps(), 2);
    }

    /// <summary>
    /// Both zones are entered within one frame, so zone 10 has no time to divide by and must report
    /// 0.
    /// </summary>
    [Fact]
    public void AZeroLengthIntervalReportsZero()
    {
        host.LoadSceneFromYaml(Scene);
        host.Step(10);
        FpsMeasure.EnterZone(10);
        FpsMeasure.EnterZone(20);
        var reports = ZoneReports();
        Assert.Equal(2, reports.Length);
        Assert.Equal("10", reports[1]["zoneId"]);
        Assert.Equal("0", reports[1]["averageFps"]);
    }

    [Fact]
    public void AverageAtTheFirstFrameIsZeroNotInfinite()
    {
        host.LoadSceneFromYaml(Scene);
        host.Step();
        Assert.Equal(0f, FpsMeasure.GetAverageFps());
    }
}
