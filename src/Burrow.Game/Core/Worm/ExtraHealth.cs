namespace Burrow.Game.Core.Worm;

/// <summary>A pick-up on the level that heals (or, negative, hurts) when the character's wall sensor enters it.</summary>
public sealed class ExtraHealth : Component
{
    public float health = 1f;
    public float duration;
    public bool noEffects;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("characterWallcheck")) return;
        HealthManager.AddHealth(health, duration);
        if (health > 0f && !noEffects && duration > 0.25f && PlatformerCharacter2D.instance != null)
            PlatformerCharacter2D.instance!.BoostEffect(duration);
    }
}
