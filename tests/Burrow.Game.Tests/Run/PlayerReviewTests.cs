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
}
