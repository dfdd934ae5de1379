/*
 * Paints three scrolling skies and a few small sprites in code, and writes each as a PNG with a
 * .sheet.yaml beside it that says how to cut it. A sky starts as a Panorama filled with a
 * gradient; clouds, suns, ridges and trees are then blended over it from far to near, so call
 * order is depth order. Rows count upward from the picture's foot. The two ends of a strip must
 * match, which rests on Wave, on the wrapping in Cloud and on keeping discs clear of the ends.
 * Main splits the heads last, and that step needs an existing heads.png.
 */
using System.Globalization;
using Burrow.Engine;
using Canvas = Burrow.Tools.MakeArt.Canvas;

namespace Burrow.Tools.MakeSkyArt;

/// <summary>
/// Draws the far sky into content/ARTASSETS/BACKGROUNDS: three panoramas (the morning meadows, the afternoon mesas and
/// the evening over the ridge), each a strip of square tiles that joins up again after its last tile, so that the
/// sky can scroll forever. Also the small particles of the character and the worm in content/ARTASSETS/EFFECTS: a
/// dust puff, a spark, and chunks of wood, dirt, bark and treasure.
/// Run: dotnet run --project tools/MakeSkyArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    /// <summary>
    /// The strip is 6 * 512 = 3072 pixels wide. Wave, Panorama and the sheet's grid follow these
    /// two constants, but the clouds' steps are plain pixel numbers and don't.
    /// </summary>
    private const int Tile = 512;
    private const int Tiles = 6;
    private const float TilePpu = 7f;

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string sky = Path.Combine(content, "ARTASSETS", "BACKGROUNDS");
        Directory.CreateDirectory(sky);
        SaveSheet(sky, "sky_meadow", Meadow());
        SaveSheet(sky, "sky_mesa", Mesa());
        SaveSheet(sky, "sky_evening", Evening());
        string fx = Path.Combine(content, "ARTASSETS", "EFFECTS");
        Directory.CreateDirectory(fx);
        Save(fx, "puff", Puff(), 64, white: true);
        Save(fx, "spark", Spark(), 64, white: true);
        Save(fx, "chunks", Chunks(), 64);
        SplitHeads(Path.Combine(content, "ARTASSETS", "CHARACTER"));
        Console.WriteLine("wrote the sky to " + sky + ", the particles to " + fx + " and the head sheets");
        return 0;
    }

    // ---- the panoramas: layers painted bottom-up over a vertical gradient ----

    private sealed class Panorama
    {
        public readonly int width = Tile * Tiles, height = Tile;
        /// <summary>
        /// Channels stay floats from 0 to 255 while layers pile up and are rounded once, in
        /// ToTexture, so that repeated blending doesn't add up rounding errors.
        /// </summary>
        public readonly float[] r, g, b;

        public Panorama(Color32 top, Color32 horizon, float horizonY)
        {
            r = new float[width * height];
            g = new float[width * height];
            b = new float[width * height];
            for (int y = 0; y < height; y++)
            {
                // t is 0 at and below horizonY and nears 1 in the top row; horizonY must be less
                // than height.
                float t = Math.Clamp((y - horizonY) / (height - horizonY), 0f, 1f);
                t = MathF.Pow(t, 0.8f);
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    r[i] = Lerp(horizon.r, top.r, t);
                    g[i] = Lerp(horizon.g, top.g, t);
                    b[i] = Lerp(horizon.b, top.b, t);
                }
            }
        }

        /// <summary>A silhouette below the height line <paramref name="h"/>(x), edge antialiased, shaded by <paramref name="shade"/>(x, y).</summary>
        public void Ridge(Func<float, float> h, Func<float, float, Color32> shade)
        {
            for (int x = 0; x < width; x++)
            {
                float top = h(x);
                int yMax = Math.Min(height - 1, (int)MathF.Ceiling(top));
                for (int y = 0; y <= yMax; y++)
                {
                    // Only the pixel at the line is partly covered: with top = 240.3, row 239 gets
                    // 1, row 240 gets 0.3 and row 241 is skipped.
                    float cov = Math.Clamp(top - y, 0f, 1f);
                    if (cov <= 0f) continue;
                    Blend(x, y, shade(x, y), cov);
                }
            }
        }

        /// <summary>A soft flat cloud of overlapping discs (wrapping at the strip's ends).</summary>
        public void Cloud(float cx, float cy, float size, Color32 c, Color32 under)
        {
            // Seeding from the position draws the same cloud on each run, but moving a cloud can
            // also change its shape.
            var rnd = new Random((int)(cx * 7 + cy));
            int puffs = 5;
            var px = new float[puffs];
            var py = new float[puffs];
            var pr = new float[puffs];
            for (int k = 0; k < puffs; k++)
            {
                px[k] = cx + (k - (puffs - 1) / 2f) * size * 0.55f + rnd.Next(-6, 6);
                pr[k] = size * (k == puffs / 2 ? 0.62f : 0.35f + rnd.Next(0, 20) / 100f);
                py[k] = cy + pr[k] * 0.35f;
            }
            // The columns are left unclipped because those past the ends wrap around below; rows
            // don't wrap, so the loop clips them.
            int x0 = (int)(cx - size * 2f), x1 = (int)(cx + size * 2f);
            int y0 = (int)(cy - size * 0.2f), y1 = (int)(cy + size * 1.2f);
            for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
                for (int xx = x0; xx < x1; xx++)
                {
                    float best = 0f;
                    for (int k = 0; k < puffs; k++)
                    {
                        float d = MathF.Sqrt(Sq(xx - px[k]) + Sq(y - py[k]));
                        // Taking the largest cover instead of a sum joins overlapping discs into
                        // one shape without seams.
                        best = MathF.Max(best, Math.Clamp(pr[k] - d + 0.5f, 0f, 1f));
                    }
                    // A flat bottom, and a shaded underside.
                    best *= Math.Clamp(y - cy + 0.5f, 0f, 1f);
                    if (best <= 0f) continue;
                    // In C# % keeps the sign, hence the second step: xx = -32 stays -32, then
                    // becomes 3040.
                    int x = ((xx % width) + width) % width;
                    Blend(x, y, y < cy + size * 0.18f ? under : c, best);
                }
        }

        /// <summary>
        /// Draws a disc, with a halo when glow is above 0. Columns are clipped at the strip's ends
        /// and not wrapped, so a disc that crosses an end would be cut at the join; callers must
        /// keep it clear.
        /// </summary>
        public void Disc(float cx, float cy, float radius, Color32 c, float glow)
        {
            // At 6 glows past the rim the halo is 0.35 * e^-6, about 0.0009. That is under the
            // 0.003 cut-off below, so the box leaves no visible edge.
            float reach = radius + (glow > 0f ? glow * 6f : 2f);
            int y0 = Math.Max(0, (int)(cy - reach)), y1 = Math.Min(height, (int)(cy + reach) + 1);
            int x0 = Math.Max(0, (int)(cx - reach)), x1 = Math.Min(width, (int)(cx + reach) + 1);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    float d = MathF.Sqrt(Sq(x - cx) + Sq(y - cy));
                    float cov = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                    float halo = glow > 0f ? MathF.Exp(-(d - radius) / glow) * 0.35f : 0f;
                    float a = MathF.Max(cov, d > radius ? halo : 0f);
                    if (a > 0.003f) Blend(x, y, c, a);
                }
        }

        /// <summary>
        /// Needs a from 0 to 1 and a pixel inside the strip. Nothing is checked here, and an x past
        /// the width would land in the next row.
        /// </summary>
        private void Blend(int x, int y, Color32 c, float a)
        {
            int i = y * width + x;
            r[i] = Lerp(r[i], c.r, a);
            g[i] = Lerp(g[i], c.g, a);
            b[i] = Lerp(b[i], c.b, a);
        }

        public Texture2D ToTexture()
        {
            var px = new Color32[width * height];
            for (int i = 0; i < px.Length; i++) px[i] = new Color32(B(r[i]), B(g[i]), B(b[i]), 255);
            return new Texture2D(width, height, px);
        }
    }

    /// <summary>A wave that repeats exactly once over the strip (<paramref name="cycles"/> whole periods).</summary>
    private static float Wave(float x, int cycles, float phase) => MathF.Sin(x / (Tile * Tiles) * MathF.Tau * cycles + phase);

    private static Func<float, float, Color32> Flat(Color32 c) => (_, _) => c;

    /// <summary>Darker toward the bottom, so that the far layers melt into haze.</summary>
    private static Func<float, float, Color32> Fade(Color32 c, Color32 low, float top, float bottom) =>
        (_, y) => Mix(low, c, Math.Clamp((y - bottom) / (top - bottom), 0f, 1f));

    private static Panorama Meadow()
    {
        var p = new Panorama(C(78, 146, 222), C(190, 226, 246), 150);
        for (int k = 0; k < 9; k++)
            p.Cloud(k * 341 + 60 + (k % 3) * 40, 330 + (k * 53) % 110, 46 + (k * 17) % 30, C(255, 255, 255), C(222, 236, 250));
        // Whole cycles give each wave the same height at 0 and at 3072, so the ridge joins up. Its
        // lowest possible point is 240 - 42 - 22 - 10 = 166, above the horizon at 150, so the flat
        // colour below the horizon stays covered.
        p.Ridge(x => 240 + 42 * Wave(x, 5, 0.3f) + 22 * Wave(x, 13, 1.7f) + 10 * Wave(x, 29, 0.2f), Flat(C(150, 186, 222)));
        p.Ridge(x => 196 + 26 * Wave(x, 7, 2.1f) + 12 * Wave(x, 17, 0.6f), Fade(C(124, 188, 150), C(108, 170, 140), 220, 120));
        p.Ridge(x => 150 + 22 * Wave(x, 9, 4.0f) + 8 * Wave(x, 23, 1.1f), Fade(C(98, 170, 96), C(76, 142, 80), 170, 40));
        // The ground formula repeats that of the ridge just drawn. Change both together, or the
        // trees will float or sink.
        Trees(p, 11, x => 150 + 22 * Wave(x, 9, 4.0f) + 8 * Wave(x, 23, 1.1f), C(62, 128, 70));
        p.Ridge(x => 88 + 16 * Wave(x, 12, 0.9f) + 6 * Wave(x, 31, 2.5f), Fade(C(84, 150, 70), C(64, 120, 58), 100, 0));
        return p;
    }

    private static Panorama Mesa()
    {
        var p = new Panorama(C(96, 158, 220), C(242, 218, 178), 150);
        for (int k = 0; k < 6; k++)
            p.Cloud(k * 523 + 140, 360 + (k * 71) % 90, 40 + (k * 13) % 24, C(255, 246, 236), C(240, 222, 210));
        p.Ridge(x => 228 + 30 * Wave(x, 4, 1.0f) + 14 * Wave(x, 11, 2.2f), Flat(C(214, 176, 160)));
        // Flat-topped mesas: a clipped wave gives cliffs and plateaus.
        p.Ridge(x => 170 + MathF.Min(70f, MathF.Max(0f, 160 * Wave(x, 6, 0.4f) - 40)) + 6 * Wave(x, 37, 0.3f),
            Fade(C(204, 124, 84), C(176, 100, 72), 240, 150));
        // The inner wave is clipped to 0 below about 0.46 and to 46 above about 0.82. The height
        // so jumps between a floor of 150 and a plateau of 196, with a steep cliff between and a
        // ripple of 5 on top.
        p.Ridge(x => 150 + MathF.Min(46f, MathF.Max(0f, 130 * Wave(x, 9, 2.6f) - 60)) + 5 * Wave(x, 41, 1.3f),
            Fade(C(182, 100, 70), C(150, 82, 62), 200, 120));
        p.Ridge(x => 120 + 12 * Wave(x, 10, 1.4f) + 6 * Wave(x, 27, 0.8f), Fade(C(196, 150, 96), C(166, 124, 82), 130, 0));
        return p;
    }

    private static Panorama Evening()
    {
        var p = new Panorama(C(58, 52, 112), C(252, 164, 96), 150);
        // Two equal suns stand half a strip apart. Each halo reaches 44 + 6 * 60 = 404 pixels, so
        // this one spans about 415 to 1223 and both stay clear of the ends.
        p.Disc(Tile * 1.6f, 236, 44, C(255, 226, 150), 60);
        p.Disc(Tile * 4.6f, 236, 44, C(255, 226, 150), 60);
        for (int k = 0; k < 7; k++)
            p.Cloud(k * 447 + 90, 340 + (k * 61) % 100, 38 + (k * 19) % 26, C(238, 150, 150), C(196, 110, 130));
        p.Ridge(x => 236 + 36 * Wave(x, 5, 2.0f) + 18 * Wave(x, 14, 0.4f), Flat(C(150, 92, 128)));
        p.Ridge(x => 186 + 24 * Wave(x, 8, 0.7f) + 10 * Wave(x, 19, 2.9f), Fade(C(108, 70, 112), C(92, 60, 100), 200, 110));
        p.Ridge(x => 128 + 18 * Wave(x, 11, 3.3f) + 7 * Wave(x, 26, 0.5f), Fade(C(72, 50, 84), C(58, 40, 70), 140, 0));
        Trees(p, 13, x => 128 + 18 * Wave(x, 11, 3.3f) + 7 * Wave(x, 26, 0.5f), C(56, 40, 68));
        return p;
    }

    /// <summary>Round-topped trees standing on a ridge, spaced so that the strip still joins up.</summary>
    private static void Trees(Panorama p, int groups, Func<float, float> ground, Color32 c)
    {
        float step = p.width / (float)groups;
        for (int k = 0; k < groups; k++)
        {
            for (int j = 0; j < 3; j++)
            {
                // Disc doesn't wrap, so trees must end before the strip does: with 13 groups the
                // last stands near 2836 + 40 + 32 + 24 = 2932, short of 3072.
                float x = k * step + 40 + j * 16 + (k * 37) % 60;
                float gy = ground(x);
                float r = 9 + (k + j) % 3 * 3;
                p.Disc(x, gy + r * 1.1f, r, c, 0f);
                p.Disc(x - r * 0.6f, gy + r * 0.7f, r * 0.7f, c, 0f);
                p.Disc(x + r * 0.6f, gy + r * 0.75f, r * 0.7f, c, 0f);
            }
        }
    }

    /// <summary>
    /// Writes the picture and the grid that cuts it into tiles. The folder must exist already, as
    /// File.WriteAllText doesn't create it; Main does that first.
    /// </summary>
    private static void SaveSheet(string root, string name, Panorama p)
    {
        Png.Save(p.ToTexture(), Path.Combine(root, name + ".png"));
        File.WriteAllText(Path.Combine(root, name + ".sheet.yaml"),
            "# " + Tiles + " tiles of one panorama, left to right; the last joins the first.\npixelsPerUnit: " + F(TilePpu) +
            "\npivot: [0.5, 0.5]\ngrid: { cellWidth: " + Tile + ", cellHeight: " + Tile + ", columns: " + Tiles + ", rows: 1 }\n");
    }

    // Each head is loaded by a path of its own when it is chosen: one sheet per head, cut from the four-head strip.
    private static void SplitHeads(string root)
    {
        var strip = Png.Load(Path.Combine(root, "heads.png"));
        // Heads are taken as square, so the strip's height is also the cell's width. The division
        // below drops a last piece narrower than a cell; a 256 x 64 strip would give head0 to
        // head3.
        int cell = strip.height;
        for (int k = 0; k < strip.width / cell; k++)
        {
            var head = new Texture2D(cell, cell, strip.GetPixels(k * cell, 0, cell, cell));
            string name = "head" + k.ToString(CultureInfo.InvariantCulture);
            Png.Save(head, Path.Combine(root, name + ".png"));
            File.WriteAllText(Path.Combine(root, name + ".sheet.yaml"),
                "# The frames of head " + k + " (cut from heads.png).\npixelsPerUnit: 64\npivot: [0.5, 0.2]\ngrid: { cellWidth: " + cell + ", cellHeight: " + cell + ", columns: 1, rows: 1 }\n");
        }
    }

    // ---- particles ----

    // A soft round puff, white so that each system tints it.
    private static Canvas Puff()
    {
        var c = new Canvas(64, 64);
        // Smaller circles come later with a higher alpha, from 40 at radius 30 to 140 at radius
        // 10, which makes the puff denser in the middle.
        for (int k = 0; k < 6; k++) c.Circle(32, 32, 30 - k * 4, C(255, 255, 255, 40 + k * 20));
        return c;
    }

    private static Canvas Spark()
    {
        var c = new Canvas(64, 64);
        c.Polygon([32, 2, 38, 26, 62, 32, 38, 38, 32, 62, 26, 38, 2, 32, 26, 26], C(255, 255, 255));
        c.Circle(32, 32, 8, C(255, 255, 255));
        return c;
    }

    // Four chunks side by side: wood, dirt, bark, treasure.
    private static Canvas Chunks()
    {
        // Save cuts this canvas into 64-pixel squares, so each chunk must stay inside its own: 6
        // to 58, 72 to 120, 134 to 184 and 198 to 250. The dark shape goes first, and the smaller
        // one over it leaves a rim.
        var c = new Canvas(256, 64);
        var outline = C(40, 28, 30);
        c.Polygon([6, 20, 50, 12, 58, 40, 14, 50], outline);
        c.Polygon([10, 22, 48, 16, 54, 38, 16, 46], C(196, 140, 82));
        c.Line(14, 30, 50, 26, 3, C(150, 100, 58));
        c.Circle(96, 32, 24, outline);
        c.Circle(96, 32, 20, C(124, 88, 58));
        c.Circle(90, 38, 5, C(150, 112, 78));
        c.Polygon([134, 10, 184, 16, 178, 54, 140, 48], outline);
        c.Polygon([138, 14, 180, 19, 175, 50, 143, 45], C(104, 70, 46));
        c.Line(150, 18, 148, 44, 3, C(78, 52, 36));
        c.Line(165, 20, 164, 46, 3, C(78, 52, 36));
        c.Polygon([224, 6, 250, 32, 224, 58, 198, 32], outline);
        c.Polygon([224, 11, 245, 32, 224, 53, 203, 32], C(250, 206, 72));
        c.Polygon([224, 11, 245, 32, 224, 32], C(255, 236, 150));
        return c;
    }

    /// <summary><paramref name="white"/>: a white shape whose see-through pixels are white too, so that filtering never darkens its soft edge.</summary>
    private static void Save(string root, string name, Canvas c, float ppu, bool white = false)
    {
        var tex = c.ToTexture();
        if (white)
            for (int i = 0; i < tex.pixels.Length; i++) tex.pixels[i] = new Color32(255, 255, 255, tex.pixels[i].a);
        Png.Save(tex, Path.Combine(root, name + ".png"));
        // A square canvas becomes one named sprite, a wider one a row of square cells: 256 x 64
        // gives 4 columns. The width should be a multiple of the height; a canvas taller than wide
        // would get 0 columns.
        string sprites = c.width == c.height
            ? "sprites:\n  - { name: " + name + ", rect: [0, 0, " + c.width + ", " + c.height + "] }\n"
            : "grid: { cellWidth: " + c.height + ", cellHeight: " + c.height + ", columns: " + c.width / c.height + ", rows: 1 }\n";
        File.WriteAllText(Path.Combine(root, name + ".sheet.yaml"), "pixelsPerUnit: " + F(ppu) + "\npivot: [0.5, 0.5]\n" + sprites);
    }

    /// <summary>
    /// Arguments must lie in 0 to 255: in C#'s default unchecked mode the casts would turn 256 into
    /// 0.
    /// </summary>
    private static Color32 C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);
    private static Color32 Mix(Color32 a, Color32 b, float t) => C((int)Lerp(a.r, b.r, t), (int)Lerp(a.g, b.g, t), (int)Lerp(a.b, b.b, t));
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Sq(float v) => v * v;
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
    /// <summary>
    /// The invariant culture keeps a decimal point in the YAML, where some locales would write a
    /// comma.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
