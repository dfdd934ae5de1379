/*
 * Drives a started level frame by frame and checks touch controls, cave reverb, worm kills, death
 * handling, settings and the worm's tilt. Tests begin with StartLevel from the base class, and
 * those that must not be cut short by the worm call StopWorm next. Input is queued for
 * host.nextFrame and takes effect only when host.Step runs that frame, so each assertion follows a
 * step. Values that have to be in force from the level's start are stored before StartLevel.
 */
using Burrow.Game.Controls;
using Burrow.Game.Core;
using Burrow.Game.Sound;

namespace Burrow.Game.Tests.Run;

/// <summary>Corners of the run's rules that the broader run tests do not reach.</summary>
public sealed class RunReviewTests : LevelTest
{
    /// <summary>
    /// Looked up afresh on each use from the static input instance. The cast throws if the active
    /// input is not a GameInput, so read it only after StartLevel.
    /// </summary>
    private GameInput input => (GameInput)InputType.inputInstance!;

    [Fact]
    public void AControlCanvasDrawnThroughACameraIsHitTestedThroughIt()
    {
        StartLevel();
        StopWorm();
        var cam = Engine.Camera.main!;
        var canvas = input.GetComponent<Canvas>()!;
        canvas.worldCamera = cam;
        canvas.planeDistance = 10f;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        // The step lets the canvas take up its new mode and place its rect before the corners are
        // read; corners taken earlier would belong to the old layout.
        host.Step(1);
        Assert.Same(cam, canvas.eventCamera);

        // Where the punch button shows on the screen through the camera.
        var c = new Vector3[4];
        // Corners 0 and 2 are diagonal opposites, so half their sum is the button's centre. In
        // camera mode these are world units, which is why the camera has to project them to
        // pixels.
        input.punchButton!.GetWorldCorners(c);
        var centre = RectTransformUtility.WorldToScreenPoint(cam, (c[0] + c[2]) * 0.5f);
        Assert.True(centre.X > 0f && centre.X < Screen.width && centre.Y > 0f && centre.Y < Screen.height, "on screen: " + centre);

        host.Touch(host.nextFrame, 1, TouchPhase.Began, centre);
        host.Step(1);
        Assert.True(input.punchPressed);
        Assert.True(VirtualInput.GetButton("Punch"));

        // Its world position read as pixels is not the button.
        host.Touch(host.nextFrame, 1, TouchPhase.Ended, centre);
        host.Step(1);
        var world = (c[0] + c[2]) * 0.5f;
        host.Touch(host.nextFrame, 2, TouchPhase.Began, new Vector2(world.X, world.Y));
        host.Step(1);
        Assert.False(input.punchPressed);
    }

    [Fact]
    public void TheCaveReverbRisesThroughItsFirstZoneAndFallsThroughTheSecondEnteredAtTheValueTheFirstLeft()
    {
        StartLevel();
        StopWorm();
        var samples = new List<(float x, float reverb)>();
        // The frame limit ends the loop if the player gets stuck. The last sample would then lie
        // short of the second zone's end, and the closing zero check could fail instead of the
        // test hanging.
        while (player.transform.position.X < 104f && Time.frameCount < 2000)
        {
            host.Step(1);
            samples.Add((player.transform.position.X, AudioController.instance!.reverbIntensity));
        }
        Assert.False(host.log.Contains("GameControl.reverbSize is invalid"));
        // The two windows stop short of the turning point around 81, so neither list mixes rising
        // with falling samples. The peak between them is checked separately, against 0.69 to 0.7.
        var into = samples.Where(s => s.x is > 58f and < 80f).Select(s => s.reverb).ToList();
        var outOf = samples.Where(s => s.x is > 82f and < 104f).Select(s => s.reverb).ToList();
        for (int i = 1; i < into.Count; i++) Assert.True(into[i] >= into[i - 1], "rising at " + i);
        for (int i = 1; i < outOf.Count; i++) Assert.True(outOf[i] <= outOf[i - 1], "falling at " + i);
        Assert.Equal(0f, into[0]);
        Assert.InRange(samples.Where(s => s.x is > 80.5f and < 81.5f).Max(s => s.reverb), 0.69f, 0.7f);
        Assert.Equal(0f, samples[^1].reverb);
    }

    [Fact]
    public void AWormNotStartedOrSwitchedOffByTheOutroNeverKills()
    {
        StartLevel();
        StopWorm();
        player.SetMaxSpeed(0f, 0f);
        // The mouth well past the player.
        worm.transform.position = player.transform.position + new Vector3(3f, 0f, 0f);
        // Target and previous target move along with the transform, so no old target is left that
        // could draw the worm back from the player.
        worm.targetPosition = worm.previousTargetPosition = worm.transform.position;
        worm.isStarted = false;
        host.Step(5);
        // Proves that the worm really is in killing position; without it, survival in the next
        // check would say nothing about isStarted.
        Assert.True(GameControl.wormDistance < -1f);
        Assert.True(death.isPlayerAlive);

        worm.isStarted = true;
        GameControl.canWormKill = false;
        host.Step(5);
        Assert.True(death.isPlayerAlive);

        // With both conditions met and the position unchanged, the kill follows within two steps.
        // That shows the flags alone held it back before.
        GameControl.canWormKill = true;
        host.Step(2);
        Assert.False(death.isPlayerAlive);
        Assert.Equal("kelvorn", death.reason);
    }

    [Fact]
    public void DeathHandlersSeeTheReasonTheDeadPlayerAndTheNewBestScore()
    {
        StartLevel();
        host.StepSeconds(1f);
        // The starting values differ from the expected ones, so a handler that never ran is
        // caught. The later check for a score above 1 also rules out -1 matching -1.
        string? seenReason = null;
        bool? seenAlive = null;
        float seenBest = -1f, score = -1f;
        death.onPlayerDie += (_, _) =>
        {
            seenReason = death.reason;
            seenAlive = death.isPlayerAlive;
            seenBest = AppControl.instance!.highScore;
            score = GameControl.instance!.scoreDistance;
        };
        death.KillPlayer("spike", 4);
        host.Step(2);
        Assert.Equal("spike", seenReason);
        Assert.False(seenAlive);
        Assert.True(score > 1f);
        Assert.Equal(score, seenBest);
    }

    [Fact]
    public void ADeathDuringPauseWaitsUntilTheGameRunsAgain()
    {
        StartLevel();
        int raised = 0;
        death.onPlayerDie += (_, _) => raised++;
        Time.timeScale = 0f;
        death.KillPlayer("saw", 2);
        // The player counts as dead at once, while the event is held back for as long as the time
        // scale is 0.
        Assert.False(death.isPlayerAlive);
        host.Step(10);
        Assert.Equal(0, raised);
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = 1f;
        host.Step(2);
        Assert.Equal(1, raised);
        // The test had set the scale to 1, so 0.05 is the slow motion that the death itself
        // applied, and it must not come while paused.
        Assert.Equal(0.05f, Time.timeScale);
    }

    [Fact]
    public void AfterTheVolumesWereChangedTheSummaryCarriesThem()
    {
        SettingsStore.SetInt("volumeModifiedValues", 1);
        SettingsStore.SetFloat("fxVolume", 0.5f);
        SettingsStore.SetFloat("musicVolume", 0.25f);
        StartLevel();
        host.StepSeconds(0.5f);
        death.KillPlayer("saw", 1);
        host.Step(2);
        var summary = Assert.Single(host.analytics.events, e => e.name == "Summary");
        Assert.Equal("50", summary["soundVolumePercent"]);
        Assert.Equal("25", summary["musicVolumePercent"]);
    }

    [Theory]
    [InlineData("tnt", 2.8f, 3.3f)]
    [InlineData("saw", 0f, 0.1f)]
    public void TheExplosiveOpensTheGameOverScreenAfterThreeRealSeconds(string reason, float notBefore, float by)
    {
        StartLevel();
        int opened = 0;
        AppControl.onGameOverScene += (_, _) => opened++;
        death.KillPlayer(reason, 1);
        // For "saw" notBefore is 0 and the early check is skipped, so the screen has 0.1 seconds
        // to open. For "tnt" it must still be closed at 2.8 seconds and have opened once by 3.3.
        if (notBefore > 0f)
        {
            host.StepSeconds(notBefore);
            Assert.Equal(0, opened);
        }
        host.StepSeconds(by - notBefore);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void AResolutionChangeWhileTheControlsAreOffDoesNotLayThemOut()
    {
        StartLevel();
        StopWorm();
        int passes = 0;
        input.resized += (_, _) => passes++;
        input.gameObject.SetActive(false);
        Benchmark.SetQualityAndResolution(0, 2);
        host.Step(3);
        input.gameObject.SetActive(true);
        host.Step(3);
        // Switching the controls back on must not catch up on the missed change either. The next
        // change, made while they are on, gives exactly one pass.
        Assert.Equal(0, passes);
        Benchmark.SetQualityAndResolution(0, 0);
        host.Step(3);
        Assert.Equal(1, passes);
        Screen.Reset();
    }

    [Fact]
    public void ASecondFingerOnAHeldButtonTakesItOver()
    {
        StartLevel();
        StopWorm();
        var c = new Vector3[4];
        input.punchButton!.GetWorldCorners(c);
        var punch = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        host.Touch(host.nextFrame, 1, TouchPhase.Began, punch);
        host.Step(1);
        // Finger 1 is reported as still down in the frame where finger 2 lands, so the takeover is
        // tested against a held button and not a released one.
        host.Touch(host.nextFrame, 1, TouchPhase.Stationary, punch);
        host.Touch(host.nextFrame, 2, TouchPhase.Began, punch);
        host.Step(1);
        Assert.Equal(2, input.punchFingerId);

        // The first finger's end no longer releases it; the second's does.
        host.Touch(host.nextFrame, 1, TouchPhase.Ended, punch);
        host.Touch(host.nextFrame, 2, TouchPhase.Stationary, punch);
        host.Step(1);
        Assert.True(input.punchPressed);
        Assert.True(VirtualInput.GetButton("Punch"));
        host.Touch(host.nextFrame, 2, TouchPhase.Ended, punch);
        host.Step(1);
        Assert.False(input.punchPressed);
        Assert.False(VirtualInput.GetButton("Punch"));
    }

    [Theory]
    [InlineData(100f, 30f)]
    [InlineData(-100f, -30f)]
    public void TheWormsTiltIsClampedToItsLargestAngle(float lead, float angle)
    {
        StartLevel();
        // A lead of 100 puts the worm 100 units below its target height, far more than the tilt
        // can follow, so the angle must stop at 30.
        worm.actualY = worm.lineCameraTargetY - lead;
        host.Step(1);
        float z = worm.transform.localEulerAngles.Z;
        // Euler angles are read back from 0 to 360, so a tilt of -30 arrives as 330 and becomes
        // 330 - 360 = -30.
        if (z > 180f) z -= 360f;
        Assert.Equal(angle, z, 2);
    }
}
