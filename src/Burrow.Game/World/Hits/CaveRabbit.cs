namespace Burrow.Game.World.Hits;

/// <summary>The cave creature's attack; its death trigger (tag "caveRabbit") kills the character.</summary>
public sealed class CaveRabbit : Component
{
    public bool attacked;
    public string attackParameterName = "attack";
    private Animator? animator;

    protected override void OnFirstFrame() => animator = GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (attacked || !other.CompareTag("Player")) return;
        attacked = true;
        if (animator != null) animator!.SetTrigger(attackParameterName);
    }
}
