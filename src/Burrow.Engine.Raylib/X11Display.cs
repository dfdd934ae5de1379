using System.Runtime.InteropServices;

namespace Burrow.Engine.Raylib;

/// <summary>Asks the X server itself whether a display can be opened, through Xlib loaded on demand.</summary>
internal static class X11Display
{
    private delegate IntPtr OpenDisplay(IntPtr name);
    private delegate int CloseDisplay(IntPtr display);

    private static readonly object _gate = new();
    private static IntPtr _held;

    /// <summary>True when <paramref name="display"/> opens; also true where Xlib is missing (then the window's own start decides).</summary>
    public static bool CanOpen(string display)
    {
        // Kept loaded: the window's own start loads it again.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
        var name = Marshal.StringToHGlobalAnsi(display);
        try
        {
            var d = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(name);
            if (d == IntPtr.Zero) return false;
            lock (_gate)
            {
                // The first connection stays open for the life of the process. An X server may reset itself when its
                // last client leaves (Xvfb does by default): closing this probe, or a window, would then leave the
                // next window connecting during the reset, where it either fails to open or loses its connection
                // half-way and Xlib ends the process.
                if (_held == IntPtr.Zero)
                {
                    _held = d;
                    return true;
                }
            }
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(d);
            return true;
        }
        finally { Marshal.FreeHGlobal(name); }
    }
}
