using System.Diagnostics;

namespace Burrow.Bench;

/// <summary>
/// Warms a measured loop up until its figure is stable. Frames run in windows, each at least
/// <see cref="MinWindowFrames"/> frames and <see cref="MinWindowMs"/> ms (longer than the runtime's delay before it
/// recompiles hot code, which new code keeps putting off); the loop is warm once three windows in a row have medians
/// within 10 % of each other (the level itself varies that much; code not yet recompiled optimised runs several times slower) and allocate about the same per frame. A benchmark reports the frames it used, so a figure
/// taken on unsettled code shows as such.
/// </summary>
public static class WarmUp
{
    public const int MinWindowFrames = 200;
    public const double MinWindowMs = 250;
    private const int Windows = 3;
    private const double Spread = 0.10;

    /// <summary>Runs <paramref name="frame"/> until stable (at most <paramref name="maxFrames"/>); the frames it ran.</summary>
    public static int UntilStable(Action frame, int maxFrames = 40000)
    {
        int frames = 0;
        var medians = new List<double>();
        var bytesPerFrame = new List<double>();
        // Large enough that a window never grows it: the warm-up's own allocations would blur the figure it watches.
        var times = new List<double>(1 << 16);
        bool debug = Environment.GetEnvironmentVariable("BURROW_BENCH_DEBUG") == "1";
        while (frames < maxFrames)
        {
            times.Clear();
            long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            while (times.Count < MinWindowFrames || Stopwatch.GetElapsedTime(start).TotalMilliseconds < MinWindowMs)
            {
                long t0 = Stopwatch.GetTimestamp();
                frame();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (++frames >= maxFrames) break;
            }
            medians.Add(BenchStats.Median([.. times]));
            bytesPerFrame.Add((GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)times.Count);
            if (debug)
                Console.Error.WriteLine("warm-up: " + frames + " frames, median " + medians[^1].ToString("0.0000") + " ms, "
                    + bytesPerFrame[^1].ToString("0.00") + " B/frame, " + (System.Runtime.JitInfo.GetCompiledMethodCount(false) - jit0) + " methods compiled");
            if (Stable(medians, bytesPerFrame)) break;
        }
        return frames;
    }

    private static bool Stable(List<double> medians, List<double> bytes)
    {
        int n = medians.Count;
        if (n < Windows) return false;
        double lo = double.MaxValue, hi = 0, blo = double.MaxValue, bhi = 0;
        for (int i = n - Windows; i < n; i++)
        {
            lo = Math.Min(lo, medians[i]);
            hi = Math.Max(hi, medians[i]);
            blo = Math.Min(blo, bytes[i]);
            bhi = Math.Max(bhi, bytes[i]);
        }
        // Allocations follow the play (a lap, a timer): steady within a tenth, or within half a byte of none.
        return hi - lo <= Spread * lo && bhi - blo < Math.Max(0.5, 0.1 * blo);
    }
}
