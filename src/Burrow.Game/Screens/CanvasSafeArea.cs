using Burrow.Game.Controls;

namespace Burrow.Game.Screens;

/// <summary>
/// Moves edge-anchored elements of a canvas inward by the safe area's insets: left-anchored ones right, top-anchored
/// ones down and so on; centred ones keep that axis.
/// </summary>
public sealed class CanvasSafeArea : Component
{
    /// <summary>Elements with point anchors.</summary>
    public RectTransform[] rectTransforms = [];
    public RectTransform? _rt;

    // The insets always start from an element's own place, so applying again never moves it twice. An element found
    // somewhere other than where the last application put it was laid out afresh: that is its own place now.
    private Vector2[] _original = [];
    private Vector2[] _applied = [];
    private bool[] _known = [];
    private Rect _lastSafeArea;
    private Vector2 _lastSize;
    private GameInput? _layout;

    protected override void OnFirstFrame()
    {
        _rt = GetComponent<RectTransform>();
        _layout = GetComponent<GameInput>();
        if (_layout != null) _layout!.resized += OnResized;
        ApplySafeArea();
    }

    protected override void OnDestroyed()
    {
        if (_layout != null) _layout!.resized -= OnResized;
    }

    private void OnResized(object? sender, EventArgs e) => ApplySafeArea();

    // A resized window or a new safe area gives new insets at once.
    protected override void OnFrame()
    {
        if (_rt == null) return;
        if (SetCanvasBounds.GetSafeArea() != _lastSafeArea || _rt!.rect.size != _lastSize) ApplySafeArea();
    }

    public void ApplySafeArea()
    {
        if (_rt == null) return;
        var s = SetCanvasBounds.GetSafeArea();
        var size = _rt!.rect.size;
        _lastSafeArea = s;
        _lastSize = size;
        // No pixels high (a minimised window) gives no scale: nothing moves until the window has a size again.
        float k = Screen.height > 0 ? size.Y / Screen.height : 0f;
        if (!(k > 0f) || !float.IsFinite(k)) return;
        float left = s.x * k;
        float bottom = s.y * k;
        float right = size.X - (s.x + s.width) * k;
        float top = size.Y - (s.y + s.height) * k;

        if (_original.Length != rectTransforms.Length)
        {
            _original = new Vector2[rectTransforms.Length];
            _applied = new Vector2[rectTransforms.Length];
            _known = new bool[rectTransforms.Length];
        }
        for (int i = 0; i < rectTransforms.Length; i++)
        {
            var e = rectTransforms[i];
            if (e == null) continue;
            var now = e.anchoredPosition;
            if (!_known[i] || now != _applied[i]) _original[i] = now;
            _known[i] = true;
            var p = _original[i];
            var a = e.anchorMax;
            if (a.X <= MathUtil.Epsilon) p.X += left;
            else if (a.X >= 1f - MathUtil.Epsilon) p.X -= right;
            if (a.Y <= MathUtil.Epsilon) p.Y += bottom;
            else if (a.Y >= 1f - MathUtil.Epsilon) p.Y -= top;
            e.anchoredPosition = p;
            _applied[i] = p;
        }
    }

    /// <summary>Editing-time check; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (GetComponent<Canvas>() == null) Log.Error("Canvas component is missing", this);
        for (int i = 0; i < rectTransforms.Length; i++)
        {
            var e = rectTransforms[i];
            if (e == null) continue;
            var d = e.anchorMax - e.anchorMin;
            if (MathF.Abs(d.X) > MathUtil.Epsilon || MathF.Abs(d.Y) > MathUtil.Epsilon) Log.Error("anchorMax and anchorMin should be the same", e);
        }
    }
}
