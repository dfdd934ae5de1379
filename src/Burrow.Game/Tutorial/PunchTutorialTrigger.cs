using System.Collections;

namespace Burrow.Game.Tutorial;

/// <summary>
/// Highlights the punch button at the first punch obstacle of a run, until the player has broken enough of them in
/// a row to need no hint.
/// </summary>
public sealed class PunchTutorialTrigger : Component
{
    /// <summary>The stored streak of punch obstacles broken in a row.</summary>
    public const string PassCountKey = "PunchObject.passCountInRow";

    public float highlightDelay = 1f;
    public float highlightDuration = 3f;
    public float turnOffDelay = 1f;
    public int passRequirement = 2;
    public Animator? animator;
    public bool entered;

    protected override void OnFirstFrame()
    {
        if (SettingsStore.GetInt(PassCountKey, 0) >= passRequirement) gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        // Only the character itself: a crate or a thrown item passing through would use up the hint.
        if (entered || !other.CompareTag("Player")) return;
        entered = true;
        var layout = InputInterface.instance;
        Log.Message("PunchTutorialTrigger: control layout " + (layout != null ? layout!.name : "none"), this);
        if (layout == null) return;
        if (animator != null) animator!.enabled = true;
        StartRoutine(Hint(layout!));
    }

    private IEnumerator Hint(InputInterface layout)
    {
        yield return Wait.Seconds(highlightDelay);
        layout.HighLightpunch(true);
        yield return Wait.Seconds(highlightDuration);
        layout.HighLightpunch(false);
        yield return Wait.Seconds(turnOffDelay);
        gameObject.SetActive(false);
    }
}
