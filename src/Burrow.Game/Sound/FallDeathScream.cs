using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>A trigger under a pit: the player who falls in starts the fall scream before the death is declared.</summary>
public sealed class FallDeathScream : Component
{
    public bool isActive = true;

    /// <summary>Raised with the trigger as sender when the player enters it.</summary>
    public static event EventHandler? playerEnter = delegate { };

    internal static void ResetStatics() => playerEnter = delegate { };

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isActive || !other.CompareTag("Player")) return;
        Events.Raise(ref playerEnter, this);
        StartRoutine(Rest());
    }

    private IEnumerator Rest()
    {
        isActive = false;
        yield return Wait.Seconds(1f);
        isActive = true;
    }
}
