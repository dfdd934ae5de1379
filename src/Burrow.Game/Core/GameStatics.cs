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
        MainMenu.ResetStatics();
        HealthManager.ResetStatics();
        DeathControl.ResetStatics();
        ZoneManager.ResetStatics();
        FpsMeasure.ResetStatics();
        PlatformerCharacter2D.ResetStatics();
        Platformer2DUserControl.ResetStatics();
        DynamicHeadSprite.ResetStatics();
        WormControl.ResetStatics();
        CameraYProvider.ResetStatics();
        Controls.VirtualButtons.ResetStatics();
        Controls.InputInterface.ResetStatics();
        Controls.InputType.ResetStatics();
        MusicSlider.ResetStatics();
        Benchmark.ResetStatics();
        JunctionTrigger.ResetStatics();
        AnalyticsPathTrigger.ResetStatics();
        Burrow.Game.Camera.CameraStatics.ResetStatics();
    }
}
