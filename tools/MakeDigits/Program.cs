/*
 * Main asks Write for two sheets that differ in glyph count, thickness and colours but share one
 * table of strokes. Write lays the glyphs out in a single row, has DrawGlyph rasterise each into
 * its cell, then saves the picture and a sidecar describing the same grid. DrawGlyph shades a
 * pixel by its distance to the nearest stroke, so edges come out smooth without supersampling.
 */
using System.Numerics;
using Burrow.Engine;

namespace Burrow.Tools.MakeDigits;

/// <summary>
/// Draws the HUD and game-over digit sheets: "ARTASSETS/numbers" (0-9 and the unit sign "m") and
/// "ARTASSETS/numbersBold" (0-9), as stroked glyphs with an outline, each sheet with its grid sidecar.
/// Run: dotnet run --project tools/MakeDigits [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    /// <summary>
    /// Both the pixel layout and the sidecar's grid are derived from these, so they stay in step
    /// when changed.
    /// </summary>
    private const int CellW = 48, CellH = 64;

    // Each glyph is a set of polylines in a unit box (x right, y up).
    private static readonly float[][][] Glyphs =
    [
        [[0.2f, 0.1f, 0.8f, 0.1f, 0.9f, 0.28f, 0.9f, 0.72f, 0.8f, 0.9f, 0.2f, 0.9f, 0.1f, 0.72f, 0.1f, 0.28f, 0.2f, 0.1f]],
        [[0.3f, 0.72f, 0.55f, 0.9f, 0.55f, 0.1f], [0.3f, 0.1f, 0.8f, 0.1f]],
        [[0.15f, 0.75f, 0.3f, 0.9f, 0.7f, 0.9f, 0.85f, 0.75f, 0.85f, 0.6f, 0.15f, 0.1f, 0.85f, 0.1f]],
        [[0.15f, 0.88f, 0.8f, 0.9f, 0.45f, 0.55f, 0.8f, 0.45f, 0.85f, 0.25f, 0.65f, 0.1f, 0.35f, 0.08f, 0.15f, 0.18f]],
        [[0.7f, 0.1f, 0.7f, 0.9f, 0.1f, 0.35f, 0.9f, 0.35f]],
        [[0.85f, 0.9f, 0.2f, 0.9f, 0.15f, 0.52f, 0.6f, 0.56f, 0.85f, 0.4f, 0.8f, 0.17f, 0.5f, 0.08f, 0.15f, 0.15f]],
        [[0.8f, 0.86f, 0.5f, 0.9f, 0.22f, 0.7f, 0.15f, 0.3f, 0.3f, 0.1f, 0.7f, 0.1f, 0.85f, 0.3f, 0.7f, 0.5f, 0.3f, 0.5f, 0.15f, 0.35f]],
        [[0.15f, 0.9f, 0.85f, 0.9f, 0.4f, 0.1f]],
        [[0.5f, 0.5f, 0.2f, 0.66f, 0.25f, 0.88f, 0.75f, 0.88f, 0.8f, 0.66f, 0.5f, 0.5f, 0.15f, 0.32f, 0.25f, 0.1f, 0.75f, 0.1f, 0.85f, 0.32f, 0.5f, 0.5f]],
        [[0.2f, 0.14f, 0.5f, 0.1f, 0.78f, 0.3f, 0.85f, 0.7f, 0.7f, 0.9f, 0.3f, 0.9f, 0.15f, 0.7f, 0.3f, 0.5f, 0.7f, 0.5f, 0.85f, 0.65f]],
        // the unit sign, a small "m"
        [[0.12f, 0.1f, 0.12f, 0.55f], [0.12f, 0.45f, 0.3f, 0.58f, 0.46f, 0.48f, 0.46f, 0.1f], [0.46f, 0.48f, 0.64f, 0.58f, 0.84f, 0.48f, 0.84f, 0.1f]],
    ];

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string dir = Path.Combine(content, "ARTASSETS");
        Directory.CreateDirectory(dir);
        Write(dir, "numbers", 11, stroke: 3.2f, outline: 2.2f, fill: new Color32(255, 255, 255), edge: new Color32(60, 38, 22));
        Write(dir, "numbersBold", 10, stroke: 5f, outline: 2.6f, fill: new Color32(255, 214, 64), edge: new Color32(70, 30, 10));
        Console.WriteLine("wrote digit sheets to " + dir);
        return 0;
    }

    /// <summary>
    /// Glyph g lands in cell g, so count must not exceed the length of Glyphs.
    /// </summary>
    private static void Write(string dir, string name, int count, float stroke, float outline, Color32 fill, Color32 edge)
    {
        var tex = new Texture2D(CellW * count, CellH) { name = name };
        for (int g = 0; g < count; g++) DrawGlyph(tex, g * CellW, Glyphs[g], stroke, outline, fill, edge);
        Png.Save(tex, Path.Combine(dir, name + ".png"));
        File.WriteAllText(Path.Combine(dir, name + ".sheet.yaml"),
            "# Made by tools/MakeDigits: one glyph a cell, in index order (digits 0-9" + (count > 10 ? ", then the unit sign" : "") + ").\n" +
            "pixelsPerUnit: 100\npivot: [0.5, 0.5]\n" +
            $"grid: {{ cellWidth: {CellW}, cellHeight: {CellH}, columns: {count}, rows: 1, count: {count} }}\n");
    }

    private static void DrawGlyph(Texture2D tex, int x0, float[][] lines, float stroke, float outline, Color32 fill, Color32 edge)
    {
        // The glyph box inside the cell, leaving room for the outline.
        float margin = stroke + outline + 1f;
        // With stroke 3.2 and outline 2.2 the margin is 6.4 and the box 35.2 by 51.2. Ink reaches
        // 5.9 beyond the box at most, counting the half-pixel fade, so it cannot spill into the
        // next cell.
        float boxW = CellW - 2 * margin, boxH = CellH - 2 * margin;
        var segs = new List<(Vector2 a, Vector2 b)>();
        // Numbers are x, y pairs and neighbouring points share one: six numbers give two segments.
        // Separate polylines are not joined.
        foreach (var l in lines)
            for (int i = 0; i + 3 < l.Length; i += 2)
                segs.Add((new Vector2(margin + l[i] * boxW, margin + l[i + 1] * boxH), new Vector2(margin + l[i + 2] * boxW, margin + l[i + 3] * boxH)));

        for (int y = 0; y < CellH; y++)
            for (int x = 0; x < CellW; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = float.MaxValue;
                // Taking the smallest distance merges the strokes into one shape with round ends
                // and corners, and crossings are not painted twice.
                foreach (var (a, b) in segs) d = MathF.Min(d, Distance(p, a, b));
                // Coverage falls from 1 to 0 across one pixel centred on the outer edge. For the
                // thin digits, d = 5.4 gives 0.5 and alpha 127.
                float outer = Math.Clamp(stroke + outline - d + 0.5f, 0f, 1f);
                if (outer <= 0f) continue;
                // inner picks the colour while outer sets the alpha: at d = 4 the thin digits show
                // the pure edge colour, at d = 3.2 an even blend.
                float inner = Math.Clamp(stroke - d + 0.5f, 0f, 1f);
                byte r = Mix(edge.r, fill.r, inner), g = Mix(edge.g, fill.g, inner), bl = Mix(edge.b, fill.b, inner);
                tex.SetPixel(x0 + x, y, new Color32(r, g, bl, (byte)(outer * 255f)));
            }
    }

    /// <summary>
    /// With t between 0 and 1 the result stays between a and b, so the cast cannot overflow; 60 and
    /// 255 at 0.5 give 158.
    /// </summary>
    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // t is the nearest point's position along the segment, clamped so that points past an end
        // measure to that end. A segment of almost no length uses a, which avoids dividing by
        // zero.
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
