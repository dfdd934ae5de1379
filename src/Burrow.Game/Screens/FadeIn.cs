using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// The full-screen fade overlay. It stays switched off except while a fade runs; a fade out covers the screen for one
/// frame and then switches the overlay off, so a caller that needs the screen kept covered shows its own image.
/// </summary>
public sealed class FadeIn : Component
{
    public static FadeIn? instance => SceneSingleton<FadeIn>.instance;

    public Image? bgImage;

    private Routine? _fade;

    protected override void OnCreate()
    {
        SceneSingleton<FadeIn>.Claim(this);
        gameObject.SetActive(false);
    }

    protected override void OnDestroyed() => SceneSingleton<FadeIn>.Release(this);

    /// <summary>Replaces the fade that runs (if any) with a new one that starts from its own beginning.</summary>
    public void PlayAnimation(bool isFadeIn, Color color, float duration, float delay, bool drawImageDuringDelay)
    {
        StopRoutine(_fade);
        gameObject.SetActive(true);
        _fade = StartRoutine(Fade(isFadeIn, color, duration, delay, drawImageDuringDelay));
    }

    private IEnumerator Fade(bool isFadeIn, Color color, float duration, float delay, bool drawImageDuringDelay)
    {
        if (drawImageDuringDelay) Show(color);
        if (delay > float.Epsilon) yield return Wait.Seconds(delay);
        if (!drawImageDuringDelay) Show(color);
        float alpha = 1f;
        do
        {
            // A zero duration clears (or covers) in one frame instead of dividing by zero.
            alpha = duration > float.Epsilon ? alpha - Time.deltaTime / duration : 0f;
            if (bgImage != null) bgImage!.color = new Color(color.r, color.g, color.b, isFadeIn ? alpha : 1f - alpha);
            yield return null;
        } while (alpha > 0f);
        _fade = null;
        gameObject.SetActive(false);
    }

    private void Show(Color color)
    {
        if (bgImage == null) return;
        bgImage!.enabled = true;
        bgImage.color = color;
    }
}
