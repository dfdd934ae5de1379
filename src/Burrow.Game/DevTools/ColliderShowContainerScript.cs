namespace Burrow.Game.DevTools;

/// <summary>
/// The collider display, a developer overlay: draws edge colliders as tinted sprite segments on the "COLLIDERS"
/// sorting layer, children of this object. "ShowColliders" in the debug console switches it on and off; with
/// <see cref="showAll"/> every edge collider of the scene is drawn (and, for the developer looking at a level, the
/// outlines of its boxes and polygons in <see cref="solidColor"/>), else only the edges marked with a visible
/// <see cref="ColliderShow"/>.
/// </summary>
public sealed class ColliderShowContainerScript : Component
{
    public const string SegmentName = "ColliderShowObject";
    public const string SortingLayer = "COLLIDERS";

    public bool showAll = true;
    public Sprite? sprite;
    public Color allColor = new(1f, 0.2f, 0.6f, 1f);
    public Color solidColor = new(0.2f, 1f, 0.4f, 1f);

    private readonly List<Vector2> _outline = [];

    public static ColliderShowContainerScript? instance => SceneSingleton<ColliderShowContainerScript>.instance;

    public bool isShowing => transform.childCount > 0;

    protected override void OnCreate()
    {
        if (!SceneSingleton<ColliderShowContainerScript>.Claim(this, "There is an another ColliderShowContainerScript in the scene")) return;
        DebugConsole.Register(this);
    }

    protected override void OnFirstFrame()
    {
        if (sprite == null) Log.Error("sprite parameter is null", this);
    }

    protected override void OnDestroyed()
    {
        DebugConsole.Unregister(this);
        SceneSingleton<ColliderShowContainerScript>.Release(this);
    }

    [ConsoleCommand("ShowColliders", "Draw the edge colliders of the scene.")]
    public string ShowColliders()
    {
        bool on = !isShowing;
        Clear();
        if (on) DrawAll();
        return "ColliderShow is " + (isShowing ? "enabled" : "disabled");
    }

    /// <summary>Draws every edge collider the display covers.</summary>
    public void DrawAll()
    {
        if (showAll)
        {
            foreach (var edge in GameObject.FindObjectsOfType<EdgeCollider2D>())
            {
                var mark = edge.GetComponent<ColliderShow>();
                AddVerices(edge.transform.position, edge.points, mark != null ? mark!.color : allColor);
            }
            foreach (var box in GameObject.FindObjectsOfType<BoxCollider2D>())
            {
                var h = box.size / 2f;
                var o = box.offset;
                Outline(box.transform, [o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)]);
            }
            foreach (var poly in GameObject.FindObjectsOfType<PolygonCollider2D>())
            {
                var pts = poly.points;
                for (int i = 0; i < pts.Length; i++) pts[i] += poly.offset;
                Outline(poly.transform, pts);
            }
            return;
        }
        foreach (var mark in GameObject.FindObjectsOfType<ColliderShow>())
        {
            if (!mark.visible) continue;
            var edge = mark.GetCollider();
            if (edge != null) AddVerices(edge!.transform.position, edge.points, mark.color);
        }
    }

    /// <summary>A closed outline of local points, placed through the object's whole transform (boxes turn with their objects).</summary>
    private void Outline(Transform t, Vector2[] local)
    {
        if (local.Length < 2) return;
        _outline.Clear();
        foreach (var p in local)
        {
            var w = t.TransformPoint(new Vector3(p.X, p.Y, 0f));
            _outline.Add(new Vector2(w.X, w.Y));
        }
        _outline.Add(_outline[0]);
        AddVerices(new Vector3(0f, 0f, t.position.Z), _outline, solidColor);
    }

    public void Clear()
    {
        var t = transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var c = t.GetChild(i).gameObject;
            c.transform.SetParent(null);
            GameObject.Destroy(c);
        }
    }

    /// <summary>One segment object per pair of consecutive points, each starting at its first point and reaching the next.</summary>
    public void AddVerices(Vector3 parentPosition, IReadOnlyList<Vector2> points, Color colour)
    {
        if (points.Count < 2) return;
        // A sprite without width would scale to infinity; such a segment is drawn one unit per unit instead.
        float unit = sprite != null && sprite!.rect.width > 0f ? sprite.rect.width / 100f : 1f;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var d = points[i + 1] - a;
            var go = new GameObject(SegmentName);
            go.transform.SetParent(transform, false);
            go.transform.position = parentPosition + new Vector3(a.X, a.Y, 0f);
            go.transform.rotation = MathUtil.FromEuler(0f, 0f, MathF.Atan2(d.Y, d.X) * (180f / MathF.PI));
            go.transform.localScale = new Vector3(d.Length() / unit, 1f, 1f);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.color = colour;
            r.sortingLayerName = SortingLayer;
        }
    }
}
