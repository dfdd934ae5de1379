namespace Burrow.Engine;

/// <summary>What the drawing device can do. The desktop backend fills these in when it opens; headless runs keep the defaults.</summary>
public static class SystemInfo
{
    private static int _maxTextureSize = DefaultMaxTextureSize;

    public const int DefaultMaxTextureSize = 8192;

    /// <summary>The largest texture side the device accepts, in pixels (at least 64).</summary>
    public static int maxTextureSize
    {
        get => _maxTextureSize;
        set => _maxTextureSize = Math.Max(64, value);
    }

    /// <summary>Whether full-screen image effects can be drawn after a camera.</summary>
    public static bool supportsImageEffects { get; set; } = true;
}
