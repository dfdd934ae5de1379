using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// The headphones splash of the loading screen. It lasts across the switch to the game scene, then fades its images
/// out and destroys itself.
/// </summary>
public sealed class HeadphonesFadeOut : Component
{
    public List<Graphic> images = [];
    public float delay = 0.25f;
    public float duration = 1f;
    public bool isActivated;
    public float alpha;

    private bool _subscribed;

    /// <summary>Called by the loading screen just before the game scene becomes active.</summary>
    public void Activate()
    {
        gameObject.SetActive(true);
        DontDestroyOnLoad(gameObject);
        if (_subscribed) return;
        _subscribed = true;
        SceneLoader.sceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (this == null || !gameObject.activeInHierarchy) return;
        StartRoutine(StartFade());
    }

    private IEnumerator StartFade()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        if (delay > 0f) yield return Wait.Seconds(delay);
        isActivated = true;
        alpha = 1f;
    }

    protected override void OnFrame()
    {
        if (!isActivated) return;
        alpha -= duration > float.Epsilon ? Time.deltaTime / duration : 1f;
        float a = MathUtil.Clamp01(alpha);
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (image == null) continue;
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, a);
        }
        if (alpha > 0f) return;
        Unsubscribe();
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (EngineLoop.Current != null) SceneLoader.sceneLoaded -= OnSceneLoaded;
    }
}
