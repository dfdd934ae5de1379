using System.Globalization;

namespace Burrow.Game.Core.Player;

/// <summary>The squash the character's drawing takes on landing, by how fast it came down.</summary>
public sealed class CharacterSpriteContainerScale : Component
{
    public float landingVelocity = -2f;
    public float smallJumpVelocity = -7f;
    public float bigJumpVelocity = -14f;
    public Animator? animator;

    /// <summary>The trigger a landing at <paramref name="v"/> sets, or null for a soft landing.</summary>
    public string? SquashFor(float v)
    {
        if (v >= smallJumpVelocity && v < landingVelocity) return "small";
        if (v >= bigJumpVelocity && v < smallJumpVelocity) return "normal";
        if (v < bigJumpVelocity) return "big";
        return null;
    }

    /// <summary>The last squash set ("small", "normal", "big") or null.</summary>
    public string? lastSquash;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    public void Landing(float v)
    {
        if (animator != null) animator!.enabled = true;
        string? s = SquashFor(v);
        lastSquash = s;
        if (s != null && animator != null) animator!.SetTrigger(s);
        if (!DLog.characterLandingScale) return;
        string vs = v.ToString(CultureInfo.InvariantCulture);
        DLog.Log(s != null ? s + " - velocity:\t" + vs : "\tother - velocity:\t" + vs, "characterLandingScale", this);
    }

    public void ResetAnimator()
    {
        if (animator == null) return;
        animator!.ResetTrigger("small");
        animator.ResetTrigger("normal");
        animator.ResetTrigger("big");
        animator.enabled = false;
    }
}
