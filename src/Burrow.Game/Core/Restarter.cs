using System.Collections;

namespace Burrow.Game.Core;

/// <summary>A deadly object: the player entering its trigger dies, with the reason its tag names.</summary>
public sealed class Restarter : Component
{
    public int trapID = -1;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var dc = DeathControl.instance;
        if (dc == null || !dc!.isPlayerAlive) return;
        dc.KillPlayer(DeathControl.ReasonFromTag(tag), trapID);
    }
}
