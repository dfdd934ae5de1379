/*
 * Main passes each sheet's drawing delegates to Sheet, which gives every delegate a new Canvas,
 * keeps the results in order and hands them to Canvas.SaveSheet with the cell size, pixels per
 * unit and pivot. The drawing methods share the palette fields but no changing state, and they
 * work in cell pixels with y pointing up, so their coordinates are tied to the cell sizes chosen
 * in Main. Outlined shapes are painted as a larger dark form and then a smaller coloured one over
 * it, so the order of calls within a method decides what stays visible.
 */
using Burrow.Engine;
using Canvas = Burrow.Tools.MakeArt.Canvas;

namespace Burrow.Tools.MakeDecorArt;

/// <summary>
/// Draws the level's dressing into content/ARTASSETS/DECOR: plants and stones that vary from tile to tile, the birds,
/// bats and butterflies that cross the background, the far worm's head and body frames, and the soft shade that
/// hangs in the cave. Each sheet is a row of equal cells.
/// Run: dotnet run --project tools/MakeDecorArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    /// <summary>
    /// The default unchecked casts wrap instead of clamping, so 256 would turn into 0; callers keep
    /// each channel within 0 to 255.
    /// </summary>
    private static Color32 C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);
    private static readonly Color32 Outline = C(30, 24, 40);

    public static int Main(string[] args)
    {
        // A directory on the command line wins, then ContentPaths.root, then "content" relative to
        // the working directory.
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string root = Path.Combine(content, "ARTASSETS", "DECOR");
        // Pivot y 0.05 of a 64-pixel cell is 3.2, next to y = 3 where blades and stems start, so a
        // plant stands on its pivot. Changing the cell height or that base line means changing the
        // other. Delegates fill the cells in the order given, so inserting one shifts the index of
        // those after it.
        Sheet(root, "flora", 64, 64, 32, "[0.5, 0.05]", Tuft, TallGrass, RedFlower, YellowFlower, Bush, Fern, Mushrooms, DryShrub);
        Sheet(root, "stones", 64, 48, 32, "[0.5, 0.1]", s => Stone(s, 0), s => Stone(s, 1), s => Stone(s, 2), s => Stone(s, 3));
        Sheet(root, "bird", 48, 32, 32, "[0.5, 0.5]", c => Bird(c, true), c => Bird(c, false));
        Sheet(root, "bat", 48, 32, 32, "[0.5, 0.5]", c => Bat(c, true), c => Bat(c, false));
        Sheet(root, "butterfly", 32, 32, 32, "[0.5, 0.5]", c => Butterfly(c, 1f), c => Butterfly(c, 0.35f));
        Sheet(root, "bgworm_head", 96, 96, 32, "[0.5, 0.5]", c => WormHead(c, 0f), c => WormHead(c, 0.5f), c => WormHead(c, 1f));
        Sheet(root, "bgworm_body", 96, 96, 32, "[0.5, 0.5]", c => WormBody(c, 0), c => WormBody(c, 1), c => WormBody(c, 2), c => WormBody(c, 3));
        Sheet(root, "shade", 192, 256, 32, "[0.5, 0.5]", Shade);
        Console.WriteLine("wrote the dressing art to " + root);
        return 0;
    }

    private static void Sheet(string root, string name, int w, int h, float ppu, string pivot, params Action<Canvas>[] cells)
    {
        var drawn = new Canvas[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            // A canvas for each cell lets a drawing method use coordinates from 0 without knowing
            // its place in the sheet.
            drawn[i] = new Canvas(w, h);
            cells[i](drawn[i]);
        }
        Canvas.SaveSheet(root, name, drawn, w, h, cells.Length, ppu, pivot);
    }

    // ---- plants (pivot at the foot) ----

    private static void Blade(Canvas c, float x0, float len, float lean, float w, Color32 col)
    {
        // The blade is a triangle on y = 3 whose tip is shifted sideways by lean. The coloured
        // triangle is inset by 1.2 on both sides and ends 2 lower, so w must exceed 1.2 or its
        // base would turn inside out.
        float tx = x0 + lean, ty = 3 + len;
        c.Polygon([x0 - w, 3, x0 + w, 3, tx, ty], Outline);
        c.Polygon([x0 - w + 1.2f, 4, x0 + w - 1.2f, 4, tx, ty - 2], col);
    }

    private static void Tuft(Canvas c)
    {
        var g = C(96, 176, 64);
        var d = C(64, 138, 52);
        // The dark blades go first so that the two lighter ones stand in front of them.
        Blade(c, 26, 22, -9, 4, d);
        Blade(c, 38, 20, 10, 4, d);
        Blade(c, 30, 30, -3, 4.5f, g);
        Blade(c, 34, 26, 5, 4.5f, g);
    }

    private static void TallGrass(Canvas c)
    {
        var g = C(118, 186, 76);
        var d = C(74, 146, 58);
        // Five blades 7 apart fan out around the middle one: lean runs from -8 to 8. Odd blades
        // are light and 48 long, even ones dark and 34 long; k = 1 starts at x = 25 and ends at
        // (21, 51).
        for (int k = 0; k < 5; k++) Blade(c, 18 + k * 7, 34 + (k % 2) * 14, (k - 2) * 4, 3.5f, k % 2 == 0 ? d : g);
        c.Ellipse(31, 54, 3, 6, Outline);
        c.Ellipse(31, 54, 2, 5, C(210, 190, 110));
    }

    private static void Stalk(Canvas c, float x, float top)
    {
        // The stalk drifts one pixel right on its way up, which is why the flowers centre their
        // petals at x + 1. The leaf sits at 45% of top, so it moves with the stalk's height.
        c.Line(x, 3, x + 1, top, 4, Outline);
        c.Line(x, 3, x + 1, top, 2, C(70, 140, 56));
        c.Ellipse(x - 6, top * 0.45f, 7, 3.5f, Outline);
        c.Ellipse(x - 6, top * 0.45f, 5.8f, 2.4f, C(90, 168, 64));
    }

    private static void Petals(Canvas c, float x, float y, float r, Color32 petal, Color32 heart)
    {
        // All the petal outlines are painted before any petal colour. Neighbouring petals overlap,
        // so outlining and filling them one by one would draw dark arcs across petals already
        // coloured.
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.PI * 2f / 5f;
            c.Circle(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, r * 0.8f, Outline);
        }
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.PI * 2f / 5f;
            c.Circle(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, r * 0.62f, petal);
        }
        c.Circle(x, y, r * 0.55f, Outline);
        c.Circle(x, y, r * 0.4f, heart);
    }

    private static void RedFlower(Canvas c)
    {
        Tuft(c);
        Stalk(c, 32, 40);
        Petals(c, 33, 44, 6, C(226, 84, 78), C(250, 214, 90));
    }

    private static void YellowFlower(Canvas c)
    {
        Stalk(c, 24, 30);
        Petals(c, 25, 34, 5, C(250, 210, 70), C(200, 120, 50));
        Stalk(c, 42, 40);
        Petals(c, 43, 44, 5.5f, C(250, 236, 140), C(230, 150, 60));
    }

    private static void Bush(Canvas c)
    {
        // The three arrays are parallel: index i gives one leaf clump's centre and radius.
        // Separate passes for outline, leaf and highlight merge the clumps into one silhouette
        // without dark lines between them.
        float[] xs = [18, 32, 46, 25, 39], ys = [16, 14, 16, 26, 27], rs = [13, 15, 12, 12, 11];
        for (int i = 0; i < xs.Length; i++) c.Circle(xs[i], ys[i] + 2, rs[i] + 1.6f, Outline);
        for (int i = 0; i < xs.Length; i++) c.Circle(xs[i], ys[i] + 2, rs[i], C(72, 146, 62));
        for (int i = 0; i < xs.Length; i++) c.Circle(xs[i] - 3, ys[i] + 6, rs[i] * 0.5f, C(104, 178, 80));
        c.Circle(24, 22, 2.4f, C(220, 70, 80));
        c.Circle(41, 30, 2.4f, C(220, 70, 80));
        c.Circle(34, 15, 2.4f, C(220, 70, 80));
    }

    private static void Fern(Canvas c)
    {
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 3; k++)
            {
                // Angles are measured from straight up, hence sine for x and cosine for y. Lower
                // fronds are shorter: k = 0, 1, 2 gives 28, 50, 72 degrees and lengths 30, 24, 18.
                // The first right-hand frond ends near (46, 29.5).
                float len = 30 - k * 6, ang = (side * (28 + k * 22)) * MathF.PI / 180f;
                float tx = 32 + MathF.Sin(ang) * len, ty = 3 + MathF.Cos(ang) * len;
                c.Line(32, 3, tx, ty, 7, Outline);
                c.Line(32, 3, tx, ty, 4.5f, k == 1 ? C(60, 130, 70) : C(84, 160, 84));
            }
        // The upright frond comes last to cover the joint where the side fronds meet.
        c.Line(32, 3, 32, 36, 6, Outline);
        c.Line(32, 3, 32, 36, 3.5f, C(96, 176, 90));
    }

    private static void Mushroom(Canvas c, float x, float h, float r, Color32 cap)
    {
        c.RoundRect(x - 3.5f, 2, x + 3.5f, h, 2, Outline);
        c.RoundRect(x - 2.2f, 3, x + 2.2f, h, 1.5f, C(236, 226, 200));
        // The lower bound on py gives the cap a flat underside. The colour begins one pixel above
        // the outline, at 15 instead of 14 for h = 16, which leaves a dark rim beneath it.
        c.Fill((px, py) => py >= h - 2 && Canvas.Sq((px - x) / (r + 1.5f)) + Canvas.Sq((py - h + 2) / (r * 0.75f + 1.5f)) <= 1f, Outline);
        c.Fill((px, py) => py >= h - 1 && Canvas.Sq((px - x) / r) + Canvas.Sq((py - h + 1.5f) / (r * 0.75f)) <= 1f, cap);
        c.Circle(x - r * 0.4f, h + r * 0.3f, r * 0.18f, C(250, 244, 230));
        c.Circle(x + r * 0.35f, h + r * 0.45f, r * 0.14f, C(250, 244, 230));
    }

    private static void Mushrooms(Canvas c)
    {
        Mushroom(c, 24, 16, 10, C(200, 70, 60));
        Mushroom(c, 41, 11, 7, C(214, 120, 60));
    }

    private static void DryShrub(Canvas c)
    {
        var twig = C(128, 96, 70);
        void Twig(float ax, float ay, float bx, float by, float w)
        {
            c.Line(ax, ay, bx, by, w + 2.5f, Outline);
            c.Line(ax, ay, bx, by, w, twig);
        }
        // The trunk comes first, and each later twig starts on wood already drawn: (38, 27), for
        // instance, lies on the branch from (31, 20) to (46, 34).
        Twig(32, 3, 30, 26, 3);
        Twig(30, 16, 16, 30, 2.2f);
        Twig(31, 20, 46, 34, 2.2f);
        Twig(30, 26, 24, 40, 1.8f);
        Twig(38, 27, 42, 42, 1.6f);
    }

    // ---- stones ----

    private static void Stone(Canvas c, int kind)
    {
        // A fixed seed for each kind repeats the same shape on every run. The loop draws two
        // numbers per point, x before y, so adding or reordering calls reshapes the stones.
        var rnd = new Random(40 + kind);
        float w = 18 + kind * 4, h = 10 + (kind % 2) * 8;
        var pts = new List<float>();
        for (int k = 0; k < 9; k++)
        {
            // Nine points sweep half a turn from right to left, and the sine is zero at both ends,
            // so the stone rests flat on y = 3. The widest kind reaches at most 32 + 30 * 1.05 =
            // 63.5, just inside the 64-pixel cell.
            float a = MathF.PI * k / 8f;
            pts.Add(32 + MathF.Cos(a) * w * (0.85f + (float)rnd.NextDouble() * 0.2f));
            pts.Add(3 + MathF.Sin(a) * h * (0.8f + (float)rnd.NextDouble() * 0.3f));
        }
        var outer = pts.ToArray();
        var inner = new float[outer.Length];
        for (int i = 0; i < outer.Length; i += 2)
        {
            // The inner shape shrinks towards the middle of the base and is then lifted by 0.8,
            // leaving an outline along the bottom too.
            inner[i] = 32 + (outer[i] - 32) * 0.9f;
            inner[i + 1] = 3 + (outer[i + 1] - 3) * 0.86f + 0.8f;
        }
        int v = 118 + kind * 8;
        c.Polygon(outer, Outline);
        c.Polygon(inner, C(v, v - 6, v - 16));
        c.Ellipse(28 - kind, 3 + h * 0.55f, w * 0.35f, h * 0.18f + 1, C(v + 30, v + 24, v + 12));
        // Odd kinds get a crack and kinds 2 and 3 a green patch, so the four stones cover each
        // combination once.
        if (kind % 2 == 1) c.Line(36, 5, 40, 3 + h * 0.6f, 1.4f, C(60, 52, 58));
        if (kind >= 2) c.Ellipse(32 - w * 0.5f, 5, 6, 3, C(90, 160, 70));
    }

    // ---- creatures (two frames each: wings up, wings down) ----

    private static void Bird(Canvas c, bool up)
    {
        var body = C(60, 62, 86);
        float wy = up ? 29 : 5;
        c.Polygon([22, 16, 6, wy, 16, 14], Outline);
        c.Polygon([30, 16, 40, wy, 26, 14], Outline);
        c.Ellipse(24, 15, 11, 5.5f, Outline);
        c.Ellipse(24, 15, 9.4f, 4, body);
        // The coloured wing tip is pulled 2 pixels back towards the body, to y = 27 when up and 7
        // when down, so the dark tip still shows.
        c.Polygon([22, 16, 8, wy - (up ? 2 : -2), 17, 15], body);
        c.Polygon([28, 16, 38, wy - (up ? 2 : -2), 26, 15], body);
        c.Circle(33, 17, 4.6f, Outline);
        c.Circle(33, 17, 3.4f, body);
        c.Polygon([36, 18, 43, 16, 36, 15], C(240, 180, 70));
        c.Polygon([14, 15, 8, 19, 8, 11], Outline);
    }

    private static void Bat(Canvas c, bool up)
    {
        var skin = C(70, 52, 84);
        float tip = up ? 28 : 6;
        // s mirrors the wing about x = 24. Its farthest point is 22 away, at x = 2 or 46, which
        // fits the 48-pixel cell.
        float[] wing(float s) => [24, 16, 24 + s * 8, tip, 24 + s * 14, tip - (up ? 4 : -4), 24 + s * 22, up ? 22 : 10, 24 + s * 16, up ? 12 : 14, 24 + s * 10, up ? 14 : 12];
        c.Polygon(wing(-1), Outline);
        c.Polygon(wing(1), Outline);
        c.Ellipse(24, 15, 6, 7, Outline);
        c.Ellipse(24, 15, 4.6f, 5.6f, skin);
        c.Polygon([21, 19, 20, 25, 23, 20], Outline);
        c.Polygon([27, 19, 28, 25, 25, 20], Outline);
        c.Circle(22, 16, 1.1f, C(250, 220, 90));
        c.Circle(26, 16, 1.1f, C(250, 220, 90));
    }

    private static void Butterfly(Canvas c, float open)
    {
        var wing = C(250, 170, 60);
        for (int s = -1; s <= 1; s += 2)
        {
            // open narrows the wings only in width, as if they were folding: rx is 9.5 at 1 and
            // 4.3 at 0.35. Wing centres move in with rx, so the wings stay attached to the body.
            float rx = 8 * open + 1.5f;
            c.Ellipse(16 + s * rx * 0.9f, 20, rx + 1.2f, 7.2f, Outline);
            c.Ellipse(16 + s * rx * 0.9f, 20, rx, 6, wing);
            c.Ellipse(16 + s * rx * 0.7f, 11, rx * 0.7f + 1.2f, 5.2f, Outline);
            c.Ellipse(16 + s * rx * 0.7f, 11, rx * 0.7f, 4, C(236, 110, 70));
        }
        c.RoundRect(14.5f, 6, 17.5f, 25, 1.5f, Outline);
        c.Line(16, 25, 13, 30, 1.2f, Outline);
        c.Line(16, 25, 19, 30, 1.2f, Outline);
    }

    // ---- the far worm: a ridged body in four phases of a ripple, and a head that opens its mouth ----

    private static readonly Color32 WormSkin = C(170, 104, 120), WormDark = C(128, 70, 92), WormPale = C(214, 150, 156);

    private static void WormBody(Canvas c, int phase)
    {
        // Phases 0 to 3 give sines of 0, 1, 0 and -1, so r runs 36, 38.16, 36, 33.84. Phases 0 and
        // 2 are equally large and differ by the ridges, which slide 1.5 pixels per phase.
        float swell = 1f + 0.06f * MathF.Sin(phase * MathF.PI / 2f);
        float r = 36 * swell;
        c.Circle(48, 48, r + 3, Outline);
        c.Circle(48, 48, r, WormSkin);
        c.Ellipse(48, 48 + r * 0.35f, r * 0.8f, r * 0.45f, WormPale);
        for (int k = -1; k <= 1; k++)
        {
            float x = 48 + k * 14 + (phase - 1.5f) * 1.5f;
            c.Fill((px, py) => MathF.Abs(px - x) < 2.2f && Canvas.Sq(px - 48) + Canvas.Sq(py - 48) < r * r * 0.9f, WormDark);
        }
    }

    private static void WormHead(Canvas c, float open)
    {
        c.Circle(42, 48, 40, Outline);
        c.Circle(42, 48, 37, WormSkin);
        c.Ellipse(40, 62, 28, 14, WormPale);
        // The mouth faces +x, the way the worm travels.
        float gape = 6 + open * 16;
        c.Polygon([48, 48, 96, 48 + gape + 8, 96, 48 - gape - 8], Outline);
        c.Polygon([52, 48, 96, 48 + gape, 96, 48 - gape], C(90, 30, 50));
        for (int k = 0; k < 4; k++)
        {
            float x = 62 + k * 8;
            // This is the height of the mouth's edge at x, measured from the centre line, so the
            // teeth follow the jaws as they open. At open = 0 it stays below 5, the depth of a
            // tooth, and the two rows interlock.
            float spread = (x - 48) / 48f * gape;
            c.Polygon([x, 48 + spread + 2, x + 4, 48 + spread + 2, x + 2, 48 + spread - 5], C(250, 244, 226));
            c.Polygon([x, 48 - spread - 2, x + 4, 48 - spread - 2, x + 2, 48 - spread + 5], C(250, 244, 226));
        }
        c.Circle(34, 66, 6, Outline);
        c.Circle(34, 66, 4.4f, C(250, 214, 90));
        c.Circle(35, 66, 2, Outline);
    }

    // ---- a soft shade: dark in the middle, clear at the edges ----

    private static void Shade(Canvas c) => c.Fill((_, _) => true, (x, y) =>
    {
        float dx = (x - c.width / 2f) / (c.width / 2f), dy = (y - c.height / 2f) / (c.height / 2f);
        // The weights make the fade reach zero sooner sideways than vertically. The cubic below
        // eases both ends: the centre gets alpha 235, a = 0.5 gets 117, and the middle of the left
        // edge, with d about 1.05, gets 0.
        float d = MathF.Sqrt(dx * dx * 1.1f + dy * dy * 0.7f);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return C(14, 10, 24, (int)(235 * a * a * (3 - 2 * a)));
    });
}
