namespace Burrow.Game.Sound;

/// <summary>A leftover some objects still carry: it only notes whether its parent's animator is in a named state.</summary>
public sealed class footstepControl : Component
{
    public string animationName = "";
    public bool isAction;

    private Animator? _animator;

    protected override void OnFirstFrame()
    {
        Log.Error("wtf is this?", this);
        var parent = transform.parent;
        if (parent != null) _animator = parent!.gameObject.GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        // Nothing reads it; compared without building a string each frame.
        isAction = _animator != null && string.Equals(_animator!.GetCurrentStateName(), animationName, StringComparison.Ordinal);
    }
}
