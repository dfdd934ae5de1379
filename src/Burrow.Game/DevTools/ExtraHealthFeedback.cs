namespace Burrow.Game.DevTools;

/// <summary>A health-change text overlay that nothing switches on: no code sets its instance, so its calls have no effect.</summary>
public sealed class ExtraHealthFeedback : Component
{
    public Text? output;
    public float showDuration = 1f;
    public float fadeOutDuration = 1f;

    public static ExtraHealthFeedback? instance => null;

    protected override void OnFirstFrame() => gameObject.SetActive(false);

    public static void UpdateValues(float extraHp, float currentHp)
    {
        if (instance == null) return;
    }

    public static void ShowCustomMessage(string message, Color colour)
    {
        if (instance == null) return;
    }
}
