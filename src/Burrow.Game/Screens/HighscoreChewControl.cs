using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// The best score on the game-over screen, in bold digits. A new record plays the "chew": the worm eats the old best
/// and the new one appears (the animation calls <see cref="SetActualHighscore"/>); then the feedback dialog may show.
/// </summary>
public sealed class HighscoreChewControl : Component
{
    public static HighscoreChewControl? instance => SceneSingleton<HighscoreChewControl>.instance;

    public SpriteRenderer? numb0;
    public SpriteRenderer? numb1;
    public SpriteRenderer? numb2;
    public SpriteRenderer? numb3;
    public Transform? topScore;
    public float[] offsetByDigitCount = new float[4];

    /// <summary>The value the digits show now; -1 before the first.</summary>
    public int shownScore { get; private set; } = -1;

    /// <summary>True once the chew routine started (a new record).</summary>
    public bool isChewing { get; private set; }

    protected override void OnCreate() => SceneSingleton<HighscoreChewControl>.Claim(this, "instance kis not null");

    protected override void OnDestroyed() => SceneSingleton<HighscoreChewControl>.Release(this);

    protected override void OnFirstFrame() => SetPrevHighscore();

    public void SetPrevHighscore() => SetScore(AppControl.instance != null ? AppControl.instance!.prevHighScore : 0f);

    public void SetActualHighscore() => SetScore(AppControl.instance != null ? AppControl.instance!.highScore : 0f);

    public void Go()
    {
        var app = AppControl.instance;
        if (app != null && app!.highScore > app.prevHighScore + float.Epsilon) StartRoutine(Chew());
        else ShowFeedback();
    }

    private IEnumerator Chew()
    {
        isChewing = true;
        if (GameOverScreenSoundHandler.instance != null) GameOverScreenSoundHandler.instance!.Record();
        yield return Wait.Seconds(1.5f);
        var animator = GetComponent<Animator>();
        if (animator != null) animator!.SetTrigger("chew");
        // Without the animation nobody would show the new best: show it here.
        else SetActualHighscore();
        if (GameOverScreenSoundHandler.instance != null) GameOverScreenSoundHandler.instance!.Chew();
        yield return Wait.Seconds(2f);
        ShowFeedback();
    }

    private static void ShowFeedback() => FeedbackDialog.Show();

    /// <summary>Shows <paramref name="value"/> floored; the digits' parent moves by the number of digits.</summary>
    public void SetScore(float value)
    {
        int v = (int)MathF.Floor(MathF.Max(0f, value));
        shownScore = v;
        int index = v > 0 ? Math.Clamp((int)MathF.Floor(MathF.Log10(v)), 0, 3) : 0;
        if (topScore != null && index < offsetByDigitCount.Length)
        {
            var p = topScore!.localPosition;
            topScore.localPosition = new Vector3(offsetByDigitCount[index], p.Y, p.Z);
        }
        SetDigit(numb0, v % 10, true);
        SetDigit(numb1, v / 10 % 10, v > 9);
        SetDigit(numb2, v / 100 % 10, v > 99);
        SetDigit(numb3, v / 1000 % 10, v > 999);
    }

    private static void SetDigit(SpriteRenderer? renderer, int digit, bool visible)
    {
        if (renderer == null) return;
        renderer!.enabled = visible;
        var sprites = AppControl.numbersBold;
        if (visible && sprites.Length > 0) renderer.sprite = sprites[Math.Min(digit, sprites.Length - 1)];
    }
}
