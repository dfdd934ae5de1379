using Burrow.Engine.Raylib;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Window;

/// <summary>A game test drawn in a real 640x360 window, with a started run and screenshots of chosen frames.</summary>
public abstract class WindowGameTest : GameTest
{
    protected readonly DesktopHost desktop;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "burrow-window-" + Guid.NewGuid().ToString("N"));

    protected WindowGameTest()
    {
        Screen.Reset();
        var options = new DesktopOptions { width = 640, height = 360, resizable = false, vsync = false, pace = false, fixedFrameTime = 1f / 60f };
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
