namespace Burrow.Engine;

public enum UiDrawKind
{
    /// <summary>A textured (or, without a texture, plain) quad.</summary>
    Quad,
    /// <summary>One line of text.</summary>
    Text,
}

/// <summary>
/// One thing the UI draws, in world space (for an overlay canvas world space is screen pixels, origin bottom-left,
/// +y up). Quads give their four corners and the texture rectangle (0..1, +y up); a text line gives the world point of
/// its top-left corner, the axes of its line (right and up, one canvas unit long) and the slice of its string.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind kind;
    /// <summary>Bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3 c0, c1, c2, c3;
    public Texture2D? texture;
    public Rect uv;
    public Color color;
    public string? text;
    public int textStart, textLength;
    public int fontSize;
    public Vector3 textOrigin, textRight, textUp;
    /// <summary>Position of the item's canvas in the stacking (0 drawn first).</summary>
    public int canvasOrder;
    public RenderMode renderMode;
    public Graphic? source;

    public readonly ReadOnlySpan<char> textSpan => text is null ? default : text.AsSpan(textStart, textLength);
}

/// <summary>The UI's draw items of a frame, in drawing order (back to front).</summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[64];
    private RenderMode _mode;

    public int count { get; private set; }

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Clear() => count = 0;

    internal void BeginCanvas(RenderMode mode) => _mode = mode;

    private ref UiDrawItem Next()
    {
        if (count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[count++];
        it = default;
        it.renderMode = _mode;
        return ref it;
    }

    internal void AddQuad(in Matrix4x4 m, Rect local, Texture2D? texture, Rect uv, Color color, int canvasOrder, Graphic source)
    {
        ref var it = ref Next();
        it.kind = UiDrawKind.Quad;
        it.c0 = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), m);
        it.c1 = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), m);
        it.c2 = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), m);
        it.c3 = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), m);
        it.texture = texture;
        it.uv = uv;
        it.color = color;
        it.canvasOrder = canvasOrder;
        it.source = source;
    }

    internal void AddText(in Matrix4x4 m, Vector2 topLeft, string text, int start, int length, int fontSize, Color color, int canvasOrder, Graphic source)
    {
        ref var it = ref Next();
        it.kind = UiDrawKind.Text;
        it.textOrigin = Vector3.Transform(new Vector3(topLeft.X, topLeft.Y, 0f), m);
        it.textRight = Vector3.TransformNormal(Vector3.UnitX, m);
        it.textUp = Vector3.TransformNormal(Vector3.UnitY, m);
        it.text = text;
        it.textStart = start;
        it.textLength = length;
        it.fontSize = fontSize;
        it.color = color;
        it.canvasOrder = canvasOrder;
        it.source = source;
    }
}
