namespace Burrow.Engine;

/// <summary>What a desktop or mobile host does when the game asks for another screen mode.</summary>
public interface IScreenHost
{
    void SetResolution(int width, int height, bool fullScreen);
    void SetFullScreen(bool fullScreen);
}

/// <summary>Sleep time-out values with a meaning of their own.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>
/// The screen the game draws to, in pixels (origin bottom-left). The host keeps these values current; headless runs
/// see a 1280x720 screen at 96 DPI.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    private static Rect? _safeArea;
    private static float _insetLeft, _insetBottom, _insetRight, _insetTop;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;
    /// <summary>Dots per inch; 96 where the device does not say.</summary>
    public static float dpi { get; private set; } = DefaultDpi;
    public static bool fullScreen { get; private set; }
    /// <summary>Seconds of no input before the device may dim; see <see cref="SleepTimeout"/>. No effect on the desktop.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    /// <summary>The host's mode switcher; null for headless runs, where requests take effect at once.</summary>
    public static IScreenHost? host { get; set; }

    /// <summary>
    /// The part of the screen free of notches and rounded corners, in pixels: what the host reports, else the whole
    /// screen less the insets of <see cref="SetSafeAreaInsets"/> (none on the desktop unless asked for).
    /// </summary>
    public static Rect safeArea
    {
        get
        {
            if (_safeArea is { } s) return s;
            // Insets wider than the window leave an empty area at the left edge, never a negative size.
            float l = MathF.Min(_insetLeft, width), b = MathF.Min(_insetBottom, height);
            return new Rect(l, b, MathF.Max(0f, width - l - _insetRight), MathF.Max(0f, height - b - _insetTop));
        }
    }

    /// <summary>Pixels kept free at each edge of whatever size the window takes (a notch to try the layout with).</summary>
    public static void SetSafeAreaInsets(float left, float bottom, float right, float top)
    {
        static float Clean(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
        _insetLeft = Clean(left);
        _insetBottom = Clean(bottom);
        _insetRight = Clean(right);
        _insetTop = Clean(top);
    }

    public static void SetResolution(int w, int h, bool full)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "screen size must be positive");
        if (host is not null) host.SetResolution(w, h, full);
        else
        {
            width = w;
            height = h;
            fullScreen = full;
        }
    }

    public static void SetFullScreen(bool full)
    {
        if (host is not null) host.SetFullScreen(full);
        else fullScreen = full;
    }

    /// <summary>Called by the host when the window or display changed.</summary>
    public static void HostUpdate(int w, int h, float dotsPerInch, bool full, Rect? safe = null)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        dpi = dotsPerInch >= 1f ? dotsPerInch : DefaultDpi;
        fullScreen = full;
        _safeArea = safe;
    }

    /// <summary>Back to the headless defaults (tests start from here).</summary>
    public static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        dpi = DefaultDpi;
        fullScreen = false;
        sleepTimeout = SleepTimeout.SystemSetting;
        _safeArea = null;
        _insetLeft = _insetBottom = _insetRight = _insetTop = 0f;
        host = null;
    }
}
