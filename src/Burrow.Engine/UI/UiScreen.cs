namespace Burrow.Engine;

/// <summary>
/// The screen size the UI lays itself out against, in pixels. Hosts (and tests) set it; it stays here until the
/// render model's screen takes its place.
/// </summary>
public static class UiScreen
{
    private static int _width = 1280;
    private static int _height = 720;

    public static int width
    {
        get => _width;
        set => _width = Math.Max(1, value);
    }

    public static int height
    {
        get => _height;
        set => _height = Math.Max(1, value);
    }

    public static void SetSize(int w, int h)
    {
        width = w;
        height = h;
    }
}
