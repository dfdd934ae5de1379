using System.Runtime;

namespace Burrow.Engine;

/// <summary>
/// A start holds the collector off while it loads. Nearly all a start allocates is its scenes' data, which lives on,
/// so each collection during it only copies the same loaded data again while every thread waits: over a hundred
/// milliseconds of a half-second start. The hold covers <see cref="Budget"/> bytes of allocation and ends at the first
/// release of unused resources (a scene's atlas build, the menu's first frame) or when the budget is spent, whichever
/// comes first; the collector then goes back to its usual work and finds the start's garbage in one go.
/// </summary>
public static class StartCollections
{
    /// <summary>What a start may allocate under the hold: the whole game scene's load with room to spare.</summary>
    public const long Budget = 160L << 20;

    /// <summary>Starts the hold; false when the runtime cannot give one (the start then collects as usual).</summary>
    public static bool Hold()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return true;
        try { return GC.TryStartNoGCRegion(Budget); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
    }

    /// <summary>Ends the hold if it is still on.</summary>
    public static void End()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        // Ended already when a collection came anyway (the budget spent): nothing left to end.
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
