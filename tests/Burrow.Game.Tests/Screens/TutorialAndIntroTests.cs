/*
 * Runs the game scene from the title through the tutorial and the intro to the point where the
 * player gets control. The tests build on the ScreensTest helpers: LoadGame sets up the scene and
 * the menu field, and the tutorial then starts either through the menu or directly through
 * BeginTutorial. Stored settings decide which path a load takes, so they are written before
 * LoadGame. Progress is read from the tutorial's fields, the intro animator's state name and
 * static flags such as MainMenu.isActive. The last test uses its own small scene for the punch
 * hint.
 */
using Burrow.Game.Camera;
using Burrow.Game.Controls;
using Burrow.Game.Core;
using Burrow.Game.Screens;
using Burrow.Game.Tutorial;
using Kind = Burrow.Game.Tutorial.TutorialObstacle.Type;
using Act = Burrow.Game.Tutorial.TutorialPlayer.Action;

namespace Burrow.Game.Tests.Screens;

/// <summary>The tutorial mini-scene, the long and the quick intro, and the title's two skips, in the real game scene.</summary>
public sealed class TutorialAndIntroTests : ScreensTest
{
    /// <summary>
    /// Inactive objects are included because the tutorial's object is inactive until it begins.
    /// Single throws unless exactly one exists.
    /// </summary>
    private static Tutorial.Tutorial TheTutorial() => GameObject.FindObjectsOfType<Tutorial.Tutorial>(true).Single();
    private static Intro2 TheIntro() => GameObject.FindObjectsOfType<Intro2>(true).Single();
    private static string IntroState() => TheIntro().animator!.GetCurrentStateName();

    [Fact]
    public void AFirstInstallPlaysTheTutorialThenTheLongIntro_AndTheNextTutorialOffersItsSkip()
    {
        LoadGame(firstInstall: true);
        var t = TheTutorial();
        Assert.False(t.skipEnabled);
        TapMenuOk();
        Assert.True(host.StepUntil(() => t.gameObject.activeSelf, 120));
        // The fallback is 1, so reading 0 proves that the key was stored and is not just missing.
        Assert.Equal(0, SettingsStore.GetInt(MainMenu.ForcedTutorialKey, 1));
        Assert.True(InputType.ignorePlayerBehaviour);
        string intro = "";
        bool skipShown = false;
        // Played by a player who reacts in time; the intro starts with the end sequence, the long one.
        PlayTutorialWatching(t, () =>
        {
            skipShown |= t.skipButton!.gameObject.activeInHierarchy;
            // The empty-string guard keeps the state seen in the first ending frame; later states
            // cannot overwrite it.
            if (t.isEnding && intro == "") intro = IntroState();
        });
        Assert.False(skipShown);
        Assert.Equal("Long", intro);
        Assert.All([Kind.Small, Kind.Big, Kind.Barrel], k => Assert.InRange(t.dodgedCount[k], 3, 5));
        Assert.Equal(1, SettingsStore.GetInt(Tutorial.Tutorial.SkipEnabledKey, 0));
        Assert.False(InputType.ignorePlayerBehaviour);
        StepUntilHandedOver();
        Assert.True(WormControl.instance!.isStarted && WormControl.instance.moveEnabled);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);

        // The next process: a retry with the tutorial shows the skip button after the first wait.
        Restart();
        SettingsStore.SetInt(MainMenu.ForcedTutorialKey, 1);
        LoadGame();
        t = TheTutorial();
        // This test never writes the skip key itself, so a true value here shows that the one
        // stored by the finished tutorial survived the restart.
        Assert.True(t.skipEnabled);
        TapMenuOk();
        Assert.True(host.StepUntil(() => t.gameObject.activeSelf, 120));
        // 1.9 s and then 2.1 s after the tutorial opens bracket the end of the first wait at about
        // 2 s.
        host.StepSeconds(1.9f);
        Assert.False(t.skipButton!.gameObject.activeSelf);
        host.StepSeconds(0.2f);
        Assert.True(t.skipButton.gameObject.activeSelf);
    }

    /// <summary>
    /// The callbacks must be queued before PlayTutorial, which steps the frames itself and returns
    /// once the tutorial object is inactive. They cover about 3600 frames; anything later would go
    /// unwatched.
    /// </summary>
    private void PlayTutorialWatching(Tutorial.Tutorial t, Action eachFrame)
    {
        host.At(host.nextFrame, eachFrame);
        int start = Time.frameCount;
        for (int f = start + 2; f < start + 3600; f++) host.At(f, eachFrame);
        PlayTutorial();
    }

    // Loads the game scene for a returning player and begins the tutorial at once.
    private Tutorial.Tutorial BeginTutorial(bool skipEnabled = false)
    {
        SettingsStore.SetInt(Tutorial.Tutorial.SkipEnabledKey, skipEnabled ? 1 : 0);
        LoadGame();
        var t = TheTutorial();
        t.skipEnabled = skipEnabled;
        // LoadGame stores 0 for the forced-tutorial key when it is missing, so Begin is called
        // here directly instead of through the menu.
        t.Begin(menu);
        return t;
    }

    /// <summary>
    /// The outcome word stands for three checks. "hurt" means no dodge counted, the obstacle gone
    /// and the character Damaged; "dodge" means one count with the obstacle still active; "break"
    /// means one count with the obstacle gone; "nothing" means no count and the obstacle still
    /// active. For Small with Jump, the first Hit counts one dodge and leaves the obstacle active,
    /// so Hit runs again and the count must still be 1.
    /// </summary>
    [Theory]
    [InlineData(Kind.Small, Act.Run, "hurt")]
    [InlineData(Kind.Small, Act.Jump, "dodge")]
    [InlineData(Kind.Small, Act.FlipJump, "dodge")]
    [InlineData(Kind.Small, Act.Punch, "hurt")]
    [InlineData(Kind.Small, Act.Damaged, "dodge")]
    [InlineData(Kind.Big, Act.Run, "hurt")]
    [InlineData(Kind.Big, Act.Jump, "hurt")]
    [InlineData(Kind.Big, Act.FlipJump, "dodge")]
    [InlineData(Kind.Big, Act.Punch, "hurt")]
    [InlineData(Kind.Big, Act.Damaged, "dodge")]
    [InlineData(Kind.Barrel, Act.Run, "hurt")]
    [InlineData(Kind.Barrel, Act.Jump, "hurt")]
    [InlineData(Kind.Barrel, Act.FlipJump, "hurt")]
    [InlineData(Kind.Barrel, Act.Punch, "break")]
    [InlineData(Kind.Barrel, Act.Damaged, "nothing")]
    public void AnObstacleMeetingTheCharacterActsByItsKindAndTheAction(Kind kind, Act action, string outcome)
    {
        var t = BeginTutorial();
        var o = (kind switch { Kind.Small => t.smallObstacles, Kind.Big => t.bigObstacles, _ => t.barrelObstacles })[0];
        o.Activate();
        t.tutorialPlayer!.currentAction = action;
        o.Hit();
        // Tested again on the next step only while it still can hit.
        if (o.active) o.Hit();
        // A kind that was never dodged may have no entry, which reads as 0 here.
        int dodges = t.dodgedCount.GetValueOrDefault(kind);
        Assert.Equal(outcome is "dodge" or "break" ? 1 : 0, dodges);
        Assert.Equal(outcome is "dodge" or "nothing", o.active);
        Assert.Equal(outcome == "hurt" ? Act.Damaged : action, t.tutorialPlayer.currentAction);
    }

    [Fact]
    public void ThreeDodgesEndTheLessonAtTheNextSendingMoment_AndTheFourthIsNeverSent()
    {
        var t = BeginTutorial();
        // The first small jump: the lesson then sends its obstacles.
        host.StepSeconds(3.2f);
        host.HoldButton(host.nextFrame, "NormalJump", 2);
        host.Step(3);
        int sent = 0;
        bool wasActive = false;
        // Every obstacle is dodged as it comes near.
        while (!t.flipJumpButtonEnabled)
        {
            // Contact begins at ratio 0.65 and the ratio falls as the obstacle approaches, so the
            // window from 0.66 to 0.69 presses the button just before contact.
            foreach (var o in t.smallObstacles)
                if (o.active && o.ratio is > 0.66f and < 0.69f) host.HoldButton(host.nextFrame, "NormalJump", 2);
            // An obstacle starts near ratio 1, so one above 0.98 has just been sent. Counting only
            // the change from none to some counts a sending once, although the obstacle stays
            // above 0.98 for several frames.
            bool any = t.smallObstacles.Any(o => o.active && o.ratio > 0.98f);
            if (any && !wasActive) sent++;
            wasActive = any;
            host.Step();
            Assert.True(Time.frameCount < 60 * 40, "the small-jump lesson never ended");
        }
        Assert.Equal(3, t.dodgedCount[Kind.Small]);
        // Equal counts show that the lesson stopped sending after the third dodge; a fourth
        // obstacle would make this 4 even if it never reached the character.
        Assert.Equal(3, sent);
        Assert.DoesNotContain(t.smallObstacles, o => o.active);
    }

    [Fact]
    public void OneActionAFrame_SmallJumpFirst_AndAControlWhoseLessonHasNotBegunIsIgnored()
    {
        var t = BeginTutorial();
        var p = t.tutorialPlayer!;
        // 2.1 s passes the first wait, so the small-jump lesson is open while the flip control is
        // still closed.
        host.StepSeconds(2.1f);
        // The small-jump lesson: a flip press does nothing and is not remembered.
        host.HoldButton(host.nextFrame, "FlipJump", 2);
        host.Step(3);
        Assert.Equal(Act.Run, p.currentAction);
        // Zero means that no press was recorded, so the ignored press cannot trigger a flip once
        // that lesson opens.
        Assert.Equal(0f, t.prevFlipJumpButtonPressTime);

        // Both lessons open: both edges in one frame make the small jump only, and the flip edge is lost.
        t.flipJumpButtonEnabled = true;
        host.PressButton(host.nextFrame, "NormalJump");
        host.PressButton(host.nextFrame, "FlipJump");
        host.Step(2);
        Assert.Equal(Act.Jump, p.currentAction);
        Assert.Equal(0f, t.prevFlipJumpButtonPressTime);
        // Outlasts the 1 s jump, so a remembered flip press would have had its chance to act by
        // now.
        host.StepSeconds(1.1f);
        Assert.Equal(Act.Run, p.currentAction);
        Assert.Equal(0f, t.prevFlipJumpButtonPressTime);
        // PressButton leaves the button held, unlike HoldButton with its frame count. Without this
        // release the next press would make no new edge.
        host.ReleaseButton(host.nextFrame, "FlipJump");
        host.Step();
        host.PressButton(host.nextFrame, "FlipJump");
        host.Step(2);
        Assert.Equal(Act.FlipJump, p.currentAction);
    }

    [Fact]
    public void AJumpThatEndsInsideTheContactCountsItsDodgeAndIsThenHurt()
    {
        var t = BeginTutorial();
        host.Step();
        var o = t.smallObstacles[0];
        // Contact begins at ratio 0.65 and lasts about 0.46 s; a 1 s jump started 0.65 s before it ends inside it.
        float toContact = (1f - 0.65f) / t.obstacleSpeed;
        t.tutorialPlayer!.Jump();
        // The obstacle reaches contact 0.65 s into the jump, leaving 0.35 s of cover for a contact
        // of about 0.46 s. The jump therefore ends with roughly 0.11 s of contact to go: long
        // enough to count the dodge first and be hurt afterwards.
        host.StepSeconds(0.65f - toContact);
        o.Activate();
        Assert.True(host.StepUntil(() => !o.active, 120));
        Assert.Equal(1, t.dodgedCount[Kind.Small]);
        Assert.Equal(Act.Damaged, t.tutorialPlayer.currentAction);
    }

    [Fact]
    public void AnEmptyPoolIsLoggedAndSendsNothing()
    {
        var t = BeginTutorial();
        // Three sendings use up the big obstacles, so the next call finds none. Exactly one
        // warning shows that the first three were served.
        for (int i = 0; i < 3; i++) t.ActivateObsticle(Kind.Big);
        t.ActivateObsticle(Kind.Big);
        Assert.Single(host.log.Messages(LogKind.Warning), m => m.Contains("Tutorial obsticle pool is empty"));
        // 7 is outside the enum, and the call must log it and return instead of throwing.
        t.ActivateObsticle((Kind)7);
        Assert.Contains(host.log.Messages(LogKind.Error), m => m.Contains("Unknown TutorialObstacle.Type(7)"));
    }

    [Theory]
    [InlineData(0.5f)]    // in the first wait
    [InlineData(4f)]      // in the small-jump lesson, waiting for the first press
    [InlineData(-1f)]     // in the end sequence (the button still fades out)
    public void ASkipAtAnyMomentRunsTheEndSequenceOnce_AndTheLongIntroPlaysOnce(float at)
    {
        var t = BeginTutorial(skipEnabled: true);
        if (at >= 0f) host.StepSeconds(at);
        else
        {
            host.StepSeconds(2.5f);
            t.Skip();
            host.StepSeconds(0.3f);
            // Clears the flag left by the first press, so that the second Skip arrives as a fresh
            // press while the end sequence is already running.
            t.skipPressed = false;
        }
        t.Skip();
        host.Step();
        Assert.True(t.isEnding);
        Assert.Equal("Long", IntroState());
        Assert.True(host.StepUntil(() => !t.gameObject.activeSelf, 300));
        // Ending through a skip must not open the flip-jump lesson on the way out.
        Assert.False(t.flipJumpButtonEnabled);
        Assert.Equal(1, SettingsStore.GetInt(Tutorial.Tutorial.SkipEnabledKey, 0));
        // The intro is never restarted as a quick one: it plays long to its end and hands over once.
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
        Assert.Equal("Long", IntroState());
        Assert.True(WormControl.instance!.moveEnabled);
    }

    [Fact]
    public void ATutorialBeforeAQuickIntroLeavesTheCameraWithThePlayer()
    {
        SettingsStore.SetInt(Tutorial.Tutorial.SkipEnabledKey, 1);
        LoadGame();
        StartRun();
        Die(10f);
        host.Step(60);
        Click("/GameOverScreen/Container/Interface/RetryWithTutorialButton");
        StepUntilReloaded();
        TapMenuOk();
        var t = TheTutorial();
        Assert.True(host.StepUntil(() => t.gameObject.activeSelf, 120));
        host.StepSeconds(2.5f);
        t.Skip();
        Assert.True(host.StepUntil(() => !t.gameObject.activeSelf, 300));
        // The quick intro has already handed over by the time the tutorial object goes inactive.
        // The tutorial's closing therefore comes last, and it must leave the camera on the
        // player's target.
        Assert.False(MainMenu.isActive);
        Assert.Same(PlayerCameraTarget.instance, CameraMovement.instance!.target);
    }

    [Fact]
    public void TheLongIntroReleasesTheWormFromItsAnimation_TheQuickOneAtOnce()
    {
        LoadGame();
        TapMenuOk();
        float start = Time.time;
        Assert.True(host.StepUntil(() => WormControl.instance!.isStarted, 600));
        // The break-out comes 3.1 s into the long intro, which starts 0 to 0.2 s after the press.
        Assert.InRange(Time.time - start, 3.05f, 3.4f);
        // Starting the worm and letting it move are separate steps: it breaks out about 3.1 s in,
        // but moveEnabled stays false until the hand-over at 4.5 to 4.9 s.
        Assert.False(WormControl.instance!.moveEnabled);
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
        Assert.InRange(Time.time - start, 4.5f, 4.9f);
        Assert.True(WormControl.instance.moveEnabled);
        Assert.False(TheIntro().gameObject.activeSelf);
        Assert.True(PlatformerCharacter2D.instance!.gameObject.activeSelf);

        // A plain retry: the quick intro starts the worm in its first frame and hands over 1.3 s later.
        Die(10f);
        host.Step(60);
        TapMenuOk();
        StepUntilReloaded();
        // The new scene is stepped until its worm has started, so the hand-over is timed from the
        // quick intro's beginning and not from the retry press.
        Assert.True(host.StepUntil(() => WormControl.instance != null && WormControl.instance!.isStarted, 10));
        start = Time.time;
        host.Step();
        Assert.Equal("Quick", IntroState());
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
        Assert.InRange(Time.time - start, 1.2f, 1.45f);
    }

    // A returning player's title screen: not the first app start, so taps show the skips.
    private (MainMenuFirstSkip first, MainMenuSecondSkip second) ReturningTitle(bool tutorial = false)
    {
        // The key has to be spelled exactly like this. When it is missing the title counts as a
        // first app start and a tap shows no skip, as
        // NoSkipOnTheFirstAppStart_NoSecondSkipWhileTheTutorialIsOn checks.
        SettingsStore.SetInt("is_firt_session", 0);
        SettingsStore.SetInt(MainMenu.ForcedTutorialKey, tutorial ? 1 : 0);
        LoadGame();
        return (GameObject.FindObjectsOfType<MainMenuFirstSkip>(true).Single(), GameObject.FindObjectsOfType<MainMenuSecondSkip>(true).Single());
    }

    /// <summary>
    /// Only queues the press and a release the given number of frames later; the caller has to step
    /// for either to happen.
    /// </summary>
    private void Tap(int frames = 1)
    {
        host.PressMouse(host.nextFrame, 0, new Vector2(200, 200));
        host.ReleaseMouse(host.nextFrame + frames, 0);
    }

    [Fact]
    public void ATapShowsASkipForThreeSecondsWithItsFades_AHeldFingerShowsItAgain()
    {
        // The second skip: the first one is withdrawn when the title's name has dropped.
        var (_, first) = ReturningTitle();
        var b = first.button!.gameObject;
        Tap();
        host.Step();
        float t0 = Time.time;
        Assert.True(b.activeSelf);
        // The fade in takes about 1 s, so the button is fully opaque here. It stays so until 3 s
        // after the tap and then needs about another second to disappear, which gives the range
        // around 4 s below.
        host.StepSeconds(1.02f);
        Assert.Equal(1f, first.fade);
        Assert.True(host.StepUntil(() => first.fade < 1f, 300));
        Assert.InRange(Time.time - t0, 3f, 3.05f);
        Assert.True(host.StepUntil(() => !b.activeSelf, 300));
        Assert.InRange(Time.time - t0, 3.95f, 4.1f);
        // A finger still on the screen shows it again as soon as it is gone.
        host.PressMouse(host.nextFrame, 0, new Vector2(200, 200));
        host.Step(2);
        Assert.True(b.activeSelf);
    }

    [Fact]
    public void NoSkipOnTheFirstAppStart_NoSecondSkipWhileTheTutorialIsOn()
    {
        LoadGame();
        var first = GameObject.FindObjectsOfType<MainMenuFirstSkip>(true).Single();
        Tap();
        host.Step(30);
        Assert.False(first.button!.gameObject.activeSelf);

        Restart();
        var (f, s) = ReturningTitle(tutorial: true);
        Tap();
        // 30 frames keep the check before the title's name has dropped, while the first skip is
        // still on offer.
        host.Step(30);
        Assert.True(f.button!.gameObject.activeSelf);
        Assert.False(s.button!.gameObject.activeSelf);
        // The title reached, the first skip is withdrawn and fades out.
        host.StepSeconds(2.2f);
        // Nobody pressed the skip: withdrawing it sets the same flag as a press does.
        Assert.True(f.isPressed);
        Assert.False(f.button.gameObject.activeSelf);
    }

    [Fact]
    public void TheSecondSkipCutsToTheQuickIntroOnce_AndLeavesTheNextIntroLong()
    {
        var (_, second) = ReturningTitle();
        Tap();
        host.Step(70);
        // The second press must add nothing. The empty error log and the single run through the
        // quick intro below would show a repeated cut.
        second.SkipPress();
        second.SkipPress();
        // Paused, the skip waits where it is; it goes on when the game runs again.
        Time.timeScale = 0f;
        // Frames still run at time scale 0 but game time does not advance, so the intro must still
        // be in its waiting state.
        host.Step(90);
        Assert.Equal("Wait", IntroState());
        Time.timeScale = 1f;
        host.StepSeconds(1.05f);
        Assert.False(second.blackScreen!.activeSelf);
        Assert.Equal("Quick", IntroState());
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 300));
        Assert.Empty(host.log.Messages(LogKind.Error));
        // The skip forced the quick intro without using up the process's long one: a plain retry plays it.
        Assert.True(MainMenu.isFirstStartInThisSession);
        Die(10f);
        host.Step(60);
        TapMenuOk();
        StepUntilReloaded();
        host.Step(2);
        Assert.Equal("Long", IntroState());
    }

    [Fact]
    public void TheOneScreenPanelStopsTimeUntilItsSkipStartsTheIntro()
    {
        LoadGame();
        var t = TheTutorial();
        var panel = new GameObject("Panel").AddComponent<PlaceholderTutorial>();
        panel.container = new GameObject("Container");
        panel.container.transform.SetParent(panel.transform);
        // The flag and the panel must be set before Begin, which then shows the panel and stops
        // time instead of activating the tutorial object.
        t.placeHolderTutorial = true;
        t.placeHolderTutorialInstance = panel;
        t.Begin(menu);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(panel.container.activeSelf);
        Assert.False(t.gameObject.activeSelf);
        panel.Skip();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(panel.container.activeSelf);
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
        // The panel is no finished tutorial.
        Assert.Equal(0, SettingsStore.GetInt(Tutorial.Tutorial.SkipEnabledKey, 0));
    }

    [Fact]
    public void BothWaysOfGivingTheCameraBackRestoreItsWobble_OnlyTheAnimationsEndStopsTheWorm()
    {
        LoadGame();
        StartRun();
        var cam = CameraMovement.instance!;
        // The SkipMenu case runs first because OnAnimationEnd leaves moveEnabled false, and the
        // second pass would otherwise start with a stopped worm.
        foreach (bool animationEnd in new[] { false, true })
        {
            var give = new GameObject("Give").AddComponent<GiveBackPlayerControl>();
            host.Step();
            // While the component is in charge the wobble is 1.5; both exits must put back the
            // camera's own startCameraCung.
            Assert.Equal(1.5f, cam.cameraCung);
            if (animationEnd) give.OnAnimationEnd();
            else give.SkipMenu();
            host.Step();
            Assert.Equal(cam.startCameraCung, cam.cameraCung);
            Assert.Equal(!animationEnd, WormControl.instance!.moveEnabled);
            EngineObject.Destroy(give.gameObject);
            host.Step();
        }
    }

    [Fact]
    public void ThePunchHintReactsToThePlayerOnly_AndIsOffOnceTheStreakIsMet()
    {
        const string Scene = """
            scene: SCENES/punchHint
            objects:
              - name: Hint
                layer: Triggers
                components:
                  - type: BoxCollider2D
                    isTrigger: true
                    size: [2, 2]
                  - type: PunchTutorialTrigger
              - name: Crate
                position: [0, 5, 0]
                components:
                  - type: Rigidbody2D
                  - type: BoxCollider2D
                    size: [0.5, 0.5]
              - name: Runner
                tag: Player
                position: [0, 12, 0]
                components:
                  - type: Rigidbody2D
                  - type: BoxCollider2D
                    size: [0.5, 0.5]
            """;
        host.LoadSceneFromYaml(Scene, "SCENES/punchHint");
        var hint = GameObject.FindObjectsOfType<PunchTutorialTrigger>(true).Single();
        // The trigger spans -1 to 1, so a crate below -2 has passed right through it. The runner
        // starts 7 units higher and falls equally fast, so it is still near height 5 at that
        // moment and cannot be what set the flag.
        Assert.True(host.StepUntil(() => GameObject.Find("/Crate")!.transform.position.Y < -2f, 300));
        Assert.False(hint.entered);
        Assert.True(host.StepUntil(() => hint.entered, 300), "the player's entry was not taken");

        Restart();
        // The count is stored before the scene loads, because the hint switches itself off during
        // its first frame.
        SettingsStore.SetInt(PunchTutorialTrigger.PassCountKey, 2);
        host.LoadSceneFromYaml(Scene, "SCENES/punchHint");
        host.Step();
        Assert.False(GameObject.FindObjectsOfType<PunchTutorialTrigger>(true).Single().gameObject.activeSelf);
    }
}
