/*
 * Drives the game scene headless with scripted button presses and direct calls, and checks how the
 * character answers: which input wins, how a punch runs and is broken off, how hits and head bumps
 * act on the body, and what is ignored after death. StartLevel has to come first, because player,
 * body, worm and death read the static instances of the loaded scene. A button is scheduled for
 * host.nextFrame and takes effect only when the host is stepped, so asserts follow a Step.
 * StopWorm is called where a chasing worm could disturb a longer or delicate sequence.
 */
using Burrow.Game.Camera;

namespace Burrow.Game.Tests.Run;

public sealed class InputAndPunchTests : LevelTest
{
    [Fact]
    public void PunchAndJumpInOneFramePunchesAndDropsTheJump()
    {
        StartLevel();
        // The frame number is read once so that both presses start on the same frame and the
        // single Step delivers them together.
        int f = host.nextFrame;
        host.HoldButton(f, "Punch", 3);
        host.HoldButton(f, "NormalJump", 3);
        host.Step(1);
        Assert.True(player.punchCoroutineRunning);
        Assert.True(player.grounded);
        // A normal jump leaves at about 7.67, so anything under 0.5 shows that no jump was made,
        // while leaving room for contact jitter.
        Assert.True(body.velocity.Y < 0.5f);
        Assert.True(player.bodyAnimator!.GetBool("Punch"));
    }

    [Fact]
    public void BothJumpEdgesInOneFrameGiveTheSmallJumpOnly()
    {
        StartLevel();
        int f = host.nextFrame;
        host.HoldButton(f, "NormalJump", 3);
        host.HoldButton(f, "FlipJump", 3);
        host.Step(1);
        // The two jumps differ clearly in take-off speed, about 7.67 against 10.84, so the speed
        // after one step tells which of them was taken.
        Assert.Equal(player.TakeOffSpeed(player.normalJumpHeight), body.velocity.Y, 3);
        Assert.False(player.canJumpBig);
    }

    [Fact]
    public void HoldingAButtonNeverRepeatsIt()
    {
        StartLevel();
        // The hold is longer than the 202 steps allowed up to the landing, so the button is still
        // down when the character touches the ground, which is when a repeated jump would show.
        host.HoldButton(host.nextFrame, "NormalJump", 400);
        // Two steps let the jump leave the ground first; otherwise the wait for grounded would be
        // met by the ground it started from.
        host.Step(2);
        Assert.True(host.StepUntil(() => player.grounded, 200));
        host.StepSeconds(0.5f);
        Assert.True(player.grounded);
        Assert.True(MathF.Abs(body.velocity.Y) < 0.5f);
    }

    [Fact]
    public void APunchRunsItsThreePhasesAndRefusesJumpsAndPunchesMeanwhile()
    {
        StartLevel();
        // Kept to prove at the end of the active phase that the gravity replaced by
        // punchGravityScale is put back.
        float g = body.gravityScale;
        host.TapButton(host.nextFrame, "Punch");
        host.Step(1);
        Assert.True(player.punchCoroutineRunning);
        // First phase: the coroutine already runs, but punch is false and the hitbox body is not
        // simulated, so nothing can be struck yet.
        Assert.False(player.punch);
        Assert.False(player.punchHitbox!.cachedRigidBody!.simulated);

        // A little over half a second reaches the active phase, in which the hitbox is simulated
        // and the punch's own gravity applies.
        host.StepSeconds(0.55f);
        Assert.True(player.punch);
        Assert.True(player.punchHitbox!.cachedRigidBody!.simulated);
        Assert.Equal(player.punchGravityScale, body.gravityScale);
        Assert.Equal(0f, body.velocity.Y, 3);

        // Pressed in the middle of the active phase; still being grounded one step later means the
        // jump was refused, as a jump clears grounded within its first step.
        host.TapButton(host.nextFrame, "NormalJump");
        host.Step(1);
        Assert.True(player.grounded);

        // One more second passes the end of the active phase but not of the coroutine, so hitbox
        // and gravity are restored before punchCoroutineRunning turns false.
        host.StepSeconds(1f);
        Assert.False(player.punch);
        Assert.False(player.punchHitbox!.cachedRigidBody!.simulated);
        Assert.Equal(g, body.gravityScale);
        Assert.True(player.punchCoroutineRunning); // wind-down
        host.StepSeconds(0.25f);
        Assert.False(player.punchCoroutineRunning);
        Assert.False(player.bodyAnimator!.GetBool("Punch"));
    }

    [Fact]
    public void APunchInTheAirIsRefused()
    {
        StartLevel();
        host.TapButton(host.nextFrame, "NormalJump");
        // Ten steps into a normal jump the character is still well off the ground, as the rise
        // alone takes about 7.67 / 9.8 = 0.78 s.
        host.Step(10);
        host.TapButton(host.nextFrame, "Punch");
        host.Step(1);
        Assert.False(player.punchCoroutineRunning);
    }

    [Fact]
    public void AHitDuringTheActivePhaseEndsThePunchAtOnce()
    {
        StartLevel();
        StopWorm();
        host.TapButton(host.nextFrame, "Punch");
        // 0.6 s lies inside the active phase, where a broken-off punch has the most to undo: the
        // flag, the coroutine, the gravity and the simulated hitbox.
        host.StepSeconds(0.6f);
        Assert.True(player.punch);
        // The target is the character's own position, so the hit plays for 0.3 s without moving
        // it. The asserts below run without a step, so the punch must be undone inside this call.
        player.FootHitEventAnimationStart(0.5f, 0.3f, player.transform.position);
        Assert.False(player.punch);
        Assert.False(player.punchCoroutineRunning);
        Assert.Equal(player.startGravityScale, body.gravityScale);
        Assert.False(player.punchHitbox!.cachedRigidBody!.simulated);
        Assert.True(player.hitEventAnimationActive);
        host.StepSeconds(0.4f);
        Assert.False(player.hitEventAnimationActive);
        Assert.False(body.isKinematic);
    }

    [Fact]
    public void AFootHitAtAStandstillStillEnds()
    {
        StartLevel();
        StopWorm();
        player.SetMaxSpeed(0f, 0f);
        // With the maximum speed at zero the length must still be finite and above zero, since
        // elapsed time could never reach an infinite or NaN one.
        float d = player.FootHitDuration(1f);
        Assert.True(float.IsFinite(d) && d > 0f);
        player.FootHitEventAnimationStart(1f, d, player.transform.position);
        // Even an infinite length from a caller is refused rather than run forever.
        player.FootHitEventAnimationStart(0.5f, float.PositiveInfinity, player.transform.position);
        host.StepSeconds(d + 0.3f);
        Assert.False(player.hitEventAnimationActive);
        // Health goes on changing while its coroutines run, and these may outlast the animation,
        // so the value is read only once their count is back to zero.
        Assert.True(host.StepUntil(() => HealthManager.runningCoroutines == 0, 200));
        Assert.Equal(1.5f, HealthManager.health, 3);
    }

    [Fact]
    public void AHeadHitSpreadsItsDamageOverBothTimesButStaysKinematicOnlyForTheFirst()
    {
        StartLevel();
        StopWorm();
        player.HeadHitEventAnimationStart(1f, 1f, 0.5f, new Vector3(2f, 3f, 0f));
        Assert.True(body.isKinematic);
        // The times passed are 1 s and 0.5 s. At 0.9 s the first still runs and the body is
        // kinematic; at 1.1 s it is over and the body is free, while damage is still being dealt
        // within the 1.5 s total.
        host.StepSeconds(0.9f);
        Assert.True(body.isKinematic);
        host.StepSeconds(0.2f);
        Assert.False(body.isKinematic);
        Assert.True(HealthManager.runningCoroutines > 0);
        Assert.True(host.StepUntil(() => !player.hitEventAnimationActive, 200));
        Assert.True(host.StepUntil(() => HealthManager.runningCoroutines == 0, 100));
        Assert.Equal(2f, HealthManager.health, 3);
    }

    [Fact]
    public void AHeadHitInTheAirLastsUntilTheCharacterIsOnTheGroundAgain()
    {
        StartLevel();
        StopWorm();
        host.TapButton(host.nextFrame, "FlipJump");
        host.StepSeconds(0.3f);
        Assert.False(player.grounded);
        player.HeadHitEventAnimationStart(0.5f, 0.3f, 0f, new Vector3(1f, 0f, 0f));
        // The 0.3 s hit is over by now and the body is free again, but the character is still
        // falling, so the hit stays active until it lands.
        host.StepSeconds(0.4f);
        Assert.False(body.isKinematic);
        Assert.False(player.grounded);
        Assert.True(player.hitEventAnimationActive);
        Assert.Equal(1f, body.velocity.X, 2); // no auto-run while the stumble lasts
        Assert.True(host.StepUntil(() => !player.hitEventAnimationActive, 200));
        Assert.True(player.grounded);
    }

    [Fact]
    public void JumpingIntoACeilingStopsTheRiseAndShakesTheCamera()
    {
        StartLevel();
        StopWorm();
        var shakes = CameraMovement.instance!.cameraShakeController!;
        var ceiling = new GameObject("Ceiling") { layer = LayerMask.NameToLayer("Ground"), tag = "stone" };
        // The box is 6 wide and centred 2 ahead, so it spans from 1 behind to 5 ahead and the
        // running character is still under it when it rises. Its underside is 3.2 - 0.2 = 3 above
        // the character's position, low enough for the head to meet it during a normal jump.
        ceiling.transform.position = player.transform.position + new Vector3(2f, 3.2f, 0f);
        ceiling.AddComponent<BoxCollider2D>().size = new Vector2(6f, 0.4f);
        host.Step(1);
        host.TapButton(host.nextFrame, "NormalJump");
        Assert.True(host.StepUntil(() => shakes.directionalShakeAmplitudeMultiplier != null, 60));
        Assert.Equal(0.18f, shakes.directionalShakeAmplitudeMultiplier);
        // lastInAirVerticalVelocity still holds the rise from before the contact, although the
        // body itself has been stopped; HeadBump needs that earlier value to tell a bump from a
        // fall.
        Assert.True(player.lastInAirVerticalVelocity.Y > 0f);
        Assert.True(body.velocity.Y <= 0f, "still rising at " + body.velocity.Y);
    }

    [Theory]
    [InlineData(-3f, false)] // falling into something is no bump
    [InlineData(0f, false)]
    [InlineData(3f, true)]   // carried by an air vent, the head never bumps
    public void AHeadBumpNeedsTheCharacterRisingOutsideAnAirVent(float rise, bool inVent)
    {
        StartLevel();
        StopWorm();
        var shakes = CameraMovement.instance!.cameraShakeController!;
        // Cleared first, so that a value found after HeadBump can only come from that call.
        shakes.directionalShakeAmplitudeMultiplier = null;
        player.inVentilatorArea = inVent;
        // The remembered rise is set by hand and differs from the body's own 2, which must come
        // through untouched when the bump is refused.
        player.lastInAirVerticalVelocity = new Vector2(7f, rise);
        body.velocity = new Vector2(7f, 2f);
        player.HeadBump();
        Assert.Equal(2f, body.velocity.Y);
        Assert.Null(shakes.directionalShakeAmplitudeMultiplier);
    }

    /// <summary>
    /// Both limits belong to the middle state: 5 and 10 give 1, while 4.99 gives 0 and 10.01 gives
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 0)]
    [InlineData(5f, 1)]
    [InlineData(10f, 1)]
    [InlineData(10.01f, 2)]
    public void TheHeadStateFollowsTheWormsDistance(float w, int state) =>
        Assert.Equal(state, PlatformerCharacter2D.HeadStateFor(w, 5f, 10f));

    [Fact]
    public void AfterDeathInputIsIgnored()
    {
        StartLevel();
        death.KillPlayer("saw", 1);
        // Two steps let the death take hold; waitingForCamera is then set, and the jump and the
        // punch after it must have no effect.
        host.Step(2);
        Assert.True(Platformer2DUserControl.instance!.waitingForCamera);
        host.TapButton(host.nextFrame, "NormalJump");
        host.Step(1);
        Assert.True(player.grounded);
        host.TapButton(host.nextFrame, "Punch");
        host.Step(1);
        Assert.False(player.punchCoroutineRunning);
    }

    [Fact]
    public void TheChosenHeadSwapsTheHeadSprite()
    {
        // The head is swapped by the call itself, so neither a started run nor a step is needed.
        // Assert.Same demands the very sprite object that the resource lookup returns, not an
        // equal one.
        StartLevel(false);
        var head = player.headTransform!.GetComponent<SpriteRenderer>()!;
        GameControl.SetCharacterIndex(2);
        Assert.Same(Resources.LoadSprites("ARTASSETS/CHARACTER/head2")[0], head.sprite);
    }
}
