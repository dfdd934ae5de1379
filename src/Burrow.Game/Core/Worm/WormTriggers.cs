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

/// <summary>Switches the worm's assist on or off (once) when the player enters it; switching on resynchronises health.</summary>
public sealed class WormAssistEnable : Component
{
    public bool assistEnable;
    public bool triggered;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (triggered || !other.CompareTag("Player")) return;
        triggered = true;
        if (WormControl.instance != null) WormControl.instance!.EnableAssist(assistEnable, true);
    }
}
