using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// The older game-over control: the score counts up in the normal digits in steps of a sixtieth (never of 5), then
/// the best-score display takes over. Its buttons retry with the tutorial (the retry sound only) and share the best.
/// No scene of the game holds it today.
/// </summary>
public sealed class GameOverControl : Component
{
    public SpriteRenderer? unit;
    public SpriteRenderer? numb0;
    public SpriteRenderer? numb1;
    public SpriteRenderer? numb2;
    public SpriteRenderer? numb3;
    public bool restartPressed;
    // Where the share button's post goes, and what it carries beside the best score.
    public string shareEndpoint = "https://social.example/intent/post";
    public string shareHashtag = "#Burrow";
    public string makerPage = "https://social.example/burrowgame";

    /// <summary>The value the digits show now; -1 before the first.</summary>
    public int shownScore { get; private set; } = -1;

    protected override void OnFirstFrame()
    {
        var numbers = AppControl.numbers;
        if (unit != null && numbers.Length > 10) unit!.sprite = numbers[10];
        float score = AppControl.instance != null ? AppControl.instance!.score : 0f;
        StartRoutine(Count(AppControl.floatToMeter(score)));
    }

    /// <summary>The count's step for a total <paramref name="s"/>: a sixtieth of it, at least 2, and 6 where it would be 5.</summary>
    public static int Step(int s)
    {
        int k = Math.Max(s / 60, 2);
        return k == 5 ? 6 : k;
    }

    private IEnumerator Count(int s)
    {
        while (GameOverScreenSoundHandler.instance == null || !GameOverScreenSoundHandler.instance!.isStarted)
            yield return Wait.Seconds(0.016f);
        yield return null;
        var sound = GameOverScreenSoundHandler.instance;
        if (sound != null) sound!.Spin();
        int k = Step(s);
        for (int i = 0; i < s; i += k)
        {
            Show(i);
            yield return Wait.Seconds(0.016f);
        }
        Show(s);
        if (sound != null) sound!.SpinStop();
        if (HighscoreChewControl.instance != null) HighscoreChewControl.instance!.Go();
    }

    private void Show(int v)
    {
        shownScore = v;
        SetDigit(numb0, v % 10, true);
        SetDigit(numb1, v / 10 % 10, v >= 10);
        SetDigit(numb2, v / 100 % 10, v >= 100);
        SetDigit(numb3, v / 1000 % 10, v >= 1000);
    }

    private static void SetDigit(SpriteRenderer? renderer, int digit, bool visible)
    {
        if (renderer == null) return;
        renderer!.enabled = visible;
        var sprites = AppControl.numbers;
        if (visible && digit < sprites.Length) renderer.sprite = sprites[digit];
    }

    /// <summary>Marks the next start for the tutorial and plays the retry sound; the reload is left to the screen.</summary>
    public void RestartWithTutorial()
    {
        if (restartPressed) return;
        restartPressed = true;
        GameControl.restartWithTutorial = true;
        DLog.Log("ButtonRetry sound bug", "unimplemented", this);
        if (GameOverScreenSoundHandler.instance != null) GameOverScreenSoundHandler.instance!.Retry();
    }

    public void SocialButton() => Log.Message("Social");

    public void ShareButton()
    {
        Log.Message("Share");
        int best = AppControl.instance != null ? AppControl.FloatToLocalisedDistance(AppControl.instance!.highScore) : 0;
        string text = "I%20just%20achived%20" + best.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%20score%20in%20"
            + Links.Escape(shareHashtag) + "!%20" + Links.Escape(makerPage);
        Links.OpenURL(shareEndpoint + "?text=" + text);
    }
}
