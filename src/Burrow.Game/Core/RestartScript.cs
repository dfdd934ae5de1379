namespace Burrow.Game.Core;

/// <summary>The restart panel's controller; the HUD's restart button opens it.</summary>
public sealed class RestartScript : Component
{
    public static RestartScript? instance { get; private set; }

    public bool paused;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Pause()
    {
        paused = true;
        Time.timeScale = 0f;
    }
}
