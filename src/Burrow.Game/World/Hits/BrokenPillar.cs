using System.Collections;

namespace Burrow.Game.World.Hits;

/// <summary>A pillar that breaks when punched or when its hit trigger fires; gone 5 seconds later.</summary>
public sealed class BrokenPillar : Component
{
    public Animator? animator;
    public Collider2D? hitEventTrigger;
    public bool isBroken;

    protected override void OnFirstFrame()
    {
        // The break animation waits for the break.
        if (animator != null) animator!.enabled = false;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isBroken && other.CompareTag("punch_hitbox")) Broke();
    }

    public void Broke()
    {
        isBroken = true;
        if (animator != null) animator!.enabled = true;
        if (hitEventTrigger != null) hitEventTrigger!.enabled = false;
        StartDelayed(5f, _vanish);
    }

    private readonly Action _vanish;

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public BrokenPillar()
    {
        _vanish = Vanish;
    }

    private void Vanish() => gameObject.SetActive(false);
}
