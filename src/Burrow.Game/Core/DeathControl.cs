namespace Burrow.Game.Core;

/// <summary>The run's death controller; the HUD and its buttons listen to <see cref="onPlayerDie"/>.</summary>
public sealed class DeathControl : Component
{
    public static DeathControl? instance { get; private set; }

    public bool isPlayerAlive = true;
    public string reason = "alive";
    public event EventHandler? onPlayerDie = delegate { };

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Raises <see cref="onPlayerDie"/> once per death.</summary>
    public void KillPlayer(string deathReason, int trapID)
    {
        if (!isPlayerAlive) return;
        isPlayerAlive = false;
        reason = deathReason;
        var handlers = onPlayerDie;
        Events.Raise(ref handlers, this);
        onPlayerDie = handlers;
    }
}
