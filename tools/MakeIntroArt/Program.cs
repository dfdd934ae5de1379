/*
 * Draws the tutorial and intro sprites from simple shapes and saves them with a scale and a pivot.
 * Main calls one drawing method per sprite, and each returns a new canvas that Save writes out.
 * The lesson pictures also load button images from the UI folder, so those must exist before this
 * runs; Picture scales the button, then PasteOver lays it and a freshly drawn obstacle on a card.
 * Shapes are painted back to front, usually a dark outline first and a smaller coloured shape on
 * it. In canvas coordinates y grows upward.
 */
using Burrow.Engine;
using Burrow.Tools.MakeArt;
using Canvas = Burrow.Tools.MakeArt.Canvas;

namespace Burrow.Tools.MakeIntroArt;

/// <summary>
/// Draws the tutorial's and the intro's art into content/ARTASSETS/TUTORIAL and INTRO: the hill, the three obstacles
/// (rock, log stack, barrel), the punch's fist, the three instruction pictures (built around the run's own control
/// buttons, so a lesson shows the very button it teaches), the skip button, the worm's rubble, a dust puff and a bat.
/// Run after tools/MakeArt: dotnet run --project tools/MakeIntroArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    /// <summary>
    /// The casts keep only the low byte, so a computed channel must already lie in 0 to 255: 256
    /// would become 0, not 255.
    /// </summary>
    private static Color32 C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);
    private static readonly Color32 Outline = C(30, 24, 40);

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string root = Path.Combine(content, "ARTASSETS");
        Save(root, "TUTORIAL/hill", Hill(), ppu: 40, pivot: "[0.5, 1]");
        // The low pivot puts the sprite's origin near the obstacle's foot: 0.1 of 56 px is 5.6,
        // about where the rock's base lies at y = 6.
        Save(root, "TUTORIAL/rock", Rock(), ppu: 64, pivot: "[0.5, 0.1]");
        Save(root, "TUTORIAL/logs", Logs(), ppu: 64, pivot: "[0.5, 0.05]");
        Save(root, "TUTORIAL/barrel", Barrel(), ppu: 64, pivot: "[0.5, 0.05]");
        Save(root, "TUTORIAL/fist", Fist(), ppu: 64);
        var ui = Path.Combine(root, "UI");
        // The last argument of Picture selects the drawing: above zero it is an arc over the
        // obstacle, higher for larger values, and zero gives a burst on it.
        Save(root, "TUTORIAL/text_jump", Picture(Png.Load(Path.Combine(ui, "button_jump.png")), Rock(), 1f), ppu: 100);
        Save(root, "TUTORIAL/text_flip", Picture(Png.Load(Path.Combine(ui, "button_flip.png")), Logs(), 1.7f), ppu: 100);
        Save(root, "TUTORIAL/text_punch", Picture(Png.Load(Path.Combine(ui, "button_punch.png")), Barrel(), 0f), ppu: 100);
        Save(root, "TUTORIAL/skip", Skip(), ppu: 100);
        Save(root, "INTRO/rubble", Rubble(), ppu: 64, pivot: "[0.5, 0.3]");
        Save(root, "INTRO/puff", Puff(), ppu: 64);
        Save(root, "INTRO/bat", Bat(), ppu: 64);
        Console.WriteLine("wrote the tutorial's and the intro's art to " + root);
        return 0;
    }

    private static void Save(string root, string name, Canvas c, float ppu, string pivot = "[0.5, 0.5]") => c.SaveSprite(root, name, ppu, pivot);

    // The top of a round hill of radius 10 units (400 px), grass over earth; its top centre is the pivot.
    private static Canvas Hill()
    {
        const float r = 400f;
        var c = new Canvas(800, 160);
        // The circle's centre lies 240 px below the canvas, so its topmost point just touches the
        // top edge, where the pivot is. Changing the height or r without this sum would lift the
        // surface off the pivot.
        float cx = 400f, cy = 160f - r;
        c.Fill((x, y) => Canvas.Sq(x - cx) + Canvas.Sq(y - cy) <= r * r, (x, y) =>
        {
            float d = r - MathF.Sqrt(Canvas.Sq(x - cx) + Canvas.Sq(y - cy));
            // Earth darkens with depth, with a few lighter stones.
            int k = (int)Math.Clamp(d * 0.4f, 0, 40);
            // Splits the hill into 23 by 17 px cells and picks every eleventh one along a row.
            // Column 17, row 1 gives 119 + 13 = 132, a multiple of 11, so it is stone. The depth
            // limit of 24 keeps stones below the grass, which reaches 17 px at most.
            bool stone = ((int)(x / 23f) * 7 + (int)(y / 17f) * 13) % 11 == 0 && d > 24f;
            return stone ? C(150, 120, 90) : C(120 - k, 80 - k / 2, 50 - k / 3);
        });
        // The grass follows the curve because it is measured by depth from the surface; the sine
        // makes its lower edge wander between 11 and 17 px.
        c.Fill((x, y) =>
        {
            float d = r - MathF.Sqrt(Canvas.Sq(x - cx) + Canvas.Sq(y - cy));
            return d >= 0f && d < 14f + 3f * MathF.Sin(x * 0.31f);
        }, C(80, 170, 70));
        // A 5 px lighter strip along the surface, painted last so that it lies on the grass.
        c.Fill((x, y) =>
        {
            float d = r - MathF.Sqrt(Canvas.Sq(x - cx) + Canvas.Sq(y - cy));
            return d >= 0f && d < 5f;
        }, C(140, 210, 100));
        return c;
    }

    private static Canvas Rock()
    {
        var c = new Canvas(72, 56);
        float[] shape = [6, 6, 66, 6, 62, 30, 48, 48, 24, 50, 10, 34];
        c.Polygon(shape, Outline);
        float[] inner = [10, 10, 62, 10, 58, 29, 46, 44, 26, 46, 14, 33];
        c.Polygon(inner, C(130, 125, 135));
        c.Polygon([18, 30, 30, 42, 44, 40, 36, 30], C(170, 165, 175));
        return c;
    }

    // Two logs and a third on top: too tall for a small jump.
    private static Canvas Logs()
    {
        var c = new Canvas(80, 112);
        void Log(float y)
        {
            c.RoundRect(4, y, 76, y + 34, 14, Outline);
            c.RoundRect(8, y + 4, 72, y + 30, 11, C(150, 95, 50));
            c.Line(16, y + 17, 56, y + 17, 3, C(110, 65, 30));
            c.Ellipse(64, y + 17, 8, 12, C(220, 180, 120));
            c.Ring(64, y + 17, 3, 5, C(170, 120, 70));
        }
        // Logs are 34 px tall and start 36 px apart, so the three fill y from 2 to 108 of the 112
        // px canvas.
        Log(2);
        Log(38);
        Log(74);
        return c;
    }

    private static Canvas Barrel()
    {
        var c = new Canvas(72, 88);
        // The half-width shrinks from 30 px at mid-height to about 26 at the ends, which makes the
        // barrel bulge; u is the distance from the axis as a fraction of it. The next fill repeats
        // this 4 px narrower and shorter, leaving the outline visible.
        c.Fill((x, y) => { float u = (x - 36f) / (30f - 4f * MathF.Abs(y - 44f) / 44f); return MathF.Abs(u) <= 1f && y > 2f && y < 86f; }, Outline);
        c.Fill((x, y) => { float u = (x - 36f) / (26f - 4f * MathF.Abs(y - 44f) / 44f); return MathF.Abs(u) <= 1f && y > 6f && y < 82f; }, C(170, 105, 45));
        foreach (float sx in new[] { 22f, 36f, 50f }) c.Line(sx, 8, sx, 80, 2, C(130, 75, 30));
        // The hoops run from x = 6 to 66, the outline's full width at its widest.
        foreach (float by in new[] { 18f, 70f }) c.RoundRect(6, by - 4, 66, by + 4, 3, C(90, 90, 100));
        return c;
    }

    private static Canvas Fist()
    {
        var c = new Canvas(56, 40);
        c.Line(4, 20, 28, 20, 12, Outline);
        c.Line(4, 20, 28, 20, 8, C(40, 120, 200));
        c.RoundRect(24, 6, 52, 34, 8, Outline);
        c.RoundRect(27, 9, 49, 31, 6, C(240, 195, 150));
        for (int i = 0; i < 3; i++) c.Line(44, 13 + i * 6, 49, 13 + i * 6, 2, C(200, 150, 110));
        return c;
    }

    // A dark card: the lesson's control button on the left, the obstacle on the right with the way over or into it.
    private static Canvas Picture(Texture2D button, Canvas obstacle, float arc)
    {
        var c = new Canvas(360, 160);
        c.RoundRect(0, 0, 360, 160, 28, C(24, 20, 30, 220));
        c.RoundRect(4, 4, 356, 156, 24, C(24, 20, 30, 0));
        // The button, scaled to fit a 120 px square.
        var btn = new Canvas(120, 120);
        // Nearest-pixel scaling: for a button 240 px wide, x = 60 reads column 120. Pixels with
        // alpha 8 or less are left out, so faint fringes don't reach the card.
        btn.Fill((x, y) =>
        {
            int px = (int)(x / 120f * button.width), py = (int)(y / 120f * button.height);
            return button.GetPixel(px, py).a > 8;
        }, (x, y) => button.GetPixel((int)(x / 120f * button.width), (int)(y / 120f * button.height)));
        PasteOver(c, btn, 20, 20);
        var ink = C(255, 230, 120);
        // An arrow from the button to the obstacle.
        c.Line(150, 80, 184, 80, 6, ink);
        c.Polygon([184, 68, 198, 80, 184, 92], ink);
        // Centres the obstacle on x = 300 and stands it 14 px above the card's bottom; the arc and
        // the burst below rely on the same 300 and oy.
        int ox = 300 - obstacle.width / 2, oy = 14;
        PasteOver(c, obstacle, ox, oy);
        if (arc > 0f)
        {
            // The way over: a dotted arc, higher for the flip.
            float top = Math.Min(148f, oy + obstacle.height + 8f + 6f * arc), left = 300f - obstacle.width / 2f - 14f;
            // Skips i = 0 and 10, so no dot lies on the ground line itself.
            for (int i = 1; i < 10; i++)
            {
                // The factor 4t(1 - t) is 0 at both ends and 1 in the middle. For the rock, left
                // is 250 and top is 84, so the dots run from x = 260 to 340 and peak at y = 84
                // over its centre.
                float t = i / 10f, x = left + 2f * (300f - left) * t, y = oy + (top - oy) * 4f * t * (1f - t);
                c.Circle(x, y, 4, ink);
            }
        }
        else
        {
            // The hit: a burst on the barrel.
            float bx = 300, by = oy + obstacle.height / 2f;
            // Eight rays, 45 degrees apart, run from 30 to 44 px from the barrel's centre, which
            // leaves its middle uncovered.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                c.Line(bx + 30 * MathF.Cos(a), by + 30 * MathF.Sin(a), bx + 44 * MathF.Cos(a), by + 44 * MathF.Sin(a), 5, ink);
            }
        }
        return c;
    }

    /// <summary>
    /// Copies a canvas with its lower left corner at (ox, oy), skipping fully transparent pixels so
    /// the card shows around the shape. The bounds are tested first, so that GetPixel is not asked
    /// for a pixel outside the texture.
    /// </summary>
    private static void PasteOver(Canvas into, Canvas what, int ox, int oy)
    {
        var t = what.ToTexture();
        into.Fill((x, y) =>
        {
            int px = (int)x - ox, py = (int)y - oy;
            return px >= 0 && py >= 0 && px < t.width && py < t.height && t.GetPixel(px, py).a > 0;
        }, (x, y) => t.GetPixel((int)x - ox, (int)y - oy));
    }

    private static Canvas Skip()
    {
        var c = new Canvas(160, 64);
        c.RoundRect(0, 0, 160, 64, 22, C(24, 20, 30, 200));
        var ink = C(255, 255, 255);
        c.Polygon([52, 16, 80, 32, 52, 48], ink);
        c.Polygon([82, 16, 110, 32, 82, 48], ink);
        c.RoundRect(112, 16, 118, 48, 2, ink);
        return c;
    }

    // Broken ground thrown up where the worm breaks out.
    private static Canvas Rubble()
    {
        var c = new Canvas(256, 128);
        // The fixed seed gives the same rubble on each run. Adding, removing or reordering the
        // NextDouble calls changes every piece drawn after that point.
        var rnd = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            // The height range narrows toward the sides, so the pieces form a heap: y can reach 70
            // at x = 128, but only about 24 at x = 20.
            float x = 20 + (float)rnd.NextDouble() * 216, y = 10 + (float)rnd.NextDouble() * 60 * (1f - MathF.Abs(x - 128f) / 140f);
            float s = 8 + (float)rnd.NextDouble() * 14;
            float[] p = [x - s, y - s * 0.6f, x + s * 0.8f, y - s * 0.7f, x + s, y + s * 0.4f, x - s * 0.2f, y + s * 0.8f];
            c.Polygon(p, Outline);
            // The same corners pulled in by 2 or 3 px, leaving the dark polygon visible as a rim.
            float[] q = [x - s + 3, y - s * 0.6f + 3, x + s * 0.8f - 3, y - s * 0.7f + 3, x + s - 3, y + s * 0.4f - 2, x - s * 0.2f, y + s * 0.8f - 3];
            c.Polygon(q, i % 3 == 0 ? C(150, 140, 150) : C(110, 80, 55));
        }
        return c;
    }

    private static Canvas Puff()
    {
        var c = new Canvas(48, 48);
        // The strict test keeps d below 1, so the alpha can't go negative and wrap in the byte
        // cast. It falls from 220 at the centre to 165 halfway out and toward 0 at the rim.
        c.Fill((x, y) => Canvas.Sq(x - 24) + Canvas.Sq(y - 24) < 22 * 22, (x, y) =>
        {
            float d = MathF.Sqrt(Canvas.Sq(x - 24) + Canvas.Sq(y - 24)) / 22f;
            return C(200, 180, 150, (int)(220 * (1f - d * d)));
        });
        return c;
    }

    private static Canvas Bat()
    {
        var c = new Canvas(48, 28);
        var body = C(40, 30, 50);
        // The points mirror each other about x = 24, such as (4, 24) and (44, 24); move them in
        // pairs to keep the wings even.
        c.Polygon([24, 8, 4, 24, 10, 16, 16, 20, 20, 12, 24, 16, 28, 12, 32, 20, 38, 16, 44, 24], body);
        c.Ellipse(24, 12, 5, 7, body);
        c.Circle(22, 15, 1.2f, C(255, 220, 80));
        c.Circle(26, 15, 1.2f, C(255, 220, 80));
        return c;
    }
}
