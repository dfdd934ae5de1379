/*
 * Opens a small real window and checks how the desktop host handles close requests that the
 * application refuses or allows. The test sends a request over its own X connection, then runs
 * frames until the quitRequested handler has been called. That handler counts the calls in _asked
 * and answers with _allow, so the test steers the answer and sees how often it was asked. Where no
 * window or display can be used, a WindowUnavailableException is thrown with the reason.
 */
using System.Runtime.InteropServices;
using Burrow.Engine.Raylib;

namespace Burrow.Engine.Tests.Window;

/// <summary>
/// The window's close button, sent the way a window manager sends it (a WM_DELETE_WINDOW message), so the test needs
/// no window manager: a refused close keeps the game running and is asked once per request, not every frame after.
/// </summary>
[Collection("Window")]
public sealed class WindowCloseTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly DesktopHost _desktop;
    /// <summary>
    /// The close request finds its window by title, so the title has to be unique among all windows
    /// on the display.
    /// </summary>
    private readonly string _title = "burrow-close-" + Guid.NewGuid().ToString("N");
    private int _asked;
    /// <summary>
    /// Starts as false, so close requests are refused until the test sets it.
    /// </summary>
    private bool _allow;

    public WindowCloseTests()
    {
        Screen.Reset();
        var options = new DesktopOptions { width = 160, height = 90, title = _title, resizable = false, vsync = false, pace = false, fixedFrameTime = 1f / 60f };
        var desktop = DesktopHost.TryOpen(_host.loop, options, out var error);
        if (desktop is null)
        {
            // When a constructor throws, the test runner has no instance to dispose, so the host
            // is released here.
            _host.Dispose();
            throw new WindowUnavailableException("window test skipped: " + error);
        }
        _desktop = desktop;
        // The event is static and would keep calling this instance after the test, so Dispose
        // removes the handler.
        AppEvents.quitRequested += Ask;
    }

    public void Dispose()
    {
        AppEvents.quitRequested -= Ask;
        _desktop.Dispose();
        _host.Dispose();
        Screen.Reset();
    }

    private bool Ask()
    {
        _asked++;
        return _allow;
    }

    /// <summary>Runs frames until the close request was heard (the X server delivers it a little later); false once the run ends.</summary>
    private bool FramesUntilAsked(int askedBefore)
    {
        // Gives up after 500 frames, at least a second of sleeping, and then also returns true.
        // Callers therefore check _asked to learn whether the request really arrived.
        for (int i = 0; i < 500 && _asked == askedBefore; i++)
        {
            if (!_desktop.Frame(_host)) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    [WindowFact]
    public void ARefusedCloseIsAskedOncePerRequestAndAnAllowedOneEndsTheRun()
    {
        for (int i = 0; i < 3; i++) Assert.True(_desktop.Frame(_host));
        // Failure of the first send counts as an unusable environment. The later sends are
        // asserted, since by then the display has been shown to work.
        if (!X11.SendClose(_title, out var why)) throw new WindowUnavailableException("window test skipped: " + why);

        Assert.True(FramesUntilAsked(0));
        Assert.Equal(1, _asked);
        // Further frames without a new request: a refused one must not be asked again.
        for (int i = 0; i < 30; i++) Assert.True(_desktop.Frame(_host));
        Assert.Equal(1, _asked);
        Assert.False(_desktop.isClosing);

        Assert.True(X11.SendClose(_title, out _));
        Assert.True(FramesUntilAsked(1));
        Assert.Equal(2, _asked);
        for (int i = 0; i < 10; i++) Assert.True(_desktop.Frame(_host));
        Assert.Equal(2, _asked);

        _allow = true;
        Assert.True(X11.SendClose(_title, out _));
        // The frame that hears the allowed request ends the run, so Frame returns false at once.
        Assert.False(FramesUntilAsked(2));
        Assert.Equal(3, _asked);
        Assert.True(_desktop.isClosing);
        // Once closing, a further call to Frame must keep returning false.
        Assert.False(_desktop.Frame(_host));
    }

    /// <summary>Just enough Xlib to find a window by its title and send it the close request.</summary>
    private static class X11
    {
        private const string Lib = "libX11.so.6";
        private const int ClientMessage = 33;

        /// <summary>
        /// Only the leading fields are declared. The explicit size reserves the rest of the union,
        /// so Xlib can read a whole event from this memory.
        /// </summary>
        [StructLayout(LayoutKind.Sequential, Size = 192)] // the size of Xlib's event union
        private struct XClientMessageEvent
        {
            public int type;
            /// <summary>
            /// C's unsigned long is as wide as a pointer on Linux, hence nuint here and for window
            /// and atom ids.
            /// </summary>
            public nuint serial;
            public int sendEvent;
            public IntPtr display;
            public nuint window;
            public nuint messageType;
            public int format;
            /// <summary>
            /// With format 32 the payload is five C longs, not five 32-bit integers.
            /// </summary>
            public nint l0, l1, l2, l3, l4;
        }

        [DllImport(Lib)] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] private static extern nuint XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] private static extern int XQueryTree(IntPtr display, nuint w, out nuint root, out nuint parent, out IntPtr children, out uint count);
        [DllImport(Lib)] private static extern int XFetchName(IntPtr display, nuint w, out IntPtr name);
        [DllImport(Lib)] private static extern int XFree(IntPtr data);
        [DllImport(Lib)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
        [DllImport(Lib)] private static extern int XSendEvent(IntPtr display, nuint w, int propagate, nint mask, ref XClientMessageEvent ev);
        [DllImport(Lib)] private static extern int XSync(IntPtr display, int discard);

        /// <summary>
        /// Returns false with a reason in why when the library, the display or the window is not
        /// found. The connection is separate from the desktop host's and is closed on each path
        /// once it has opened.
        /// </summary>
        public static bool SendClose(string title, out string why)
        {
            why = "";
            IntPtr d;
            // The library is loaded on the first call into it, so a missing libX11 shows up here.
            try { d = XOpenDisplay(IntPtr.Zero); }
            catch (DllNotFoundException) { why = "no libX11 to send the close request"; return false; }
            if (d == IntPtr.Zero) { why = "cannot connect to the X display"; return false; }
            try
            {
                nuint w = Find(d, XDefaultRootWindow(d), title);
                if (w == 0) { why = "the window \"" + title + "\" is not on the X display"; return false; }
                var ev = new XClientMessageEvent
                {
                    type = ClientMessage,
                    window = w,
                    messageType = XInternAtom(d, "WM_PROTOCOLS", 0),
                    format = 32,
                    l0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0),
                };
                // With an empty event mask the X server delivers the event to the client that
                // created the window.
                XSendEvent(d, w, 0, 0, ref ev);
                // Flushes the request and waits until the server has processed it, before the
                // connection is closed.
                XSync(d, 0);
                return true;
            }
            finally { XCloseDisplay(d); }
        }

        /// <summary>
        /// Searches the window tree depth first from w and returns the first window with this
        /// title, or 0, which is no valid window id. It has to descend because a window manager may
        /// wrap the window in a frame of its own.
        /// </summary>
        private static nuint Find(IntPtr d, nuint w, string title)
        {
            if (XFetchName(d, w, out var name) != 0 && name != IntPtr.Zero)
            {
                bool match = Marshal.PtrToStringUTF8(name) == title;
                // Xlib allocated the name, so it is freed here, after the comparison has copied it
                // into a string.
                XFree(name);
                if (match) return w;
            }
            if (XQueryTree(d, w, out _, out _, out var children, out uint count) == 0) return 0;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    // The ids are stored as C longs, so the step between them is the pointer size.
                    nuint found = Find(d, (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                    if (found != 0) return found;
                }
            }
            finally { if (children != IntPtr.Zero) XFree(children); }
            return 0;
        }
    }
}
