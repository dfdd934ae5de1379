namespace Burrow.Game.Core.Player;

/// <summary>The sensor over the head: a solid collider entering it is a head bump.</summary>
public sealed class PlayerCeilingCheck : Component
{
    public PlatformerCharacter2D? player;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.isTrigger || player == null) return;
        player!.HeadBump();
    }
}
