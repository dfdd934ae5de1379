using System.Runtime.InteropServices;

namespace Burrow.Engine.Raylib;

/// <summary>
/// Mouse clicks that raylib loses. raylib keeps only each button's state at the end of its event poll, so a press and
/// release in the same poll (a touchpad tap, a fast click at a low frame rate) never shows as a press. On X11 this
/// watches the server's raw button presses on a connection of its own and reports the presses that raylib still had
/// not seen one poll later. Raw presses are global, so only those while the cursor is over the window count.
/// Anything missing (no X server, no XInput 2) leaves it switched off.
/// </summary>
public sealed unsafe class X11ClickWatch : IDisposable
{
    public const int Buttons = 3; // left, right, middle (raylib's order)

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    private const int EventSize = 192; // Xlib's event union

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int maskLen;
        public byte* mask;
    }

    // Xlib's generic event cookie and the start of XIRawEvent, as laid out on 64-bit Linux.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    private IntPtr _display;
    private readonly int _opcode;
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(EventSize);
    private readonly int[] _fresh = new int[Buttons];
    private readonly ClickMatcher[] _match = new ClickMatcher[Buttons];

    private X11ClickWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the X display, or null where there is none to watch (not X11, no XInput 2.2).</summary>
    internal static X11ClickWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[2];
            bits[0] = 0;
            bits[1] = 1 << (XI_RawButtonPress - 8);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, maskLen = 2, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11ClickWatch(d, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the raw presses since the last call and matches them with the presses raylib reported this poll
    /// (<paramref name="raylibPressed"/>, by raylib button); fills <paramref name="lost"/> with the presses raylib missed.
    /// A raw press and raylib's press may come a poll apart (two connections to the server), so each side waits one poll.
    /// </summary>
    internal void Poll(ReadOnlySpan<bool> raylibPressed, bool cursorOnWindow, Span<int> lost)
    {
        Array.Clear(_fresh);
        while (_display != IntPtr.Zero && XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            if (*(int*)(_event + CookieEvType) == XI_RawButtonPress && cursorOnWindow)
            {
                byte* raw = *(byte**)(_event + CookieData);
                int b = ToRaylib(*(int*)(raw + RawDetail));
                if (b >= 0) _fresh[b]++;
            }
            XFreeEventData(_display, _event);
        }
        for (int b = 0; b < Buttons; b++)
            lost[b] = _match[b].Poll(b < raylibPressed.Length && raylibPressed[b] ? 1 : 0, _fresh[b]);
    }

    /// <summary>
    /// Pairs one button's presses from two streams that may run a poll apart: raylib's and the server's raw ones. A raw
    /// press still unpaired after one more poll is lost; a raylib press unpaired after one more poll is forgotten.
    /// </summary>
    public struct ClickMatcher
    {
        private int _rawWaiting, _credit;

        /// <summary>This poll's presses from raylib and raw; returns the raw presses raylib missed.</summary>
        public int Poll(int seen, int raw)
        {
            int m = Math.Min(seen, _rawWaiting); seen -= m; _rawWaiting -= m;
            m = Math.Min(seen, raw); seen -= m; raw -= m;
            m = Math.Min(raw, _credit); raw -= m;
            int lost = _rawWaiting;
            _rawWaiting = raw;
            _credit = seen;
            return lost;
        }
    }

    // X numbers the buttons 1 left, 2 middle, 3 right; raylib 0 left, 1 right, 2 middle.
    private static int ToRaylib(int x) => x switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        NativeMemory.Free(_event);
    }
}
