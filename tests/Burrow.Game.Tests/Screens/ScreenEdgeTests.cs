/*
 * Exercises timing and state corners of the menu, the fade overlay, the pause and restart panels,
 * the audio volumes and the game-over screen. Tests load either the small MenuScene through
 * LoadMenu, the whole game through LoadGame, or a scene written inline. Many of them interrupt the
 * 2 s resume countdown at a chosen moment and then check that time scale, volumes and display
 * agree again. Panels, audio and settings are reached through static instances and stores, so the
 * order of calls and stepped frames decides what each assertion sees.
 */
using Burrow.Game.Core;
using Burrow.Game.Screens;
using Burrow.Game.Sound;

namespace Burrow.Game.Tests.Screens;

/// <summary>Edge cases of the menu, the fade overlay, the panels and the game-over screen.</summary>
public sealed class ScreenEdgeTests : ScreensTest
{
    private const string MenuScene = """
        scene: SCENES/menu
        objects:
          - name: Player
            components:
              - type: PlatformerCharacter2D
          - template: templates/fadeIn.yaml
          - template: templates/mainMenu.yaml
            override:
              MainMenu: { player: { ref: /Player } }
        """;

    /// <summary>
    /// The start flag is set after the scene is loaded but before any frame is stepped, so callers
    /// must step the host themselves before they expect the menu to have acted on it.
    /// </summary>
    private MainMenu LoadMenu(bool fromMainMenu)
    {
        host.LoadSceneFromYaml(MenuScene, "SCENES/menu");
        GameControl.startFromMainMenu = fromMainMenu;
        RegisterButtons();
        return GameObject.FindObjectsOfType<MainMenu>().Single();
    }

    [Fact]
    public void APlainRetryWhilePausedKeepsTheSkipImageHiddenUntilTimeRuns()
    {
        var m = LoadMenu(false);
        Time.timeScale = 0f;
        // Ten frames pass with time stopped, so frames alone must not start the intro; it waits
        // for time to run.
        host.Step(10);
        Assert.False(m.fadeOutImage!.gameObject.activeSelf);
        Assert.True(MainMenu.isFirstStartInThisSession);
        Time.timeScale = 1f;
        host.Step();
        // The quick intro starts at the end of the first frame that runs.
        Assert.False(MainMenu.isFirstStartInThisSession);
        Assert.True(m.fadeOutImage.gameObject.activeSelf);
    }

    [Fact]
    public void MenuOkDoesNothingWhileTheStartButtonIsInactive()
    {
        var m = LoadMenu(true);
        host.Step(3);
        m.startButton!.SetActive(false);
        TapMenuOk();
        // The extra frame gives a press that was wrongly accepted the chance to show before the
        // flag is read.
        host.Step();
        Assert.False(m.startButtonPressed);
        m.startButton.SetActive(true);
        TapMenuOk();
        Assert.True(m.startButtonPressed);
    }

    [Fact]
    public void StartPlayerSwitchesTheMenuOffAtTheEndOfThatFrame()
    {
        var m = LoadMenu(true);
        host.Step(2);
        bool activeAfterCall = false;
        // Runs inside the frame, because the menu is still active right after the call but already
        // off once the step has returned. Reading the flag after the step could not tell the two
        // moments apart.
        host.At(host.nextFrame, () =>
        {
            m.StartPlayer(0f);
            activeAfterCall = MainMenu.isActive && m.gameObject.activeSelf;
        });
        host.Step();
        Assert.True(activeAfterCall);
        Assert.False(MainMenu.isActive);
        Assert.False(m.gameObject.activeSelf);
    }

    [Fact]
    public void ANewFadeReplacesTheRunningOneAndAFadeOutEndsSwitchedOff()
    {
        LoadMenu(true);
        host.Step();
        var fade = FadeIn.instance!;
        host.Step(30);
        // The fade lasts 1 s after a delay of 0.5 s, 1.5 s in all, so the 1.6 s stepped below
        // reach past its end. It starts while the scene's own fade may still be under way, and
        // must take over from it.
        fade.PlayAnimation(true, Color.black, 1f, 0.5f, true);
        host.Step();
        // Held black through the delay of the new fade.
        Assert.Equal(1f, fade.bgImage!.color.a);
        host.StepSeconds(1.6f);
        Assert.False(fade.gameObject.activeSelf);

        fade.PlayAnimation(false, Color.black, 0.5f, 0f, false);
        host.StepSeconds(0.25f);
        // Halfway through a fade of 0.5 s without delay the alpha is near 0.5; the wide range
        // allows for whole frames.
        Assert.InRange(fade.bgImage.color.a, 0.3f, 0.7f);
        host.StepSeconds(0.4f);
        Assert.False(fade.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("fall")]
    [InlineData("kelvorn")]
    public void AFallOrTheWormPutsTheFigureAtItsTargetAtOnce(string reason)
    {
        LoadGame();
        StartRun();
        var screen = Die(20f, reason);
        var body = screen.characterBody!;
        Assert.Equal(screen.characterTargetPosition, body.localPosition);
        // Changing the ratio would move a figure that is still travelling; here the position must
        // stay on the target over the next frames.
        screen.characterPositionFadeRatio = 0.3f;
        host.Step(5);
        Assert.Equal(screen.characterTargetPosition, body.localPosition);
        Assert.Equal(screen.characterTargetScale, body.localScale);
    }

    [Fact]
    public void TheRestartPanelsVolumesComeBackWithTheEndOfTheCountdown()
    {
        LoadGame();
        StartRun();
        var audio = AudioController.instance!;
        float music = audio.musicVolume, fx = audio.fxVolume;
        var restart = RestartScript.instance!;
        restart.Pause();
        host.Step();
        Assert.Equal(0f, audio.musicVolume);
        restart.Resume();
        host.StepSeconds(1.9f);
        // At 1.9 s time is already speeding up again, yet the volumes stay at zero until the
        // countdown ends at 2 s; the next 0.2 s cross that point.
        Assert.Equal(0f, audio.musicVolume);
        host.StepSeconds(0.2f);
        Assert.Equal(music, audio.musicVolume);
        Assert.Equal(fx, audio.fxVolume);
    }

    [Fact]
    public void ARestartKeepsTheAudioPausedUntilTheFrameOfTheReload()
    {
        LoadGame();
        StartRun();
        var restart = RestartScript.instance!;
        restart.Pause();
        host.Step();
        host.audioEvents.Clear();
        int sprint = AppControl.sprintNumber;
        restart.Restart();
        // Checks before every step that no resume was recorded, so one that came in an earlier
        // frame than the reload fails here. The frame count bounds the loop in case the reload
        // never comes.
        while (AppControl.sprintNumber == sprint)
        {
            Assert.Empty(host.audioEvents.Of(AudioRecordKind.ResumeAll));
            host.Step();
            Assert.True(Time.frameCount < 2000);
        }
        Assert.Single(host.audioEvents.Of(AudioRecordKind.ResumeAll));
    }

    [Fact]
    public void AResumeAfterAPauseThatStoppedTheCountdownShowsTheCountdownFromItsStart()
    {
        LoadGame();
        StartRun();
        var pause = PauseScript.instance!;
        var countdown = GameObject.Find("/HUD/Countdown")!.GetComponent<CountdownAfterPause>()!;
        pause.Pause();
        host.Step();
        pause.Resume();
        Assert.True(countdown.animator!.enabled);
        host.StepSeconds(1f);
        // A focus loss stops the countdown; the player resumes at once.
        LoseFocus();
        host.Step();
        pause.Resume();
        // The first display would have ended 1.95 s after the first resume; this one shows the whole new countdown.
        host.StepSeconds(1.5f);
        Assert.True(countdown.animator.enabled, "the countdown display ended before the countdown");
        Assert.True(countdown.canvas!.enabled);
        host.StepSeconds(0.6f);
        Assert.False(countdown.animator.enabled);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void PanelCallsBeforeTheFirstFrameAreIgnoredSilently()
    {
        host.LoadSceneFromYaml("""
            objects:
              - template: templates/pausePanel.yaml
              - template: templates/restartPanel.yaml
            """);
        var pause = PauseScript.instance!;
        var restart = RestartScript.instance!;
        // Drops whatever loading logged, so that the empty log below speaks only for the four
        // early calls.
        host.log.Clear();
        pause.Resume();
        pause.Pause();
        restart.Resume();
        restart.Pause();
        Assert.False(pause.paused);
        Assert.False(restart.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(host.log.Entries);
        host.Step();
        restart.Resume();
        Assert.Single(host.log.Entries, e => e.Kind == LogKind.Warning);
        restart.Pause();
        restart.Pause();
        // One warning came from resuming an open game and one from the second Pause; the first
        // Pause after the step is valid and logs nothing.
        Assert.Equal(2, host.log.Entries.Count(e => e.Kind == LogKind.Warning));
    }

    [Fact]
    public void TheCreditsButtonIsHiddenOnlyOnTheFirstStartAfterInstallation()
    {
        LoadGame(firstInstall: true);
        host.Step(2);
        Assert.Null(GameObject.Find("/MainMenu/Title/CreditsButton"));
        Assert.NotNull(GameObject.Find("/MainMenu/Title/StartButton"));
        Restart();
        // Asks for a first install again, yet the credits button now shows: the earlier start
        // counts, not the argument alone.
        LoadGame(firstInstall: true);
        host.Step(2);
        Assert.NotNull(GameObject.Find("/MainMenu/Title/CreditsButton"));
        // The tutorial was not played in the first process: it is still due.
        Assert.True(menu.tutorial);
    }

    /// <summary>
    /// The volumes are still muted at 1.8 s, so a second pause at that moment could take zero for
    /// the player's own setting. The two cases open the restart panel again or lose the focus, and
    /// both must end with the volumes read at the start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APauseBeforeTheRestartPanelsVolumesCameBackKeepsTheVolumes(bool restartPanelAgain)
    {
        LoadGame();
        StartRun();
        var audio = AudioController.instance!;
        float music = audio.musicVolume, fx = audio.fxVolume;
        var restart = RestartScript.instance!;
        restart.Pause();
        host.Step();
        restart.Resume();
        // In the last 0.3 s of the countdown time runs again and the buttons act.
        host.StepSeconds(1.8f);
        if (restartPanelAgain)
        {
            restart.Pause();
            host.Step(2);
            restart.Resume();
        }
        else
        {
            LoseFocus();
            host.Step(2);
            PauseScript.instance!.Resume();
        }
        host.StepSeconds(2.2f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(music, audio.musicVolume);
        Assert.Equal(fx, audio.fxVolume);
        // The fallback of -1 makes a missing entry fail too, so the pause panel must have stored
        // the real volume.
        if (!restartPanelAgain) Assert.Equal(music, SettingsStore.GetFloat(AudioController.MusicVolumeKey, -1f));
    }

    [Fact]
    public void AFocusLossWhileTheRestartPanelIsOpenLeavesThatPanelInCharge()
    {
        LoadGame();
        StartRun();
        var audio = AudioController.instance!;
        float music = audio.musicVolume;
        var restart = RestartScript.instance!;
        restart.Pause();
        host.Step();
        LoseFocus();
        host.Step(2);
        // Accepts either reaction to the focus loss: if the pause panel did open, it is resumed,
        // and that must not set the run going behind the restart panel.
        if (PauseScript.instance!.paused) PauseScript.instance.Resume();
        host.StepSeconds(2.2f);
        // The run stays frozen behind the open panel, and the muted volumes are not stored as the player's.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(restart.container!.activeInHierarchy);
        // The fallback is the current volume, so an entry that was never written passes and only a
        // stored zero fails.
        Assert.NotEqual(0f, SettingsStore.GetFloat(AudioController.MusicVolumeKey, music));
        restart.Resume();
        host.StepSeconds(2.1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(music, audio.musicVolume);
    }

    [Fact]
    public void TheTiltIsHeldWithinItsLimitAndSettlesBackAtRest()
    {
        host.frameTime = 1f / 60f;
        host.LoadSceneFromYaml("""
            objects:
              - name: Gyro
                components: [{ type: GyroscopeHandler }]
              - name: GameOverScreen
                components:
                  - type: GameOverScreen
                    container: { ref: Container }
                    gyroscopeHandler: { ref: /Gyro }
                    horizontalAxis: { ref: Container/H }
                    verticalAxis: { ref: Container/H/V }
                children:
                  - name: Container
                    children:
                      - name: H
                        children:
                          - { name: V }
            """);
        host.Step();
        var screen = GameOverScreen.instance!;
        screen.Activate("saw");
        DeviceInput.gyro.rotationRate = new Vector3(10f, 0f, 0f);
        // One second of steady rotation is enough to push the tilt to its hard limit of 25
        // degrees, where it stays.
        host.Step(60);
        Assert.Equal(25f, screen.horizontalAxis!.localEulerAngles.X, 2);
        DeviceInput.gyro.rotationRate = Vector3.Zero;
        host.Step();
        // Back by 1/150 of itself, then a sixth and a half of the way to the soft limit of 20 degrees.
        float a = 25f - 25f / 150f;
        a += (20f - a) / 6.5f;
        Assert.Equal(a, screen.horizontalAxis.localEulerAngles.X, 2);
        host.Step(600);
        Assert.InRange(screen.horizontalAxis.localEulerAngles.X, 0f, 0.5f);
    }
}
