namespace Burrow.Game.Controls;

/// <summary>
/// What the two old screen-rectangle buttons share: their area (the object's rectangle around its world position,
/// scaled by its world scale), the hit test and the click and release events.
/// </summary>
public abstract class ScreenRectButton : Component
{
    public int mouseButton;
    public bool myActive = true;
    public RectTransform? rct;
    public int actualfingerId;

    public event EventHandler? OnClick = delegate { };
    public event EventHandler? OnRelease = delegate { };

    public bool pressed { get; protected set; }

    protected override void OnFirstFrame()
    {
        pressed = false;
        rct = GetComponent<RectTransform>();
    }

    /// <summary>
    /// The touches in index order: a start inside presses and clicks, a slide of the pressing finger goes to
    /// <see cref="Slide"/>, its end or cancel releases; the mouse stands in when no finger is down.
    /// </summary>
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
                OnPressed(t.position);
                Click();
            }
            else if (t.fingerId != actualfingerId) continue;
            else if (t.phase == TouchPhase.Moved) Slide(t.position);
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (pressed) Release();
                pressed = false;
            }
        }
        if (n == 0) MouseCheck();
        AfterInput();
    }

    protected virtual void OnPressed(Vector2 p) { }

    /// <summary>The pressing finger moved to <paramref name="p"/>.</summary>
    protected abstract void Slide(Vector2 p);

    protected virtual void AfterInput() { }

    /// <summary>Strictly inside the w by h rectangle centred on (x, y).</summary>
    public static bool InRect(float x, float y, float w, float h, float targetX, float targetY) =>
        targetX > x - w / 2f && targetX < x + w / 2f && targetY > y - h / 2f && targetY < y + h / 2f;

    protected bool Inside(Vector2 p)
    {
        if (rct == null) return false;
        var pos = rct!.position;
        var s = rct.transform.lossyScale;
        var r = rct.rect;
        return InRect(pos.X, pos.Y, r.width * s.X, r.height * s.Y, p.X, p.Y);
    }

    protected void Click()
    {
        if (myActive) Events.Raise(ref OnClick, this);
    }

    protected virtual void Release()
    {
        if (myActive) Events.Raise(ref OnRelease, this);
    }

    /// <summary>The mouse stands in when no finger is down: a press inside, a release anywhere or a drag outside.</summary>
    protected void MouseCheck()
    {
        var m = DeviceInput.mousePosition;
        if (DeviceInput.GetMouseButtonDown(mouseButton) && Inside(m))
        {
            pressed = true;
            Click();
        }
        if (DeviceInput.GetMouseButtonUp(mouseButton))
        {
            if (pressed) Release();
            pressed = false;
        }
        if (DeviceInput.GetMouseButton(mouseButton) && !Inside(m))
        {
            if (pressed) Release();
            pressed = false;
        }
    }
}
