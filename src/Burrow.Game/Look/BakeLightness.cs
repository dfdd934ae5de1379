using System.Globalization;

namespace Burrow.Game.Look;

/// <summary>
/// Marks a level sprite whose lightness is baked into a texture on an atlas page when the scene is created (see
/// <see cref="BakeLightnessController"/>). It names its page: <see cref="atlasId"/> + ".part" + <see cref="pageIndex"/>.
/// Markers run their creation before everything else, so the controller finds them all registered.
/// </summary>
[ExecutionOrder(FrameOrder.BakeMarkers)]
public sealed class BakeLightness : Component
{
    public string atlasId = "default";
    public int pageIndex = -1;
    public SpriteRenderer? cachedSpriteRenderer;

    public string cachedAtlasId => atlasId + ".part" + pageIndex.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate() => Init();

    public void Init()
    {
        BakeLightnessController.Register(this);
        cachedSpriteRenderer = GetComponent<SpriteRenderer>();
        if (pageIndex < 0) Log.Error("pageindex is invalid", this);
    }

    /// <summary>A new texture of the sprite's pixels with the lightness and brightness applied; null (logged) when they cannot be read.</summary>
    public static Texture2D? GetBakedTexture2D(Sprite sprite, float lightness, float brightness, bool isLazyProcess)
    {
        var src = sprite.texture;
        int w = (int)sprite.rect.width, h = (int)sprite.rect.height;
        if (w <= 0 || h <= 0)
        {
            Log.Error("sprite \"" + sprite.name + "\" has no pixels to bake");
            return null;
        }
        if (!src.isReadable || src.isUnloaded)
        {
            Log.Error("the pixels of \"" + src.name + "\" cannot be read");
            return null;
        }
        var pixels = src.GetPixels((int)sprite.rect.x, (int)sprite.rect.y, w, h);
        if (!isLazyProcess) ApplyLightnessBrigtness(pixels, lightness, brightness);
        var tex = new Texture2D(w, h, !isLazyProcess && src.mipmapCount > 1) { name = sprite.name, filterMode = src.filterMode };
        Array.Copy(pixels, tex.pixels, pixels.Length);
        tex.Apply();
        return tex;
    }

    /// <summary>Every pixel (r, g, b, a) becomes ((r + l) × b, (g + l) × b, (b + l) × b, a), limited by the 8-bit storage.</summary>
    public static void ApplyLightnessBrigtness(Color32[] pixels, float lightness, float brightness)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            pixels[i] = new Color32(Shade(p.r, lightness, brightness), Shade(p.g, lightness, brightness), Shade(p.b, lightness, brightness), p.a);
        }
    }

    private static byte Shade(byte channel, float lightness, float brightness)
    {
        float v = (channel / 255f + lightness) * brightness;
        return (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }

    public static void ChangeSprite(SpriteRenderer renderer, Sprite newSprite, Material material)
    {
        renderer.sprite = newSprite;
        renderer.sharedMaterial = material;
    }

    protected override void OnDestroyed() => BakeLightnessController.Unregister(this);
}
