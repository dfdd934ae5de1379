namespace Burrow.Engine.Tests.UI;

/// <summary>Pointers a test sets frame by frame.</summary>
public sealed class ScriptedPointers : IUiPointerSource
{
    public readonly List<UiTouch> touches = [];
    public int touchCount => touches.Count;
    public UiTouch GetTouch(int index) => touches[index];
    public bool mousePresent { get; set; }
    public Vector2 mousePosition { get; set; }
    public bool mouseHeld { get; set; }
    public bool mouseDown { get; set; }
    public bool mouseUp { get; set; }
}

/// <summary>A headless host with a screen size, a pointer source and helpers to build canvases and buttons.</summary>
public class UiFixture : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly ScriptedPointers pointers = new();

    protected UiFixture()
    {
        UiScreen.SetSize(800, 600);
        EventSystem.pointerSource = pointers;
    }

    public void Dispose()
    {
        EventSystem.pointerSource = null;
        host.Dispose();
        UiScreen.SetSize(1280, 720);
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

    protected void Touches(params UiTouch[] frame)
    {
        pointers.touches.Clear();
        pointers.touches.AddRange(frame);
        host.Step();
        pointers.touches.Clear();
    }

    /// <summary>A finger down, moved along the points, and up at the last one; one frame each.</summary>
    protected void Tap(int finger, params Vector2[] path)
    {
        Touches(new UiTouch(finger, path[0], PointerPhase.Began));
        for (int i = 1; i < path.Length; i++) Touches(new UiTouch(finger, path[i], PointerPhase.Moved));
        Touches(new UiTouch(finger, path[^1], PointerPhase.Ended));
    }

    protected void Mouse(Vector2 at, bool down = false, bool up = false, bool held = false)
    {
        pointers.mousePresent = true;
        pointers.mousePosition = at;
        pointers.mouseDown = down;
        pointers.mouseUp = up;
        pointers.mouseHeld = held || down;
        host.Step();
        pointers.mouseDown = pointers.mouseUp = false;
    }
}
