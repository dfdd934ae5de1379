using System.Collections;

namespace Burrow.Game.World.Mechanics;

/// <summary>Launches the character on its next physics step after it enters; ready again a while after the launch.</summary>
public sealed class Trampoline : Component
{
    public NewCameraShake? shakeComponent;
    public Vector2 force = new(600f, 400f);
    public Vector2 offset;
    public bool animatorAttached = true;
    private float activeTimerTriger = 1f;
    private bool isActive;
    private Animator? animator;
    private Vector3 shootPosition;

    protected override void OnCreate()
    {
        if (animatorAttached)
        {
            animator = GetComponent<Animator>();
            if (animator == null) Log.Error("Trampoline has animatorAttached set but no Animator", this);
        }
        if (shakeComponent == null) Log.Error("shakeComponent is null", this);
        isActive = false;
        var p = transform.position;
        shootPosition = new Vector3(p.X + offset.X, p.Y + offset.Y, 0f);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (isActive || !other.CompareTag("Player")) return;
        isActive = true;
        StartSteps(_launch);
    }

    // Made with the component: a launch allocates nothing.
    private readonly Func<int, object?> _launch;

    public Trampoline() => _launch = Launch;

    /// <summary>A physics step after the touch, the character is sent off; the trampoline rests a while.</summary>
    private object? Launch(int step)
    {
        if (step == 0) return Wait.PhysicsStep;
        if (step > 1)
        {
            isActive = false;
            return RoutineStep.End;
        }
        if (animatorAttached && animator != null)
        {
            animator!.enabled = true;
            animator.SetTrigger("shoot");
        }
        var player = PlatformerCharacter2D.instance;
        if (player != null) player!.JumpTo(shootPosition, 0.5f);
        if (Platformer2DUserControl.instance != null) Platformer2DUserControl.instance!.disableImpacts = true;
        if (player != null) player!.TrampolineTouch(force);
        return Wait.Seconds(activeTimerTriger);
    }

    /// <summary>Animation event: the launch animation has played.</summary>
    public void AnimEnd()
    {
        if (animatorAttached && animator != null) animator!.enabled = false;
    }

    /// <summary>Animation event: the launch shakes the camera.</summary>
    public void Shake()
    {
        if (shakeComponent != null) shakeComponent!.Shake(0);
    }
}
