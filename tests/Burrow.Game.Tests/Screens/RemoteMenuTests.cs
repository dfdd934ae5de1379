/*
 * Plays the title, game-over and pause menus with key presses alone and checks which button holds
 * the focus and what Return does to it. Arrow and Return queue keys on the host and step enough
 * frames for the menu to react, and Focus reads the highlighted button's name. The link opener is
 * static, so the constructor swaps in a recorder and Dispose puts the earlier one back.
 */
using Burrow.Game.Controls;
using Burrow.Game.Core;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Screens;

/// <summary>The menus played with the arrow keys and Return alone, in the real game scene.</summary>
public sealed class RemoteMenuTests : ScreensTest
{
    private readonly RecordingUrlOpener _links = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the opener that was set
    /// before the recorder replaced it.
    /// </summary>
    private readonly IUrlOpener _previous = Links.opener;

    public RemoteMenuTests()
    {
        ProjectSettingsFile.LoadFromContent();
        Links.opener = _links;
    }

    public override void Dispose()
    {
        // Without this, later tests in the same process would keep sending their links to this
        // test's recorder.
        Links.opener = _previous;
        base.Dispose();
    }

    private string Focus() => TvOsMenuController.GetHighlightedInstance()?.name ?? "none";

    /// <summary>
    /// Holds the key for 0.8 s and leaves 0.4 s after the release; the tests rely on one call
    /// moving the focus by exactly one button.
    /// </summary>
    private void Arrow(Key key)
    {
        host.PressKey(host.nextFrame, key);
        host.StepSeconds(0.8f);
        host.ReleaseKey(host.nextFrame, key);
        host.StepSeconds(0.4f);
    }

    private void Return()
    {
        host.TapKey(host.nextFrame, Key.Return);
        host.Step(2);
    }

    [Fact]
    public void The_title_is_played_with_arrows_and_return()
    {
        LoadGame();
        Assert.True(host.StepUntil(() => GameObject.Find("/MainMenu/Title/StartButton") != null, 600));
        Assert.Equal("StartButton", Focus());

        // Return on another focused button presses that one only: the title stays.
        Arrow(Key.LeftArrow);
        Assert.Equal("StartWithTutorialButton", Focus());
        Arrow(Key.LeftArrow);
        Assert.Equal("FeedbackButton", Focus());
        Return();
        // Single fails on an empty list as well as on a second link, so Return must have opened
        // exactly one.
        Assert.Equal("https://burrow.example/beta/feedback/", Assert.Single(_links.urls));
        Assert.False(menu.startButtonPressed);

        Arrow(Key.RightArrow);
        Assert.Equal("StartWithTutorialButton", Focus());
        Return();
        Assert.True(menu.startButtonPressed);
        Assert.True(menu.tutorial, "Return started the run without the focused button's tutorial");
    }

    [Fact]
    public void The_game_over_focuses_retry_and_the_arrows_reach_its_other_choices()
    {
        LoadGame();
        Assert.True(host.StepUntil(() => GameObject.Find("/MainMenu/Title/StartButton") != null, 600));
        StartRun();
        Die(10f);
        host.StepSeconds(1f);
        Assert.Equal("RetryButton", Focus());
        Arrow(Key.LeftArrow);
        Assert.Equal("RetryWithTutorialButton", Focus());
        Return();
        Assert.True(GameControl.restartWithTutorial);
    }

    [Fact]
    public void The_pause_panel_opens_with_resume_focused_and_return_resumes()
    {
        LoadGame();
        Assert.True(host.StepUntil(() => GameObject.Find("/MainMenu/Title/StartButton") != null, 600));
        StartRun();
        var pause = GameObject.FindObjectOfType<PauseScript>()!;
        pause.Pause();
        host.Step(3);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("ResumeButton", Focus());
        Return();
        // 2.5 s outlast the 2 s resume countdown, so time must be back at full speed.
        host.StepSeconds(2.5f);
        Assert.Equal(1f, Time.timeScale);
    }
}
