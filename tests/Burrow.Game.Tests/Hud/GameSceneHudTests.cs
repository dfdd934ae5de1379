/*
 * Loads the real main scene, starts a run through the title menu's button and checks that the
 * score counter, the pause bar and the music volume are all live once the intro has handed over.
 */
using Burrow.Game.Screens;
using Burrow.Game.Sound;

namespace Burrow.Game.Tests.Hud;

public sealed class GameSceneHudTests : GameTest
{
    [Fact]
    public void TheGameSceneCountsTheDistanceAndAppliesTheVolumes()
    {
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        // The title menu's start; its long intro hands the run over.
        host.Step();
        host.TapButton(host.nextFrame, "MenuOk");
        host.StepSeconds(9f);
        var hud = HudScoreScript.instance!;
        Assert.True(hud.gameObject.activeInHierarchy);
        int n = (int)MathF.Floor(GameControl.instance!.scoreDistance);
        Assert.True(n > 0, "the run moved the player");
        // The sprite list holds digit n at index n, so a distance of 47 expects index 7 here.
        Assert.Equal(n % 10, hud.numbers.IndexOf(hud.numb0!.sprite!));
        Assert.True(PauseAndRestartButtonController.instance!.shown);
        // The default volume 0.8 times the gain 1.21.
        Assert.Equal(0.968f, host.audioEvents.LastParameter("snapshot:/MUSIC_VOLUME", "music_volume")!.Value, 4);
        Assert.Equal(0.8f, AudioController.instance!.fxVolume);
    }
}
