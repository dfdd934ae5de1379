namespace Burrow.Game.Look;

/// <summary>Obsolete: destroys its object once the animator's current state has played through.</summary>
public sealed class AnimDelete : Component
{
    public Animator? animator;
    public bool triggered;

    protected override void OnFirstFrame()
    {
        animator = GetComponent<Animator>();
        Log.Warning("_AnimDelete is obsolete", this);
    }

    protected override void OnFrame()
    {
        if (triggered || animator == null) return;
        if (animator!.GetCurrentNormalizedTime(0) > 1f)
        {
            triggered = true;
            Destroy(gameObject);
        }
    }
}
