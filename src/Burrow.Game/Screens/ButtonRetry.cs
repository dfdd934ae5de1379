namespace Burrow.Game.Screens;

/// <summary>Plays the retry click once, on a held "Jump" input (a keyboard or controller mapping) or a button.</summary>
public sealed class ButtonRetry : Component
{
    public bool waiting = true;

    protected override void OnFrame()
    {
        if (VirtualInput.GetButton(ButtonNames.Jump)) DoRetry();
    }

    public void DoRetry()
    {
        if (!waiting) return;
        waiting = false;
        DLog.Log("ButtonRetry sound bug", "unimplemented", this);
        if (GameOverScreenSoundHandler.instance != null) GameOverScreenSoundHandler.instance!.Retry();
    }
}
