using Burrow.Game.Core;

namespace Burrow.Game.Look;

/// <summary>
/// Starts a repeated animation at a random point of its state and at a random speed, so that copies of one prop
/// standing side by side do not move in step.
/// </summary>
public sealed class AnimationRandom : Component
{
    public float minSpeed = 1f;
    public float maxSpeed = 1f;
    public Animator? animator;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        if (animator == null) Log.Error("AnimationRandom: there is no animator on the object", this);
    }

    protected override void OnFirstFrame()
    {
        if (!gameObject.activeInHierarchy) Log.Warning("AnimationRandom: the object is not active", this);
        if (animator == null)
        {
            Log.Warning("AnimationRandom: no animator on " + AppControl.GetObjectPath(gameObject), this);
            return;
        }
        string state = animator!.GetCurrentStateName(0);
        if (state.Length > 0) animator.Play(state, 0, GameRandom.Range(0f, 1f));
        animator.speed = GameRandom.Range(minSpeed, maxSpeed);
    }
}
