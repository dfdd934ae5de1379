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
        // In a corner of the screen, clear of other windows.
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

    /// <summary>Keys sent to this window: the keyboard's focus is taken back first, since windows of other test runs on the same screen take it when they open.</summary>
    private static class XKeys
    {
        public static void Key(string name, bool down)
        {
            SetWindowFocused();
            Thread.Sleep(5);
            Assert.True(XTest.Key(name, down, out var why), why);
        }

        public static void Tap(string name)
        {
            Key(name, down: true);
            Thread.Sleep(30);
            Key(name, down: false);
        }
    }
}
