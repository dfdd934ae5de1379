using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// The worm-bite screen shown after the worm's catch, before the game-over screen. Its end callback runs once,
/// whether the timer or the bite animation's event gets there first, so the game-over screen opens once.
/// </summary>
public sealed class KelvornBiteScript : Component
{
    public static KelvornBiteScript? instance => SceneSingleton<KelvornBiteScript>.instance;

    public float animLenght = 2.5f;
    public GameObject? container;
    public Action? onEnd;

    protected override void OnCreate()
    {
        SceneSingleton<KelvornBiteScript>.Claim(this);
    }

    protected override void OnDestroyed() => SceneSingleton<KelvornBiteScript>.Release(this);

    protected override void OnFirstFrame()
    {
        if (container != null) container!.SetActive(false);
    }

    /// <summary>Shows the bite and calls <paramref name="callback"/> when it is over.</summary>
    public void StartFade(Action callback)
    {
        onEnd = callback;
        if (container != null) container!.SetActive(true);
        StartRoutine(EndAfter(animLenght));
    }

    private IEnumerator EndAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        AnimationEnd();
    }

    public void AnimationEnd()
    {
        var callback = onEnd;
        if (callback == null) return;
        onEnd = null;
        // The jaws leave the screen to the game-over set that opens now.
        if (container != null) container!.SetActive(false);
        callback();
    }
}
