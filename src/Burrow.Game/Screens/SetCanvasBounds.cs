namespace Burrow.Game.Screens;

/// <summary>Keeps whole panels inside the screen's safe area by setting their anchors to it, whenever it changes.</summary>
public sealed class SetCanvasBounds : Component
{
    public RectTransform[] panels = [];
    public Rect lastSafeArea = new(0, 0, 0, 0);
    /// <summary>Kept for the scene data; the running game does not read it.</summary>
    public RectTransform? canvas;
    public bool simulateIphoneXInEditor;

    // The anchors are fractions of the screen they were taken for: a new window size changes them too.
    private int _lastWidth, _lastHeight;

    /// <summary>The screen's safe area in pixels (x, y, width, height).</summary>
    public static Rect GetSafeArea() => Screen.safeArea;

    protected override void OnFrame()
    {
        var s = GetSafeArea();
        if (s != lastSafeArea || Screen.width != _lastWidth || Screen.height != _lastHeight) ApplySafeArea(s);
    }

    private void ApplySafeArea(Rect s)
    {
        float w = Screen.width, h = Screen.height;
        _lastWidth = Screen.width;
        _lastHeight = Screen.height;
        lastSafeArea = s;
        if (panels.Length == 0) Log.Error("panels is empty", this);
        // A window of no size has no fractions to give: the panels keep their anchors until it has one.
        if (!(w > 0f && h > 0f)) return;
        var min = new Vector2(s.x / w, s.y / h);
        var max = new Vector2((s.x + s.width) / w, (s.y + s.height) / h);
        for (int i = 0; i < panels.Length; i++)
        {
            var p = panels[i];
            if (p == null) continue;
            p.anchorMin = min;
            p.anchorMax = max;
        }
    }
}
