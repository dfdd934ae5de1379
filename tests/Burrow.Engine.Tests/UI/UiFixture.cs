namespace Burrow.Engine.Tests.UI;

/// <summary>A headless host with a screen size, a pointer source and helpers to build canvases and buttons.</summary>
public class UiFixture : IDisposable
{
    protected readonly GameHost host = new();

    protected UiFixture() => Screen.HostUpdate(800, 600, 96f, false);

    public void Dispose()
    {
        host.Dispose();
        Screen.Reset();
    }

    protected static Canvas MakeCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element under <paramref name="parent"/> at a point anchor in the middle, placed by its centre.</summary>
    protected static RectTransform MakeElement(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    protected static Button MakeButton(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = MakeElement(name, parent, anchoredPosition, size);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    protected static (int finger, Vector2 at, TouchPhase phase) T(int finger, Vector2 at, TouchPhase phase) => (finger, at, phase);

    /// <summary>Feeds these touch events to the device input, then runs one frame.</summary>
    protected void Touches(params (int finger, Vector2 at, TouchPhase phase)[] events)
    {
        foreach (var (finger, at, phase) in events) DeviceInput.InjectTouch(finger, phase, at);
        host.Step();
    }

    /// <summary>A finger down, moved along the points, and up at the last one; one frame each.</summary>
    protected void Tap(int finger, params Vector2[] path)
    {
        Touches(T(finger, path[0], TouchPhase.Began));
        for (int i = 1; i < path.Length; i++) Touches(T(finger, path[i], TouchPhase.Moved));
        Touches(T(finger, path[^1], TouchPhase.Ended));
    }

    /// <summary>Moves the mouse, optionally presses and/or releases the primary button, then runs one frame.</summary>
    protected void Mouse(Vector2 at, bool down = false, bool up = false)
    {
        DeviceInput.mousePosition = at;
        if (down) DeviceInput.KeyPressed(Key.Mouse0);
        if (up) DeviceInput.KeyReleased(Key.Mouse0);
        host.Step();
    }
}
