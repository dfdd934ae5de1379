namespace Burrow.Game.Core;

/// <summary>The game's process-lifetime statics, put back to their process-start values (tests stand in a new process).</summary>
internal static class GameStatics
{
    public static void ResetForNewProcess()
    {
        AppControl.ResetStatics();
        SessionHandler.ResetStatics();
        GameControl.ResetStatics();
        DLog.ResetStatics();
        AnalyticsControl.ResetStatics();
        Missing.ResetStatics();
        Benchmark.ResetStatics();
        ZoneManager.ResetStatics();
        FpsMeasure.ResetStatics();
        JunctionTrigger.ResetStatics();
        AnalyticsPathTrigger.ResetStatics();
    }
}
