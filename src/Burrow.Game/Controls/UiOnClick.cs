namespace Burrow.Game.Controls;

/// <summary>An old screen-rectangle button with click, release and a hold event each frame while it is pressed.</summary>
public sealed class UiOnClick : ScreenRectButton
{
    public event EventHandler? OnPress = delegate { };

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Log.Warning("_obsolete code", this);
    }

    // Tested whether or not the finger still presses; only a held press is released.
    protected override void Slide(Vector2 p)
    {
        if (Inside(p)) return;
        if (pressed) Release();
        pressed = false;
    }

    protected override void AfterInput()
    {
        if (pressed && myActive) Events.Raise(ref OnPress, this);
    }
}
