namespace Burrow.Game.Core.Worm;

/// <summary>Moves health to a fixed value over a time when the character's wall sensor enters it.</summary>
public sealed class LockToFixHealth : Component
{
    public float targetHealth = 2f;
    public float duration = 3f;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("characterWallcheck")) return;
        HealthManager.AddHealth(targetHealth - HealthManager.GetHealth(), duration);
    }
}
