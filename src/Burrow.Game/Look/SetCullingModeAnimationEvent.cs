namespace Burrow.Game.Look;

/// <summary>Lets a clip change its animator's culling mode (by the engine's numbering) from an animation event.</summary>
public sealed class SetCullingModeAnimationEvent : Component
{
    public Animator? animator;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        if (animator == null) Log.Error("SetCullingModeAnimationEvent: there is no animator on the object", this);
    }

    public void SetCullingMode(int cullingMode)
    {
        if (animator == null) return;
        var mode = (AnimatorCullingMode)cullingMode;
        if (animator!.cullingMode == mode) Log.Warning("The new and the old value is the same", this);
        animator.cullingMode = mode;
    }
}
