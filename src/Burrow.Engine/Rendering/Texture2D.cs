namespace Burrow.Engine;

/// <summary>
/// A texture in main memory (RGBA, rows bottom to top as the game's +y is up).
/// Made from an image file or at run time; <see cref="Apply"/> marks the pixels changed so a backend uploads them again.
/// </summary>
public sealed class Texture2D
{
    private Color32[] _pixels;

    public string name { get; set; } = "";
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>Goes up at every <see cref="Apply"/> or resize; backends compare it with what they uploaded.</summary>
    public int version { get; private set; }
    public bool isReadable { get; set; } = true;
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode wrapMode { get; set; } = WrapMode.Clamp;
    /// <summary>A backend's handle for the uploaded copy (the backend owns it).</summary>
    public object? nativeHandle { get; set; }
    /// <summary>True once unloaded; backends free their copy.</summary>
    public bool isUnloaded { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
    }

    public Texture2D(int width, int height, Color32[] pixels) : this(width, height)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        _pixels = pixels;
    }

    /// <summary>The pixel array itself, row by row from the bottom; writes need <see cref="Apply"/>.</summary>
    public Color32[] pixels => _pixels;

    public Color32 GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    public Color32[] GetPixels(int x, int y, int w, int h)
    {
        var result = new Color32[w * h];
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                result[row * w + col] = GetPixel(x + col, y + row);
        return result;
    }

    public void SetPixels(int x, int y, int w, int h, Color32[] block)
    {
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                SetPixel(x + col, y + row, block[row * w + col]);
    }

    public void Resize(int w, int h)
    {
        width = w;
        height = h;
        _pixels = new Color32[w * h];
        version++;
    }

    public void Apply() => version++;

    public void Unload()
    {
        isUnloaded = true;
        version++;
    }
}

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}
