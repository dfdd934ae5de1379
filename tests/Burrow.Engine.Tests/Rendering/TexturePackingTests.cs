/*
 * Tests packing several images into one texture page, the colour-grading pass of
 * PostProcessingBehaviour, and the copying of a sprite renderer. Packing returns rectangles as
 * fractions of the page, so the checks multiply by the page size to get back to pixels. The size
 * limit is static state that one test lowers, which is why the packing class saves it and puts it
 * back.
 */
namespace Burrow.Engine.Tests.Rendering;

/// <summary>Pages packed at run time, the device's texture limit, and the post-processing stand-in's passes.</summary>
public sealed class TexturePackingTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Read before the test body runs, so Dispose can restore the limit even when an assertion
    /// fails.
    /// </summary>
    private readonly int _maxTextureSize = SystemInfo.maxTextureSize;

    public void Dispose()
    {
        SystemInfo.maxTextureSize = _maxTextureSize;
        _host.Dispose();
    }

    private static Texture2D Solid(int w, int h, byte r)
    {
        var t = new Texture2D(w, h);
        t.Fill(new Color32(r, 0, 0));
        return t;
    }

    [Fact]
    public void Images_keep_their_order_and_their_pixels_at_rectangles_given_as_fractions()
    {
        var page = new Texture2D(64, 64, true);
        Texture2D[] images = [Solid(40, 20, 10), Solid(30, 10, 20), Solid(20, 30, 30)];
        // The arguments after the images are the padding, 2 pixels, and the largest page side, 64.
        var rects = page.PackTextures(images, 2, 64);
        Assert.Equal(3, rects.Length);
        // The first row takes 40 of 64 pixels; 40 + 2 + 30 = 72 is too wide for the second image.
        Assert.Equal(new Rect(0, 0, 40 / 64f, 20 / 64f), rects[0]);
        // The second no longer fits beside the first: the next row starts above the first row and its padding.
        Assert.Equal(new Rect(0, 22 / 64f, 30 / 64f, 10 / 64f), rects[1]);
        // The third follows the second at x = 30 + 2 = 32, and ends at 52 of 64 both across and
        // up.
        Assert.Equal(new Rect(32 / 64f, 22 / 64f, 20 / 64f, 30 / 64f), rects[2]);
        for (int i = 0; i < images.Length; i++)
        {
            var r = rects[i];
            // Each image has one colour, so its centre pixel is enough to show which image landed
            // in the rectangle.
            var c = page.GetPixel((int)(r.center.X * 64), (int)(r.center.Y * 64));
            Assert.Equal(images[i].pixels[0], c);
        }
        // Packing keeps the mip chain: 64 down to 1 is seven levels.
        Assert.Equal(7, page.mipmapCount);
    }

    [Fact]
    public void Images_that_do_not_fit_shrink_together_and_the_page_never_passes_the_device_limit()
    {
        SystemInfo.maxTextureSize = 64;
        var page = new Texture2D(256, 256);
        // The call allows 2048, but the device limit of 64 wins, and even one 80 pixel image
        // exceeds that.
        var rects = page.PackTextures([Solid(80, 80, 10), Solid(80, 80, 20)], 0, 2048);
        Assert.Equal(64, page.width);
        Assert.Equal(64, page.height);
        // Two equal squares in a square page can each be at most half as wide; the lower bound
        // catches shrinking much further than needed.
        Assert.True(rects[0].width <= 0.5f && rects[0].width > 0.3f, "shrunk to share the page: " + rects[0]);
        Assert.Equal(rects[0].size, rects[1].size);
        // Separation along one axis is enough, so the test does not fix whether they sit side by
        // side or stacked.
        Assert.True(rects[1].xMin >= rects[0].xMax || rects[1].yMin >= rects[0].yMax, "no overlap");
        Assert.Empty(page.PackTextures([], 0, 64));
    }

    [Fact]
    public void The_post_processing_stand_in_draws_a_pass_only_for_a_grade_that_changes_the_picture()
    {
        var go = new GameObject("Cam");
        var fx = go.AddComponent<PostProcessingBehaviour>();
        fx.shader = new Shader("Tests/Grade", "#version 330\nvoid main() {}");
        Assert.Null(fx.PassMaterial());
        fx.profile = new PostProcessingProfile { enabled = false, saturation = 1.2f };
        Assert.Null(fx.PassMaterial());
        fx.profile = new PostProcessingProfile();
        // A new profile holds neutral grade values, so no pass is spent on an unchanged picture.
        Assert.Null(fx.PassMaterial());
        fx.profile = new PostProcessingProfile { brightness = 0.9f, saturation = 1.2f, contrast = 1.1f };
        var m = fx.PassMaterial()!;
        Assert.Equal(0.9f, m.GetFloat(PostProcessingBehaviour.BrightnessProperty));
        Assert.Equal(1.2f, m.GetFloat(PostProcessingBehaviour.SaturationProperty));
        Assert.Equal(1.1f, m.GetFloat(PostProcessingBehaviour.ContrastProperty));
        fx.shader = null;
        // Without a shader there is no material, even though the profile still asks for a grade.
        Assert.Null(fx.PassMaterial());
    }
}

/// <summary>
/// Checks that instantiating a game object carries renderer settings across, with the material
/// shared by reference and not cloned.
/// </summary>
public sealed class RendererCopyTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_copied_renderer_keeps_its_shared_material_and_sorting_layer()
    {
        var go = new GameObject("Tile");
        var r = go.AddComponent<SpriteRenderer>();
        var shared = new Material(new Shader("Tests/Shared", "#version 330\nvoid main() {}"));
        r.sharedMaterial = shared;
        r.sortingLayerName = "Background";
        r.sortingOrder = -5;
        var copy = EngineObject.Instantiate(go).GetComponent<SpriteRenderer>()!;
        Assert.Same(shared, copy.sharedMaterial);
        Assert.Equal("Background", copy.sortingLayerName);
        Assert.Equal(-5, copy.sortingOrder);
    }
}
