namespace Burrow.Game.Controls;

/// <summary>An old screen-rectangle button with click, release and one upward swipe per press.</summary>
public sealed class UiOnClickPlusSwipe : ScreenRectButton
{
    public float swipeDistance = 1f;
    public Vector2 pressFingerPosition;
    public bool swipeEnable = true;

    public event EventHandler? OnSwipe = delegate { };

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
                pressFingerPosition = t.position;
                Click();
            }
            else if (t.fingerId != actualfingerId) continue;
            else if (t.phase == TouchPhase.Moved && pressed)
            {
                if (!Inside(t.position))
                {
                    Release();
                    pressed = false;
                }
                else if (t.position.Y > pressFingerPosition.Y + swipeDistance) Swipe();
            }
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (pressed) Release();
                pressed = false;
            }
        }
        if (n == 0) MouseCheck();
    }

    protected override void Release()
    {
        base.Release();
        swipeEnable = true;
    }

    private void Swipe()
    {
        if (!myActive || !swipeEnable) return;
        Events.Raise(ref OnSwipe, this);
        swipeEnable = false;
    }
}
