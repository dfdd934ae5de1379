/*
 * Checks when the pause and restart buttons act: by a direct click, by the Escape key and at
 * death. Clicks depend on the time scale, Escape on whether the button bar is shown. Load builds
 * the bar with both buttons beside the pause, restart and death objects whose state the tests
 * read.
 */
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Hud;

public sealed class PauseButtonTests : GameTest
{
    private const string Buttons = """
          - name: Bar
            components:
              - type: PauseAndRestartButtonController
            children:
              - { name: PauseButton, components: [{ type: PauseButton }] }
              - { name: RestartButton, components: [{ type: RestartButton }] }
        """;

    private void Load()
    {
        host.LoadSceneFromYaml(HudScene.Scene(Buttons, HudScene.Pause));
        host.Step();
    }

    /// <summary>
    /// A scale of zero blocks the buttons, and float.Epsilon, the smallest positive float, counts
    /// as zero too. A scale of 1e-30 is tiny but still running.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0f, false)]
    [InlineData(float.Epsilon, false)]
    [InlineData(1e-30f, true)]
    public void TheButtonsActOnlyWhileTimeRuns(float timeScale, bool acts)
    {
        Load();
        Time.timeScale = timeScale;
        GameObject.Find("PauseButton")!.GetComponent<PauseButton>()!.Click();
        Assert.Equal(acts, PauseScript.instance!.paused);
        // Set again so that the restart button sees the tested scale, whatever the first click did
        // to it.
        Time.timeScale = timeScale;
        GameObject.Find("RestartButton")!.GetComponent<RestartButton>()!.Click();
        Assert.Equal(acts, RestartScript.instance!.paused);
    }

    [Fact]
    public void EscapePressesPauseOnlyWhileTheButtonsAreShown()
    {
        Load();
        // The bar has not been turned on yet, so this key press must have no effect.
        host.TapKey(host.nextFrame, Key.Escape);
        host.Step(2);
        Assert.False(PauseScript.instance!.paused);

        PauseAndRestartButtonController.TurnOn();
        host.TapKey(host.nextFrame, Key.Escape);
        host.Step(2);
        Assert.True(PauseScript.instance!.paused);
    }

    [Fact]
    public void TheBarFliesOutAtDeath()
    {
        Load();
        PauseAndRestartButtonController.TurnOn();
        DeathControl.instance!.KillPlayer("saw", 1);
        host.Step(); // the death event is raised at the end of the frame of the kill
        Assert.False(PauseAndRestartButtonController.instance!.shown);
    }
}
