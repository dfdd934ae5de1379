namespace Burrow.Engine;

/// <summary>
/// Puts the platform services in the state a host starts from. What the desktop host does with them:
/// <list type="bullet">
/// <item>At start: <see cref="Reset"/>, then <see cref="InstallDesktop"/>; report the window to the returned
/// <see cref="WindowScreen"/> (and after every resize) and draw the scene at its render scale.</item>
/// <item>Every frame: pace with <see cref="EngineSettings.useVSync"/> and <see cref="EngineSettings.FrameRateLimit"/>;
/// keep running without focus only when <see cref="EngineSettings.runInBackground"/>; feed typed characters to
/// <see cref="DebugConsole.TypeText"/> while <see cref="DebugConsole.isOpen"/>.</item>
/// <item>When the window is asked to close: quit only when <see cref="AppEvents.RequestQuit"/> allows it.</item>
/// </list>
/// </summary>
public static class PlatformServices
{
    /// <summary>Every service back to its defaults: no analytics sink, a recording link opener, a closed and empty console.</summary>
    public static void Reset()
    {
        EngineSettings.Reset();
        Screen.Reset();
        Analytics.Reset();
        Links.opener = new RecordingUrlOpener();
        DebugConsole.Reset();
        ExpansionFiles.Reset();
        AppEvents.Reset();
        VideoPlayer.Reset();
    }

    /// <summary>
    /// What the desktop host installs after <see cref="Reset"/>: links go to <c>xdg-open</c>, resolution requests to a
    /// render scale of the window (returned: the host reports the window to it and draws at its
    /// <see cref="WindowScreen.renderScale"/>). The analytics file is the run's, not the window's:
    /// <see cref="GameHost.WriteAnalyticsFile"/>.
    /// </summary>
    public static WindowScreen InstallDesktop()
    {
        Links.opener = new XdgUrlOpener();
        var screen = new WindowScreen();
        Screen.host = screen;
        return screen;
    }
}
