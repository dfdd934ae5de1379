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
}
