using Burrow.Engine.Raylib;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Window;

/// <summary>The game-over screen drawn in a real window after a scripted death.</summary>
[Collection("Window")]
public sealed class GameOverScreenshotTests : WindowGameTest
{
    [WindowFact]
    public void TheScoreDigitsShowOnTheGameOverScreen()
    {
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
        // A window that never gets the focus must not pause the run under the screen.
        PauseScript.instance!.AutoPauseEnable = false;

        GameControl.instance!.scoreDistance = 808f;
        DeathControl.instance!.KillPlayer("saw", 3);
        Assert.True(host.StepUntil(() => GameOverScreen.instance!.shownScore == 808, 900));
        var path = Path.Combine(_dir, "gameover.png");
        Assert.True(_desktop.CaptureFrames(host, 2, path), "no screenshot written");
        if (Environment.GetEnvironmentVariable("BURROW_KEEP_SCREENSHOT") is { Length: > 0 } keep) File.Copy(path, keep, true);

        // The bold digits' fill colour, in the middle band of the screen where the set stands.
        var shot = Png.Load(path);
        int digitPixels = 0;
        for (int y = shot.height / 4; y < shot.height * 3 / 4; y++)
            for (int x = shot.width / 4; x < shot.width * 3 / 4; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.r > 220 && c.g is > 180 and < 240 && c.b < 110) digitPixels++;
            }
        Assert.True(digitPixels > 200, "only " + digitPixels + " digit-coloured pixels in the middle of the screen");
    }
}
