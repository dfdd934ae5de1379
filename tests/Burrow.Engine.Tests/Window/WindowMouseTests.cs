using Burrow.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Burrow.Engine.Tests.Window;

/// <summary>
/// Clicks sent through the X server's test extension, the way a touchpad tap arrives: a press and release with
/// nothing between them still counts as one click, and a slow click counts once too.
/// </summary>
[Collection("Window")]
public sealed class WindowMouseTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly DesktopHost _desktop;

    public WindowMouseTests()
    {
        Screen.Reset();
        var options = new DesktopOptions { width = 160, height = 90, resizable = false, vsync = false, pace = false, fixedFrameTime = 1f / 60f };
        var desktop = DesktopHost.TryOpen(_host.loop, options, out var error);
        if (desktop is null)
        {
            _host.Dispose();
            throw new WindowUnavailableException("window test skipped: " + error);
        }
        _desktop = desktop;
    }

    public void Dispose()
    {
        _desktop.Dispose();
        _host.Dispose();
        Screen.Reset();
    }

    /// <summary>Runs <paramref name="frames"/> frames, giving the X server a moment between them; counts the frames the left button went down.</summary>
    private int FramesWithLeftDown(int frames)
    {
        int downs = 0;
        for (int i = 0; i < frames; i++)
        {
            Assert.True(_desktop.Frame(_host));
            if (DeviceInput.GetMouseButtonDown(0)) downs++;
            Thread.Sleep(2);
        }
        return downs;
    }

    [WindowFact]
    public void ATapWithinOneFrameAndASlowClickEachCountOnce()
    {
        FramesWithLeftDown(3);
        var pos = GetWindowPosition();
        if (!XTest.Move((int)pos.X + 80, (int)pos.Y + 45, out var why)) throw new WindowUnavailableException("window test skipped: " + why);
        for (int i = 0; i < 300 && !IsCursorOnScreen(); i++) FramesWithLeftDown(1);
        Assert.True(IsCursorOnScreen(), "the cursor never entered the window");
        FramesWithLeftDown(3);

        Assert.True(XTest.Button(down: true) && XTest.Button(down: false));
        Assert.Equal(1, FramesWithLeftDown(20));

        Assert.True(XTest.Button(down: true));
        int downs = FramesWithLeftDown(6);
        Assert.True(XTest.Button(down: false));
        downs += FramesWithLeftDown(20);
        Assert.Equal(1, downs);
        Assert.False(DeviceInput.GetMouseButton(0));
    }
}
