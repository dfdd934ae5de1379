using Burrow.Engine.Raylib;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Window;

/// <summary>
/// A game test drawn in a real window, with a started run and screenshots of chosen frames. The window is hidden
/// unless a test needs the desktop's keyboard: other test runs may share the virtual screen, and a shown window would
/// lie over theirs.
/// </summary>
public abstract class WindowGameTest : GameTest
{
    protected readonly DesktopHost desktop;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "burrow-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>The window's title, unique to this test, so the desktop can find it.</summary>
    protected readonly string title = "burrow-test-" + Guid.NewGuid().ToString("N");

    protected WindowGameTest(int width = 640, int height = 360, bool shown = false)
    {
        Screen.Reset();
        var options = new DesktopOptions
        {
            width = width, height = height, title = title, hidden = !shown, resizable = false, vsync = false, pace = false, fixedFrameTime = 1f / 60f,
        };
        var opened = DesktopHost.TryOpen(host.loop, options, out var error);
        if (opened is null) throw new WindowUnavailableException("window test skipped: " + error);
        desktop = opened;
        Directory.CreateDirectory(_dir);
    }

    public override void Dispose()
    {
        desktop.Dispose();
        base.Dispose();
        Screen.Reset();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>Loads the game scene and starts a run from its menu.</summary>
    protected void StartRun()
    {
        host.LoadScene("SCENES/mainScene");
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
        // A window that never gets the focus must not pause the run under the screen.
        PauseScript.instance!.AutoPauseEnable = false;
    }

    /// <summary>Draws the next <paramref name="frames"/> frames and reads the last one back.</summary>
    protected Texture2D Capture(string name, int frames = 1)
    {
        var path = Path.Combine(_dir, name + ".png");
        Assert.True(desktop.CaptureFrames(host, frames, path), "no screenshot written");
        if (Environment.GetEnvironmentVariable("BURROW_KEEP_SCREENSHOT") is { Length: > 0 } keep)
            File.Copy(path, keep.Replace("{name}", name), true);
        return Png.Load(path);
    }
}
