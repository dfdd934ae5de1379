namespace Burrow.Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills a camera's view at a plane distance in front of it (without a camera: as an overlay).</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the world like any object.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree: what is under it is laid out in its rectangle, hit-tested and drawn. A root canvas in a
/// screen-space mode is sized to the screen divided by its scale factor (set by a <see cref="CanvasScaler"/> on the
/// same object). Canvases stack by render mode (overlays on top), then sort order, then hierarchy order; a canvas
/// under another one joins its parent's order unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Component
{
    // Marked so copies (Instantiate) take the raw value; scene data sets the property of the same name.
    [SceneField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SceneField] private float _scaleFactor = 1f;
    private RectTransform? _rt;

    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            if (isActiveAndEnabled) UiSystem.Find()?.LayoutCanvas(this);
        }
    }

    public int sortingOrder { get; set; }

    [SceneField] private string _sortingLayerName = "Default";
    private ProjectSettings? _layerSettings;
    private int _layerValue;

    /// <summary>The sorting layer a canvas drawn by a camera sorts in among the world's renderers.</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? "Default";
            _layerSettings = null;
        }
    }

    /// <summary>The sorting layer's value (lower draws first).</summary>
    public int sortingLayerValue
    {
        get
        {
            var settings = ProjectSettings.current;
            if (!ReferenceEquals(settings, _layerSettings))
            {
                _layerValue = settings.SortingLayerValue(_sortingLayerName);
                _layerSettings = settings;
            }
            return _layerValue;
        }
    }

    /// <summary>
    /// The camera a screen-space-camera canvas fills (none: drawn as an overlay); for a world-space canvas, the camera
    /// its hit tests look through (none: the main camera).
    /// </summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Drawn over every camera in screen pixels: an overlay, or a screen-space-camera canvas without a camera.</summary>
    public bool drawsAsOverlay
    {
        get
        {
            var mode = rootCanvas.renderMode;
            return mode == RenderMode.ScreenSpaceOverlay || mode == RenderMode.ScreenSpaceCamera && eventCamera is null;
        }
    }

    /// <summary>The camera this canvas is drawn and hit-tested through, or null for a screen overlay.</summary>
    public Camera? eventCamera
    {
        get
        {
            var root = rootCanvas;
            switch (root.renderMode)
            {
                case RenderMode.ScreenSpaceCamera: return root.worldCamera != null && root.worldCamera!.isActiveAndEnabled ? root.worldCamera : null;
                case RenderMode.WorldSpace: return root.worldCamera != null ? root.worldCamera : Camera.main;
                default: return null;
            }
        }
    }
    /// <summary>A nested canvas with this set sorts on its own.</summary>
    public bool overrideSorting { get; set; }
    /// <summary>How far in front of the camera a screen-space-camera canvas lies.</summary>
    public float planeDistance { get; set; } = 100f;

    /// <summary>Canvas units per screen pixel for a root canvas in a screen-space mode; 1 otherwise.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f)) value = 1f;
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            if (isActiveAndEnabled) UiSystem.Find()?.LayoutCanvas(this);
        }
    }

    public RectTransform rectTransform => _rt is not null && !_rt.isDestroyed ? _rt : _rt = RectTransform.Of(gameObject);

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    /// <summary>The top-most enabled canvas of this tree (this one when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The canvas whose place in the stacking this one takes: itself when root or overriding.</summary>
    internal bool isSortRoot => overrideSorting || isRootCanvas;

    /// <summary>The sort order this canvas draws with (a nested canvas without its own sorting uses its parent's).</summary>
    public int effectiveSortingOrder
    {
        get
        {
            var c = this;
            while (!c.overrideSorting)
            {
                var p = c.FindParentCanvas();
                if (p is null) break;
                c = p;
            }
            return c.sortingOrder;
        }
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    protected internal override void OnCreate() => _ = rectTransform;

    protected internal override void OnEnable() => UiSystem.Require().Register(this);

    protected internal override void OnDisable() => UiSystem.Find()?.Unregister(this);

    protected internal override void OnDestroyed() => UiSystem.Find()?.Unregister(this);
}
