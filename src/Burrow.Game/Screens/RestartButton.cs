namespace Burrow.Game.Screens;

/// <summary>The HUD's restart button.</summary>
public sealed class RestartButton : Component
{
    /// <summary>Opens the restart panel, unless time already stands (paused or in another panel).</summary>
    public void Click()
    {
        if (!(Time.timeScale > float.Epsilon)) return;
        if (ButtonSoundHandler.instance != null) ButtonSoundHandler.instance!.OnClickDefaultSound();
        if (Missing.Check(RestartScript.instance, nameof(RestartScript))) RestartScript.instance!.Pause();
    }
}
