using System.Diagnostics;
using System.Globalization;

namespace Burrow.Game.DevTools;

/// <summary>
/// The mini-profiler panel: frame rate and frame times measured on the wall clock (so a paced or fixed-step run still
/// shows what the machine spends), the engine's own delta time, and the managed memory. Refreshed every
/// <see cref="interval"/> seconds of real time so the text itself costs little.
/// </summary>
public sealed class MiniProfiler : Component
{
    public Text? text;
    public float interval = 0.5f;

    public int frames;
    public double windowSeconds, worstMs, bestMs = double.MaxValue;
    public float lastFps, lastAverageMs, lastWorstMs, lastBestMs;

    private long _last;

    protected override void OnCreate()
    {
        if (text == null) text = GetComponent<Text>();
        if (text == null) Log.Error("text is null", this);
    }

    protected override void OnEnable() => _last = 0;

    protected override void OnFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0) Sample((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
    }

    /// <summary>Adds one frame's real duration; closes the window when it is full.</summary>
    public void Sample(double seconds)
    {
        frames++;
        windowSeconds += seconds;
        double ms = seconds * 1000.0;
        if (ms > worstMs) worstMs = ms;
        if (ms < bestMs) bestMs = ms;
        if (windowSeconds < MathF.Max(0.05f, interval)) return;
        lastFps = (float)(frames / windowSeconds);
        lastAverageMs = (float)(windowSeconds * 1000.0 / frames);
        lastWorstMs = (float)worstMs;
        lastBestMs = (float)bestMs;
        frames = 0;
        windowSeconds = worstMs = 0;
        bestMs = double.MaxValue;
        if (text != null) text!.text = Readout();
    }

    public string Readout()
    {
        var inv = CultureInfo.InvariantCulture;
        return "fps: " + lastFps.ToString("0.0", inv)
            + "\nframe ms: " + lastAverageMs.ToString("0.00", inv) + " (" + lastBestMs.ToString("0.00", inv) + " - " + lastWorstMs.ToString("0.00", inv) + ")"
            + "\ndeltaTime ms: " + (Time.unscaledDeltaTime * 1000f).ToString("0.00", inv) + "  timeScale: " + Time.timeScale.ToString("0.##", inv)
            + "\nmanaged MB: " + (GC.GetTotalMemory(false) / (1024.0 * 1024.0)).ToString("0.0", inv)
            + "  GC: " + GC.CollectionCount(0).ToString(inv) + "/" + GC.CollectionCount(1).ToString(inv) + "/" + GC.CollectionCount(2).ToString(inv);
    }
}
