namespace Burrow.Engine;

/// <summary>
/// Places images on one page in rows, left to right and bottom to top, in the order given. The page side is its own
/// size limited to the largest size asked for and to <see cref="SystemInfo.maxTextureSize"/>; when the images do not
/// fit at full size, all of them are shrunk by one common factor until they do.
/// </summary>
public static class TexturePacker
{
    public static Rect[] Pack(Texture2D page, Texture2D[] textures, int padding, int maximumAtlasSize)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(textures);
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding), "padding must not be negative");
        int side = Math.Min(Math.Max(page.width, page.height), Math.Min(Math.Max(1, maximumAtlasSize), SystemInfo.maxTextureSize));
        if (page.width != side || page.height != side) page.Resize(side, side);
        else page.Fill(default);

        var rects = new Rect[textures.Length];
        if (textures.Length == 0) return rects;
        var px = new int[textures.Length];
        var py = new int[textures.Length];
        var sw = new int[textures.Length];
        var sh = new int[textures.Length];
        float scale = 1f;
        // A bounded search: every round shrinks by a tenth, and at 1 pixel an image always fits a row of its own.
        for (int round = 0; round < 200; round++)
        {
            if (TryPlace(textures, side, padding, scale, px, py, sw, sh)) break;
            scale *= 0.9f;
        }

        var dst = page.pixels;
        for (int i = 0; i < textures.Length; i++)
        {
            var t = textures[i];
            int w = sw[i], h = sh[i];
            bool same = w == t.width && h == t.height;
            var src = t.pixels;
            for (int y = 0; y < h; y++)
            {
                int row = (py[i] + y) * side + px[i];
                // At full size a row is copied whole.
                if (same) src.AsSpan(y * w, w).CopyTo(dst.AsSpan(row, w));
                else
                    for (int x = 0; x < w; x++)
                        dst[row + x] = t.GetPixelBilinear((x + 0.5f) / w, (y + 0.5f) / h).ToColor32();
            }
            rects[i] = new Rect((float)px[i] / side, (float)py[i] / side, (float)w / side, (float)h / side);
        }
        page.Apply();
        return rects;
    }

    private static bool TryPlace(Texture2D[] textures, int side, int padding, float scale, int[] px, int[] py, int[] sw, int[] sh)
    {
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < textures.Length; i++)
        {
            int w = Math.Max(1, (int)MathF.Floor(textures[i].width * scale));
            int h = Math.Max(1, (int)MathF.Floor(textures[i].height * scale));
            if (w > side || h > side) return false;
            if (x + w > side)
            {
                x = 0;
                y += rowHeight + padding;
                rowHeight = 0;
            }
            if (y + h > side) return false;
            px[i] = x; py[i] = y; sw[i] = w; sh[i] = h;
            x += w + padding;
            rowHeight = Math.Max(rowHeight, h);
        }
        return true;
    }
}
