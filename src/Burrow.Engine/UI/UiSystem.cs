namespace Burrow.Engine;

/// <summary>
/// Keeps the live canvases: sizes the root canvases to the screen (or to their camera's view) at the start of each
/// frame and again after all late work, answers hit tests in stacking order, and adds the canvases' draw items to the
/// render model: overlay canvases to the screen overlay, camera and world canvases to their cameras' lists.
/// It joins the loop by itself with the first canvas or event system.
/// </summary>
public sealed class UiSystem : IEngineSystem, IDrawSource
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<Canvas> _layoutScratch = [];
    // Sorting through a Comparison: List.Sort with an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<Canvas> Order = new CanvasOrder().Compare;

    public IReadOnlyList<Canvas> canvases => _canvases;

    public static UiSystem? Find() => EngineLoop.Current?.GetSystem<UiSystem>();

    public static UiSystem Require()
    {
        var loop = EngineLoop.RequireCurrent();
        var s = loop.GetSystem<UiSystem>();
        if (s is null)
        {
            s = new UiSystem();
            loop.AddSystem(s);
            RenderSystem.For(loop).AddSource(s);
        }
        return s;
    }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        LayoutCanvas(c);
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _sorted.Remove(c);
    }

    void IEngineSystem.InputPoll() => UpdateLayout();

    void IEngineSystem.AfterLateFrame() => UpdateLayout();

    /// <summary>Fits root canvases to the screen and lays every canvas tree out again.</summary>
    public void UpdateLayout()
    {
        _layoutScratch.Clear();
        _layoutScratch.AddRange(_canvases);
        for (int i = 0; i < _layoutScratch.Count; i++)
        {
            var c = _layoutScratch[i];
            if (c == null || !c.isActiveAndEnabled) continue;
            if (c.isRootCanvas && c.renderMode != RenderMode.WorldSpace)
            {
                var scaler = c.GetComponent<CanvasScaler>();
                if (scaler is not null && scaler.isActiveAndEnabled) scaler.Apply();
            }
            LayoutCanvas(c);
        }
        _layoutScratch.Clear();
        Sort();
    }

    /// <summary>
    /// Sizes one canvas and lays its tree out. A root overlay is the screen in pixels over its scale factor; a root
    /// screen-space-camera canvas lies at its plane distance in front of its camera, facing it, scaled to fill the view.
    /// </summary>
    internal void LayoutCanvas(Canvas c)
    {
        if (c == null || c.isDestroyed) return;
        var rt = c.rectTransform;
        if (!c.isRootCanvas || c.renderMode == RenderMode.WorldSpace)
        {
            rt.LayoutTree();
            return;
        }
        float s = c.scaleFactor;
        var cam = c.renderMode == RenderMode.ScreenSpaceCamera ? c.eventCamera : null;
        if (cam is null)
        {
            float w = Screen.width, h = Screen.height;
            rt.Drive(new Vector2(w / s, h / s), new Vector3(w / 2f, h / 2f, 0f), Quaternion.Identity, s);
            return;
        }
        var pr = cam.pixelRect;
        float d = c.planeDistance;
        float viewHeight = cam.orthographic ? 2f * cam.orthographicSize : 2f * d * MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float unitsHigh = pr.height / s;
        float world = unitsHigh > 0f ? viewHeight / unitsHigh : 1f;
        var ct = cam.transform;
        rt.Drive(new Vector2(pr.width / s, unitsHigh), ct.position + ct.forward * d, ct.rotation, world);
    }

    private void Sort()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c != null && c.isActiveAndEnabled && c.isSortRoot) _sorted.Add(c);
        }
        _sorted.Sort(Order);
    }

    /// <summary>The canvases that stack on their own, back to front.</summary>
    public IReadOnlyList<Canvas> sortedCanvases => _sorted;

    // ---- drawing ----

    void IDrawSource.CollectOverlayItems(DrawList list)
    {
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (c == null || !c.isActiveAndEnabled) continue;
            if (!c.drawsAsOverlay) continue;
            var ctx = new UiDrawContext(list, 0, c.effectiveSortingOrder, Vector3.Zero);
            EmitTree(c.transform, GroupAlphaAbove(c.transform), in ctx, true);
        }
    }

    void IDrawSource.CollectDrawItems(Camera camera, DrawList list)
    {
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (c == null || !c.isActiveAndEnabled) continue;
            var root = c.rootCanvas;
            if (c.drawsAsOverlay) continue;
            if (root.renderMode == RenderMode.ScreenSpaceCamera && !ReferenceEquals(c.eventCamera, camera)) continue;
            if (root.renderMode == RenderMode.WorldSpace && (camera.cullingMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            // One sort point for the whole canvas keeps its hierarchy order among its own items.
            var ctx = new UiDrawContext(list, c.sortingLayerValue, c.effectiveSortingOrder, c.transform.position);
            EmitTree(c.transform, GroupAlphaAbove(c.transform), in ctx, true);
        }
    }

    private static void EmitTree(Transform t, float alpha, in UiDrawContext ctx, bool walkRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        if (!walkRoot)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas nested && !nested.isDestroyed && (!nested.enabled || nested.overrideSorting)) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.isActiveAndEnabled) alpha = (g.ignoreParentGroups ? 1f : alpha) * g.alpha;
        if (alpha > 0f)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.isActiveAndEnabled) continue;
                var col = gr.color * gr.stateTint;
                col = col.WithAlpha(col.a * alpha);
                if (col.a > 0f) gr.Emit(in ctx, col);
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) EmitTree(children[i], alpha, in ctx, false);
    }

    private static float GroupAlphaAbove(Transform t)
    {
        float a = 1f;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    private static bool GroupsBlockAbove(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    // ---- hit tests ----

    private Graphic? _hit;
    private Vector3 _rayOrigin, _rayDirection;
    private bool _rayIsLine;

    /// <summary>The top-most graphic that takes pointers at a screen point (pixels, origin bottom-left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Sort();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var c = _sorted[i];
            if (c == null || !c.isActiveAndEnabled) continue;
            if (!RayFor(c, screenPoint)) continue;
            _hit = null;
            HitTree(c.transform, GroupsBlockAbove(c.transform), true);
            var hit = _hit;
            _hit = null;
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// An overlay is hit along the screen's +z through the point; a canvas seen by a camera, along the camera's ray
    /// through the point (only inside the camera's view, and only in front of it).
    /// </summary>
    private bool RayFor(Canvas c, Vector2 p)
    {
        var cam = c.drawsAsOverlay ? null : c.eventCamera;
        if (cam is null)
        {
            if (!c.drawsAsOverlay) return false;
            _rayOrigin = new Vector3(p.X, p.Y, 0f);
            _rayDirection = Vector3.UnitZ;
            _rayIsLine = true;
            return true;
        }
        if (!cam.pixelRect.Contains(p)) return false;
        RectTransformUtility.Ray(p, cam, out _rayOrigin, out _rayDirection, out _rayIsLine);
        return true;
    }

    private void HitTree(Transform t, bool blocks, bool walkRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        if (!walkRoot)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas nested && !nested.isDestroyed && (!nested.enabled || nested.overrideSorting)) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.isActiveAndEnabled) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        if (blocks)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.isActiveAndEnabled && gr.raycastTarget && HitsGraphic(gr)) _hit = gr;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) HitTree(children[i], blocks, false);
    }

    /// <summary>Meets the ray with the graphic's plane in its local space (so rotation and scale of the element and its parents count).</summary>
    private bool HitsGraphic(Graphic g) =>
        RectTransformUtility.LocalPointOnPlane(g.transform, _rayOrigin, _rayDirection, _rayIsLine, out var local) && g.HitLocal(local);

    // ---- stacking ----

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            int ra = a.drawsAsOverlay ? 1 : 0;
            int rb = b.drawsAsOverlay ? 1 : 0;
            if (ra != rb) return ra.CompareTo(rb);
            int oa = a.effectiveSortingOrder, ob = b.effectiveSortingOrder;
            if (oa != ob) return oa.CompareTo(ob);
            return HierarchyOrder.Compare(a.transform, b.transform);
        }
    }
}

/// <summary>Where a canvas's graphics add their draw items, and how those sort.</summary>
internal readonly struct UiDrawContext(DrawList list, int sortingLayer, int sortingOrder, Vector3 sortPoint)
{
    public readonly DrawList list = list;
    public readonly int sortingLayer = sortingLayer;
    public readonly int sortingOrder = sortingOrder;
    public readonly Vector3 sortPoint = sortPoint;
}

/// <summary>Order of two transforms in a depth-first walk of the loaded scenes (a parent before its children).</summary>
public static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (ReferenceEquals(x, y)) return Depth(a) < Depth(b) ? -1 : 1;
        while (!ReferenceEquals(x.parent, y.parent))
        {
            x = x.parent!;
            y = y.parent!;
        }
        var p = x.parent;
        if (p is not null) return p.children.IndexOf(x).CompareTo(p.children.IndexOf(y));
        var sx = x.gameObject.scene;
        var sy = y.gameObject.scene;
        if (!ReferenceEquals(sx, sy))
        {
            // The active scene walks before the persistent one.
            bool px = sx is not null && sx.isPersistent, py = sy is not null && sy.isPersistent;
            return px == py ? 0 : px ? 1 : -1;
        }
        if (sx is null) return 0;
        return sx.roots.IndexOf(x.gameObject).CompareTo(sx.roots.IndexOf(y.gameObject));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }
}
