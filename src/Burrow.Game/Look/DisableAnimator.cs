namespace Burrow.Game.Look;

/// <summary>Switches its animator off from an animation event, leaving the pose where the clip put it.</summary>
public sealed class DisableAnimator : Component
{
    public Animator? animator;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    public void Doit()
    {
        if (animator != null) animator!.enabled = false;
    }
}
