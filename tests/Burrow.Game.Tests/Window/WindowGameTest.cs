using Burrow.Engine.Raylib;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Window;

/// <summary>
/// A game test drawn in a real window at the fixed frame time, with a folder of its own for shots. The window is
/// hidden unless a test needs the desktop's keyboard: other test runs may share the virtual screen, and a shown
/// window would lie over theirs.
/// </summary>
public abstract class WindowGameTest : GameTest
{
    protected readonly DesktopHost _desktop;
    protected readonly string _dir = Path.Combine(Path.GetTempPath(), "burrow-window-" + Guid.NewGuid().ToString("N"));

    protected WindowGameTest(int width = 640, int height = 360, bool shown = false)
    {
        Screen.Reset();
        var options = new DesktopOptions
        {
            width = width, height = height, hidden = !shown, resizable = false, vsync = false, pace = false, fixedFrameTime = 1f / 60f,
        };
        var desktop = DesktopHost.TryOpen(host.loop, options, out var error);
        if (desktop is null) throw new WindowUnavailableException("window test skipped: " + error);
        _desktop = desktop;
        Directory.CreateDirectory(_dir);
    }

    // Pixels of about this colour in the given part of the shot (fractions of its width and height, y up).
    protected static int Count(Texture2D shot, Color32 like, float x0, float x1, float y0, float y1)
    {
        int n = 0;
        for (int y = (int)(shot.height * y0); y < shot.height * y1; y++)
            for (int x = (int)(shot.width * x0); x < shot.width * x1; x++)
            {
                var c = shot.GetPixel(x, y);
                if (Math.Abs(c.r - like.r) < 20 && Math.Abs(c.g - like.g) < 20 && Math.Abs(c.b - like.b) < 20) n++;
            }
        return n;
    }

    public override void Dispose()
    {
        _desktop.Dispose();
        base.Dispose();
        Screen.Reset();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>Loads the game scene and starts a plain run from its menu (no tutorial).</summary>
    protected void StartRun()
    {
        SettingsStore.SetInt(MainMenu.ForcedTutorialKey, 0);
        SettingsStore.SetInt(MainMenu.ForceAutoShowHeadSelectKey, 0);
        host.LoadScene("SCENES/mainScene");
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
        // A window that never gets the focus must not pause the run under the screen.
        PauseScript.instance!.AutoPauseEnable = false;
    }

    /// <summary>Draws the next <paramref name="frames"/> frames and reads the last one back.</summary>
    protected Texture2D Shot(string name, int frames = 1)
    {
        var path = Path.Combine(_dir, name + ".png");
        Assert.True(_desktop.CaptureFrames(host, frames, path), "no screenshot written");
        if (Environment.GetEnvironmentVariable("BURROW_KEEP_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, name + ".png"), true);
        return Png.Load(path);
    }
}
