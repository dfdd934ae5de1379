/*
 * Loads the game, dies and retries, then logs an exception to check that the reloaded scene holds
 * a single handler, which reports once, stops time and restores it when its dialog closes. A
 * second surviving handler would report twice.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Screens;

/// <summary>The error report of the real game scene, kept across a retry.</summary>
public sealed class ErrorReportTests : ScreensTest
{
    [Fact]
    public void After_a_retry_one_report_answers_an_exception_and_closing_it_lets_the_game_run()
    {
        LoadGame();
        StartRun();
        var screen = Die(10f);
        screen.Retry(false);
        StepUntilReloaded();
        var handler = Assert.Single(GameObject.FindObjectsOfType<ErrorLogHandler>(true));

        Log.Exception(new InvalidOperationException("boom"));
        host.Step(2);
        Assert.Equal(1, host.log.Count("An Error occured"));
        Assert.True(handler.container!.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        handler.CloseDialog();
        Assert.Equal(1f, Time.timeScale);
    }
}
