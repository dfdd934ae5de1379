/*
 * Starts the level with its on-screen buttons and checks how touches, the mouse and keys become
 * named virtual buttons, and how the button layout answers to screen size. Input is queued for
 * host.nextFrame and takes effect only when the host steps, so each assertion about a press
 * follows a Step. Centre supplies the point to touch, and StartWithButtons brings the level to the
 * state the button tests share. Screen settings are static, so the tests that change them end with
 * Screen.Reset.
 */
using Burrow.Game.Controls;

namespace Burrow.Game.Tests.Run;

public sealed class ControlsTests : LevelTest
{
    /// <summary>
    /// Read afresh on each use, so it follows the static instance; the cast throws if another kind
    /// of input is installed.
    /// </summary>
    private GameInput input => (GameInput)InputType.inputInstance!;

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the middle: (100, 50) and (200,
    /// 90) give (150, 70). The result is used directly as a touch position.
    /// </summary>
    private static Vector2 Centre(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    private void StartWithButtons()
    {
        StartLevel();
        StopWorm();
        // The button references are read with the null-forgiving operator later, so a set that is
        // not ready should fail here first.
        Assert.True(input.isInitialized);
    }

    [Fact]
    public void SpaceFlipJumpsInTheRunWithoutReachingTheGameOverRetry()
    {
        StartWithButtons();
        host.TapKey(host.nextFrame, Key.Space);
        host.Step();
        Assert.True(body.velocity.Y > 10f);
        var retry = GameObject.FindObjectsOfType<Burrow.Game.Screens.ButtonRetry>(includeInactive: true);
        // Assert.All passes on an empty collection, so the search must be shown to have found a
        // retry button. It includes inactive objects because the game-over screen is not up during
        // the run.
        Assert.NotEmpty(retry);
        Assert.All(retry, r => Assert.True(r.waiting));
    }

    /// <summary>
    /// Each bound belongs to the larger class: below 80 mm is 0, from 80 to just under 160 is 1,
    /// and from 160 on is 2.
    /// </summary>
    [Theory]
    [InlineData(79.99f, 0)]
    [InlineData(80f, 1)]
    [InlineData(159.99f, 1)]
    [InlineData(160f, 2)]
    public void TheSizeClassHasStrictBounds(float mm, int sizeClass)
    {
        StartLevel(false);
        Assert.Equal(sizeClass, input.SizeClass(mm));
    }

    /// <summary>
    /// At 48 mm the buttons and their offsets shrink to 0.8; at 70 mm they keep their full size.
    /// </summary>
    [Theory]
    [InlineData(48f, 0.8f)]
    [InlineData(70f, 1f)]
    public void ALowScreenShrinksTheLayout(float mm, float fit)
    {
        StartWithButtons();
        // A screen as tall as the native one (so the resolution scale is 1) at the DPI that makes it mm high.
        Screen.HostUpdate(1280, Screen.height, Screen.height * GameInput.MillimetresPerInch / mm, false);
        Assert.Equal(mm, GameInput.ScreenHeightMillimetres(), 2);
        // Equal entries for the classes take the size class out of the result, leaving only the
        // fit factor to be measured.
        input.verticalOffset = [10f, 10f, 10f];
        input.scale = [1f, 1f, 1f];
        input.Resize();
        Assert.Equal(fit, input.punchButton!.localScale.X, 3);
        Assert.Equal(input.punchOriginalAnchoredPosition.X * fit, input.punchButton.anchoredPosition.X, 2);
        // A second pass must start from the original position, not the current one; otherwise 0.8
        // would compound to 0.64.
        input.Resize();
        Assert.Equal(input.punchOriginalAnchoredPosition.X * fit, input.punchButton.anchoredPosition.X, 2);
        Screen.Reset();
    }

    [Fact]
    public void AResolutionChangeLaysTheButtonsOutAgainKeepingTheirPhysicalSize()
    {
        StartWithButtons();
        float mm = GameInput.ScreenHeightMillimetres();
        int passes = 0;
        input.resized += (_, _) => passes++;
        Benchmark.SetQualityAndResolution(0, 2);
        Assert.Equal(0, passes); // two frame ends later
        host.Step(3);
        Assert.Equal(1, passes);
        // The pixel count changed but the height in millimetres did not, so the DPI must have
        // changed in proportion.
        Assert.Equal(mm, GameInput.ScreenHeightMillimetres(), 1);
        // The same physical height selects the same size class, so only the resolution factor, 0.5
        // here, separates the button's scale from the class's own.
        Assert.Equal(input.scale[input.SizeClass(mm)] * 0.5f, input.punchButton!.localScale.X, 3);
        Screen.Reset();
    }

    [Fact]
    public void ATouchOnAJumpButtonPressesItsNameAndTintsIt()
    {
        StartWithButtons();
        host.Touch(host.nextFrame, 1, TouchPhase.Began, Centre(input.smallJumpButton!));
        host.Step(1);
        Assert.True(input.jumpPressed);
        Assert.Equal(1, input.jumpFingerId);
        Assert.True(VirtualInput.GetButton("NormalJump"));
        Assert.Equal(input.pressedColor.r, input.smallJumpButtonImage!.color.r, 3);
        // The control loop jumped in the touch's own frame, as it does for a key.
        Assert.False(player.grounded);
        // Compared in the take-off frame, before gravity has had time to lower the speed.
        Assert.Equal(player.TakeOffSpeed(player.normalJumpHeight), body.velocity.Y, 3);
        host.Step(1);

        host.Touch(host.nextFrame, 1, TouchPhase.Ended, Centre(input.smallJumpButton!));
        host.Step(1);
        Assert.False(input.jumpPressed);
        // -1 stands for no finger. The id has to be cleared on release, or the button would still
        // count as held by finger 1.
        Assert.Equal(-1, input.jumpFingerId);
        Assert.False(VirtualInput.GetButton("NormalJump"));
        Assert.Equal(1f, input.smallJumpButtonImage!.color.r);
    }

    [Fact]
    public void InTheAirTheJumpButtonsAreClosedButPunchStillPresses()
    {
        StartWithButtons();
        // The jump comes from a named button rather than a touch, so no finger is down when the
        // airborne touches begin.
        host.TapButton(host.nextFrame, "NormalJump");
        host.Step(10);
        Assert.False(player.grounded);
        host.Touch(host.nextFrame, 1, TouchPhase.Began, Centre(input.smallJumpButton!));
        host.Touch(host.nextFrame, 2, TouchPhase.Began, Centre(input.punchButton!));
        host.Touch(host.nextFrame, 6, TouchPhase.Began, Centre(input.flipJumpButton!));
        host.Step(1);
        Assert.False(input.jumpPressed);
        Assert.False(input.flipJumpPressed);
        Assert.False(VirtualInput.GetButton("FlipJump"));
        Assert.True(input.punchPressed);
        Assert.True(VirtualInput.GetButton("Punch"));

        // This flag lifts the check on what the player is doing, so a fresh touch on the flip
        // button registers although the jump buttons were closed before.
        InputType.ignorePlayerBehaviour = true;
        host.Touch(host.nextFrame, 3, TouchPhase.Began, Centre(input.flipJumpButton!));
        host.Step(1);
        Assert.True(input.flipJumpPressed);
    }

    [Fact]
    public void TwoFingersHoldTwoButtonsAndEachReleasesItsOwn()
    {
        StartWithButtons();
        host.Touch(host.nextFrame, 4, TouchPhase.Began, Centre(input.punchButton!));
        host.Touch(host.nextFrame, 5, TouchPhase.Began, Centre(input.smallJumpButton!));
        host.Step(1);
        Assert.True(input.punchPressed && input.jumpPressed);
        host.Touch(host.nextFrame, 4, TouchPhase.Ended, Centre(input.punchButton!));
        // Finger 5 is reported as still held in the very frame finger 4 lifts, so the release has
        // to be matched by finger id.
        host.Touch(host.nextFrame, 5, TouchPhase.Stationary, Centre(input.smallJumpButton!));
        host.Step(1);
        Assert.False(input.punchPressed);
        Assert.True(input.jumpPressed);
    }

    [Fact]
    public void SlidingOffReleasesAndSlidingBackDoesNotPress()
    {
        StartWithButtons();
        var punch = Centre(input.punchButton!);
        host.Touch(host.nextFrame, 1, TouchPhase.Began, punch);
        host.Step(1);
        host.Touch(host.nextFrame, 1, TouchPhase.Moved, punch + new Vector2(400f, 300f));
        host.Step(1);
        Assert.False(input.punchPressed);
        Assert.False(VirtualInput.GetButton("Punch"));
        // The finger is back on the button, but in the Moved phase; only a touch that begins there
        // presses it.
        host.Touch(host.nextFrame, 1, TouchPhase.Moved, punch);
        host.Step(1);
        Assert.False(input.punchPressed);
    }

    [Fact]
    public void TheMouseStandsInOnlyWithoutTouchesAndItsReleaseFreesEverything()
    {
        StartWithButtons();
        var punch = Centre(input.punchButton!);
        // This finger is away from the punch button, yet its presence alone is enough to keep the
        // mouse press from counting.
        host.Touch(host.nextFrame, 1, TouchPhase.Began, new Vector2(640f, 700f));
        host.PressMouse(host.nextFrame, 0, punch);
        host.Step(1);
        Assert.False(input.punchPressed);

        host.Touch(host.nextFrame, 1, TouchPhase.Ended, new Vector2(640f, 700f));
        host.ReleaseMouse(host.nextFrame, 0);
        // Both pointers are let go and the frames run out, so the next mouse press begins with no
        // touch present.
        host.Step(2);
        host.PressMouse(host.nextFrame, 0, punch);
        host.Step(1);
        Assert.True(input.punchPressed);
        // A mouse press carries the same -1 as no finger, so whether the button is held must be
        // read from punchPressed and not from the id.
        Assert.Equal(-1, input.punchFingerId);
        host.ReleaseMouse(host.nextFrame, 0);
        host.Step(1);
        Assert.False(input.punchPressed);
        Assert.False(VirtualInput.GetButton("Punch"));
    }

    [Fact]
    public void TurningOnShowsAButtonAndAHighlightFadesOutAndSwitchesOff()
    {
        StartWithButtons();
        Assert.True(input.punchButtonAnimator!.enabled);
        Assert.True(input.punchButtonAnimator.GetBool("on"));
        host.StepSeconds(0.5f);
        Assert.True(input.punchButtonImage!.color.a > 0.9f);

        InputType.HighLightPunch(true);
        var h = input.punchButtonHighlight!;
        Assert.True(h.gameObject.activeSelf);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, h.fade);
        InputType.HighLightPunch(false);
        host.StepSeconds(0.6f);
        // The object is switched off only once the fade out has run its course, which 0.6 s
        // covers.
        Assert.False(h.gameObject.activeSelf);
        InputType.HighLightPunch(true);
        // No step lies between the call and these checks: showing the highlight again must itself
        // reset the fade and the image's alpha, or it would flash at an old value.
        Assert.Equal(0f, h.fade);
        Assert.Equal(0f, h.image!.color.a);
    }

    [Fact]
    public void TheKeyboardStandsInForTheButtons()
    {
        StartWithButtons();
        host.PressKey(host.nextFrame, Key.Space);
        host.Step(1);
        // Space takes off at the speed for bigJumpHeight, where the small jump button uses
        // normalJumpHeight.
        Assert.Equal(player.TakeOffSpeed(player.bigJumpHeight), body.velocity.Y, 3);
        host.ReleaseKey(host.nextFrame, Key.Space);
        host.Step(1);
    }
}
