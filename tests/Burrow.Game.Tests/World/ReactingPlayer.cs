namespace Burrow.Game.Tests.World;

/// <summary>
/// A player who reacts in time on the thrown and rolling stretches: it punches a pot that a punch started now meets
/// after its wind-up, and jumps a boulder or a cart that will meet the character in about half a second.
/// </summary>
internal sealed class ReactingPlayer(GameHost host)
{
    private int cooldown;
    public int punches, jumps;

    private static PlatformerCharacter2D player => PlatformerCharacter2D.instance!;
    private static Rigidbody2D body => player.cachedRigidbody!;

    /// <summary>Looks ahead and taps a button for the next frame when something comes.</summary>
    public void React()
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
    }

    private static bool PotAhead(Vector3 p)
    {
        foreach (var pot in GameObject.FindObjectsOfType<PoolableItem>())
        {
            var hit = pot.transform.Find("Hit")!.GetComponent<PunchObject>()!;
            if (!hit.broken && pot.transform.position.Y < p.Y + 2f && Meets(p, pot.transform.position.X, pot.GetComponent<Rigidbody2D>()!.velocity.X, 0.6f)) return true;
        }
        return false;
    }

    private static bool RollerAhead(Vector3 p)
    {
        foreach (var stone in GameObject.FindObjectsOfType<RollingStoneControl>())
            if (Meets(p, stone.transform.position.X, stone.GetComponent<Rigidbody2D>()!.velocity.X, 0.55f)) return true;
        foreach (var cart in GameObject.FindObjectsOfType<MinecartRestarterHandler>())
            if (Meets(p, cart.transform.position.X, cart.GetComponentInParent<Rigidbody2D>()!.velocity.X, 0.5f)) return true;
        return false;
    }

    private static bool Meets(Vector3 p, float x, float vx, float seconds)
    {
        float dx = x - p.X;
        return dx > 0f && dx < (body.velocity.X - vx) * seconds + 1.2f;
    }
}
