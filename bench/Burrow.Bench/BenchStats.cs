namespace Burrow.Bench;

public static class BenchStats
{
    public static double Median(double[] values)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        int n = s.Length;
        return n == 0 ? 0 : n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
    }

    public static double Percentile(double[] values, double p)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        if (s.Length == 0) return 0;
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * s.Length) - 1, 0, s.Length - 1);
        return s[i];
    }
}

/// <summary>The measured part of a benchmark: each frame timed, and what all of them allocated.</summary>
public static class Measured
{
    public static (double[] ms, long bytes) Frames(int count, Action frame) => Frames(count, frame, out _);

    /// <param name="allocatingFrames">How many of the frames allocated at all: steady play allocates in none, a level's events in a few.</param>
    public static (double[] ms, long bytes) Frames(int count, Action frame, out int allocatingFrames)
    {
        var ms = new double[count];
        long bytes = 0;
        allocatingFrames = 0;
        HandBackAllocationBuffer();
        for (int f = 0; f < count; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            frame();
            ms[f] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (made > 0) allocatingFrames++;
        }
        return (ms, bytes);
    }

    /// <summary>
    /// Hands the thread's allocation buffer back to the collector before a measurement. The thread's allocation count
    /// includes the unused rest of that buffer, and a collection that retires the buffer while the measured frames
    /// run (a background one a retry started, ending a few frames in) counts the rest as allocated there, up to 8 KB
    /// at once, though nothing was. A short collection now retires it first, so a measured frame that allocates
    /// nothing reads 0 whatever the collector does, and one that does allocate still reads what it allocated.
    /// </summary>
    public static void HandBackAllocationBuffer() => GC.Collect(0, GCCollectionMode.Forced, blocking: true);
}
