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
        int frames = 0, punches = 0, jumps = 0, cooldown = 0;
        float minVx = float.PositiveInfinity;
        for (; frames < 4000 && death.isPlayerAlive && player.transform.position.X < end - 2f; frames++)
        {
            var p = player.transform.position;
            if (cooldown > 0) cooldown--;
            else if (PotAhead(p))
            {
                host.TapButton(host.nextFrame, "Punch");
                punches++;
                cooldown = 6;
            }
            else if (RollerAhead(p))
            {
                host.TapButton(host.nextFrame, "NormalJump");
                jumps++;
                cooldown = 20;
            }
            if (p.X > Section("walls") + 5f) minVx = MathF.Min(minVx, body.velocity.X);
            host.Step();
        }
        Assert.True(death.isPlayerAlive, "died (" + death.reason + ") at x " + player.transform.position.X);
        Assert.True(player.transform.position.X >= end - 2f, "stuck at x " + player.transform.position.X);
        // Nothing held the runner up: the walls met it open.
        Assert.True(minVx > 6f, "slowed to " + minVx + " at the walls");
        Assert.True(frames * host.frameTime < (end - start) / 7f * 1.25f, "took " + frames + " frames");
        Assert.True(punches >= 2 && jumps >= 3, punches + " punches, " + jumps + " jumps");
        // Both pots went down to a punch: none tripped the runner.
        Assert.Equal(2, PunchObject.passCountInRow);
        Assert.False(GameObject.Find("Level/bridge/Planks")!.GetComponent<EdgeCollider2D>()!.enabled);
    }

    /// <summary>A pot rolling at the character that a punch started now meets after its wind-up.</summary>
    private bool PotAhead(Vector3 p)
    {
        foreach (var pot in GameObject.FindObjectsOfType<PoolableItem>())
        {
            var hit = pot.transform.Find("Hit")!.GetComponent<PunchObject>()!;
            if (!hit.broken && pot.transform.position.Y < p.Y + 2f && Meets(p, pot.transform.position.X, pot.GetComponent<Rigidbody2D>()!.velocity.X, 0.6f)) return true;
        }
        return false;
    }

    /// <summary>A boulder or a cart that will meet the character in about half a second: a jump now clears it.</summary>
    private bool RollerAhead(Vector3 p)
    {
        foreach (var stone in GameObject.FindObjectsOfType<RollingStoneControl>())
            if (Meets(p, stone.transform.position.X, stone.GetComponent<Rigidbody2D>()!.velocity.X, 0.55f)) return true;
        foreach (var cart in GameObject.FindObjectsOfType<MinecartRestarterHandler>())
            if (Meets(p, cart.transform.position.X, cart.GetComponentInParent<Rigidbody2D>()!.velocity.X, 0.5f)) return true;
        return false;
    }

    private bool Meets(Vector3 p, float x, float vx, float seconds)
    {
        float dx = x - p.X;
        return dx > 0f && dx < (body.velocity.X - vx) * seconds + 1.2f;
    }
}
