using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Burrow.Game.Tests.Window;

/// <summary>Keys typed through the X server while the debug console is open reach the console and never the run.</summary>
[Collection("Window")]
public sealed class ConsoleCaptureTests() : WindowGameTest(160, 90, shown: true)
{
    public override void Dispose()
    {
        DebugConsole.isOpen = false;
        DebugConsole.Clear();
        base.Dispose();
    }

    /// <summary>Steps frames, giving the X server a moment between them; true when the jump button went down in any.</summary>
    private bool JumpWentDown(int frames)
    {
        bool down = false;
        for (int i = 0; i < frames; i++)
        {
            Assert.True(_desktop.Frame(host));
            if (VirtualInput.GetButtonDown("NormalJump") || VirtualInput.GetButtonDown("FlipJump")) down = true;
            Thread.Sleep(2);
        }
        return down;
    }

    [WindowFact]
    public void TypingIntoTheOpenConsoleNeverPlaysTheGame()
    {
        // In a corner of the screen, clear of other windows; each key is sent with the keyboard's focus taken back,
        // since windows of other test runs on the same screen take it when they open.
        SetWindowPosition(GetMonitorWidth(GetCurrentMonitor()) - 170, 0);
        StartRun();
        JumpWentDown(5);

        // The console's own key opens it; "w" and Space are then its text, Return runs the line.
        XKeys.Tap("grave");
        JumpWentDown(5);
        Assert.True(DebugConsole.isOpen, "the console's key did not open it");
        XKeys.Tap("w");
        Assert.False(JumpWentDown(5), "\"w\" jumped while the console was open");
        XKeys.Tap("space");
        Assert.False(JumpWentDown(5), "Space flip-jumped while the console was open");
        Assert.Equal("w ", DebugConsole.inputLine);

        // Held as the console closes, a key is still the console's until it is let go.
        XKeys.Key("w", down: true);
        JumpWentDown(3);
        XKeys.Tap("grave");
        Assert.False(JumpWentDown(5), "a key held from the console jumped once it closed");
        Assert.False(DebugConsole.isOpen);
        XKeys.Key("w", down: false);
        JumpWentDown(3);

        // Closed, the same key plays again.
        XKeys.Tap("w");
        Assert.True(JumpWentDown(10), "\"w\" no longer jumps after the console closed");
    }

    /// <summary>Just enough of the X test extension to move the pointer and press keys by their names.</summary>
    private static class XKeys
    {
        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
        [DllImport("libX11.so.6")] private static extern nuint XStringToKeysym(string name);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

        public static void Key(string name, bool down)
        {
            SetWindowFocused();
            Thread.Sleep(5);
            Assert.True(Send(d => XTestFakeKeyEvent(d, XKeysymToKeycode(d, XStringToKeysym(name)), down ? 1 : 0, 0), out var why), why);
        }

        public static void Tap(string name)
        {
            Key(name, down: true);
            Thread.Sleep(30);
            Key(name, down: false);
        }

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
            catch (DllNotFoundException) { why = "no libXtst to fake the keyboard"; return false; }
            finally { XCloseDisplay(d); }
        }
    }
}
