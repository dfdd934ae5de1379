using System.Runtime.InteropServices;

namespace Burrow.Engine.Raylib;

/// <summary>Limits raylib does not report, asked of the GL context the window made current.</summary>
internal static partial class GpuLimits
{
    private const int GL_MAX_TEXTURE_SIZE = 0x0D33;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int pname, out int data);

    /// <summary>The largest texture side, or the engine's default when the GL library cannot be asked.</summary>
    public static int MaxTextureSize()
    {
        try
        {
            GetIntegerv(GL_MAX_TEXTURE_SIZE, out int size);
            return size > 0 ? size : SystemInfo.DefaultMaxTextureSize;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return SystemInfo.DefaultMaxTextureSize;
        }
    }
}
