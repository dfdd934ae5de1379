namespace Burrow.Engine;

public enum DrawKind
{
    /// <summary>A textured rectangle: <see cref="DrawItem.rect"/> in local space, <see cref="DrawItem.uv"/> of the texture.</summary>
    Quad,
    /// <summary>Triangles of <see cref="DrawItem.mesh"/> in local space.</summary>
    Mesh,
    /// <summary>A polyline of <see cref="DrawItem.pointCount"/> world points, <see cref="DrawItem.width"/> wide, in the x-y plane.</summary>
    Line,
    /// <summary>
    /// A line of text in the backend's font; <see cref="DrawItem.fontSize"/> is the line height in local units and
    /// <see cref="DrawItem.pivot"/> the point of the text's box placed at the same point of <see cref="DrawItem.rect"/>
    /// (at the local origin when the rectangle is empty).
    /// </summary>
    Text,
}

/// <summary>
/// One thing to draw, as the backend consumes it. Sorting uses <see cref="sortingLayer"/> (the layer's value),
/// <see cref="sortingOrder"/>, then the distance of <see cref="sortPoint"/> along the camera's view (far first), then the
/// order items were added.
/// </summary>
public struct DrawItem
{
    public DrawKind kind;
    public Material material;
    /// <summary>Per-renderer values that override the material's; null for none.</summary>
    public MaterialPropertyBlock? properties;
    public Texture? texture;
    /// <summary>Local to world (screen pixels for overlay lists).</summary>
    public Matrix4x4 matrix;
    public Rect rect;
    /// <summary>Normalised texture rectangle from the bottom-left; a negative width or height mirrors.</summary>
    public Rect uv;
    /// <summary>The vertex colour.</summary>
    public Color color;
    public Mesh? mesh;
    public Vector3[]? points;
    public int pointCount;
    public float width;
    public string? text;
    /// <summary>The slice of <see cref="text"/> drawn; a length of 0 draws all of it.</summary>
    public int textStart;
    public int textLength;
    public float fontSize;
    /// <summary>Text anchor inside its box, 0..1 (0, 0 bottom-left).</summary>
    public Vector2 pivot;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 sortPoint;
    /// <summary>Filled by sorting: distance along the camera's view.</summary>
    public float depth;
    /// <summary>Who added it (a renderer, a particle system...), for tests and debugging.</summary>
    public object? source;
}

/// <summary>
/// The draw items of one camera (or of the screen overlay) for one frame, sorted for drawing. Pooled: no allocation
/// in steady play once the arrays have grown.
/// </summary>
public sealed class DrawList
{
    private struct SortKey
    {
        public int layer;
        public int order;
        public float depth;
        public int index;
    }

    private static readonly Comparison<SortKey> ByKey = static (a, b) =>
    {
        if (a.layer != b.layer) return a.layer < b.layer ? -1 : 1;
        if (a.order != b.order) return a.order < b.order ? -1 : 1;
        if (a.depth != b.depth) return a.depth > b.depth ? -1 : 1;
        return a.index.CompareTo(b.index);
    };

    private DrawItem[] _items = new DrawItem[64];
    private SortKey[] _keys = new SortKey[64];
    private int _count;
    private bool _sorted;

    public int Count => _count;

    /// <summary>The camera the list is for; null for the screen overlay.</summary>
    public Camera? camera { get; internal set; }

    /// <summary>Item <paramref name="i"/> in drawing order (after sorting) or in adding order (before).</summary>
    public ref readonly DrawItem this[int i]
    {
        get
        {
            if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
            return ref _items[_sorted ? _keys[i].index : i];
        }
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _sorted = false;
    }

    /// <summary>A new item with the defaults (white, the default sprite material, the whole texture) to fill in.</summary>
    public ref DrawItem Add()
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        _sorted = false;
        ref var item = ref _items[_count++];
        item = default;
        item.material = Material.defaultSprite;
        item.matrix = Matrix4x4.Identity;
        item.uv = new Rect(0, 0, 1, 1);
        item.color = Color.white;
        item.pivot = new Vector2(0.5f, 0.5f);
        return ref item;
    }

    /// <summary>Adds a textured quad.</summary>
    public ref DrawItem AddQuad(Material? material, Texture? texture, in Matrix4x4 matrix, Rect rect, Rect uv, Color color,
        int sortingLayer, int sortingOrder, Vector3 sortPoint, MaterialPropertyBlock? properties = null, object? source = null)
    {
        ref var d = ref Add();
        d.kind = DrawKind.Quad;
        d.material = material ?? Material.defaultSprite;
        d.texture = texture;
        d.matrix = matrix;
        d.rect = rect;
        d.uv = uv;
        d.color = color;
        d.sortingLayer = sortingLayer;
        d.sortingOrder = sortingOrder;
        d.sortPoint = sortPoint;
        d.properties = properties;
        d.source = source;
        return ref d;
    }

    /// <summary>Sorts for drawing: layer value, order, far to near along <paramref name="cam"/>'s view, adding order.</summary>
    public void Sort(Camera? cam)
    {
        cam?.BeginSort();
        for (int i = 0; i < _count; i++)
        {
            ref var d = ref _items[i];
            d.depth = cam is null ? 0f : cam.SortDepth(d.sortPoint);
            _keys[i] = new SortKey { layer = d.sortingLayer, order = d.sortingOrder, depth = d.depth, index = i };
        }
        _keys.AsSpan(0, _count).Sort(ByKey);
        _sorted = true;
    }

    /// <summary>
    /// Draw calls the list needs: a run of items sharing material, texture, property set and kind of geometry is one
    /// batch (the backend's batches are the same runs).
    /// </summary>
    public int CountBatches()
    {
        int batches = 0;
        for (int i = 0; i < _count; i++)
            if (i == 0 || !SameBatch(in this[i - 1], in this[i])) batches++;
        return batches;
    }

    public static bool SameBatch(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.material, b.material) && ReferenceEquals(a.texture, b.texture) &&
        ReferenceEquals(a.properties, b.properties) && (a.kind == DrawKind.Text) == (b.kind == DrawKind.Text) &&
        IsOpaque(in a) == IsOpaque(in b);

    /// <summary>
    /// Whether the item hides everything under it wherever it draws, so it may be drawn without blending (which reads
    /// the target back): a quad of an opaque texture at full vertex alpha through a shader whose alpha is the
    /// texture's. The picture is the same either way.
    /// </summary>
    public static bool IsOpaque(in DrawItem d)
    {
        if (d.kind != DrawKind.Quad || d.color.a < 1f || !d.material.shader.alphaFromTexture) return false;
        var texture = d.texture;
        if (texture is null && d.properties is not null && d.properties.TryGetTexture(Shader.MainTex, out var t)) texture = t;
        return texture is Texture2D t2 && t2.isOpaque;
    }
}
