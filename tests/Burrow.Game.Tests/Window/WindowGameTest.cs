using Burrow.Engine.Raylib;

namespace Burrow.Game.Tests.Window;

/// <summary>A game test drawn in a real 640x360 window at the fixed frame time, with a folder of its own for shots.</summary>
public abstract class WindowGameTest : GameTest
{
    protected readonly DesktopHost _desktop;
    protected readonly string _dir = Path.Combine(Path.GetTempPath(), "burrow-window-" + Guid.NewGuid().ToString("N"));

    protected WindowGameTest()
    {
        Screen.Reset();
        var options = new DesktopOptions { width = 640, height = 360, resizable = false, vsync = false, pace = false, fixedFrameTime = 1f / 60f };
        var desktop = DesktopHost.TryOpen(host.loop, options, out var error);
        if (desktop is null) throw new WindowUnavailableException("window test skipped: " + error);
        _desktop = desktop;
        Directory.CreateDirectory(_dir);
    }

    public override void Dispose()
    {
        _desktop.Dispose();
        base.Dispose();
        Screen.Reset();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
