using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.World;

/// <summary>The junction's joined way: its gate slams down just behind a runner who kept going.</summary>
public sealed class JunctionTests : LevelTest
{
    [Theory]
    [InlineData(false, "alive")]
    [InlineData(true, "crush")]
    public void The_gate_lets_a_runner_at_full_speed_through_and_crushes_one_that_comes_late(bool late, string reason)
    {
        StartLevel();
        StopWorm();
        float start = GameObject.Find("Level/junction")!.transform.position.X;
        body.position = new Vector2(start + 44f, 0.05f);
        Assert.True(host.StepUntil(() => player.transform.position.X > start + 48f, 200));
        if (late)
        {
            // Two and a half seconds on, a runner held up on the way would still be short of the gate.
            host.StepSeconds(2.5f);
            body.position = new Vector2(start + 59f, 0.05f);
        }
        host.StepUntil(() => !death.isPlayerAlive || player.transform.position.X > start + 66f, 300);
        Assert.Equal(reason, death.reason);
    }
}
