namespace Burrow.Game.Screens;

/// <summary>Places an element over an element of another canvas of a different reference size.</summary>
public sealed class JumpToRectTransform : Component
{
    public Canvas? canvas;
    public Canvas? targetCanvas;
    public RectTransform? target;
    public Vector2 offset;
    private RectTransform? _rt;

    protected override void OnFirstFrame() => _rt = GetComponent<RectTransform>();

    protected override void OnFrame()
    {
        if (_rt == null || canvas == null || targetCanvas == null || target == null) return;
        float targetHeight = targetCanvas!.rectTransform.rect.height;
        // A canvas of no height (a window of no size) has no ratio to give.
        if (!(MathF.Abs(targetHeight) > MathUtil.Epsilon)) return;
        _rt!.anchoredPosition = target!.anchoredPosition * (canvas!.rectTransform.rect.height / targetHeight) + offset;
    }
}
