namespace Burrow.Game.Core;

/// <summary>The zone the run is in, carried by the death and hit reports; the zone triggers set it.</summary>
public sealed class ZoneManager : Component
{
    /// <summary>Zone index × 10, plus 1 on the upper route. Survives reloads.</summary>
    public static int currentZoneId { get; set; }

    internal static void ResetStatics() => currentZoneId = 0;
}

/// <summary>The run's average frame rate: frames over real time since its first frame; 0 without one in the scene.</summary>
public sealed class FpsMeasure : Component
{
    public static FpsMeasure? instance { get; private set; }
    private int _frames;
    private float _start;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstFrame() => _start = Time.realtimeSinceStartup;

    protected override void OnFrame() => _frames++;

    public static float GetAverageFps()
    {
        var m = instance;
        if (m == null) return 0f;
        float t = Time.realtimeSinceStartup - m!._start;
        return t > 0f ? m._frames / t : 0f;
    }

    internal static void ResetStatics() => instance = null;
}
