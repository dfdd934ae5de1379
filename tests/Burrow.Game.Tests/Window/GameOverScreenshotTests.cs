using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Window;

/// <summary>The game-over screen drawn in a real window after a scripted death.</summary>
[Collection("Window")]
public sealed class GameOverScreenshotTests : WindowGameTest
{
    [WindowFact]
    public void TheScoreDigitsShowOnTheGameOverScreen()
    {
        StartRun();
        GameControl.instance!.scoreDistance = 808f;
        DeathControl.instance!.KillPlayer("saw", 3);
        Assert.True(host.StepUntil(() => GameOverScreen.instance!.shownScore == 808, 900));
        var shot = Shot("gameover", 2);

        // The bold digits' fill colour, in the middle band of the screen where the set stands.
        int digitPixels = 0;
        for (int y = shot.height / 4; y < shot.height * 3 / 4; y++)
            for (int x = shot.width / 4; x < shot.width * 3 / 4; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.r > 220 && c.g is > 180 and < 240 && c.b < 110) digitPixels++;
            }
        Assert.True(digitPixels > 200, "only " + digitPixels + " digit-coloured pixels in the middle of the screen");
    }

    /// <summary>
    /// From the first frame of the screen the level is still on under it: its ground, the saw, the worm, the on-screen
    /// buttons and the counter must all stay under the panel. The lower band of the screen, where the ground and the
    /// buttons are, shows only the panel's dark middle.
    /// </summary>
    [WindowFact]
    public void ThePanelCoversTheLevelFromItsFirstFrame()
    {
        StartRun();
        host.Step(30);
        var run = Shot("run");
        Assert.True(LevelShare(run) > 0.2f, "the run's ground and buttons were expected in the lower band");

        DeathControl.instance!.KillPlayer("saw", 3);
        int frames = 0;
        Assert.True(host.StepUntil(() => GameOverScreen.instance!.enabled, 10), "the game-over screen never opened");
        // The level is switched off 0.2 s into the screen; these are the frames before.
        for (int i = 0; i < 8; i++, frames++)
        {
            var shot = Shot("death" + i);
            float level = LevelShare(shot);
            Assert.True(level < 0.01f, "frame " + frames + " after the screen opened: " + level.ToString("P1") + " of the lower band is not the panel");
        }
    }

    /// <summary>Share of the lower band's pixels that look like the run: grey stones, or the blue and red buttons.</summary>
    private static float LevelShare(Texture2D shot)
    {
        int level = 0, all = 0;
        for (int y = shot.height * 8 / 100; y < shot.height * 38 / 100; y++) // rows count from the bottom
            for (int x = shot.width / 20; x < shot.width * 19 / 20; x++, all++)
            {
                var c = shot.GetPixel(x, y);
                int max = Math.Max(c.r, Math.Max(c.g, c.b)), min = Math.Min(c.r, Math.Min(c.g, c.b));
                bool stone = max > 100 && max - min < 30;
                bool blueButton = c.b > 180 && c.r < 120;
                bool redButton = c.r > 180 && c.g < 80 && c.b < 80;
                if (stone || blueButton || redButton) level++;
            }
        return (float)level / all;
    }
}
