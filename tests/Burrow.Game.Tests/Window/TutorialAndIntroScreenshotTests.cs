using Burrow.Engine.Raylib;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Window;

/// <summary>The tutorial's first lesson and the long intro's break-out, drawn in a real window.</summary>
[Collection("Window")]
public sealed class TutorialAndIntroScreenshotTests : WindowGameTest
{
    [WindowFact]
    public void TheFirstLessonShowsItsButtonOverTheHill_AndTheIntroShowsTheWormBreakingOut()
    {
        // A first install whose head was already chosen: the intro runs without the head select stopping it.
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        var t = GameObject.FindObjectsOfType<Tutorial.Tutorial>(true).Single();
        Assert.True(host.StepUntil(() => t.gameObject.activeSelf, 120));
        // The picture has faded in a second after the lesson began.
        host.StepSeconds(3.2f);
        var lesson = Shot("lesson", 2);
        Assert.True(Count(lesson, new Color32(80, 170, 70), 0f, 1f, 0f, 0.4f) > 500, "no hill in the lower part");
        Assert.True(Count(lesson, new Color32(70, 160, 230), 0.3f, 0.55f, 0.6f, 1f) > 200, "no jump button on the instruction picture");

        // Skipped: the long intro starts, and the camera is back at the title when the worm breaks out.
        t.Skip();
        host.StepSeconds(4f);
        var intro = Shot("intro", 2);
        Assert.True(Count(intro, new Color32(190, 110, 110), 0f, 0.4f, 0f, 0.8f) > 300, "no worm on the left");
        Assert.True(MainMenu.isActive);
    }
}
