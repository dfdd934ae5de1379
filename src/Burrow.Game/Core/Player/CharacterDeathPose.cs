namespace Burrow.Game.Core.Player;

/// <summary>Sets the body animator's trigger "death" when the player dies, so the drawing falls instead of running on.</summary>
public sealed class CharacterDeathPose : Component
{
    public const string Trigger = "death";

    public Animator? animator;

    protected override void OnFirstFrame()
    {
        if (animator == null) Log.Error("CharacterDeathPose.animator is not set", this);
        if (Missing.Check(DeathControl.instance, nameof(DeathControl))) DeathControl.instance!.onPlayerDie += OnPlayerDie;
    }

    private void OnPlayerDie(object? sender, EventArgs e)
    {
        if (animator != null) animator!.SetTrigger(Trigger);
    }
}
