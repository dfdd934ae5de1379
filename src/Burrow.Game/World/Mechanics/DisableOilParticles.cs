namespace Burrow.Game.World.Mechanics;

/// <summary>Stops the character's oil particles (until it touches ground that is not oiled).</summary>
public sealed class DisableOilParticles : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.DisableOilParticles();
    }
}
