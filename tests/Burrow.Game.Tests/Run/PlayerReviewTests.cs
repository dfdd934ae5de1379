using Burrow.Game.Core;

namespace Burrow.Game.Tests.Run;

public sealed class PlayerReviewTests : LevelTest
{
    [Fact]
    public void TheHeadStateFollowsTheWormThroughTheRunAfterTheMenuSwitchedTheCharacterOff()
    {
        StartLevel();
        StopWorm();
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
        body.gravityScale = 0.5f;
        player.bodyAnimator!.SetTrigger("startPunch");
        player.TrampolineTouch(new Vector2(0f, 500f));
        Assert.Equal(player.startGravityScale, body.gravityScale);
        Assert.True(player.bodyAnimator.GetBool("cancelPunch"));
        Assert.False(player.bodyAnimator.GetBool("startPunch"));
        Assert.False(player.punchHitbox!.cachedRigidBody!.simulated);
    }

    [Fact]
    public void AFootHitGlidesTowardItsTargetByTheOffsetTimesElapsedOverItsLength()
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
        // (target - start) * elapsed / length, in that order: 10.357142 here, where offset * (elapsed / length) gives 10.357143.
        Assert.Equal(10f + 5f * t / 0.7f, player.transform.position.X);
        Assert.Equal(y, player.transform.position.Y);
    }
}
