namespace Burrow.Game.Core.Player;

/// <summary>Makes the character shout as its wall sensor passes through.</summary>
public sealed class ShoutTrigger : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("characterWallcheck")) return;
        if (Missing.Check(PlatformerCharacter2D.instance, nameof(PlatformerCharacter2D))) PlatformerCharacter2D.instance!.Shout();
    }
}
