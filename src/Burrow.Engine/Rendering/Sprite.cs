namespace Burrow.Engine;

/// <summary>A rectangle of a texture drawn as a quad: its pixels, its pivot (0..1 of the rectangle) and pixels per world unit.</summary>
public sealed class Sprite
{
    public string name { get; set; }
    public Texture2D texture { get; }
    /// <summary>In pixels of the texture, from its bottom-left corner.</summary>
    public Rect rect { get; }
    /// <summary>Normalised pivot inside <see cref="rect"/>: (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit <= 0f ? 100f : pixelsPerUnit;
        this.name = name ?? texture.name;
    }

    /// <summary>The sprite's size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Local-space bounds of the quad (pivot at the origin).</summary>
    public Rect localBounds => new(-pivot.X * worldSize.X, -pivot.Y * worldSize.Y, worldSize.X, worldSize.Y);
}
