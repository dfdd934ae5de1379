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

    protected override void OnFrame()
    {
        if (!myActive) return;
        int n = DeviceInput.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = DeviceInput.GetTouch(i);
            if (t.phase == TouchPhase.Began && Inside(t.position))
            {
                pressed = true;
                actualfingerId = t.fingerId;
                Click();
            }
            else if (t.fingerId != actualfingerId) continue;
            else if (t.phase == TouchPhase.Moved && !Inside(t.position))
            {
                if (pressed) Release();
                pressed = false;
            }
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (pressed) Release();
                pressed = false;
            }
        }
        if (n == 0) MouseCheck();
        if (pressed && myActive) Events.Raise(ref OnPress, this);
    }
}
