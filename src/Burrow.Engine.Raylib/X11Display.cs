using System.Runtime.InteropServices;

namespace Burrow.Engine.Raylib;

/// <summary>Asks the X server itself whether a display can be opened, through Xlib loaded on demand.</summary>
internal static class X11Display
{
    private delegate IntPtr OpenDisplay(IntPtr name);
    private delegate int CloseDisplay(IntPtr display);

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
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(d);
            return true;
        }
        finally { Marshal.FreeHGlobal(name); }
    }
}
