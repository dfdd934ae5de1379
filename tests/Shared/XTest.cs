using System.Runtime.InteropServices;

namespace Burrow.Testing;

/// <summary>
/// Just enough of the X server's test extension to move the pointer, press its left button and press keys by their
/// names, the way a player's devices arrive (this file is compiled into each test project).
/// </summary>
public static class XTest
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern nuint XStringToKeysym(string name);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    public static bool Move(int x, int y, out string why) => Send(d => XTestFakeMotionEvent(d, -1, x, y, 0), out why);

    public static bool Button(bool down) => Send(d => XTestFakeButtonEvent(d, 1, down ? 1 : 0, 0), out _);

    /// <summary>Presses or lets go a key named as X names it ("w", "space", "grave").</summary>
    public static bool Key(string name, bool down, out string why) =>
        Send(d => XTestFakeKeyEvent(d, XKeysymToKeycode(d, XStringToKeysym(name)), down ? 1 : 0, 0), out why);

    private static bool Send(Func<IntPtr, int> send, out string why)
    {
        why = "";
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException) { why = "no libX11"; return false; }
        if (d == IntPtr.Zero) { why = "cannot connect to the X display"; return false; }
        try
        {
            if (send(d) == 0) { why = "the X server has no test extension"; return false; }
            XSync(d, 0);
            return true;
        }
        catch (DllNotFoundException) { why = "no libXtst to fake the devices"; return false; }
        finally { XCloseDisplay(d); }
    }
}
