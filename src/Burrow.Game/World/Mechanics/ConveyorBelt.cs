namespace Burrow.Game.World.Mechanics;

/// <summary>A belt that sets the character's running speed when one of its colliders comes onto it.</summary>
public sealed class ConveyorBelt : Component
{
    public float speed = 8f;
    public float transitionDuration;
    private Collider2D? previousCollider;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other == previousCollider || !other.CompareTag("Player")) return;
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.SetMaxSpeed(speed, transitionDuration);
        previousCollider = other;
    }
}
