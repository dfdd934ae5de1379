/*
 * Pins down how Texture2D stores, samples and versions its pixels, and how Sprite and
 * SpriteRenderer turn a pixel rectangle into local, texture and world rectangles. The texture
 * tests work on plain objects, while the sprite tests attach a renderer to a game object. Pixel
 * rows run from the bottom up, and Apply is the step that raises the version and makes isOpaque
 * look at the pixels again.
 */
namespace Burrow.Engine.Tests.Rendering;

public sealed class TextureAndSpriteTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PixelsAreReadAndWrittenFromTheBottomLeft()
    {
        var t = new Texture2D(4, 3);
        t.SetPixel(3, 2, new Color32(10, 20, 30, 40));
        // The index is y * width + x, here 2 * 4 + 3 = 11, the last of the twelve pixels.
        Assert.Equal(new Color32(10, 20, 30, 40), t.pixels[2 * 4 + 3]);
        // Writes outside are dropped, reads outside clamp to the edge.
        t.SetPixel(4, 0, new Color32(1, 1, 1));
        t.SetPixel(-1, 0, new Color32(1, 1, 1));
        // (9, 9) clamps to (3, 2), the pixel written above.
        Assert.Equal(new Color32(10, 20, 30, 40), t.GetPixel(9, 9));
        // (-5, 0) clamps to (0, 0), and its default value shows that the write to (-1, 0) was not
        // clamped onto it.
        Assert.Equal(default, t.GetPixel(-5, 0));
    }

    [Fact]
    public void BlocksCopyAndVersionCountsUploadsDue()
    {
        var t = new Texture2D(4, 4);
        var block = new Color32[4];
        for (int i = 0; i < 4; i++) block[i] = new Color32((byte)i, 0, 0);
        t.SetPixels(1, 1, 2, 2, block);
        Assert.Equal(block, t.GetPixels(1, 1, 2, 2));
        // Block entry 3 is column 1, row 1 of the block, which lands at (1 + 1, 1 + 1).
        Assert.Equal(new Color32(3, 0, 0), t.GetPixel(2, 2));
        int v = t.version;
        t.Apply();
        Assert.Equal(v + 1, t.version);
        t.Resize(2, 8);
        Assert.Equal((2, 8, 16), (t.width, t.height, t.pixels.Length));
        // A 2 by 2 block needs four colours, and three are given.
        Assert.Throws<ArgumentException>(() => t.SetPixels(0, 0, 2, 2, new Color32[3]));
    }

    [Fact]
    public void BilinearSamplingBlendsNeighbours()
    {
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, new Color32(0, 0, 0));
        t.SetPixel(1, 0, new Color32(255, 255, 255));
        // The pixel centres lie at u = 0.25 and 0.75, so 0.5 is an even blend of black and white.
        Assert.Equal(0.5f, t.GetPixelBilinear(0.5f, 0.5f).r, 3);
        // Left of the first centre the edge pixel is repeated; wrapping round would mix in white.
        Assert.Equal(0f, t.GetPixelBilinear(0f, 0.5f).r, 3);
    }

    [Theory]
    [InlineData(16, 64, false)]
    [InlineData(16, 64, true)]
    [InlineData(1, 1, true)]
    public void MipChainsGoDownToOnePixel(int w, int h, bool mips)
    {
        var t = new Texture2D(w, h, mips);
        // The longer side sets the count: 64 halves six times to reach 1, giving seven levels, and
        // a 1 by 1 texture has one.
        Assert.Equal(mips ? 1 + (int)Math.Log2(Math.Max(w, h)) : 1, t.mipmapCount);
    }

    [Fact]
    public void SpriteRectAndPivotGiveTheLocalQuadAndItsTextureCoordinates()
    {
        var t = new Texture2D(128, 64);
        var s = new Sprite(t, new Rect(32, 16, 64, 32), new Vector2(0.25f, 0.5f), 32f);
        // At 32 pixels a unit, 64 by 32 pixels measure 2 by 1 units.
        Assert.Equal(new Vector2(2f, 1f), s.worldSize);
        // The pivot is the local origin, so the quad starts 0.25 * 2 left of it and 0.5 * 1 below
        // it.
        Assert.Equal(new Rect(-0.5f, -0.5f, 2f, 1f), s.localBounds);
        var r = new GameObject("S").AddComponent<SpriteRenderer>();
        r.sprite = s;
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), r.uvRect);
        r.flipX = true;
        // Mirrored about the pivot, and the texture read right to left.
        Assert.Equal(new Rect(-1.5f, -0.5f, 2f, 1f), r.localRect);
        // The negative width starts at the old right edge, 0.25 + 0.5 = 0.75, and runs back to
        // 0.25.
        Assert.Equal(new Rect(0.75f, 0.25f, -0.5f, 0.5f), r.uvRect);
    }

    [Fact]
    public void SpriteBoundsFollowTheTransform()
    {
        var t = new Texture2D(100, 50);
        var r = new GameObject("S").AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(t, new Rect(0, 0, 100, 50), new Vector2(0f, 0f), 50f);
        r.transform.position = new Vector3(1, 2, 3);
        r.transform.localScale = new Vector3(2, 2, 1);
        var b = r.bounds;
        Assert.Equal(new Vector3(1, 2, 3), b.min);
        // The sprite is 2 by 1 units, doubled by the scale to 4 by 2, and its pivot corner sits at
        // (1, 2).
        Assert.Equal(new Vector3(5, 4, 3), b.max);
    }

    [Theory]
    // 13 x 3 pixels: not a whole number of vector widths, so the tail is looked at on its own
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(38)]
    public void A_texture_is_opaque_only_while_every_pixel_has_full_alpha(int translucentPixel)
    {
        var t = new Texture2D(13, 3);
        t.Fill(new Color32(10, 20, 30, 255));
        // Of the 39 pixels, 0 is the first and 38 the last; alpha 254 is the smallest step below
        // opaque.
        if (translucentPixel >= 0) t.pixels[translucentPixel] = new Color32(10, 20, 30, 254);
        t.Apply();
        Assert.Equal(translucentPixel < 0, t.isOpaque);

        // Looked at again after the next Apply, not before it.
        t.Fill(new Color32(0, 0, 0, 255));
        Assert.Equal(translucentPixel < 0, t.isOpaque);
        t.Apply();
        Assert.True(t.isOpaque);
        t.Unload();
        Assert.False(t.isOpaque);
    }
}
