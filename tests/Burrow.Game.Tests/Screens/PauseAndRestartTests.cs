/*
 * Checks how pausing, resuming and restarting drive the global time scale, the panels and the
 * order of the pause events. Some tests load only the pause panel through LoadPause and count
 * exact frames, with the raised events collected in _events; the others load the whole game and
 * reach the panels by focus loss, the Escape key, clicks or direct calls. A resume starts a
 * countdown of 2 s, which the restart panel shares with PauseScript. Effects may need a frame to
 * appear, so the number of steps between a call and its assertion is part of what is tested.
 */
using Burrow.Game.Core;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Screens;

public sealed class PauseAndRestartTests : ScreensTest
{
    private const string PauseScene = """
        scene: SCENES/pause
        objects:
          - template: templates/pausePanel.yaml
        """;

    /// <summary>
    /// Filled in the order the events are raised, so comparing the whole list checks the sequence
    /// and that nothing came twice.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// The default frame of 1/16 s is exact in binary, so frame counts map onto the countdown
    /// without rounding: 32 frames are 2 s. The step before the subscriptions matters because the
    /// panel ignores calls made before its first frame.
    /// </summary>
    private PauseScript LoadPause(float frameTime = 0.0625f)
    {
        host.frameTime = frameTime;
        host.LoadSceneFromYaml(PauseScene, "SCENES/pause");
        host.Step();
        var pause = PauseScript.instance!;
        pause.pauseEvent += (_, _) => _events.Add("pause");
        pause.resumeStartEvent += (_, _) => _events.Add("resumeStart");
        pause.resumeEvent += (_, _) => _events.Add("resume");
        return pause;
    }

    [Theory]
    // Frames of 1/16 s after Resume, and the time scale then: 0 for 1.7 s, a linear rise over the last 0.3 s.
    [InlineData(1, 0f)]
    [InlineData(27, 0f)]
    [InlineData(28, 0.16667f)]
    [InlineData(30, 0.58333f)]
    [InlineData(31, 0.79167f)]
    [InlineData(32, 1f)]
    public void TheResumeCountdownFadesTheTimeScaleBackIn(int frames, float scale)
    {
        var pause = LoadPause();
        pause.Pause();
        Assert.Equal(0f, Time.timeScale);
        // Pause stops time at once, but its event comes only with the next frame.
        Assert.Empty(_events);
        host.Step();
        Assert.Equal(["pause"], _events);
        Assert.True(pause.otherObjects[0].activeInHierarchy);
        Assert.True(pause.settingsContainer!.gameObject.activeInHierarchy);

        pause.Resume();
        Assert.Equal(["pause", "resumeStart"], _events);
        Assert.False(pause.otherObjects[0].activeInHierarchy);
        host.Step(frames);
        // Frame 27 is at 1.6875 s, still before the rise; frame 28 is at 1.75 s, giving (1.75 -
        // 1.7) / 0.3 = 0.16667.
        Assert.Equal(scale, Time.timeScale, 3);
        Assert.Equal(frames >= 32, _events.Contains("resume"));
    }

    [Fact]
    public void WrongStateCallsWarnAndChangeNothing()
    {
        var pause = LoadPause();
        pause.Resume();
        Assert.True(host.log.Contains("you called PauseScript.Resume(), but the game is not paused", LogKind.Warning));
        pause.Pause();
        pause.Pause();
        Assert.Equal(1, host.log.Count("PauseScript is alredy paused", LogKind.Warning));
        Assert.True(pause.paused);
    }

    [Fact]
    public void APauseDuringTheCountdownStopsIt()
    {
        var pause = LoadPause();
        pause.Pause();
        host.Step();
        pause.Resume();
        host.Step(29);
        // 29 frames are 1.8125 s, so time already runs at (1.8125 - 1.7) / 0.3 = 0.375 when the
        // focus goes.
        Assert.True(Time.timeScale > 0f);
        LoseFocus();
        Assert.True(pause.paused);
        Assert.False(pause.isCountingDown);
        // 60 frames are 3.75 s, longer than a whole countdown, so one that had survived would have
        // raised its event by now.
        host.Step(60);
        Assert.Equal(0f, Time.timeScale);
        Assert.DoesNotContain("resume", _events);
        // Resuming again counts down the full time anew.
        pause.Resume();
        host.Step(31);
        Assert.DoesNotContain("resume", _events);
        host.Step();
        Assert.Contains("resume", _events);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void WithNoCountdownTheResumeIsImmediate()
    {
        var pause = LoadPause();
        pause.waitAfterResume = 0f;
        pause.Pause();
        host.Step();
        pause.Resume();
        // With a wait of zero both resume events are raised within the call itself; no frame is
        // stepped before this check.
        Assert.Equal(["pause", "resumeStart", "resume"], _events);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ALostFocusPausesARunButNeverTheMenu()
    {
        LoadGame();
        LoseFocus();
        host.Step();
        Assert.False(PauseScript.instance!.paused);
        Assert.True(Time.timeScale > 0f);

        StartRun();
        LoseFocus();
        Assert.True(PauseScript.instance!.paused);
        Assert.Equal(0f, Time.timeScale);
        host.Step();
        Assert.True(GameObject.Find("/PausePanel/Panel/Settings") != null);
        // Regaining the focus does not resume.
        host.loop.Lifecycle.SendApplicationEvent(ApplicationEvent.Focus, true);
        host.Step(200);
        Assert.True(PauseScript.instance.paused);
        Assert.Equal(0f, Time.timeScale);
        Click("/PausePanel/Panel/ResumeButton");
        host.StepSeconds(2.1f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void EscapePausesARun()
    {
        LoadGame();
        // The key is queued for the coming frame, so it acts only in the step that follows.
        host.TapKey(host.nextFrame, Key.Escape);
        host.Step();
        Assert.False(PauseScript.instance!.paused);
        StartRun();
        host.TapKey(host.nextFrame, Key.Escape);
        host.Step();
        Assert.True(PauseScript.instance!.paused);
    }

    [Fact]
    public void TheRestartPanelResumesThroughTheCountdownOrRestartsOnceInSlowMotion()
    {
        LoadGame();
        StartRun();
        var restart = RestartScript.instance!;
        restart.Pause();
        Assert.Equal(0f, Time.timeScale);
        host.Step();
        Assert.True(restart.container!.activeInHierarchy);
        // The restart panel freezes time without marking PauseScript as paused, although its
        // resume button runs PauseScript's countdown.
        Assert.False(PauseScript.instance!.paused);

        Click("/RestartPanel/Container/ResumeButton");
        Assert.False(restart.container.activeInHierarchy);
        Assert.True(PauseScript.instance.isCountingDown);
        host.StepSeconds(2.05f);
        Assert.Equal(1f, Time.timeScale);

        restart.Pause();
        host.Step();
        // A rise of this number marks the reload. It must be unchanged halfway through the fade
        // and end up exactly one higher, although the button is clicked twice.
        int sprint = AppControl.sprintNumber;
        var player = PlatformerCharacter2D.instance!.transform;
        float groundY = player.position.Y;
        Click("/RestartPanel/Container/RestartButton");
        Click("/RestartPanel/Container/RestartButton");
        Assert.Equal(0.3f, Time.timeScale);
        host.StepSeconds(1.5f);
        Assert.InRange(restart.fadeOutRatio, 0.4f, 0.6f);
        // Without its colliders the character still stands where it stood, never sinking through the ground.
        Assert.InRange(player.position.Y, groundY - 0.05f, groundY + 0.05f);
        Assert.Equal(sprint, AppControl.sprintNumber);
        StepUntilReloaded();
        Assert.Equal(sprint + 1, AppControl.sprintNumber);
        Assert.Equal(1f, Time.timeScale);
        host.Step(300);
        Assert.Equal(sprint + 1, AppControl.sprintNumber);
    }

    [Fact]
    public void OpeningTheRestartPanelDuringAResumeCountdownStopsIt()
    {
        LoadGame();
        StartRun();
        var pause = PauseScript.instance!;
        pause.Pause();
        host.Step();
        pause.Resume();
        host.StepSeconds(1.9f);
        RestartScript.instance!.Pause();
        // After 1.9 s the countdown has 0.1 s to go and time is already speeding up; 3 s more
        // would let it finish if opening the panel had not stopped it.
        host.StepSeconds(3f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(RestartScript.instance.container!.activeInHierarchy);
    }
}
