namespace Burrow.Engine;

public sealed partial class GameHost
{
    /// <summary>Links the game opened in this run (never handed to the desktop).</summary>
    public RecordingUrlOpener links { get; private set; } = null!;

    /// <summary>Analytics records sent in this run.</summary>
    public RecordingAnalyticsSink analytics { get; private set; } = null!;

    private void InstallServices(int? recordLimit)
    {
        PlatformServices.Reset();
        links = new RecordingUrlOpener();
        Links.opener = links;
        analytics = recordLimit is int n ? new RecordingAnalyticsSink(n) : new RecordingAnalyticsSink();
        Analytics.AddSink(analytics);
        // After the input system, so the console sees this frame's keys.
        loop.AddSystem(new DebugConsoleInput());
    }

    private static void RemoveServices() => PlatformServices.Reset();
}
