/*
 * Checks three things that depend on state left over or built up: the head state as the worm falls
 * behind, the punch state cleared by a trampoline, and the path of a foot hit. The worm is stopped
 * in each test, so the distance to it grows only by the character's own motion and no attack cuts
 * in.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Run;

public sealed class PlayerReviewTests : LevelTest
{
    [Fact]
    public void TheHeadStateFollowsTheWormThroughTheRunAfterTheMenuSwitchedTheCharacterOff()
    {
        StartLevel();
        StopWorm();
        // At 7 units a second the character gains about 4 units on the stopped worm, which carries
        // the distance past the far limit and the head to state 2.
        host.StepSeconds(0.6f);
        Assert.True(GameControl.wormDistance > player.headFarAboveWormdistance);
        Assert.Equal(2, player.previousHeadNormalState);
        Assert.Equal(2, player.bodyAnimator!.GetInteger("headNoramalState"));
    }

    [Fact]
    public void ATrampolineShotWithoutAPunchStillResetsThePunchState()
    {
        StartLevel();
        StopWorm();
        // Gravity and trigger are set by hand to look like a punch's leftovers while no punch
        // coroutine runs, so the reset cannot depend on one.
        body.gravityScale = 0.5f;
        player.bodyAnimator!.SetTrigger("startPunch");
        player.TrampolineTouch(new Vector2(0f, 500f));
        Assert.Equal(player.startGravityScale, body.gravityScale);
        Assert.True(player.bodyAnimator.GetBool("cancelPunch"));
        Assert.False(player.bodyAnimator.GetBool("startPunch"));
        Assert.False(player.punchHitbox!.cachedRigidBody!.simulated);
    }

    [Fact]
    public void AFootHitGlidesLinearlyTowardItsTargetAndEndsShortOfItByAtMostAFrame()
    {
        StartLevel();
        StopWorm();
        host.Step(1);
        float y = player.transform.position.Y;
        player.transform.position = new Vector3(10f, y, 0f);
        player.FootHitEventAnimationStart(0f, 0.7f, new Vector3(15f, y, 0f));
        float t = 0f;
        for (int i = 0; i < 3; i++)
        {
            t += Time.deltaTime;
            host.Step(1);
        }
        // Linear in the elapsed time: start + (target - start) × elapsed / length.
        Assert.Equal(10f + 5f * t / 0.7f, player.transform.position.X, 4);
        Assert.Equal(y, player.transform.position.Y);

        // The last position written falls short of the target by at most one frame's share of the offset.
        while (player.hitEventAnimationActive && Time.frameCount < 400) host.Step(1);
        // A frame of 0.02 s, for example, allows a shortfall of 5 × 0.02 / 0.7 = 0.14.
        Assert.InRange(player.transform.position.X, 15f - 5f * Time.deltaTime / 0.7f - 1e-3f, 15f);
    }
}
