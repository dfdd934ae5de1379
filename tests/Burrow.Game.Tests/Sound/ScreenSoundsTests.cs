/*
 * Checks the sounds of the screens around the run by calling their handlers and reading the host's
 * record of plays, stops and parameters. Most tests load the whole game, while two build a small
 * scene from YAML to control the moment a handler comes to life. That moment matters: a game-over
 * section asked for before the handler has started is dropped, but a head chosen before the intro
 * voices exist is kept for them. The fades need stepped time, so values are read at chosen points
 * along them.
 */
using Burrow.Game.Core;
using Burrow.Game.Screens;
using Burrow.Game.Sound;
using Burrow.Game.Tests.Screens;

namespace Burrow.Game.Tests.Sound;

/// <summary>The clicks, the game-over screen's sections and retry fade, the menu's music and the intro's voices.</summary>
public sealed class ScreenSoundsTests : ScreensTest
{
    private const string ClickSound = "event:/UI/click";
    private const string GameOver = "event:/GAMEOVER/screen";

    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.8f)]
    public void ARetryClickSendsPointEightEveryOtherClickPointFour(bool retry, float value)
    {
        LoadGame();
        host.audioEvents.Clear();
        if (retry) ButtonSoundHandler.instance!.OnClickRetrySound();
        else ButtonSoundHandler.instance!.OnClickDefaultSound();
        Assert.Equal(1, host.audioEvents.PlayCount(ClickSound));
        Assert.Equal([value], host.audioEvents.ParameterValues(ClickSound, "pause_retry"));
    }

    [Fact]
    public void GameOverSectionsWaitForTheScreen_TheRetryPlaysItsSwooshAndFadesTheWormOutTwiceWhenAskedTwice()
    {
        // A bare scene with the emitter and its handler on one object, so that the handler can be
        // called before its first frame.
        host.LoadSceneFromYaml("""
            objects:
              - name: Screen
                components:
                  - { type: AudioEventEmitter, eventPath: event:/GAMEOVER/screen }
                  - { type: GameOverScreenSoundHandler, gameOverEmitter: { ref: ., component: AudioEventEmitter } }
            """);
        var early = GameOverScreenSoundHandler.instance!;
        // The instance already exists here but has not started, so this call must do nothing.
        early.Spin();
        Assert.False(early.isStarted);
        host.Step();
        Assert.Equal(0, host.audioEvents.PlayCount(GameOver));
        early.SpinStop();
        // The single value also proves that the early Spin was not held back and sent after the
        // start.
        Assert.Equal([0.35f], host.audioEvents.ParameterValues(GameOver, "section"));

        LoadGame();
        StartRun();
        // The screen's sounds live with its set, which is made when the screen first opens.
        Assert.Null(GameOverScreenSoundHandler.instance);
        Die(10f);
        var sounds = GameOverScreenSoundHandler.instance!;
        Assert.True(host.StepUntil(() => sounds.isStarted, 5));
        // Lets the screen's opening pass, so that after the clear the record holds only what the
        // retries send.
        host.Step(120);
        host.audioEvents.Clear();
        sounds.Retry();
        sounds.Retry();
        Assert.Equal(2, host.audioEvents.PlayCount("event:/GAMEOVER/button"));
        Assert.Equal([0.9f, 0.9f], host.audioEvents.ParameterValues("event:/GAMEOVER/button", "section"));
        Assert.Equal([0f, 0f], host.audioEvents.ParameterValues(GameOver, "section"));
        host.StepSeconds(0.7f);
        // Each loop sends (t - 0.3) / 1.5 from 1.5 on: 0.8, 0.333, 0.022, then below the range.
        var worm = host.audioEvents.ParameterValues("event:/WORM/worm", "fade");
        // Each value sent becomes the next t: (1.5 - 0.3) / 1.5 = 0.8, (0.8 - 0.3) / 1.5 = 0.333,
        // (0.333 - 0.3) / 1.5 = 0.022, and the next would be negative. Two retries run two loops
        // side by side, so every value appears twice.
        Assert.Equal([0.8f, 0.8f, 0.333f, 0.333f, 0.022f, 0.022f], worm.Take(6).Select(v => MathF.Round(v, 3)));
        Assert.Equal(worm.Take(6), host.audioEvents.ParameterValues("event:/DEATH/worm", "fade").Take(6));
    }

    [Fact]
    public void TheTutorialsMenuPlaysItsLoopWithReverb_AndItsEndFadesTheLoopOutInASecond()
    {
        LoadGame(firstInstall: true);
        var sounds = MainMenuSounds.instance!;
        // The search includes inactive objects, because the tutorial's loop stays switched off
        // until PlaySleepMusic.
        Assert.False(GameObject.FindObjectsOfType<AudioEventEmitter>(true).Single(e => e.eventPath == "event:/MENU/sleep_music_tutorial").gameObject.activeSelf);
        host.audioEvents.Clear();
        sounds.PlaySleepMusic();
        Assert.True(sounds.isTutorial);
        Assert.Equal(1, host.audioEvents.PlayCount("event:/MENU/sleep_music_tutorial"));
        Assert.Equal(0, host.audioEvents.PlayCount("event:/MENU/sleep_music"));
        Assert.True(host.audioEvents.LastParameter("snapshot:/TUTORIAL_REVERB", "reverb_intensity") > 0f);

        sounds.TutorialMusicCollision();
        // The reverb goes to 0 at once, with no frame stepped, while the loop's own fade takes a
        // second.
        Assert.Equal(0f, host.audioEvents.LastParameter("snapshot:/TUTORIAL_REVERB", "reverb_intensity"));
        Assert.Equal(1, host.audioEvents.PlayCount("event:/MENU/tutorial_collision"));
        host.StepSeconds(0.5f);
        Assert.InRange(host.audioEvents.LastParameter("event:/MENU/sleep_music_tutorial", "music_fade")!.Value, 0.4f, 0.6f);
        // 1.1 s in all, just past the end of the fade.
        host.StepSeconds(0.6f);
        Assert.Equal(0f, host.audioEvents.LastParameter("event:/MENU/sleep_music_tutorial", "music_fade"));
    }

    [Fact]
    public void TheStartPressStopsTheTitleMusicAndMutesTheCaveAirForASecond()
    {
        LoadGame();
        var sounds = MainMenuSounds.instance!;
        // After the first frame's fade-out of the cave air has stopped it.
        host.StepSeconds(1.1f);
        sounds.PlaySpaceToLogo();
        sounds.PlayIntroAtmo();
        host.Step();
        host.audioEvents.Clear();
        sounds.PlayStartButtonPress();
        Assert.Equal(1, host.audioEvents.StopCount("event:/MENU/space_to_logo"));
        Assert.Equal(1, host.audioEvents.PlayCount("event:/MENU/start_button"));
        // Both fades are down at this point; two seconds later "fade" must be back at 1.
        host.StepSeconds(2.1f);
        Assert.Equal(0f, host.audioEvents.LastParameter("event:/MENU/intro_atmo", "szipoly_fade"));
        Assert.Equal(0f, host.audioEvents.LastParameter("event:/MENU/intro_atmo", "fade"));
        host.StepSeconds(2f);
        var fade = host.audioEvents.ParameterValues("event:/MENU/intro_atmo", "fade");
        Assert.Equal(1f, fade[^1]);
        // The air is muted through its parameter and its loop keeps running, so it can come back
        // without a new play.
        Assert.Equal(0, host.audioEvents.StopCount("event:/MENU/intro_atmo"));
    }

    [Fact]
    public void AHeadChosenBeforeTheIntroVoicesExistIsAppliedWhenTheyAreMade()
    {
        // A static call, made while there is no instance; the paths checked below show that the
        // choice was kept.
        IntroCharacterSounds.SetCharacteIndex(2);
        host.LoadSceneFromYaml("objects:\n  - template: templates/intro.yaml\n");
        var voices = IntroCharacterSounds.instance!;
        Assert.Equal(["event:/INTRO/shock/head2", "event:/INTRO/scream/head2", "event:/INTRO/sleep/head2"],
            new[] { voices.shockEmitter!.eventPath, voices.screamEmitter!.eventPath, voices.sleepEmitter!.eventPath });
        host.audioEvents.Clear();
        IntroCharacterSounds.StartSleepMusic();
        voices.PlayScreamSound();
        Assert.Equal(1f, host.audioEvents.LastParameter("event:/INTRO/sleep/head2", "calm_to_stressed"));
        // The scream must end the sleep loop, or both voices would sound together.
        Assert.Equal(1, host.audioEvents.StopCount("event:/INTRO/sleep/head2"));
        Assert.Equal(0.3f, host.audioEvents.LastParameter("event:/INTRO/scream/head2", "scream_type"));
    }
}
