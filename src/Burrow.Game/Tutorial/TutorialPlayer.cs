using System.Collections;

namespace Burrow.Game.Tutorial;

/// <summary>
/// The tutorial's own character. It stands at one ratio of the hill and does one action at a time; each action
/// returns to Run after its time, and such a return is never cancelled (a hurt mid-jump ends early with the jump).
/// </summary>
public sealed class TutorialPlayer : Component
{
    public enum Action { Run = 0, Jump = 1, FlipJump = 2, Punch = 3, Damaged = 4 }

    public Animator? animator;
    public float groundRatio = 0.5f;
    public float groundRatioOffset;
    public float smallJumpTime = 1f;
    public float flipJumpTime = 1f;
    public float punchTime = 1f;
    public float damageTime = 1f;
    public Action currentAction = Action.Run;
    public SpriteRenderer? spriteRenderer;
    public AudioEventEmitter? normalJumpEmitter;
    public AudioEventEmitter? flipJumpEmitter;
    public AudioEventEmitter? punchEmitter;
    public AudioEventEmitter? damageEmitter;
    public Tutorial? tutorial;

    public void Jump() => Act(Action.Jump, smallJumpTime, "Jump", normalJumpEmitter);
    public void FlipJump() => Act(Action.FlipJump, flipJumpTime, "FlipJump", flipJumpEmitter);
    public void Punch() => Act(Action.Punch, punchTime, "Punch", punchEmitter);

    public void Damage()
    {
        if (currentAction == Action.Damaged || !gameObject.activeInHierarchy) return;
        Begin(Action.Damaged, damageTime, "Damage", damageEmitter);
    }

    private void Act(Action action, float time, string trigger, AudioEventEmitter? emitter)
    {
        if (currentAction != Action.Run || !gameObject.activeInHierarchy) return;
        Begin(action, time, trigger, emitter);
    }

    private void Begin(Action action, float time, string trigger, AudioEventEmitter? emitter)
    {
        currentAction = action;
        StartRoutine(BackToRun(time));
        if (animator != null) animator!.SetTrigger(trigger);
        if (emitter != null) emitter!.Play();
    }

    private IEnumerator BackToRun(float time)
    {
        yield return Wait.Seconds(time);
        currentAction = Action.Run;
    }

    protected override void OnLateFrame()
    {
        if (tutorial == null) return;
        var g = tutorial!.ground;
        float angle = g.GetAngle(groundRatio + groundRatioOffset);
        var p = g.GetPositionFromAngle(angle);
        transform.localPosition = new Vector3(p.X, p.Y, 0f);
        transform.localEulerAngles = new Vector3(0f, 0f, angle - 90f);
    }

    /// <summary>Editor-time check of the scene data; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (animator == null) Log.Error("animator is null", this);
        if (spriteRenderer == null) Log.Error("spriteRenderer is null", this);
    }
}
