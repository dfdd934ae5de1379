namespace Burrow.Game.Screens;

/// <summary>The HUD's pause button; Escape presses it on the desktop while the buttons are on the screen.</summary>
public sealed class PauseButton : Component
{
    /// <summary>Opens the pause panel, unless time already stands (paused or in another panel).</summary>
    public void Click()
    {
        if (!(Time.timeScale > float.Epsilon)) return;
        if (ButtonSoundHandler.instance != null) ButtonSoundHandler.instance!.OnClickDefaultSound();
        if (Missing.Check(PauseScript.instance, nameof(PauseScript))) PauseScript.instance!.Pause();
    }

    protected override void OnFrame()
    {
        if (!DeviceInput.GetKeyDown(Key.Escape)) return;
        var bar = PauseAndRestartButtonController.instance;
        if (bar != null && bar!.shown) Click();
    }
}
