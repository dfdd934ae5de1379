using Burrow.Engine.Raylib;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Window;

/// <summary>The tutorial's first lesson and the long intro's break-out, drawn in a real window.</summary>
[Collection("Window")]
public sealed class TutorialAndIntroScreenshotTests : WindowGameTest
{
    // Pixels of about this colour in the given part of the shot (fractions of its width and height, y up).
    private static int Count(Texture2D shot, Color32 like, float x0, float x1, float y0, float y1)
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

    private Texture2D Capture(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        Assert.True(_desktop.CaptureFrames(host, 2, path), "no screenshot written");
        if (Environment.GetEnvironmentVariable("BURROW_KEEP_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, name + ".png"), true);
        return Png.Load(path);
    }

    [WindowFact]
    public void TheFirstLessonShowsItsButtonOverTheHill_AndTheIntroShowsTheWormBreakingOut()
    {
        host.LoadScene("SCENES/mainScene");
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        var t = GameObject.FindObjectsOfType<Tutorial.Tutorial>(true).Single();
        Assert.True(host.StepUntil(() => t.gameObject.activeSelf, 120));
        // The picture has faded in a second after the lesson began.
        host.StepSeconds(3.2f);
        var lesson = Capture("lesson");
        Assert.True(Count(lesson, new Color32(80, 170, 70), 0f, 1f, 0f, 0.4f) > 500, "no hill in the lower part");
        Assert.True(Count(lesson, new Color32(70, 160, 230), 0.3f, 0.55f, 0.6f, 1f) > 200, "no jump button on the instruction picture");

        // Skipped: the long intro starts, and the camera is back at the title when the worm breaks out.
        t.Skip();
        host.StepSeconds(4f);
        var intro = Capture("intro");
        Assert.True(Count(intro, new Color32(190, 110, 110), 0f, 0.4f, 0f, 0.8f) > 300, "no worm on the left");
        Assert.True(MainMenu.isActive);
    }
}
