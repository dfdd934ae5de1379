using System.Collections;
using System.Globalization;

namespace Burrow.Game.Screens;

/// <summary>
/// The choice of one of four heads, in the main menu and on the game-over screen. Opening fades the backgrounds in
/// while time slows to a stop (the intro music holds meanwhile); a choice plays that head's voice, stores it and
/// reports it, then the menu's screen fades out and gives time back, and the game-over screen's starts the retry.
/// </summary>
public sealed class HeadSelect : Component
{
    public const int HeadCount = 4;
    public const string IntroMusicBus = "bus:/INTRO/INTRO_MUSIC";

    [Serializable]
    public sealed class HeadIcon
    {
        public Animator? animator;
        public Button? button;
    }

    /// <summary>The most recently enabled head select; none once that one is disabled.</summary>
    public static HeadSelect? instance => SceneSingleton<HeadSelect>.instance;

    public bool isInGameOver;
    public float fadeInDuration = 1f;
    public float fadeOutDuration = 1f;
    public float fadeOutDelay = 2f;
    public bool fadeTimescale = true;
    public Animator? animator;
    public GameObject? canvas;
    public List<Image> backgrounds = [];
    public HeadIcon[] headIcons = [new(), new(), new(), new()];
    public AudioEventEmitter? voicesEmitter;
    public string[] characterVoiceAssets = ["", "", "", ""];

    /// <summary>The head chosen on this screen, or -1.</summary>
    public int chosenHead { get; private set; } = -1;

    protected override void OnCreate()
    {
        if (canvas != null) canvas!.SetActive(false);
        if (voicesEmitter != null) voicesEmitter!.enabled = false;
        foreach (var icon in headIcons)
            if (icon != null && icon.button != null) icon.button!.gameObject.SetActive(false);
    }

    protected override void OnEnable() => SceneSingleton<HeadSelect>.Claim(this, SecondCopy.Replace);

    protected override void OnDisable()
    {
        SceneSingleton<HeadSelect>.Release(this);
        HoldIntroMusic(false);
    }

    // The middleware keeps a bus paused across scene loads: a choice on the game-over screen reloads the scene before
    // time comes back, so the screen that paused the intro music gives it back when it goes.
    protected override void OnDestroyed()
    {
        SceneSingleton<HeadSelect>.Release(this);
        HoldIntroMusic(false);
    }

    private bool _holdsIntroMusic;

    private void HoldIntroMusic(bool hold)
    {
        if (hold == _holdsIntroMusic) return;
        _holdsIntroMusic = hold;
        AudioMiddleware.GetBus(IntroMusicBus).SetPaused(hold);
    }

    /// <summary>Opens the live head select; the menu and the game-over screen call it without holding one.</summary>
    public static void Show()
    {
        if (Missing.Check(instance, nameof(HeadSelect))) instance!.On();
    }

    /// <summary>Opens the screen.</summary>
    public void On()
    {
        if (canvas == null)
        {
            Log.Error("HeadSelect.canvas is null: the head select cannot open", this);
            return;
        }
        chosenHead = -1;
        canvas!.SetActive(true);
        if (voicesEmitter != null) voicesEmitter!.enabled = false;
        if (!fadeTimescale) Time.timeScale = 0f;
        foreach (var icon in headIcons)
            if (icon != null && icon.button != null) icon.button!.enabled = true;
        StartRoutine(MusicHold());
    }

    private IEnumerator MusicHold()
    {
        yield return FadeIn();
        while (Time.timeScale > float.Epsilon) yield return null;
        HoldIntroMusic(true);
        while (Time.timeScale < 1f - float.Epsilon) yield return null;
        HoldIntroMusic(false);
    }

    private IEnumerator FadeIn()
    {
        float alpha = 0f;
        while (alpha < 1f)
        {
            alpha = fadeInDuration > 0f ? MathF.Min(1f, alpha + Time.unscaledDeltaTime / fadeInDuration) : 1f;
            SetAlpha(alpha);
            yield return null;
        }
    }

    // Time follows each background image, so a screen without any leaves the time scale alone.
    private void SetAlpha(float alpha)
    {
        foreach (var image in backgrounds)
        {
            if (image == null) continue;
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, alpha);
            if (fadeTimescale) Time.timeScale = 1f - alpha;
        }
    }

    /// <summary>A head button: stores and reports the choice, plays the head's voice and closes or retries.</summary>
    public void SelectHead(int index)
    {
        // A binding outside the four heads would store a head the game cannot draw.
        if ((uint)index >= HeadCount)
        {
            Log.Error("HeadSelect.SelectHead: head " + index.ToString(CultureInfo.InvariantCulture) + " is not 0..3; nothing is chosen", this);
            return;
        }
        chosenHead = index;
        GameControl.SetCharacterIndex(index);
        AnalyticsControl.HeadSelect(index);
        for (int i = 0; i < headIcons.Length; i++)
        {
            var icon = headIcons[i];
            if (icon == null) continue;
            if (icon.animator != null) icon.animator!.SetTrigger(i == index ? "click" : "turnOff");
            if (icon.button != null) icon.button!.enabled = false;
        }
        if (animator != null) animator!.SetTrigger("turnOff");

        if (isInGameOver)
        {
            if (GameOverScreen.instance != null) GameOverScreen.instance!.Retry(false);
        }
        else StartRoutine(FadeOut());

        if (AudioController.instance != null) AudioController.instance!.ResetFade();
        var voice = FreshVoicesEmitter();
        if (voice == null) return;
        voice.eventPath = index < characterVoiceAssets.Length ? characterVoiceAssets[index] : "";
        voice.enabled = true;
        voice.Play();
        voice.SetParameter("boost", 0.1f);
    }

    // A new emitter ends whatever the old one still plays; it keeps the old one's start and stop options.
    private AudioEventEmitter? FreshVoicesEmitter()
    {
        var old = voicesEmitter;
        var fresh = gameObject.AddComponent<AudioEventEmitter>();
        fresh.enabled = false;
        if (old != null)
        {
            fresh.startOn = old!.startOn;
            fresh.stopOn = old.stopOn;
            old.Stop();
            Destroy(old);
        }
        voicesEmitter = fresh;
        return fresh;
    }

    private IEnumerator FadeOut()
    {
        float wait = fadeOutDelay;
        while (wait > 0f)
        {
            wait -= Time.unscaledDeltaTime;
            yield return null;
        }
        float alpha = 1f;
        while (alpha > 0f)
        {
            alpha = fadeOutDuration > 0f ? MathF.Max(0f, alpha - Time.unscaledDeltaTime / fadeOutDuration) : 0f;
            SetAlpha(alpha);
            yield return null;
        }
        FreshVoicesEmitter();
        if (canvas != null) canvas!.SetActive(false);
        Time.timeScale = 1f;
    }
}
