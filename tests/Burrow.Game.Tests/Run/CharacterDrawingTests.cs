using Burrow.Game.Core;

namespace Burrow.Game.Tests.Run;

/// <summary>The character's drawing follows what it does: the frames of each pose, the run's pace and its death.</summary>
public sealed class CharacterDrawingTests : LevelTest
{
    private Animator bodyAnimator => player.bodyAnimator!;
    // The sheet's cells stand side by side: a frame is told by where its rectangle starts.
    private float frame => player.bodySpriteRenderer!.sprite!.rect.x;

    [Fact]
    public void TheBodyShowsTheFramesOfWhatTheCharacterDoes()
    {
        StartLevel();
        StopWorm();
        // Running: the stride's frames go round at the pace of the ground speed.
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add(frame);
        }
        Assert.Equal("Run", bodyAnimator.GetCurrentStateName());
        Assert.True(seen.Count >= 5, "the run showed only frames " + string.Join(",", seen));
        Assert.Equal(1f, bodyAnimator.GetFloat(Burrow.Game.Core.Player.CharacterRunPace.Parameter), 2);

        // A jump takes off crouched and lands through a crouch back into the run.
        host.TapButton(host.nextFrame, "NormalJump");
        Assert.True(host.StepUntil(() => bodyAnimator.GetCurrentStateName() == "Jump", 10));
        Assert.True(host.StepUntil(() => bodyAnimator.GetCurrentStateName() == "Land", 120), "no landing crouch");
        Assert.True(host.StepUntil(() => bodyAnimator.GetCurrentStateName() == "Run", 20));

        // Struck down, it falls rather than running on.
        death.KillPlayer("tnt", 1);
        host.Step(3);
        Assert.Equal("Dead", bodyAnimator.GetCurrentStateName());
    }
}
