namespace Burrow.Engine;

/// <summary>
/// Draws a sprite as a quad around its pivot, tinted by <see cref="color"/> (the vertex colour), mirrored by the flips.
/// A "_MainTex" in the renderer's property set is drawn in place of the sprite's texture.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>The quad in local space: the sprite's bounds, mirrored about the pivot by the flips.</summary>
    public Rect localRect
    {
        get
        {
            if (sprite is null) return default;
            var r = sprite.localBounds;
            float x0 = r.xMin, x1 = r.xMax, y0 = r.yMin, y1 = r.yMax;
            if (flipX) (x0, x1) = (-x1, -x0);
            if (flipY) (y0, y1) = (-y1, -y0);
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The sprite's rectangle in normalised texture coordinates, mirrored by the flips.</summary>
    public Rect uvRect
    {
        get
        {
            if (sprite is null) return new Rect(0, 0, 1, 1);
            var t = sprite.texture;
            var r = sprite.rect;
            float u0 = r.xMin / t.width, u1 = r.xMax / t.width, v0 = r.yMin / t.height, v1 = r.yMax / t.height;
            if (flipX) (u0, u1) = (u1, u0);
            if (flipY) (v0, v1) = (v1, v0);
            return new Rect(u0, v0, u1 - u0, v1 - v0);
        }
    }

    protected internal override bool hasContent => sprite is not null;

    // Most sprites of a level never move: their bounds are kept until the pose, the sprite or a flip changes.
    private Bounds _bounds;
    private int _boundsChange = -1;
    private Sprite? _boundsSprite;
    private bool _boundsFlipX, _boundsFlipY;

    public override Bounds bounds
    {
        get
        {
            var s = sprite;
            var t = transform;
            if (s is null) return new Bounds(t.position, Vector3.Zero);
            if (t.changeCount != _boundsChange || !ReferenceEquals(s, _boundsSprite) || flipX != _boundsFlipX || flipY != _boundsFlipY)
            {
                _bounds = Bounds.FromRect(localRect, t.localToWorldMatrix);
                _boundsChange = t.changeCount;
                _boundsSprite = s;
                _boundsFlipX = flipX;
                _boundsFlipY = flipY;
            }
            return _bounds;
        }
    }

    protected internal override void AddDrawItems(Camera camera, DrawList list)
    {
        var s = sprite;
        if (s is null) return;
        var m = transform.localToWorldMatrix;
        // A property set's main texture stands in for the sprite's (a baked page, a texture made at run time).
        var texture = propertyBlock?.GetTexture(Shader.MainTex) ?? s.texture;
        list.AddQuad(drawMaterial, texture, m, localRect, uvRect, color, sortingLayerValue, sortingOrder,
            new Vector3(m.M41, m.M42, m.M43), propertyBlock, this);
    }
}
