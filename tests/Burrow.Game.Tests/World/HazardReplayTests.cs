using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.World;

/// <summary>
/// A player who reacts in time through the thrown, rolling and collapsing stretches: it punches a pot that rolls at
/// it, jumps a boulder or a cart coming its way, and otherwise keeps running, and must come out at the far end alive.
/// </summary>
public sealed class HazardReplayTests : LevelTest
{
    private static float Section(string name) => GameObject.Find("Level/" + name)!.transform.position.X;

    [Fact]
    public void AReactingPlayerPassesTheThrowersStonesCartsBridgeAndWalls()
    {
        StartLevel();
        float start = Section("throwers"), end = Section("Cave");
        StopWorm();
        body.position = new Vector2(start - 4f, 0.05f);
        host.Step(2);
        var reacting = new ReactingPlayer(host);
        int frames = 0;
        float minVx = float.PositiveInfinity;
        for (; frames < 4000 && death.isPlayerAlive && player.transform.position.X < end - 2f; frames++)
        {
            reacting.React();
            if (player.transform.position.X > Section("walls") + 5f) minVx = MathF.Min(minVx, body.velocity.X);
            host.Step();
        }
        Assert.True(death.isPlayerAlive, "died (" + death.reason + ") at x " + player.transform.position.X);
        Assert.True(player.transform.position.X >= end - 2f, "stuck at x " + player.transform.position.X);
        // Nothing held the runner up: the walls met it open.
        Assert.True(minVx > 6f, "slowed to " + minVx + " at the walls");
        Assert.True(frames * host.frameTime < (end - start) / 7f * 1.25f, "took " + frames + " frames");
        Assert.True(reacting.jumps >= 3, reacting.jumps + " jumps");
        // Both pots went down to a punch: none tripped the runner.
        Assert.Equal(2, PunchObject.passCountInRow);
        Assert.False(GameObject.Find("Level/bridge/Planks")!.GetComponent<EdgeCollider2D>()!.enabled);
    }
}
