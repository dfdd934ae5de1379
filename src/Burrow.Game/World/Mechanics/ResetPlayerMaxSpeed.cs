/*
 * Hands the character its own startMaxSpeed back over transitionDuration when a "Player" collider
 * enters, and ignores that same collider until a different one tagged "Player" has entered.
 */
namespace Burrow.Game.World.Mechanics;

/// <summary>Eases the character's running speed back to its normal speed.</summary>
public sealed class ResetPlayerMaxSpeed : Component
{
    public float transitionDuration = 1f;
    private Collider2D? previousCollider;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other == previousCollider || !other.CompareTag("Player")) return;
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.SetMaxSpeed(player.startMaxSpeed, transitionDuration);
        previousCollider = other;
    }
}
