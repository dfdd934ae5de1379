namespace Burrow.Engine;

/// <summary>
/// A texture in main memory (RGBA, rows bottom to top as the game's +y is up).
/// Made from an image file or at run time; <see cref="Apply"/> marks the pixels changed so a backend uploads them again.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _opaqueVersion = -1;
    private bool _opaque;

    public bool isReadable { get; set; } = true;
    /// <summary>True once unloaded; backends free their copy.</summary>
    public bool isUnloaded { get; private set; }
    /// <summary>Whether the backend builds a mip chain when it uploads.</summary>
    public bool mipChain { get; }
    /// <summary>Levels of the uploaded copy: 1 without a mip chain, else down to 1x1.</summary>
    public int mipmapCount => mipChain ? 1 + (int)MathF.Floor(MathF.Log2(Math.Max(width, height))) : 1;

    public Texture2D(int width, int height) : this(width, height, false) { }

    public Texture2D(int width, int height, bool mipChain) : this(width, height, mipChain, null) { }

    /// <summary>A texture that keeps <paramref name="pixels"/> as its own (no copy).</summary>
    public Texture2D(int width, int height, Color32[] pixels) : this(width, height, false, pixels) { }

    private Texture2D(int width, int height, bool mipChain, Color32[]? pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (pixels is not null && pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        this.width = width;
        this.height = height;
        this.mipChain = mipChain;
        // A decoded image brings its own pixels: no blank array made only to be dropped.
        _pixels = pixels ?? new Color32[width * height];
    }

    /// <summary>The pixel array itself, row by row from the bottom; writes need <see cref="Apply"/>.</summary>
    public Color32[] pixels => _pixels;

    /// <summary>
    /// True when every pixel's alpha is full, as of the last <see cref="Apply"/>: drawn with full vertex alpha it hides
    /// whatever lies under it, so a backend may draw it without blending. Looked at once per version.
    /// </summary>
    public bool isOpaque
    {
        get
        {
            if (_opaqueVersion != version)
            {
                _opaque = !isUnloaded && AllOpaque(_pixels);
                _opaqueVersion = version;
            }
            return _opaque;
        }
    }

    private static bool AllOpaque(Color32[] pixels)
    {
        // Alpha is each pixel's last byte: the top byte of the little-endian word.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(pixels.AsSpan());
        var mask = new System.Numerics.Vector<uint>(0xFF000000u);
        int i = 0;
        for (; i + System.Numerics.Vector<uint>.Count <= words.Length; i += System.Numerics.Vector<uint>.Count)
            if (!System.Numerics.Vector.EqualsAll(new System.Numerics.Vector<uint>(words.Slice(i)) & mask, mask)) return false;
        for (; i < words.Length; i++)
            if ((words[i] & 0xFF000000u) != 0xFF000000u) return false;
        return true;
    }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color32 GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    /// <summary>Bilinear sample at normalised coordinates (0..1 from the bottom-left), clamped.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = MathUtil.Clamp01(u) * width - 0.5f;
        float y = MathUtil.Clamp01(v) * height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Color.Lerp(GetPixel(x0, y0).ToColor(), GetPixel(x0 + 1, y0).ToColor(), fx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1).ToColor(), GetPixel(x0 + 1, y0 + 1).ToColor(), fx);
        return Color.Lerp(a, b, fy);
    }

    /// <summary>Writes one pixel; outside the texture does nothing.</summary>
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
        if (block.Length < w * h) throw new ArgumentException("block is smaller than the area", nameof(block));
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                SetPixel(x + col, y + row, block[row * w + col]);
    }

    /// <summary>Fills the whole texture with one colour (needs <see cref="Apply"/>).</summary>
    public void Fill(Color32 c) => Array.Fill(_pixels, c);

    /// <summary>New size; the pixels are cleared.</summary>
    public void Resize(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "texture size must be positive");
        width = w;
        height = h;
        _pixels = new Color32[w * h];
        version++;
    }

    /// <summary>Marks the pixels changed: the backend uploads them again before the next draw.</summary>
    public void Apply() => version++;

    /// <summary>
    /// Packs <paramref name="textures"/> into this texture (see <see cref="TexturePacker"/>) and returns each one's
    /// rectangle as fractions of this texture, in the order given.
    /// </summary>
    public Rect[] PackTextures(Texture2D[] textures, int padding, int maximumAtlasSize) =>
        TexturePacker.Pack(this, textures, padding, maximumAtlasSize);

    public void Unload()
    {
        isUnloaded = true;
        version++;
    }
}
