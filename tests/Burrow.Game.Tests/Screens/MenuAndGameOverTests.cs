/*
 * Plays the loop of menu, run, death, game-over screen and retry, and checks which buttons show,
 * which input counts and what carries over a reload. Most tests go LoadGame, StartRun, Die and
 * then a click or MenuOk press, with StepUntilReloaded waiting for the new scene. Static fields
 * such as GameControl.startFromMainMenu and AppControl.sprintNumber outlive the scene and tell the
 * next menu how to start. Objects found before a reload belong to the old scene, so they are
 * looked up again afterwards. The count-up and the missing overlay use small scenes of their own.
 */
using Burrow.Game.Core;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Screens;

public sealed class MenuAndGameOverTests : ScreensTest
{
    /// <summary>
    /// The second round matters as much as the first: it starts from the static state the first one
    /// left and must reach the game-over screen again with no error or exception logged.
    /// </summary>
    [Fact]
    public void TheWholeLoopRunsTwiceInOneProcess()
    {
        LoadGame(firstInstall: true);
        // First start of an installation: the tutorial is due and its button hidden.
        Assert.True(MainMenu.isActive);
        Assert.True(menu.tutorial);
        Assert.True(FadeIn.instance!.gameObject.activeInHierarchy);
        host.Step(2);
        Assert.NotNull(GameObject.Find("/MainMenu/Title/StartButton"));
        Assert.Null(GameObject.Find("/MainMenu/Title/StartWithTutorialButton"));

        Assert.True(MainMenu.isFirstStartInThisSession);
        StartRun();
        // The first intro of the process went through the menu's start of the intro: every later one is the quick one.
        Assert.False(MainMenu.isFirstStartInThisSession);
        Assert.Equal(0, SettingsStore.GetInt(MainMenu.ForcedTutorialKey, 1));
        // Head select opened by itself once, its button was hidden, and the head chosen there is the run's.
        Assert.Equal(0, SettingsStore.GetInt(MainMenu.ForceAutoShowHeadSelectKey, 1));
        Assert.Null(GameObject.Find("/MainMenu/Title/HeadSelectButton"));
        Assert.Equal(1, GameControl.characterIndex);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(menu.gameObject.activeInHierarchy);

        var screen = Die(123f);
        Assert.True(host.StepUntil(() => screen.shownScore == 123, 600));
        Assert.Equal(123f, AppControl.instance!.highScore);
        Assert.Equal(1f, Time.timeScale);
        // The run's objects are switched off behind the game-over screen, while time is back at
        // normal speed for the count-up.
        Assert.False(GameControl.instance!.root!.activeInHierarchy);
        TapMenuOk();
        StepUntilReloaded();
        Assert.Equal(1, AppControl.sprintNumber);

        // The retry skips the menu: no title, a black image that clears, then the run.
        Assert.False(GameControl.startFromMainMenu);
        Assert.True(MainMenu.isActive);
        Assert.Null(GameObject.Find("/MainMenu/Title/StartButton"));
        host.Step();
        Assert.True(menu.fadeOutImage!.gameObject.activeInHierarchy);
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));

        // The worm's catch: the bite screen first, then the game-over screen opens once.
        int opened = 0;
        AppControl.onGameOverScene += (_, _) => opened++;
        screen = Die(50f, "kelvorn");
        // The bite screen is not yet open when Die returns. The handler added above counts how
        // often the game-over screen opens after it.
        Assert.False(KelvornBiteScript.instance!.container!.activeInHierarchy);
        Assert.True(host.StepUntil(() => screen.shownScore == 50, 600));
        host.Step(30);
        Assert.Equal(1, opened);
        // 50 is below the best of 123 from the first round, so the best score must come through
        // both the reload and the lower run unchanged.
        Assert.Equal(123f, AppControl.instance!.highScore);
        Click("/GameOverScreen/Container/Interface/RetryButton");
        StepUntilReloaded();
        Assert.Equal(2, AppControl.sprintNumber);
        Assert.True(MainMenu.isActive);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void OnlyTheFirstRetryRequestActs()
    {
        LoadGame();
        StartRun();
        var screen = Die(10f);
        // Lets the game-over screen finish opening, so its buttons are there to be clicked.
        host.Step(60);
        Click("/GameOverScreen/Container/Interface/RetryButton");
        Click("/GameOverScreen/Container/Interface/RetryWithTutorialButton");
        TapMenuOk();
        StepUntilReloaded();
        // This flag would be set if the second click had counted. The first request decides the
        // kind of retry, and the later ones are dropped.
        Assert.False(GameControl.restartWithTutorial);
        Assert.Equal(1, AppControl.sprintNumber);
        // The next plain retry would skip the menu.
        Assert.False(GameControl.startFromMainMenu);
        // A queued second retry would reload the scene again some frames later, so the count is
        // checked once more after a wait.
        host.Step(120);
        Assert.Equal(1, AppControl.sprintNumber);
    }

    [Fact]
    public void RetryWithTheTutorialShowsTheMenuAgainWithTheTutorialOn()
    {
        // Turns the first-start tutorial off, so the tutorial seen after the reload can only come
        // from the retry button.
        SettingsStore.SetInt(MainMenu.ForcedTutorialKey, 0);
        LoadGame();
        Assert.False(menu.tutorial);
        StartRun();
        Die(10f);
        host.Step(60);
        Click("/GameOverScreen/Container/Interface/RetryWithTutorialButton");
        StepUntilReloaded();
        Assert.True(menu.tutorial);
        // The request is used up by the menu that reads it; left set, it would bring the tutorial
        // back on later retries.
        Assert.False(GameControl.restartWithTutorial);
        host.Step(2);
        Assert.NotNull(GameObject.Find("/MainMenu/Title/StartButton"));
    }

    /// <summary>
    /// After a first game the menu shows its start-with-tutorial and head buttons: without a tutorial or a head select
    /// in the scene they could only start a plain run or do nothing, so they are not shown; each shows once its screen
    /// is there to open, and so does the game-over screen's head button.
    /// </summary>
    [Fact]
    public void ButtonsWhoseScreenIsMissingAreNotShown()
    {
        SettingsStore.SetInt(MainMenu.ForcedTutorialKey, 0);
        SettingsStore.SetInt(MainMenu.ForceAutoShowHeadSelectKey, 0);
        // LoadGame is not used here because the tutorial reference and the head select have to be
        // gone before the menu's first frame, when it decides which buttons to show.
        host.LoadScene("SCENES/mainScene");
        RegisterButtons();
        menu = GameObject.FindObjectsOfType<MainMenu>().Single();
        menu.tutorialInstance = null;
        // A scene without head select: neither the menu's nor the game-over screen's.
        foreach (var h in GameObject.FindObjectsOfType<HeadSelect>(true)) EngineObject.DestroyImmediate(h);
        host.Step();
        Assert.False(menu.startWithTutorialButton!.gameObject.activeSelf);
        Assert.False(menu.headSelectButton!.gameObject.activeSelf);
        Assert.True(GameObject.Find("/MainMenu/Title/StartButton")!.activeSelf);
        StartRun();
        var screen = Die(10f);
        Assert.False(screen.headSelectButton!.activeSelf);

        host.Step(60);
        Click("/GameOverScreen/Container/Interface/RetryButton");
        StepUntilReloaded();
        Assert.True(menu.startWithTutorialButton!.gameObject.activeSelf, "the scene's own tutorial is there: its button shows");
        // Added after the reload, so the menu has already made its choice. Only the game-over
        // screen, which checks when it opens, is expected to show its button.
        new GameObject("HeadSelect").AddComponent<HeadSelect>();
        StartRun();
        screen = Die(10f);
        Assert.True(screen.headSelectButton!.activeSelf);
    }

    /// <summary>The game scene with stand-ins for the tutorial and head select, in place before the menu's first frame.</summary>
    private void LoadGameWithTutorialAndHeadSelect()
    {
        host.LoadScene("SCENES/mainScene");
        RegisterButtons();
        GameObject.FindObjectsOfType<MainMenu>().Single().tutorialInstance = new GameObject("Tutorial").AddComponent<Burrow.Game.Tutorial.Tutorial>();
        new GameObject("HeadSelect").AddComponent<HeadSelect>();
        host.Step();
        menu = GameObject.FindObjectsOfType<MainMenu>().Single();
    }

    [Fact]
    public void AMenuOkPressHeldFromTheRunDoesNotRetry_AFreshOneDoes()
    {
        LoadGame();
        StartRun();
        // The press is left down without a release, so the button is still held when the game-over
        // screen opens.
        host.PressButton(host.nextFrame, "MenuOk");
        var screen = Die(10f);
        host.Step(30);
        // Input still enabled after 30 frames means that no retry was taken: the screen wants a
        // new press, not a button that is merely down.
        Assert.True(screen.enableInput);
        host.ReleaseButton(host.nextFrame, "MenuOk");
        host.Step();
        TapMenuOk();
        Assert.False(screen.enableInput);
    }

    // A screen without its animator, so that only the count-up started here runs.
    private const string CountScene = """
        scene: SCENES/countUp
        objects:
          - name: AppControl
            components:
              - type: AppControl
                fade: { ref: Fade }
            children:
              - name: Fade
          - name: GameOverScreen
            components:
              - type: GameOverScreen
                container: { ref: Container }
                scoreContainer: { ref: Container/Score }
                numb0: { ref: Container/Score/N0, component: SpriteRenderer }
                numb1: { ref: Container/Score/N1, component: SpriteRenderer }
                numb2: { ref: Container/Score/N2, component: SpriteRenderer }
                numb3: { ref: Container/Score/N3, component: SpriteRenderer }
                offsetByDigitCount: [1, 2, 3, 4]
            children:
              - name: Container
                children:
                  - name: Score
                    children:
                      - { name: N0, components: [{ type: SpriteRenderer }] }
                      - { name: N1, components: [{ type: SpriteRenderer }] }
                      - { name: N2, components: [{ type: SpriteRenderer }] }
                      - { name: N3, components: [{ type: SpriteRenderer }] }
        """;

    /// <summary>
    /// The time is a hundredth of a second for each point, at most 3 seconds: 50 takes 0.5, while
    /// 1000 and 12345 both take 3. The offset is picked by digit count from [1, 2, 3, 4], so 0
    /// gives 1, 10 gives 2, and five digits still use the last entry, 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(50, 0.5f, 2f)]
    [InlineData(300, 3f, 3f)]
    [InlineData(10, 0.1f, 2f)]
    [InlineData(100, 1f, 3f)]
    [InlineData(1000, 3f, 4f)]
    [InlineData(12345, 3f, 4f)]
    public void TheCountUpLastsByTheScoreAndNeverShowsMoreThanIt(int score, float seconds, float offset)
    {
        host.frameTime = 0.02f;
        host.LoadSceneFromYaml(CountScene, "SCENES/countUp");
        host.Step();
        var screen = GameOverScreen.instance!;
        screen.Activate("saw");
        Assert.Equal(0, screen.shownScore);
        // The fraction must be dropped and not rounded: 50.75 has to end at 50. The score is set
        // after Activate, which leaves the shown figure at 0.
        AppControl.instance!.score = score + 0.75f;
        screen.StartNumberCounting();
        Assert.Equal(offset, screen.scoreContainer!.localPosition.X);
        float start = Time.unscaledTime;
        int highest = 0;
        // For a score of 0 the loop never runs, because the figure already matches, and the time
        // taken is 0. The limit of 5 seconds keeps a stalled count from hanging the test.
        while (screen.shownScore != score)
        {
            host.Step();
            highest = Math.Max(highest, screen.shownScore);
            Assert.True(Time.unscaledTime - start < 5f, "the count-up did not end");
        }
        float took = Time.unscaledTime - start;
        // One frame passes before the count begins.
        Assert.InRange(took, seconds - 1e-4f, seconds + 2 * host.frameTime + 1e-4f);
        Assert.True(highest <= score);
        // Above four digits the highest digit shows (v / 1000) mod 10.
        Assert.Equal(score >= 1000, screen.numb3!.enabled);
        Assert.Equal(score >= 10, screen.numb1!.enabled);
        // For 12345 the highest digit is 12345 / 1000 % 10 = 2 and the tens digit is 12345 / 10 %
        // 10 = 4.
        if (score >= 1000) Assert.Same(AppControl.numbersBold[score / 1000 % 10], screen.numb3.sprite);
        if (score >= 10) Assert.Same(AppControl.numbersBold[score / 10 % 10], screen.numb1.sprite);
    }

    [Fact]
    public void TheWormBiteEndsOnce_WhicheverOfItsTimerAndItsAnimationComesFirst()
    {
        LoadGame();
        int calls = 0;
        KelvornBiteScript.instance!.StartFade(() => calls++);
        Assert.True(KelvornBiteScript.instance.container!.activeInHierarchy);
        // The animation ends first here and closes the screen. The three seconds that follow let
        // the timer run out as well, and the callback must not be called a second time.
        KelvornBiteScript.instance.AnimationEnd();
        Assert.False(KelvornBiteScript.instance.container.activeInHierarchy);
        host.StepSeconds(3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AMissingFadeOverlayIsLoggedAndTheMenuStillStarts()
    {
        // The scene has a player and the menu but no FadeIn, and the override gives the menu its
        // player from outside the template.
        host.LoadSceneFromYaml("""
            scene: SCENES/noFade
            objects:
              - name: Player
                components:
                  - type: PlatformerCharacter2D
              - template: templates/mainMenu.yaml
                override:
                  MainMenu: { player: { ref: /Player } }
            """, "SCENES/noFade");
        // Set after loading and before the first step, since the menu reads this static flag when
        // it starts and an earlier test may have left it false.
        GameControl.startFromMainMenu = true;
        host.Step();
        var m = GameObject.FindObjectsOfType<MainMenu>().Single();
        Assert.True(host.log.Contains("FadeIn is missing", LogKind.Error));
        // The player stays switched off behind the menu, which shows that the start went on past
        // the missing overlay.
        Assert.False(PlatformerCharacter2D.instance!.gameObject.activeSelf);
        Assert.True(m.animator!.enabled);
        Assert.True(MainMenu.isActive);
    }

    [Fact]
    public void AStoredFlagOtherThanOneCountsAsZero()
    {
        SettingsStore.SetInt(MainMenu.ForcedTutorialKey, 2);
        SettingsStore.SetInt(MainMenu.ForceAutoShowHeadSelectKey, 2);
        // Both screens are present, so the two buttons can depend only on the stored flags. If
        // either value of 2 counted as set, the first-start behaviour would hide them.
        LoadGameWithTutorialAndHeadSelect();
        Assert.False(menu.tutorial);
        Assert.False(menu.autoShowHeadSelect);
        host.Step(2);
        Assert.NotNull(GameObject.Find("/MainMenu/Title/StartWithTutorialButton"));
        Assert.NotNull(GameObject.Find("/MainMenu/Title/HeadSelectButton"));
    }

    [Fact]
    public void TwoStartPressesInOneFrameStartTheIntroOnce()
    {
        LoadGame();
        host.Step(2);
        host.TapButton(host.nextFrame, "MenuOk");
        // The click is scheduled for the same frame as the MenuOk tap, so both reach the menu
        // within the single step below.
        host.At(host.nextFrame, () => Click("/MainMenu/Title/StartButton"));
        host.Step();
        Assert.True(menu.startButtonPressed);
        // The intro has to run to its end; a second start could begin it again and keep the menu
        // active.
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
    }
}
