/*
 * Turns geometry into smooth-edged textures with no state kept between calls: RoundRect takes
 * colour and alpha from one distance per pixel, while Icon counts how many sample points pass the
 * caller's test.
 */
using System.Numerics;
using Burrow.Engine;

namespace Burrow.Tools;

/// <summary>The screens' two shapes: a rounded panel or button with an edge, and a round icon on a disc.</summary>
public static class ScreenShapes
{
    public static Texture2D RoundRect(int w, int h, float radius, Color32 fill, Color32 edge, float edgeWidth)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Signed distance to the rounded rectangle, negative inside.
                float px = MathF.Abs(x + 0.5f - w / 2f) - (w / 2f - radius), py = MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - radius);
                float d = new Vector2(MathF.Max(px, 0f), MathF.Max(py, 0f)).Length() + MathF.Min(MathF.Max(px, py), 0f) - radius;
                // Alpha falls from full to none over one pixel around the outline: d = -0.5 gives
                // 1, 0 gives 0.5 and 0.5 gives 0.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                var c = d > -edgeWidth ? edge : fill;
                tex.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(c.a * cover)));
            }
        return tex;
    }

    public static Texture2D Icon(int size, Func<float, float, bool> shape, Color32 ink, Color32? background = null)
    {
        var tex = new Texture2D(size, size);
        var disc = background ?? new Color32(200, 90, 30, 255);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Four samples a pixel smooth the edges.
                int hits = 0, inDisc = 0;
                for (int s = 0; s < 4; s++)
                {
                    // The two bits of s pick a quarter of the pixel; the result runs from -1 to 1,
                    // so shapes don't depend on size.
                    float u = (x + 0.25f + 0.5f * (s & 1)) / size * 2f - 1f, v = (y + 0.25f + 0.5f * (s >> 1)) / size * 2f - 1f;
                    if (shape(u, v)) hits++;
                    if (u * u + v * v < 0.92f) inDisc++;
                }
                var c = hits > 0 ? ink : disc;
                // A pixel holds one colour: two hits give ink at alpha 127, and the disc needs
                // zero hits.
                byte a = hits > 0 ? (byte)(255 * hits / 4) : (byte)(disc.a * inDisc / 4);
                tex.SetPixel(x, y, new Color32(c.r, c.g, c.b, a));
            }
        return tex;
    }
}
