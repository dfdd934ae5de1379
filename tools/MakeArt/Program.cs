/*
 * Generates the game's pictures from code and writes them as PNG files with sidecars under one art
 * folder. Main runs straight through: each drawing method returns a fresh Canvas, which the save
 * helpers write under a fixed name, scale and pivot. Inside a drawing method the steps go from
 * back to front, because later shapes cover earlier ones. Last, Main prints the head's place for
 * each body pose, which BodyFrames works out from the same joint numbers it paints with.
 */
using Burrow.Engine;

namespace Burrow.Tools.MakeArt;

/// <summary>
/// Draws the run's art into content/ARTASSETS: the character's body and its four heads, the worm's mouth and segments,
/// the ground textures, the saw, the pick-up and the control buttons.
/// Run: dotnet run --project tools/MakeArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    /// <summary>
    /// The casts keep only the low eight bits, so arguments must stay within 0 to 255.
    /// </summary>
    private static Color32 C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    public static int Main(string[] args)
    {
        // The first argument wins, then the content root that ContentPaths reports, then a
        // "content" folder under the working directory.
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string root = Path.Combine(content, "ARTASSETS");
        // HeadPlace measures from the middle of the cell's bottom edge at 64 pixels a unit, so
        // this pivot and scale must stay in step with it or the printed head places no longer fit
        // the sheet.
        SaveSheet(root, "CHARACTER/body", BodyFrames.Draw(), BodyFrames.CellWidth, BodyFrames.CellHeight, BodyFrames.Poses.Length, ppu: 64, pivot: "[0.5, 0]");
        SaveSheet(root, "CHARACTER/heads", Heads(), 64, 64, 4, ppu: 64, pivot: "[0.5, 0.2]");
        SaveSheet(root, "WORM/mouth", [WormMouth(0f), WormMouth(0.5f), WormMouth(1f)], 256, 256, 3, ppu: 64, pivot: "[0.5, 0.5]");
        Save(root, "WORM/segment", WormSegment(), ppu: 64);
        // At 32 pixels a unit, a 320 by 64 ground picture covers 10 by 2 units.
        Save(root, "GROUND/stone", Stone(), ppu: 32);
        Save(root, "GROUND/grass", Grass(), ppu: 32);
        Save(root, "GROUND/oil", Oil(), ppu: 32);
        Save(root, "GROUND/wood", Wood(), ppu: 32);
        Save(root, "HAZARDS/saw", Saw(), ppu: 64);
        Save(root, "PICKUPS/health", Heart(), ppu: 64);
        Save(root, "UI/button_jump", Button(C(70, 160, 230), JumpArrow), ppu: 100);
        Save(root, "UI/button_flip", Button(C(240, 150, 40), FlipArrow), ppu: 100);
        Save(root, "UI/button_punch", Button(C(220, 60, 60), Fist), ppu: 100);
        Save(root, "UI/highlight", Highlight(), ppu: 100);
        Console.WriteLine("wrote the run's art to " + root);
        // The head's place on each body pose, for the body animator's clips.
        for (int i = 0; i < BodyFrames.Poses.Length; i++)
        {
            // The "stand" pose has no lean or drop: its shoulder is at (48, 76), so the head lands
            // at x 0.06 and y about 1.28.
            var (x, y) = BodyFrames.HeadPlace(BodyFrames.Poses[i]);
            Console.WriteLine(FormattableString.Invariant($"  body {i,2} {BodyFrames.Poses[i].name,-7} head [{x:0.###}, {y:0.###}] lean {BodyFrames.Poses[i].lean}"));
        }
        return 0;
    }

    private static void Save(string root, string name, Canvas c, float ppu, string pivot = "[0.5, 0.5]") => c.SaveSprite(root, name, ppu, pivot);

    private static void SaveSheet(string root, string name, Canvas[] cells, int w, int h, int columns, float ppu, string pivot) =>
        Canvas.SaveSheet(root, name, cells, w, h, columns, ppu, pivot);

    // ---- the character ----

    private static Canvas[] Heads()
    {
        var skins = new[] { C(240, 195, 150), C(200, 150, 110), C(150, 100, 70), C(250, 215, 180) };
        var hair = new[] { C(120, 70, 30), C(30, 30, 30), C(230, 190, 60), C(200, 60, 40) };
        var heads = new Canvas[4];
        for (int i = 0; i < 4; i++)
        {
            var c = new Canvas(64, 64);
            var outline = C(30, 24, 40);
            c.Circle(32, 30, 22, outline);
            // The smaller disc over the outline disc leaves a dark rim 2.5 pixels wide.
            c.Circle(32, 30, 19.5f, skins[i]);
            switch (i)
            {
                case 0: // mop of hair
                    // A disc cut off below y = 38. It is centred 4 pixels above the head's disc,
                    // so the hair rises 3 pixels over the outline's top.
                    c.Fill((x, y) => Canvas.Sq(x - 32) + Canvas.Sq(y - 34) <= 21 * 21 && y > 38, hair[i]);
                    break;
                case 1: // cap
                    c.Fill((x, y) => Canvas.Sq(x - 32) + Canvas.Sq(y - 34) <= 21 * 21 && y > 40, C(200, 40, 40));
                    c.RoundRect(32, 38, 58, 43, 2, C(160, 30, 30));
                    break;
                case 2: // spikes
                    for (int k = 0; k < 5; k++)
                        c.Polygon([14 + k * 8, 40, 20 + k * 8, 58, 26 + k * 8, 40], hair[i]);
                    break;
                default: // ponytail and band
                    c.Fill((x, y) => Canvas.Sq(x - 32) + Canvas.Sq(y - 34) <= 21 * 21 && y > 40, hair[i]);
                    c.Ellipse(12, 36, 6, 10, hair[i]);
                    c.RoundRect(14, 40, 50, 44, 2, C(60, 180, 90));
                    break;
            }
            // face looks right: eye, brow, nose, mouth
            c.Circle(40, 31, 4, C(255, 255, 255));
            c.Circle(41.5f, 31, 2.2f, C(20, 20, 30));
            c.Line(36, 37, 44, 38, 2, outline);
            c.Ellipse(50, 27, 3, 2.5f, C(220, 150, 120));
            c.Line(38, 20, 47, 21, 2.2f, C(150, 50, 50));
            heads[i] = c;
        }
        return heads;
    }

    // ---- the worm ----

    /// <summary>The worm's mouth, from gaping (0) to bitten shut on its teeth (1): the teeth grow in as the gullet closes.</summary>
    private static Canvas WormMouth(float bite)
    {
        var c = new Canvas(256, 256);
        c.Circle(128, 128, 124, C(60, 30, 35));
        c.Circle(128, 128, 118, C(190, 110, 110));
        // All three shrink as the bite closes: lip, gullet and tip go from 78, 50, 52 through 71,
        // 37, 37 to 64, 24, 22. The teeth thus grow from 28 to 44 pixels and end up reaching over
        // the gullet's edge.
        float lip = 78f - 14f * bite, gullet = 50f - 26f * bite, tip = 52f - 30f * bite;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            // The folds start 6 pixels inside the lip, so the lip disc painted next covers their
            // inner ends.
            c.Line(128 + MathF.Cos(a) * (lip - 6f), 128 + MathF.Sin(a) * (lip - 6f), 128 + MathF.Cos(a) * 112, 128 + MathF.Sin(a) * 112, 6, C(150, 80, 85));
        }
        c.Circle(128, 128, lip, C(40, 10, 15));
        c.Circle(128, 128, gullet, C(15, 0, 5));
        for (int k = 0; k < 14; k++)
        {
            // Fourteen teeth stand about 0.45 radians apart. Each is 0.22 wide at its base with
            // the tip at the middle angle, which leaves gaps about as wide as the teeth.
            float a = k * MathF.PI * 2f / 14f;
            float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(a + 0.22f), sb = MathF.Sin(a + 0.22f);
            float cm = MathF.Cos(a + 0.11f), sm = MathF.Sin(a + 0.11f);
            c.Polygon([128 + ca * (lip + 2f), 128 + sa * (lip + 2f), 128 + cb * (lip + 2f), 128 + sb * (lip + 2f), 128 + cm * tip, 128 + sm * tip], C(245, 240, 220));
        }
        return c;
    }

    private static Canvas WormSegment()
    {
        var c = new Canvas(128, 128);
        c.Circle(64, 64, 62, C(60, 30, 35));
        c.Circle(64, 64, 57, C(170, 100, 100));
        c.Ring(64, 64, 36, 42, C(140, 75, 80));
        c.Ellipse(50, 82, 16, 9, C(215, 150, 150));
        return c;
    }

    // ---- ground ----

    private static Canvas Stone()
    {
        var c = new Canvas(320, 64);
        c.Fill((_, _) => true, C(95, 95, 105));
        // The fixed seed gives the same stones on each run. Adding, removing or reordering a draw
        // changes those after it.
        var rnd = new Random(11);
        // Twelve stones a row at an even pitch, each drawn again one tile to each side: the tiles laid end to end
        // continue the rows across their joins.
        const float pitch = 320f / 12f;
        for (int row = 0; row < 3; row++)
        for (int k = 0; k < 12; k++)
        {
            // Odd rows shift by half a pitch, as bricks do. A stone is 22 wide on a pitch of 26.7
            // with at most 2 pixels of jitter, so neighbours never touch.
            float x0 = k * pitch + (row % 2) * pitch / 2f + rnd.Next(0, 3), y0 = row * 20 + 2;
            int shade = 120 + rnd.Next(0, 40);
            // The random draws stay outside this loop so that the copies match. A stone starting
            // at 307 runs to 329; its copy at -13 paints the missing 9 pixels at the left edge.
            for (int wrap = -1; wrap <= 1; wrap++)
                c.RoundRect(x0 + wrap * 320, y0, x0 + wrap * 320 + 22, y0 + 16, 5, C(shade, shade, shade + 8));
        }
        c.RoundRect(0, 58, 320, 63, 0, C(150, 150, 160));
        return c;
    }

    private static Canvas Grass()
    {
        var c = new Canvas(320, 64);
        c.Fill((_, _) => true, C(120, 80, 45));
        var rnd = new Random(5);
        // The centres stay at y 43 or lower with a radius of at most 3, so the pebbles end where
        // the turf begins, at 46.
        for (int k = 0; k < 40; k++) c.Circle(rnd.Next(0, 320), rnd.Next(4, 44), rnd.Next(2, 4), C(95, 60, 35));
        c.RoundRect(0, 46, 320, 64, 0, C(70, 160, 60));
        for (int k = 0; k < 64; k++)
        {
            float x = k * 5 + rnd.Next(0, 3);
            // Blades step by 5 pixels, 64 of them filling the 320; the last may run past the edge
            // and is clipped.
            c.Polygon([x, 60, x + 2.5f, 64, x + 5, 60], C(100, 200, 80));
        }
        for (int k = 0; k < 32; k++)
        {
            float x = k * 10 + rnd.Next(0, 5);
            // The point lies below the base, so these tufts hang from the turf over the soil.
            c.Polygon([x, 46, x + 4, 40, x + 8, 46], C(70, 160, 60));
        }
        return c;
    }

    private static Canvas Oil()
    {
        var c = new Canvas(320, 64);
        c.Fill((_, _) => true, C(70, 65, 75));
        c.RoundRect(0, 40, 320, 64, 0, C(20, 18, 28));
        var rnd = new Random(3);
        for (int k = 0; k < 14; k++)
        {
            float x = k * 24 + rnd.Next(0, 8);
            // An alpha of 170 lays the sheen on at two thirds, letting the dark oil show through.
            c.Ellipse(x, 54, 14, 3, C(120, 70, 170, 170));
            c.Ellipse(x + 6, 52, 5, 1.5f, C(220, 220, 240, 200));
        }
        for (int k = 0; k < 10; k++)
        {
            float x = k * 33 + rnd.Next(0, 10);
            // The drips reach 2 pixels up into the oil, in its own colour, so that their rounded
            // tops melt into it.
            c.RoundRect(x, 26, x + 5, 42, 2.5f, C(20, 18, 28)); // drips
        }
        return c;
    }

    private static Canvas Wood()
    {
        var c = new Canvas(320, 64);
        c.Fill((_, _) => true, C(60, 35, 20));
        for (int k = 0; k < 4; k++)
        {
            float y0 = k * 16 + 1;
            // Planks are 14 high on a pitch of 16, so 2 pixels of the dark backing show between
            // them. Since y points up, the higher planks are the darker ones.
            c.RoundRect(0, y0, 320, y0 + 14, 3, C(150 - k * 8, 95 - k * 4, 50));
            for (int n = 0; n < 6; n++) c.Circle(20 + n * 54 + k * 7, y0 + 7, 2, C(70, 40, 20));
        }
        return c;
    }

    // ---- hazards, pick-ups ----

    private static Canvas Saw()
    {
        var c = new Canvas(128, 128);
        int teeth = 16;
        // Two points a tooth, two floats a point: 64 floats for 16 teeth.
        var pts = new float[teeth * 4];
        for (int k = 0; k < teeth; k++)
        {
            float a = k * MathF.PI * 2f / teeth;
            // Half a tooth further on lies the valley, at radius 48 against the tip's 62. The disc
            // of radius 46 drawn later leaves a dark rim inside the valleys.
            float b = a + MathF.PI / teeth;
            pts[4 * k] = 64 + MathF.Cos(a) * 62;
            pts[4 * k + 1] = 64 + MathF.Sin(a) * 62;
            pts[4 * k + 2] = 64 + MathF.Cos(b) * 48;
            pts[4 * k + 3] = 64 + MathF.Sin(b) * 48;
        }
        c.Polygon(pts, C(70, 70, 80));
        c.Circle(64, 64, 46, C(190, 195, 205));
        c.Ring(64, 64, 30, 34, C(150, 155, 165));
        c.Circle(64, 64, 12, C(60, 60, 70));
        c.Circle(64, 64, 5, C(200, 50, 40));
        return c;
    }

    private static Canvas Heart()
    {
        var c = new Canvas(64, 64);
        // The heart is the set where (u² + v² - 1)³ - u²v³ is at most zero. The centre gives -1
        // and is inside; a positive v relaxes the test away from the middle, which makes the two
        // lobes at the top.
        Func<float, float, bool> heart = (x, y) =>
        {
            float u = (x - 32) / 24f, v = (y - 30) / 24f;
            float q = u * u + v * v - 1f;
            return q * q * q - u * u * v * v * v <= 0f;
        };
        // Dividing the offsets by 1.1 makes the shape a tenth larger. The point (32, 56) is
        // outside the plain heart, but is tested here as y = 53.6 and falls inside, so a dark
        // border remains.
        c.Fill((x, y) => heart(32 + (x - 32) / 1.1f, 30 + (y - 30) / 1.1f), C(90, 10, 20));
        c.Fill(heart, C(230, 50, 70));
        c.Ellipse(24, 40, 5, 3.5f, C(255, 180, 190));
        return c;
    }

    // ---- controls ----

    private static Canvas Button(Color32 tint, Action<Canvas> icon)
    {
        var c = new Canvas(160, 160);
        c.Circle(80, 80, 78, C(20, 20, 30, 200));
        c.Circle(80, 80, 72, tint);
        c.Circle(80, 92, 56, C(255, 255, 255, 40));
        // The icon comes last so that the pale gloss, white at about 16 percent, tints the button
        // but not the symbol.
        icon(c);
        return c;
    }

    private static void JumpArrow(Canvas c)
    {
        var w = C(255, 255, 255);
        // Corners are x, y pairs in order round the outline, from the tip down the right side and
        // back up the left.
        c.Polygon([80, 128, 116, 88, 94, 88, 94, 40, 66, 40, 66, 88, 44, 88], w);
    }

    private static void FlipArrow(Canvas c)
    {
        var w = C(255, 255, 255);
        c.Polygon([80, 136, 112, 106, 92, 106, 92, 84, 68, 84, 68, 106, 48, 106], w);
        // The lower arrow's tip, at y = 96, lies within the upper one's stem, which ends at 84, so
        // the two join into one white shape.
        c.Polygon([80, 96, 112, 66, 92, 66, 92, 32, 68, 32, 68, 66, 48, 66], w);
    }

    private static void Fist(Canvas c)
    {
        var w = C(255, 255, 255);
        c.RoundRect(46, 52, 112, 108, 14, w);
        // Near the punch button's own tint, these strokes look like gaps between the fingers; on
        // another tint they would show as red lines.
        for (int k = 0; k < 4; k++) c.Line(62 + k * 14, 96, 62 + k * 14, 108, 3, C(200, 60, 60));
        c.RoundRect(30, 62, 50, 98, 8, w);
        // The three streaks start inside the fist, white on white, so only the part beyond its
        // right edge at 112 shows.
        c.Line(100, 80, 130, 80, 6, w);
        c.Line(100, 66, 124, 58, 5, w);
        c.Line(100, 94, 124, 102, 5, w);
    }

    private static Canvas Highlight()
    {
        var c = new Canvas(192, 192);
        // The two rings meet at radius 80 and leave the middle clear. At the buttons' scale of 100
        // pixels a unit, the inner edge at 74 falls just inside a button's rim at 78.
        c.Ring(96, 96, 80, 94, C(255, 240, 120, 230));
        c.Ring(96, 96, 74, 80, C(255, 255, 255, 120));
        return c;
    }
}
