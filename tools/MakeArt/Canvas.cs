/*
 * Paints shapes into four float colour planes and writes the result as a PNG with a YAML sidecar
 * that tells how to cut it. The shape methods each reduce to an inside test handed to Fill, which
 * blends at once over what the canvas holds, so the order of calls decides what covers what.
 * ToTexture turns the planes into 8-bit colour just before a save. SaveSheet first pastes its
 * cells into one wide canvas and then follows the same path.
 */
using Burrow.Engine;

namespace Burrow.Tools.MakeArt;

/// <summary>
/// A small painter over a pixel buffer: shapes given by an inside test are filled with 4×4 supersampled coverage and
/// blended over what is there. Coordinates are pixels with y up, as the engine stores images.
/// </summary>
public sealed class Canvas(int width, int height)
{
    public readonly int width = width, height = height;
    /// <summary>
    /// Row by row from the bottom, indexed y * width + x, in the range 0 to 1. Red, green and blue
    /// are already multiplied by alpha; code that writes them directly must keep that.
    /// </summary>
    private readonly float[] _r = new float[width * height], _g = new float[width * height], _b = new float[width * height], _a = new float[width * height];

    public void Fill(Func<float, float, bool> inside, Color32 c) => Fill(inside, (_, _) => c);

    /// <summary>
    /// Visits only the canvas's own pixels, so a shape may hang over the edge and is simply
    /// clipped. The cost is sixteen inside tests a pixel over the whole canvas, however small the
    /// shape.
    /// </summary>
    public void Fill(Func<float, float, bool> inside, Func<float, float, Color32> colour)
    {
        const int S = 4;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int hits = 0;
            for (int sy = 0; sy < S; sy++)
            for (int sx = 0; sx < S; sx++)
                if (inside(x + (sx + 0.5f) / S, y + (sy + 0.5f) / S)) hits++;
            if (hits == 0) continue;
            // The colour is asked for once, at the pixel's centre; only the shape's edge is
            // supersampled.
            var c = colour(x + 0.5f, y + 0.5f);
            // With 8 of 16 samples inside and an alpha of 255, cov is 0.5: half the new colour is
            // laid over half the old.
            float cov = hits / (float)(S * S) * (c.a / 255f);
            int i = y * width + x;
            float keep = 1f - cov;
            _r[i] = c.r / 255f * cov + _r[i] * keep;
            _g[i] = c.g / 255f * cov + _g[i] * keep;
            _b[i] = c.b / 255f * cov + _b[i] * keep;
            _a[i] = cov + _a[i] * keep;
        }
    }

    // ---- shapes ----
    public void Circle(float cx, float cy, float r, Color32 c) => Fill((x, y) => Sq(x - cx) + Sq(y - cy) <= r * r, c);
    public void Ring(float cx, float cy, float r0, float r1, Color32 c) =>
        Fill((x, y) => { float d = Sq(x - cx) + Sq(y - cy); return d <= r1 * r1 && d >= r0 * r0; }, c);
    public void Ellipse(float cx, float cy, float rx, float ry, Color32 c) => Fill((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1f, c);

    public void RoundRect(float x0, float y0, float x1, float y1, float r, Color32 c) => Fill((x, y) =>
    {
        // The distance past the nearest corner's centre, zero along the straight sides. With r = 0
        // both stay zero inside the box, which gives a plain rectangle.
        float qx = MathF.Max(MathF.Max(x0 + r - x, x - (x1 - r)), 0f);
        float qy = MathF.Max(MathF.Max(y0 + r - y, y - (y1 - r)), 0f);
        return x >= x0 && x <= x1 && y >= y0 && y <= y1 && qx * qx + qy * qy <= r * r;
    }, c);

    public void Polygon(float[] xy, Color32 c) => Fill((x, y) => InPolygon(xy, x, y), c);

    /// <summary>
    /// The width w is the full thickness, and the ends are round because distance is measured to
    /// the segment, not to its endless line.
    /// </summary>
    public void Line(float ax, float ay, float bx, float by, float w, Color32 c) => Fill((x, y) => SegDist(ax, ay, bx, by, x, y) <= w / 2f, c);

    public static bool InPolygon(float[] p, float x, float y)
    {
        bool inside = false;
        int n = p.Length / 2;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = p[2 * i], yi = p[2 * i + 1], xj = p[2 * j], yj = p[2 * j + 1];
            // Each edge crossed to the right of the point flips the answer. The first test also
            // skips level edges, so yj - yi is never zero in the division.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    public static float SegDist(float ax, float ay, float bx, float by, float x, float y)
    {
        float dx = bx - ax, dy = by - ay;
        // The tiny addend keeps a segment of zero length from dividing by zero: t becomes 0 and
        // the result is the distance to its start.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy + 1e-9f), 0f, 1f);
        return MathF.Sqrt(Sq(x - ax - t * dx) + Sq(y - ay - t * dy));
    }

    public static float Sq(float v) => v * v;

    public Texture2D ToTexture()
    {
        var px = new Color32[width * height];
        for (int i = 0; i < px.Length; i++)
        {
            float a = _a[i];
            // Colours are stored premultiplied while painting; images keep them straight.
            float k = a > 1e-6f ? 1f / a : 0f;
            px[i] = new Color32(B(_r[i] * k), B(_g[i] * k), B(_b[i] * k), B(a));
        }
        return new Texture2D(width, height, px);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Writes the canvas as ROOT/NAME.png with a sidecar that makes the whole image one sprite.</summary>
    public void SaveSprite(string root, string name, float ppu, string pivot)
    {
        string path = Path.Combine(root, name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Png.Save(ToTexture(), path);
        // The name may carry a folder: "WORM/segment" sets the path, while the sprite is called
        // "segment". The invariant culture keeps a decimal point in the number on any machine.
        File.WriteAllText(Path.Combine(root, name + ".sheet.yaml"),
            "pixelsPerUnit: " + ppu.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\npivot: " + pivot + "\nsprites:\n  - { name: " + Path.GetFileName(name) + ", rect: [0, 0, " + width + ", " + height + "] }\n");
    }

    /// <summary>Writes equal cells side by side as ROOT/NAME.png, with a sidecar that cuts it into a one-row grid.</summary>
    public static void SaveSheet(string root, string name, Canvas[] cells, int w, int h, int columns, float ppu, string pivot)
    {
        var sheet = new Canvas(w * columns, h);
        // Cells must be w by h and no more than the columns, since Paste does not check that they
        // fit.
        for (int i = 0; i < cells.Length; i++) sheet.Paste(cells[i], i * w, 0);
        string path = Path.Combine(root, name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Png.Save(sheet.ToTexture(), path);
        File.WriteAllText(Path.Combine(root, name + ".sheet.yaml"),
            "pixelsPerUnit: " + ppu.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\npivot: " + pivot +
            "\ngrid: { cellWidth: " + w + ", cellHeight: " + h + ", columns: " + columns + ", rows: 1, count: " + cells.Length + " }\n");
    }

    /// <summary>Pastes another canvas's pixels at an offset (for sheets).</summary>
    public void Paste(Canvas other, int ox, int oy)
    {
        for (int y = 0; y < other.height; y++)
        for (int x = 0; x < other.width; x++)
        {
            // Copies over the old pixels, alpha included, instead of blending.
            int i = (y + oy) * width + x + ox, j = y * other.width + x;
            _r[i] = other._r[j];
            _g[i] = other._g[j];
            _b[i] = other._b[j];
            _a[i] = other._a[j];
        }
    }
}
