namespace Burrow.Engine;

public sealed partial class GameHost
{
    /// <summary>Links the game opened in this run (never handed to the desktop).</summary>
    public RecordingUrlOpener links { get; private set; } = null!;

    /// <summary>Analytics records sent in this run.</summary>
    public RecordingAnalyticsSink analytics { get; private set; } = null!;

    /// <summary>The run's analytics file once <see cref="WriteAnalyticsFile"/> asked for it; null in tests, which read <see cref="analytics"/>.</summary>
    public JsonLinesAnalyticsSink? analyticsFile { get; private set; }

    /// <summary>
    /// Also appends every analytics record to <paramref name="path"/> (default: <c>analytics.jsonl</c> in the user's
    /// data folder). Both runs of the executable do, with or without a window.
    /// </summary>
    public JsonLinesAnalyticsSink WriteAnalyticsFile(string? path = null)
    {
        if (analyticsFile is null)
        {
            analyticsFile = new JsonLinesAnalyticsSink(path);
            Analytics.AddSink(analyticsFile);
        }
        return analyticsFile;
    }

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

    private void RemoveServices()
    {
        PlatformServices.Reset();
        if (analyticsFile is not null)
        {
            Analytics.RemoveSink(analyticsFile);
            analyticsFile.Dispose();
        }
    }
}
