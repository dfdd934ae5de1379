namespace Burrow.Game.Core.Worm;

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
