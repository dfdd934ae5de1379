using System.Globalization;
using Burrow.Game.Core;
using Burrow.Game.Screens;
using Hint = Burrow.Game.Screens.GameOverHint.Hint;

namespace Burrow.Game.Tests.Screens;

/// <summary>The best score on the game-over screen with its record chew, and the hint with its percent figure.</summary>
public sealed class BestScoreAndHintTests : ScreensTest
{
    private const string ScreenSound = "event:/GAMEOVER/screen";

    private static HighscoreChewControl Best() => GameObject.FindObjectsOfType<HighscoreChewControl>(true).Single();
    private static GameOverHint TheHint() => GameObject.FindObjectsOfType<GameOverHint>(true).Single();

    [Fact]
    public void ARecordIsStoredAndChewedIn_ALowerRunOrATieShowsTheBestAtOnce()
    {
        LoadGame();
        StartRun();
        host.audioEvents.Clear();
        Die(123.7f);
        var best = Best();
        Assert.True(host.StepUntil(() => best.isChewing, 600), "a new record did not chew");
        // The old best first (none yet), the new one once the worm has eaten it.
        Assert.Equal(0, best.shownScore);
        Assert.Equal(123.7f, SettingsStore.GetFloat("BestScore", 0f));
        Assert.True(host.StepUntil(() => best.shownScore == 123, 400), "the new best never appeared");
        Assert.Equal([0.1f, 0.35f, 0.5f, 0.7f], host.audioEvents.ParameterValues(ScreenSound, "section"));
        // The chew changes the section of the running record fanfare without starting it again.
        Assert.Equal(3, host.audioEvents.PlayCount(ScreenSound));
        Assert.True(best.numb2!.enabled && !best.numb3!.enabled);
        // Two seconds after the chew the rate dialog is asked for; a run without a record asks at once.
        Assert.Empty(GameObject.FindObjectsOfType<FeedbackDialog>(true));
        host.StepSeconds(2.1f);
        Assert.Single(GameObject.FindObjectsOfType<FeedbackDialog>(true));

        foreach (float score in new[] { 50f, 123.7f })
        {
            TapMenuOk();
            StepUntilReloaded();
            Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
            Die(score);
            best = Best();
            Assert.True(host.StepUntil(() => GameOverScreen.instance!.shownScore == (int)score, 600));
            host.Step(2);
            Assert.Single(GameObject.FindObjectsOfType<FeedbackDialog>(true));
            host.Step(240);
            Assert.False(best.isChewing);
            Assert.Equal(123, best.shownScore);
            Assert.Equal(123.7f, SettingsStore.GetFloat("BestScore", 0f));
        }
    }

    [Theory]
    // killed by the worm, assist on, the previous game-over's score, this score, best before, best after
    [InlineData(true, true, float.PositiveInfinity, 30f, 0f, 0f, "negative")]   // the process's first worm death
    [InlineData(true, true, 100f, 119.9f, 500f, 500f, "negative")]              // no better than last time
    [InlineData(true, true, 100f, 120f, 500f, 500f, "none")]                    // improved by the threshold
    [InlineData(true, false, 100f, 50f, 500f, 500f, "none")]                    // the worm's assist was off
    [InlineData(true, true, 100f, 130f, 100f, 130f, "positive")]                // improved and a new best
    [InlineData(false, true, 100f, 130f, 100f, 130f, "positive")]               // another death, a new best
    [InlineData(false, true, 100f, 101f, 100f, 101f, "none")]                   // a best by 1 or less
    [InlineData(false, true, 100f, 50f, 500f, 500f, "none")]
    public void TheHintsBranchByTheDeathAndTheScores(bool byWorm, bool assist, float previous, float score, float bestBefore, float bestAfter, string expected)
    {
        LoadGame();
        var hint = TheHint();
        hint.negativeMessages = [new Hint { message = "neg", scoreRequirement = -1f }];
        hint.positiveMessages = [new Hint { message = "pos", scoreRequirement = -1f }];
        if (!float.IsPositiveInfinity(previous)) hint.ShowIfNecessary(false, previous);
        WormControl.instance!.EnableAssist(assist, false);
        AppControl.instance!.prevHighScore = bestBefore;
        AppControl.instance.highScore = bestAfter;
        hint.ShowIfNecessary(byWorm, score);
        Assert.Equal(expected, hint.shownHint == null ? "none" : hint.shownHint.message == "neg" ? "negative" : "positive");
        Assert.Equal(expected != "none", hint.animator!.GetBool("isShowingHint"));
        Assert.Equal(score, GameOverHint.prevScore);
        Assert.False(GameOverHint.isFirstSession);
        // The first hint of the process cannot be skipped by a touch.
        if (expected != "none") Assert.Equal(!float.IsPositiveInfinity(previous), hint.isSkipEnabled);
    }

    [Fact]
    public void OnlyHintsBelowTheScoreQualify_AndAnEmptyChoiceShowsNothing()
    {
        LoadGame();
        var hint = TheHint();
        hint.negativeMessages = [new Hint { message = "far\\nbehind", scoreRequirement = 10f }];
        hint.positiveMessages = [];
        hint.ShowIfNecessary(true, 10f);
        Assert.Null(hint.shownHint);
        Assert.False(hint.animator!.GetBool("isShowingHint"));
        Assert.Contains(host.log.Messages(LogKind.Warning), m => m.Contains("negativeMessages has no hint for the score 10"));

        hint.ShowIfNecessary(true, 10.5f);
        Assert.Equal("far\nbehind", hint.hintTextBox!.text);
        // An empty list: no hint and no index past its end.
        AppControl.instance!.highScore = AppControl.instance.prevHighScore + 5f;
        hint.ShowIfNecessary(false, 80f);
        Assert.DoesNotContain(host.log.Entries, e => e.Kind == LogKind.Exception);
        Assert.Contains(host.log.Messages(LogKind.Warning), m => m.Contains("positiveMessages has no hint"));
    }

    [Theory]
    [InlineData(0.25f, "25.0%")]
    [InlineData(0f, "0.0%")]
    [InlineData(1f, "100.0%")]
    [InlineData(0.98765f, "98.8%")]
    public void ThePercentIsWrittenTheSameOnEveryDevice(float value, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A device that writes a decimal comma and puts the sign before the number.
            var device = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            device.NumberFormat.PercentDecimalSeparator = ",";
            device.NumberFormat.NumberDecimalSeparator = ",";
            device.NumberFormat.PercentPositivePattern = 2;
            CultureInfo.CurrentCulture = device;
            Assert.Equal(text, GameOverHint.FormatPercent(value));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void ThePercentFollowsTheCurveWithANoiseThatDriftsSlowly_AndReplacesThePlaceholderOnce()
    {
        LoadGame();
        var hint = TheHint();
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
        hint.noiseAmplitude = 0f;
        hint.percentByScore = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, hint.GetPercent(1080f, now), 4);
        // Below the range the curve is read at a negative point; the figure stays inside its clamp.
        Assert.Equal(0f, hint.GetPercent(-500f, now));
        hint.noiseAmplitude = 0.1f;
        float a = hint.GetPercent(1080f, now), b = hint.GetPercent(1080f, now.AddMinutes(1)), c = hint.GetPercent(1080f, now.AddHours(5));
        Assert.InRange(a, 0.45f, 0.55f);
        Assert.True(MathF.Abs(a - b) < 0.01f, "the noise jumped within a minute");
        Assert.NotEqual(a, c);

        hint.percentTextBox!.text = "farther than <score_percent> of runs";
        hint.noiseAmplitude = 0f;
        hint.SetPercentText(1080f);
        Assert.Equal("farther than 50.0% of runs", hint.percentTextBox.text);
        hint.SetPercentText(60f);
        Assert.Equal("farther than 50.0% of runs", hint.percentTextBox.text);
    }

    [Fact]
    public void TheHintLeavesAfterItsTime_OrAtATouchAfterTheFirstOfTheProcess()
    {
        LoadGame();
        StartRun();
        Die(30f, "kelvorn");
        var hint = TheHint();
        Assert.NotNull(hint.shownHint);
        Assert.False(hint.isSkipEnabled);
        host.Touch(host.nextFrame, 0, TouchPhase.Began, new Vector2(100f, 100f));
        host.Step(3);
        Assert.False(hint.isSkipped);
        host.StepSeconds(hint.hintDuration + 0.2f);
        Assert.True(hint.isSkipped);

        TapMenuOk();
        StepUntilReloaded();
        Assert.True(host.StepUntil(() => !MainMenu.isActive, 600));
        Die(35f, "kelvorn");
        hint = TheHint();
        Assert.True(hint.isSkipEnabled);
        host.Step(30);
        host.Touch(host.nextFrame, 0, TouchPhase.Began, new Vector2(100f, 100f));
        host.Step(2);
        Assert.True(hint.isSkipped);
    }

    [Theory]
    [InlineData(300, 6)]     // a sixtieth is 5: steps of 5 never occur
    [InlineData(600, 10)]
    [InlineData(60, 2)]      // at least 2
    [InlineData(0, 2)]
    public void TheOlderControlCountsInASixtiethNeverInFives(int total, int step) => Assert.Equal(step, GameOverControl.Step(total));
}
