using System.Globalization;

namespace Burrow.Game.Screens;

/// <summary>
/// A short hint after a death: a negative one when the worm caught a player who did no better than last time, a
/// positive one after a new best by more than a unit, with a percent figure from a designer's curve over the score
/// and a little noise that drifts with the local clock. The hint leaves by itself or, after the first of the process,
/// at a touch.
/// </summary>
public sealed class GameOverHint : Component
{
    public const string PercentPlaceholder = "<score_percent>";

    [Serializable]
    public sealed class Hint
    {
        public string message = "";
        public float scoreRequirement;
    }

    public Animator? animator;
    public Text? hintTextBox;
    public Hint[] negativeMessages = [];
    public Hint[] positiveMessages = [];
    public float scoreDifferenceTreshold = 20f;
    public float hintDuration = 2f;
    public Text? percentTextBox;
    public float minimumScore = 60f;
    public float maximumScore = 2100f;
    public AnimationCurve percentByScore = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float minPercentValue;
    public float maxPercentValue = 1f;
    public float noiseSharpness = 1f;
    public float noiseAmplitude = 0.1f;
    public float noiseOffset;
    public float noiseSeedDivider = 3600f;

    /// <summary>The score of the previous game-over in this process.</summary>
    public static float prevScore { get; private set; } = float.PositiveInfinity;
    /// <summary>No game-over yet in this process: its hint cannot be skipped.</summary>
    public static bool isFirstSession { get; private set; } = true;

    private float _startTime = float.PositiveInfinity;
    private bool _isSkipped;
    private bool _isSkipEnabled;

    /// <summary>The hint shown last, or null.</summary>
    public Hint? shownHint { get; private set; }
    public bool isSkipEnabled => _isSkipEnabled;
    public bool isSkipped => _isSkipped;

    private static readonly DateTime NoiseEpoch = new(2014, 2, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>Chooses a hint for a death with <paramref name="score"/>, or hides the panel.</summary>
    public void ShowIfNecessary(bool isKilledByWorm, float score)
    {
        var worm = WormControl.instance;
        var app = AppControl.instance;
        if (isKilledByWorm && worm != null && worm!.IsAssistEnabled() && score < prevScore + scoreDifferenceTreshold)
        {
            SetPercentText(score);
            ShowHint(negativeMessages, score, "negativeMessages");
        }
        else if (app != null && app!.highScore > app.prevHighScore + 1f)
        {
            SetPercentText(score);
            ShowHint(positiveMessages, score, "positiveMessages");
        }
        else SetShowing(false);
        prevScore = score;
        isFirstSession = false;
    }

    private void ShowHint(Hint[] list, float score, string listName)
    {
        int count = 0;
        foreach (var h in list)
            if (h != null && h.scoreRequirement < score) count++;
        if (count == 0)
        {
            // The data gave no hint for this score: the panel stays hidden rather than pick past the list's end.
            Log.Warning("GameOverHint." + listName + " has no hint for the score " + score.ToString("0.##", CultureInfo.InvariantCulture), this);
            SetShowing(false);
            return;
        }
        int pick = GameRandom.Range(0, count);
        foreach (var h in list)
        {
            if (h == null || !(h.scoreRequirement < score)) continue;
            if (pick-- > 0) continue;
            shownHint = h;
            if (hintTextBox != null) hintTextBox!.text = h.message.Replace("\\n", "\n", StringComparison.Ordinal);
            break;
        }
        SetShowing(true);
        _startTime = Time.unscaledTime;
        if (!isFirstSession) _isSkipEnabled = true;
    }

    private void SetShowing(bool value)
    {
        if (animator != null) animator!.SetBool("isShowingHint", value);
    }

    /// <summary>Puts the percent for <paramref name="score"/> in place of the placeholder (once per scene).</summary>
    public void SetPercentText(float score)
    {
        if (percentTextBox == null) return;
        float p = MathUtil.Clamp01(GetPercent(score, DateTime.Now));
        percentTextBox!.text = percentTextBox.text.Replace(PercentPlaceholder, FormatPercent(p), StringComparison.Ordinal);
    }

    /// <summary>"25.0%" for 0.25: one decimal, the same on every device.</summary>
    public static string FormatPercent(float value) => string.Format(CultureInfo.InvariantCulture, "{0:0.0%}", value);

    /// <summary>The percent (0..1) for a score at a local clock time.</summary>
    public float GetPercent(float score, DateTime now)
    {
        float n = (score - minimumScore) / (maximumScore - minimumScore);
        float a = percentByScore.Evaluate(n);
        float h = (float)(now - NoiseEpoch).TotalSeconds / noiseSeedDivider;
        float p = PerlinNoise.Sample((n + noiseOffset) * noiseSharpness, h);
        return Math.Clamp(a + (p - 0.5f) * noiseAmplitude, minPercentValue, maxPercentValue);
    }

    protected override void OnFrame()
    {
        if (_isSkipEnabled && !_isSkipped && (DeviceInput.touchCount > 0 || DeviceInput.GetMouseButtonDown(0))) HintOut();
        if (!_isSkipped && Time.unscaledTime > _startTime + hintDuration) HintOut();
    }

    private void HintOut()
    {
        if (animator != null) animator!.SetTrigger("hintOut");
        _isSkipped = true;
    }

    internal static void ResetStatics()
    {
        prevScore = float.PositiveInfinity;
        isFirstSession = true;
    }
}
