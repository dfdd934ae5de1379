namespace Burrow.Engine;

/// <summary>
/// The drawing side of the frame (step 7). Enabled cameras and renderers register here; each frame it builds, per
/// camera in drawing order, the sorted list of what that camera sees (renderers, then <see cref="IDrawSource"/>s),
/// the camera's image-effect passes and the screen overlay, raises visibility changes, and hands the frame to the
/// <see cref="renderer"/> (the desktop backend, or nothing for headless runs, which build the same lists).
/// The system is added to the loop by the first camera or renderer that needs it.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private static readonly Comparison<Camera> ByDrawOrder = static (a, b) =>
    {
        int ta = a.targetTexture is null ? 1 : 0, tb = b.targetTexture is null ? 1 : 0;
        if (ta != tb) return ta.CompareTo(tb);
        if (a.depth != b.depth) return a.depth.CompareTo(b.depth);
        return a.order.CompareTo(b.order);
    };

    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<IDrawSource> _sources = [];
    private readonly List<CameraView> _viewPool = [];
    private readonly List<Renderer> _visibilityChanges = [];
    private readonly List<IImageEffect> _effects = [];
    private int _cameraOrder;
    private bool _camerasDirty;

    /// <summary>What draws the built frame.</summary>
    public IRenderer renderer { get; set; } = NullRenderer.instance;

    /// <summary>The last frame built (also after a headless frame).</summary>
    public RenderFrame frame { get; } = new();

    /// <summary>Enabled cameras in drawing order.</summary>
    public IReadOnlyList<Camera> cameras
    {
        get
        {
            if (_camerasDirty) SortCameras();
            return _cameras;
        }
    }

    public IReadOnlyList<Renderer> renderers => _renderers;

    /// <summary>The loop's render system, or null when nothing has drawn yet.</summary>
    public static RenderSystem? current => EngineLoop.Current?.GetSystem<RenderSystem>();

    /// <summary>The loop's render system, added when missing.</summary>
    public static RenderSystem For(EngineLoop loop)
    {
        var s = loop.GetSystem<RenderSystem>();
        if (s is null)
        {
            s = new RenderSystem();
            loop.AddSystem(s);
        }
        return s;
    }

    public void AddSource(IDrawSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void RemoveSource(IDrawSource source) => _sources.Remove(source);

    internal void AddCamera(Camera c)
    {
        if (_cameras.Contains(c)) return;
        c.order = ++_cameraOrder;
        _cameras.Add(c);
        _camerasDirty = true;
    }

    internal void RemoveCamera(Camera c)
    {
        _cameras.Remove(c);
    }

    internal void AddRenderer(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        // Swap-remove keeps this O(1); draw order comes from sorting, not from this list.
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i].registryIndex = i;
        _renderers.RemoveAt(last);
        r.registryIndex = -1;
        if (r.isVisible)
        {
            r.isVisible = false;
            EngineLoop.Current?.Lifecycle.SendVisibility(r.gameObject, false);
        }
    }

    private void SortCameras()
    {
        _cameras.Sort(ByDrawOrder);
        _camerasDirty = false;
    }

    public void Render()
    {
        Build();
        renderer.DrawFrame(frame);
    }

    /// <summary>Builds this frame's lists without drawing them.</summary>
    public RenderFrame Build()
    {
        // Depth and targets may change any time; the sort is cheap for a handful of cameras.
        SortCameras();
        frame.screenWidth = Screen.width;
        frame.screenHeight = Screen.height;
        frame.views.Clear();
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].seenThisFrame = false;

        for (int ci = 0; ci < _cameras.Count; ci++)
        {
            var cam = _cameras[ci];
            if (ci >= _viewPool.Count) _viewPool.Add(new CameraView());
            var view = _viewPool[ci];
            BuildView(cam, view);
            frame.views.Add(view);
        }
        frame.overlay.Clear();
        frame.overlay.camera = null;
        for (int i = 0; i < _sources.Count; i++)
        {
            try { _sources[i].CollectOverlayItems(frame.overlay); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        frame.overlay.Sort(null);

        _visibilityChanges.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.seenThisFrame != r.isVisible) _visibilityChanges.Add(r);
        }
        // Sent after the lists are built: a handler may disable or destroy renderers.
        var lifecycle = EngineLoop.Current?.Lifecycle;
        for (int i = 0; i < _visibilityChanges.Count; i++)
        {
            var r = _visibilityChanges[i];
            if (r.isDestroyed || r.registryIndex < 0) continue;
            r.isVisible = r.seenThisFrame;
            lifecycle?.SendVisibility(r.gameObject, r.isVisible);
        }
        _visibilityChanges.Clear();
        return frame;
    }

    private void BuildView(Camera cam, CameraView view)
    {
        view.camera = cam;
        var worldToCamera = cam.worldToCameraMatrix;
        var projection = cam.projectionMatrix;
        var vp = worldToCamera * projection;
        view.worldToCamera = worldToCamera;
        view.projection = projection;
        view.viewProjection = vp;
        view.pixelRect = cam.pixelRect;
        view.target = cam.targetTexture;
        view.clearFlags = cam.clearFlags;
        view.backgroundColor = cam.backgroundColor;

        var list = view.items;
        list.Clear();
        list.camera = cam;
        int mask = cam.cullingMask;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0 || !r.hasContent) continue;
            if (!Camera.IsVisible(r.bounds, vp)) continue;
            r.seenThisFrame = true;
            try { r.AddDrawItems(cam, list); }
            catch (Exception ex) { Log.Exception(ex, r); }
        }
        for (int i = 0; i < _sources.Count; i++)
        {
            try { _sources[i].CollectDrawItems(cam, list); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        list.Sort(cam);

        view.effects.Clear();
        view.effects.camera = cam;
        _effects.Clear();
        cam.gameObject.GetComponents(_effects);
        for (int i = 0; i < _effects.Count; i++)
        {
            if (_effects[i] is Component c && !c.isActiveAndEnabled) continue;
            try { _effects[i].OnRenderImage(view.effects); }
            catch (Exception ex) { Log.Exception(ex, _effects[i] as EngineObject); }
        }
        _effects.Clear();
    }

    public void SceneUnloaded(Scene scene) { }
}
