using Burrow.Engine.Raylib;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Window;

/// <summary>The head select, the pause panel's settings and a game-over screen with a new record, drawn in a real window.</summary>
[Collection("Window")]
public sealed class HeadSelectSettingsAndRecordScreenshotTests : WindowGameTest
{
    [WindowFact]
    public void TheHeadSelectShowsItsFourHeadsOverTheDarkenedMenu()
    {
        SettingsStore.SetInt(MainMenu.ForcedTutorialKey, 0);
        SettingsStore.SetInt(MainMenu.ForceAutoShowHeadSelectKey, 0);
        host.LoadScene("SCENES/mainScene");
        host.Step();
        Assert.True(host.StepUntil(() => GameObject.Find("/MainMenu/Title/HeadSelectButton") != null, 300));
        // Once the menu's fade from black is over.
        host.StepSeconds(1.5f);
        GameObject.Find("/MainMenu/Title/HeadSelectButton")!.GetComponent<Button>()!.OnSubmit();
        host.StepSeconds(1.5f);
        var shot = Shot("headselect", 2);
        // Each head's disc colour, in its quarter of the screen's width.
        Assert.True(Count(shot, new Color32(70, 150, 210), 0.05f, 0.3f, 0.3f, 0.7f) > 300, "head 0's disc is missing");
        Assert.True(Count(shot, new Color32(230, 120, 50), 0.3f, 0.5f, 0.3f, 0.7f) > 300, "head 1's disc is missing");
        Assert.True(Count(shot, new Color32(120, 80, 170), 0.5f, 0.7f, 0.3f, 0.7f) > 300, "head 2's disc is missing");
        Assert.True(Count(shot, new Color32(60, 170, 110), 0.7f, 0.95f, 0.3f, 0.7f) > 300, "head 3's disc is missing");
    }

    [WindowFact]
    public void ThePausePanelShowsTheSettingsWithTheChosenLevelsLit()
    {
        StartRun();
        PauseScript.instance!.Pause();
        host.Step(30);
        var shot = Shot("settings", 2);
        // Three lit buttons (high resolution, high quality, 60 frames), each 60 x 40 of 1280 x 720 on a 640 x 360 shot.
        int lit = Count(shot, new Color32(240, 170, 50), 0.2f, 0.5f, 0.3f, 0.7f);
        Assert.True(lit > 600, "only " + lit + " pixels of lit settings buttons");
    }

    [WindowFact]
    public void AGameOverWithANewRecordShowsTheBestScoreAfterTheChew()
    {
        StartRun();
        GameControl.instance!.scoreDistance = 512f;
        DeathControl.instance!.KillPlayer("saw", 3);
        var best = GameObject.FindObjectsOfType<HighscoreChewControl>(true).Single();
        Assert.True(host.StepUntil(() => best.shownScore == 512, 900), "the new best never appeared");
        host.StepSeconds(0.8f);
        var shot = Shot("record", 2);
        // The crown's gold beside the best score, in the lower half of the set.
        Assert.True(Count(shot, new Color32(240, 190, 50), 0.3f, 0.8f, 0.2f, 0.5f) > 40, "no crown under the score");
    }
}
