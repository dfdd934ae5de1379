namespace Burrow.Engine;

/// <summary>A texture a camera draws into, sampled later like any texture.</summary>
public sealed class RenderTexture : Texture
{
    /// <summary>True once released; backends free their copy.</summary>
    public bool isReleased { get; private set; }

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        this.width = width;
        this.height = height;
    }

    public void Resize(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "render texture size must be positive");
        if (w == width && h == height) return;
        width = w;
        height = h;
        version++;
    }

    public void Release()
    {
        isReleased = true;
        version++;
    }
}
