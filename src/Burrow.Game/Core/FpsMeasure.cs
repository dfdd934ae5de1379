namespace Burrow.Game.Core;

/// <summary>
/// Measures the average frame rate of the scene since its first frame (scaled time) and of each zone (unscaled time),
/// reporting a zone's average when the player leaves it.
/// </summary>
public sealed class FpsMeasure : Component
{
    public float startTime;
    public int startFrameCount;
    public float zoneStartTime;
    public int zoneStartFrameCount;
    public int previousZoneId;
    public int currentZoneId;

    public static FpsMeasure? instance => SceneSingleton<FpsMeasure>.instance;

    protected override void OnFirstFrame()
    {
        SceneSingleton<FpsMeasure>.Claim(this, SecondCopy.Replace);
        startTime = Time.time;
        startFrameCount = Time.frameCount;
        // The first zone is measured from here too, not from the start of the process.
        zoneStartTime = Time.unscaledTime;
        zoneStartFrameCount = Time.frameCount;
    }

    protected override void OnDestroyed() => SceneSingleton<FpsMeasure>.Release(this);

    /// <summary>Frames per second of scaled time since the measurer's first frame; 0 with no measurer or no time yet.</summary>
    public static float GetAverageFps()
    {
        var m = instance;
        if (m == null)
        {
            Log.Warning("There is no FpsMeasure in the scene");
            return 0f;
        }
        float elapsed = Time.time - m!.startTime;
        return elapsed > 0f ? (Time.frameCount - m.startFrameCount) / elapsed : 0f;
    }

    /// <summary>The player entered zone <paramref name="zoneId"/>: report the zone left and start timing the new one.</summary>
    public static void EnterZone(int zoneId)
    {
        var m = instance;
        if (m == null)
        {
            Log.Warning("There is no FpsMeasure in the scene");
            return;
        }
        m!.previousZoneId = m.currentZoneId;
        m.currentZoneId = zoneId;
        float now = Time.unscaledTime;
        float elapsed = now - m.zoneStartTime;
        float average = elapsed > 0f ? (Time.frameCount - m.zoneStartFrameCount) / elapsed : 0f;
        AnalyticsControl.ZoneAverageFps(m.previousZoneId, (int)MathF.Round(average));
        m.zoneStartTime = now;
        m.zoneStartFrameCount = Time.frameCount;
    }
}
