namespace Burrow.Game.Core;

/// <summary>The pause panel's controller; the HUD's pause button opens it and the countdown follows its events.</summary>
public sealed class PauseScript : Component
{
    public static PauseScript? instance { get; private set; }

    public bool paused;
    public event EventHandler? pauseEvent = delegate { };
    public event EventHandler? resumeStartEvent = delegate { };
    public event EventHandler? resumeEvent = delegate { };

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Pause()
    {
        paused = true;
        Time.timeScale = 0f;
        var h = pauseEvent;
        Events.Raise(ref h, this);
        pauseEvent = h;
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        var h = resumeStartEvent;
        Events.Raise(ref h, this);
        resumeStartEvent = h;
        Time.timeScale = 1f;
        h = resumeEvent;
        Events.Raise(ref h, this);
        resumeEvent = h;
    }
}
