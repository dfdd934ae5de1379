namespace Burrow.Engine;

/// <summary>
/// The rectangle of a UI element, next to its object's <see cref="Transform"/>.
///
/// Anchors (0..1 of the parent's rectangle) give each corner's reference in the parent; the size is the anchored span
/// plus <see cref="sizeDelta"/>; the pivot (0..1 of the element) is the point the anchored position places, measured
/// from the point the anchors give at that pivot. The object's transform holds the result: its local position is kept
/// in step with the anchored position, so world corners, hit tests and drawing agree with what any component reads
/// from the transform. Writing the transform's local position moves the anchored position with it.
/// When a parent's rectangle changes, its children keep their anchored positions and follow their anchors.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    // Marked so copies (Instantiate) take the raw values next to the copied local position, which then gives the
    // same anchored position; scene data sets the properties of the same names.
    [SceneField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SceneField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SceneField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SceneField] private Vector2 _sizeDelta = new(100f, 100f);

    // What the transform's local position was last laid against.
    private bool _bound;
    private Transform? _boundParent;
    private Rect _parentRect;
    // The last layout's local position and anchored position: a copy whose transform still has that local position
    // takes the anchored position under its new parent, as the original had it.
    [SceneField] private bool _laidOut;
    [SceneField] private Vector3 _lastLocal;
    [SceneField] private Vector2 _lastAnchored;

    /// <summary>The rectangle transform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            var ap = anchoredPosition;
            _anchorMin = value;
            Place(ap);
            Cascade();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            var ap = anchoredPosition;
            _anchorMax = value;
            Place(ap);
            Cascade();
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            var ap = anchoredPosition;
            _pivot = value;
            Place(ap);
            Cascade();
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            Validate();
            _sizeDelta = value;
            Cascade();
        }
    }

    /// <summary>The pivot's position relative to the reference point of the anchors.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Validate();
            var l = transform.localPosition;
            return new Vector2(l.X, l.Y) - AnchorReference(_parentRect);
        }
        set
        {
            Validate();
            Place(value);
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get
        {
            var ap = anchoredPosition;
            return new Vector3(ap.X, ap.Y, transform.localPosition.Z);
        }
        set
        {
            Validate();
            var r = AnchorReference(_parentRect);
            SetLocal(new Vector3(r.X + value.X, r.Y + value.Y, value.Z));
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            var ap = anchoredPosition + offset * (Vector2.One - _pivot);
            sizeDelta = _sizeDelta - offset;
            anchoredPosition = ap;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            var ap = anchoredPosition + offset * _pivot;
            sizeDelta = _sizeDelta + offset;
            anchoredPosition = ap;
        }
    }

    /// <summary>The element's rectangle in its own local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            Validate();
            return RectIn(_parentRect);
        }
    }

    public Vector3 localPosition
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>The parent's rectangle transform, or null when the parent is none or a plain object.</summary>
    public RectTransform? parentRect
    {
        get
        {
            var p = transform.parent;
            return p is null ? null : p.gameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Validate();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - _parentRect.width * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - _parentRect.height * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>True when a world point, seen along the element's own facing, lies inside its rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 worldPoint)
    {
        var l = transform.InverseTransformPoint(worldPoint);
        return rect.Contains(new Vector2(l.X, l.Y));
    }

    // ---- layout ----

    private Vector2 AnchorReference(Rect parent)
    {
        float ax = _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X;
        float ay = _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y;
        return new Vector2(parent.x + parent.width * ax, parent.y + parent.height * ay);
    }

    private Rect RectIn(Rect parent)
    {
        float w = parent.width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X;
        float h = parent.height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y;
        return new Rect(-_pivot.X * w, -_pivot.Y * h, w, h);
    }

    private static Rect RectOfParent(Transform? parent)
    {
        if (parent is null) return default;
        var prt = parent.gameObject.GetComponent<RectTransform>();
        return prt is null ? default : prt.rect;
    }

    private void Validate() => ValidateAgainst(transform.parent, RectOfParent(transform.parent));

    /// <summary>
    /// Brings the local position in line with the parent's current rectangle. A new parent rebinds: after a move that
    /// kept the world position the anchored position is read afresh; after one that kept the local values the
    /// anchored position is kept.
    /// </summary>
    private void ValidateAgainst(Transform? parent, Rect parentRect)
    {
        var t = transform;
        if (!_bound)
        {
            _bound = true;
            _boundParent = parent;
            _parentRect = parentRect;
            var start = t.localPosition;
            if (_laidOut && start == _lastLocal)
            {
                var at = AnchorReference(parentRect);
                SetLocal(new Vector3(at.X + _lastAnchored.X, at.Y + _lastAnchored.Y, start.Z));
            }
            else Remember(start);
            return;
        }
        bool sameParent = ReferenceEquals(parent, _boundParent);
        if (sameParent && parentRect == _parentRect) return;
        var local = t.localPosition;
        if (!sameParent && local != _lastLocal)
        {
            _boundParent = parent;
            _parentRect = parentRect;
            Remember(local);
            return;
        }
        var ap = new Vector2(local.X, local.Y) - AnchorReference(_parentRect);
        _boundParent = parent;
        _parentRect = parentRect;
        var r = AnchorReference(parentRect);
        SetLocal(new Vector3(r.X + ap.X, r.Y + ap.Y, local.Z));
    }

    private void Place(Vector2 ap)
    {
        Validate();
        var r = AnchorReference(_parentRect);
        SetLocal(new Vector3(r.X + ap.X, r.Y + ap.Y, transform.localPosition.Z));
    }

    private void SetLocal(Vector3 local)
    {
        Remember(local);
        if (transform.localPosition != local) transform.localPosition = local;
    }

    private void Remember(Vector3 local)
    {
        _laidOut = true;
        _lastLocal = local;
        _lastAnchored = new Vector2(local.X, local.Y) - AnchorReference(_parentRect);
    }

    /// <summary>Lays the children out again after this rectangle changed.</summary>
    private void Cascade()
    {
        var own = rect;
        var t = transform;
        for (int i = 0; i < t.children.Count; i++)
        {
            var child = t.children[i].gameObject.GetComponent<RectTransform>();
            if (child is null) continue;
            child.ValidateAgainst(t, own);
            child.Cascade();
        }
    }

    /// <summary>Validates this element and everything under it (the UI runs it before hit tests and drawing).</summary>
    internal void LayoutTree()
    {
        Validate();
        Cascade();
    }

    /// <summary>Sets the rectangle and pose a root canvas is given by the screen or its camera, with one cascade.</summary>
    internal void Drive(Vector2 size, Vector3 worldPosition, Quaternion worldRotation, float scale)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        var t = transform;
        var s = new Vector3(scale, scale, scale);
        if (t.localScale != s) t.localScale = s;
        if (t.rotation != worldRotation) t.rotation = worldRotation;
        if (t.position != worldPosition) t.position = worldPosition;
        _bound = true;
        _boundParent = t.parent;
        _parentRect = RectOfParent(t.parent);
        Remember(t.localPosition);
        Cascade();
    }
}
