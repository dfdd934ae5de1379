using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>Makes the character scream each time the player passes, at most once a second.</summary>
public sealed class LongScreamPlayer : Component
{
    public bool isActive = true;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isActive || !other.CompareTag("Player")) return;
        if (Missing.Check(CharacterSounds.instance, nameof(CharacterSounds))) CharacterSounds.instance!.LongScream();
        StartRoutine(Rest());
    }

    private IEnumerator Rest()
    {
        isActive = false;
        yield return Wait.Seconds(1f);
        isActive = true;
    }
}
