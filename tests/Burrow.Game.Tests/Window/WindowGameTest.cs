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

    protected Texture2D Capture(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        Assert.True(_desktop.CaptureFrames(host, 2, path), "no screenshot written");
        if (Environment.GetEnvironmentVariable("BURROW_KEEP_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, name + ".png"), true);
        return Png.Load(path);
    }

    public override void Dispose()
    {
        _desktop.Dispose();
        base.Dispose();
        Screen.Reset();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
