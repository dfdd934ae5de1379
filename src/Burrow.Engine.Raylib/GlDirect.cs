using System.Runtime.InteropServices;

namespace Burrow.Engine.Raylib;

/// <summary>
/// GL calls raylib does not wrap, made on the context the window made current. Where the GL library cannot be reached
/// by this name (not Linux), <see cref="available"/> is false and callers keep to raylib's own calls.
/// </summary>
internal static partial class GlDirect
{
    private const uint GL_COLOR_BUFFER_BIT = 0x4000;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();

    private static int _state; // 0 unknown, 1 reachable, -1 not

    public static bool available
    {
        get
        {
            if (_state == 0) _state = NativeLibrary.TryLoad("libGL.so.1", out _) ? 1 : -1;
            return _state > 0;
        }
    }

    /// <summary>Clears the bound target's colour only: nothing here tests depth, and clearing it costs a pass over memory.</summary>
    public static bool ClearColor()
    {
        if (!available) return false;
        Clear(GL_COLOR_BUFFER_BIT);
        return true;
    }

    /// <summary>Hands what was drawn so far to the GL (a software one starts drawing it on its own threads).</summary>
    public static bool FlushCommands()
    {
        if (!available) return false;
        Flush();
        return true;
    }
}
