namespace Burrow.Game.Screens;

/// <summary>The countdown shown on resume: its animator starts at each resume and its last event switches it off.</summary>
public sealed class CountdownAfterPause : Component
{
    public Canvas? canvas;
    public Animator? animator;

    protected override void OnFirstFrame()
    {
        animator = GetComponent<Animator>();
        if (animator == null) Log.Error("Animator component is missing", this);
        else animator!.enabled = false;
        if (Missing.Check(PauseScript.instance, nameof(PauseScript))) PauseScript.instance!.resumeStartEvent += OnResumeStart;
    }

    private void OnResumeStart(object? sender, EventArgs e)
    {
        if (animator == null) return;
        // A pause during a countdown stops that countdown; the next resume counts the whole time again, so its
        // display starts over too instead of running on and ending early.
        if (animator!.enabled) animator.enabled = false;
        animator.enabled = true;
    }

    /// <summary>Animation event at the end of the countdown.</summary>
    public void DisableAnimator()
    {
        if (canvas != null) canvas!.enabled = false;
        if (animator != null) animator!.enabled = false;
    }
}
