namespace Burrow.Game.Sound;

/// <summary>Makes the character scream the first time the player passes.</summary>
public sealed class ScreamPlayer : Component
{
    public bool isActive = true;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isActive || !other.CompareTag("Player")) return;
        isActive = false;
        if (Missing.Check(CharacterSounds.instance, nameof(CharacterSounds))) CharacterSounds.instance!.LongScream();
    }
}
