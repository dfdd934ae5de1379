namespace Burrow.Engine.Raylib;

/// <summary>What the machine offers to draw with, asked before the window opens.</summary>
internal static class GlInfo
{
    /// <summary>
    /// False where OpenGL can only be drawn on the processor: on Linux, no render node of a graphics device (a
    /// container, a virtual machine, a virtual screen on a bare server).
    /// </summary>
    public static bool HasGraphicsDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0") return false;
        try { return Directory.Exists("/dev/dri") && Directory.GetFiles("/dev/dri", "renderD*").Length > 0; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
