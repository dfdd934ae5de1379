namespace Burrow.Engine;

/// <summary>
/// The desktop's answer to screen-mode requests (install as <see cref="Screen.host"/>): the window keeps the size the
/// player gave it and a resolution request sets the fraction of it the scene is drawn at (<see cref="renderScale"/>,
/// the requested height over the window's, at most 1), which the backend stretches to fill the window. The game's
/// <see cref="Screen.width"/>/<see cref="Screen.height"/> are that drawing size, so its "native size" is the window's.
/// </summary>
public sealed class WindowScreen : IScreenHost
{
    public const float MinRenderScale = 0.1f;

    public int windowWidth { get; private set; } = Screen.DefaultWidth;
    public int windowHeight { get; private set; } = Screen.DefaultHeight;
    public float dpi { get; private set; } = Screen.DefaultDpi;
    public bool fullScreen { get; private set; }
    /// <summary>The scene is drawn at this fraction of the window (0.1 to 1).</summary>
    public float renderScale { get; private set; } = 1f;

    /// <summary>Raised when the game asks for full screen or a window; the host switches the window.</summary>
    public event Action<bool>? fullScreenRequested;

    public int renderWidth => Math.Max(1, (int)(windowWidth * renderScale));
    public int renderHeight => Math.Max(1, (int)(windowHeight * renderScale));

    /// <summary>The host reports the window (at start and after every resize or mode switch).</summary>
    public void WindowChanged(int width, int height, float dotsPerInch, bool isFullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "window size must be positive");
        windowWidth = width;
        windowHeight = height;
        dpi = dotsPerInch;
        fullScreen = isFullScreen;
        Publish();
    }

    public void SetResolution(int width, int height, bool full)
    {
        float scale = (float)height / windowHeight;
        renderScale = Math.Clamp(scale, MinRenderScale, 1f);
        RequestFullScreen(full);
        Publish();
    }

    public void SetFullScreen(bool full)
    {
        RequestFullScreen(full);
        Publish();
    }

    private void RequestFullScreen(bool full)
    {
        if (full == fullScreen) return;
        fullScreen = full;
        Events.Raise(ref fullScreenRequested, full);
    }

    private void Publish() => Screen.HostUpdate(renderWidth, renderHeight, dpi, fullScreen);
}
