/*
 * Builds each object of the level as its own small drawing and writes it as a PNG with a
 * .sheet.yaml that names its one sprite. Main calls a drawing method, which returns a fresh
 * Canvas, and hands that to Save with a scale and a pivot; the drawings share no state, so their
 * order in Main is free. Inside a drawing the order matters, because later shapes cover earlier
 * ones: a dark shape goes first and a slightly smaller one over it leaves the outline. At 32
 * pixels a unit, the canvas size sets the object's size in the world.
 */
using System.Globalization;
using Burrow.Engine;
using Burrow.Tools.MakeArt;
using static Burrow.Tools.MakeArt.WorldPalette;
using Canvas = Burrow.Tools.MakeArt.Canvas;

namespace Burrow.Tools.MakeWorldArt;

/// <summary>
/// Draws the level world's objects into content/ARTASSETS/WORLD: platforms, obstacles, hazards, mechanics and crates,
/// in the palette of the run's art (dark outlines, warm wood, cool stone and metal, bright accents).
/// Run: dotnet run --project tools/MakeWorldArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{

    public static int Main(string[] args)
    {
        // The first argument wins, then ContentPaths.root, then a content folder under the working
        // directory.
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string root = Path.Combine(content, "ARTASSETS", "WORLD");
        Save(root, "plank", Plank(), 32);
        Save(root, "log", Log(), 32);
        Save(root, "beam", Beam(), 32);
        Save(root, "barricade", Barricade(), 32);
        // This pivot is the middle of the bottom edge, so the position given to the object is
        // where it stands. Without the argument Save uses the centre, and the chain takes its top
        // edge because it hangs.
        Save(root, "pillar", Pillar(), 32, "[0.5, 0]");
        Save(root, "tnt", Tnt(), 32, "[0.5, 0]");
        Save(root, "creature", Creature(), 32, "[0.5, 0]");
        Save(root, "trampoline", Trampoline(), 32, "[0.5, 0]");
        Save(root, "vent", Vent(), 32);
        Save(root, "pipe", Pipe(), 32);
        Save(root, "disc", Disc(), 32);
        Save(root, "chain", Chain(), 32, "[0.5, 1]");
        Save(root, "belt_forward", Belt(true), 32);
        Save(root, "belt_back", Belt(false), 32);
        Save(root, "sluice", Sluice(), 32);
        Save(root, "crate", Crate(), 32);
        Save(root, "spikes", Spikes(), 32, "[0.5, 0]");
        Save(root, "post", Post(), 32, "[0.5, 0]");
        Save(root, "spark", Spark(), 32);
        Save(root, "cave", Cave(), 32, "[0.5, 0]");
        Console.WriteLine("wrote the level world's art to " + root);
        return 0;
    }

    /// <summary>
    /// The name serves as file name and as sprite name, and the rect covers the whole canvas, so
    /// the sheet follows a change of canvas size by itself.
    /// </summary>
    private static void Save(string root, string name, Canvas c, float ppu, string pivot = "[0.5, 0.5]")
    {
        string path = Path.Combine(root, name + ".png");
        Directory.CreateDirectory(root);
        Png.Save(c.ToTexture(), path);
        File.WriteAllText(Path.Combine(root, name + ".sheet.yaml"),
            "pixelsPerUnit: " + ppu.ToString(CultureInfo.InvariantCulture) + "\npivot: " + pivot + "\nsprites:\n  - { name: " + name + ", rect: [0, 0, " + c.width + ", " + c.height + "] }\n");
    }

    /// <summary>A board with an outline, grain and nail heads.</summary>
    private static void Board(Canvas c, float x0, float y0, float x1, float y1, Color32 face)
    {
        // The face is inset by 2 pixels, which leaves the outline. Grain height follows the
        // board's height, but the insets in x are fixed, so a board needs to be wider than 16
        // pixels for the grain to have any length.
        c.RoundRect(x0, y0, x1, y1, 3, Outline);
        c.RoundRect(x0 + 2, y0 + 2, x1 - 2, y1 - 2, 2, face);
        float h = y1 - y0;
        c.Line(x0 + 6, y0 + h * 0.4f, x1 - 10, y0 + h * 0.45f, 1.2f, WoodDark);
        c.Circle(x0 + 6, y0 + h / 2, 1.8f, Outline);
        c.Circle(x1 - 6, y0 + h / 2, 1.8f, Outline);
    }

    // ---- platforms and obstacles ----

    private static Canvas Plank()
    {
        var c = new Canvas(320, 24); // 10 x 0.75 units
        Board(c, 0, 0, 320, 24, WoodLight);
        // Seams at 80, 160 and 240 split the plank into four boards of 2.5 units; they run from 3
        // to 21 to stay off the outline.
        for (int k = 1; k < 4; k++) c.Line(k * 80, 3, k * 80, 21, 2, WoodDark);
        return c;
    }

    private static Canvas Log()
    {
        var c = new Canvas(64, 32); // 2 x 1
        // The log fills 30 of the 32 rows, so the cut end is centred at 15 and not at 16.
        c.RoundRect(0, 0, 64, 30, 14, Outline);
        c.RoundRect(3, 3, 61, 27, 12, C(130, 85, 45));
        c.Line(10, 12, 50, 14, 1.5f, WoodDark);
        c.Line(14, 20, 44, 19, 1.5f, WoodDark);
        c.Circle(52, 15, 10, Outline);
        c.Circle(52, 15, 8, C(210, 170, 110));
        c.Ring(52, 15, 3, 4.5f, C(160, 110, 60));
        return c;
    }

    private static Canvas Beam()
    {
        // The yellow stripes lean 8 pixels and repeat every 14, so they cover x from 4 to 48, at
        // the low end of the beam.
        var c = new Canvas(128, 24); // 4 x 0.75
        Board(c, 0, 0, 128, 24, WoodLight);
        // warning stripes on the front end
        for (int k = 0; k < 3; k++) c.Polygon([4 + k * 14, 4, 12 + k * 14, 4, 20 + k * 14, 20, 12 + k * 14, 20], C(240, 200, 40));
        return c;
    }

    private static Canvas Barricade()
    {
        var c = new Canvas(48, 128); // 1.5 x 4
        Board(c, 2, 0, 46, 128, WoodLight);
        for (int k = 0; k < 4; k++) c.Line(4, 12 + k * 32, 44, 12 + k * 32, 2, WoodDark);
        // Each brace is drawn twice, 7 wide and then 4 wide, which leaves 1.5 pixels of outline on
        // both sides. The braces cross at (24, 64), where the red mark then covers the joint.
        c.Line(6, 10, 42, 118, 7, Outline);
        c.Line(6, 10, 42, 118, 4, C(200, 140, 70));
        c.Line(42, 10, 6, 118, 7, Outline);
        c.Line(42, 10, 6, 118, 4, C(200, 140, 70));
        // a fist mark: punch me
        c.Circle(24, 64, 11, C(220, 60, 60));
        c.RoundRect(17, 58, 31, 70, 3, C(255, 255, 255));
        return c;
    }

    private static Canvas Pillar()
    {
        var c = new Canvas(48, 160); // 1.5 x 5
        c.RoundRect(4, 0, 44, 160, 4, Outline);
        c.RoundRect(7, 3, 41, 157, 3, StoneLight);
        // A fixed seed gives the same joints on each run. The far end of a joint shifts by -3 to 3
        // pixels, as the upper bound of Next is exclusive.
        var rnd = new Random(7);
        for (int k = 0; k < 8; k++)
        {
            float y = 10 + k * 19;
            c.Line(7, y, 41, y + rnd.Next(-3, 4), 1.5f, StoneDark);
        }
        c.Line(18, 40, 28, 70, 2, Outline); // a crack: it will give
        c.Line(28, 70, 22, 95, 2, Outline);
        // The foot and the cap come last, so that they cover the ends of the shaft.
        c.RoundRect(0, 0, 48, 12, 3, StoneDark);
        c.RoundRect(0, 148, 48, 160, 3, StoneDark);
        return c;
    }

    // ---- hazards ----

    private static Canvas Tnt()
    {
        var c = new Canvas(48, 64); // 1.5 x 2
        c.RoundRect(4, 0, 44, 52, 6, Outline);
        c.RoundRect(7, 3, 41, 49, 5, C(200, 40, 35));
        c.RoundRect(7, 18, 41, 30, 0, C(240, 220, 190));
        c.Polygon([14, 20, 20, 28, 26, 20, 32, 28, 34, 24, 26, 19], C(30, 24, 40)); // a skull-less danger zigzag
        // The zigzag spans y from 19 to 28, inside the pale band from 18 to 30.
        c.Line(24, 52, 30, 62, 2.5f, C(60, 50, 40)); // fuse
        c.Circle(30, 62, 3, C(255, 200, 60));
        return c;
    }

    private static Canvas Creature()
    {
        // The ears go first because the body has to cover their lower ends: they start at y = 37,
        // while the body reaches about 42 there.
        var c = new Canvas(64, 64); // 2 x 2
        // ears
        c.Ellipse(22, 50, 6, 13, Outline);
        c.Ellipse(42, 50, 6, 13, Outline);
        c.Ellipse(22, 50, 4, 11, C(120, 110, 130));
        c.Ellipse(42, 50, 4, 11, C(120, 110, 130));
        // body
        c.Ellipse(32, 22, 26, 22, Outline);
        c.Ellipse(32, 22, 23, 19, C(120, 110, 130));
        c.Ellipse(32, 16, 14, 10, C(170, 160, 175));
        // glowing eyes and teeth
        c.Circle(23, 28, 6, C(255, 240, 120));
        c.Circle(41, 28, 6, C(255, 240, 120));
        // The pupils sit one pixel inward and one down from the eyes' centres, which turns the
        // gaze towards the middle.
        c.Circle(24, 27, 2.5f, Outline);
        c.Circle(40, 27, 2.5f, Outline);
        c.Polygon([26, 14, 29, 8, 32, 14], C(255, 255, 255));
        c.Polygon([32, 14, 35, 8, 38, 14], C(255, 255, 255));
        return c;
    }

    private static Canvas Spikes()
    {
        var c = new Canvas(128, 32); // 4 x 1
        // Eight spikes of 16 pixels fill the 128 exactly, and each ends where the next begins, so
        // copies side by side join up too. The darker right half is painted over the light face to
        // shade it.
        for (int k = 0; k < 8; k++)
        {
            float x = k * 16;
            c.Polygon([x, 0, x + 8, 30, x + 16, 0], Outline);
            c.Polygon([x + 2.5f, 1, x + 8, 25, x + 13.5f, 1], MetalLight);
            c.Polygon([x + 8, 25, x + 13.5f, 1, x + 8, 1], Metal);
        }
        return c;
    }

    // ---- mechanics ----

    private static Canvas Trampoline()
    {
        var c = new Canvas(96, 32); // 3 x 1
        c.RoundRect(6, 0, 18, 20, 3, Outline);
        c.RoundRect(78, 0, 90, 20, 3, Outline);
        for (int k = 0; k < 4; k++) c.Line(30 + k * 12, 4, 36 + k * 12, 18, 3, Metal); // springs
        // The mat starts at y = 18 while the legs reach 20, so the overlap leaves no gap between
        // them.
        c.RoundRect(0, 18, 96, 30, 6, Outline);
        c.RoundRect(3, 20, 93, 28, 4, C(60, 200, 120));
        c.Line(10, 26, 86, 26, 2, C(150, 255, 190));
        return c;
    }

    private static Canvas Vent()
    {
        var c = new Canvas(96, 96); // 3 x 3
        c.Circle(48, 48, 46, Outline);
        c.Circle(48, 48, 42, Metal);
        c.Circle(48, 48, 34, C(40, 40, 55));
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f;
            // Each blade spans 0.5 radians, about 29 degrees, of its 60-degree share, so dark gaps
            // stay between blades. The hub drawn afterwards covers the point where they all meet.
            c.Polygon([48, 48, 48 + MathF.Cos(a) * 30, 48 + MathF.Sin(a) * 30, 48 + MathF.Cos(a + 0.5f) * 30, 48 + MathF.Sin(a + 0.5f) * 30], MetalLight);
        }
        c.Circle(48, 48, 6, C(230, 90, 40));
        return c;
    }

    private static Canvas Pipe()
    {
        var c = new Canvas(96, 32); // 3 x 1 (placed upright for the shaft)
        c.RoundRect(0, 0, 96, 32, 0, Outline);
        // The metal runs the full length and leaves a rim only above and below, so pipes laid end
        // to end show no dark line at the joint. The collars keep their step of 32 across it as
        // well: 72 + 32 = 104, which is 8 in the next pipe.
        c.RoundRect(0, 3, 96, 29, 0, Metal);
        c.RoundRect(0, 18, 96, 24, 0, MetalLight);
        for (int k = 0; k < 3; k++) c.RoundRect(8 + k * 32, 0, 14 + k * 32, 32, 1, C(80, 85, 100));
        return c;
    }

    private static Canvas Disc()
    {
        var c = new Canvas(96, 96); // 3 x 3
        c.Circle(48, 48, 46, Outline);
        c.Circle(48, 48, 42, C(240, 150, 40));
        c.Ring(48, 48, 26, 32, C(250, 200, 90));
        c.Circle(48, 48, 12, Outline);
        c.Circle(48, 48, 8, MetalLight);
        return c;
    }

    private static Canvas Chain()
    {
        var c = new Canvas(16, 256); // 0.5 x 8, hangs from its top
        for (int k = 0; k < 16; k++)
        {
            // Links are 16 pixels apart but 18 tall, so neighbours overlap by 2 and the chain has
            // no breaks.
            float y = 8 + k * 16;
            c.Ellipse(8, y, 6, 9, Outline);
            c.Ellipse(8, y, 3, 6, C(0, 0, 0, 0));
            c.Ring(8, y, 2.5f, 4.5f, MetalLight);
        }
        return c;
    }

    private static Canvas Belt(bool forward)
    {
        var c = new Canvas(320, 32); // 10 x 1
        c.RoundRect(0, 0, 320, 32, 14, Outline);
        c.RoundRect(3, 3, 317, 29, 12, C(60, 60, 75));
        for (int k = 0; k < 10; k++) c.Circle(16 + k * 32, 16, 8, Metal);
        var arrow = forward ? C(120, 230, 120) : C(240, 110, 80);
        for (int k = 0; k < 5; k++)
        {
            float x = 32 + k * 64;
            // d mirrors the arrow around x: at x = 32 the tip lies at 42 going forward and at 22
            // going back. Arrows sit midway between two wheels.
            float d = forward ? 1 : -1;
            c.Polygon([x - 10 * d, 24, x + 10 * d, 16, x - 10 * d, 8], arrow);
        }
        return c;
    }

    private static Canvas Sluice()
    {
        var c = new Canvas(192, 32); // 6 x 1
        c.RoundRect(0, 0, 192, 32, 4, Outline);
        c.RoundRect(3, 3, 189, 29, 3, Metal);
        c.RoundRect(3, 22, 189, 29, 2, MetalLight);
        for (int k = 0; k < 6; k++) c.Circle(16 + k * 32, 12, 3, C(70, 75, 90));
        return c;
    }

    private static Canvas Crate()
    {
        var c = new Canvas(48, 48); // 1.5 x 1.5
        c.RoundRect(0, 0, 48, 48, 4, Outline);
        c.RoundRect(3, 3, 45, 45, 3, C(190, 130, 70));
        c.RoundRect(8, 8, 40, 40, 2, C(160, 105, 55));
        c.Line(9, 9, 39, 39, 6, Outline);
        c.Line(9, 9, 39, 39, 3.5f, C(205, 150, 85));
        return c;
    }

    private static Canvas Post()
    {
        var c = new Canvas(16, 64); // 0.5 x 2: a sign's post
        c.RoundRect(4, 0, 12, 64, 2, Outline);
        // The face stops 2 pixels short of the top but reaches y = 0, so the post has no outline
        // along its foot.
        c.RoundRect(6, 0, 10, 62, 1.5f, WoodLight);
        return c;
    }

    /// <summary>A dark cave mouth in a rough stone arch, for things that lurk.</summary>
    private static Canvas Cave()
    {
        var c = new Canvas(128, 96); // 4 x 3, standing on its foot
        // Fill tests each pixel against an arch, highest at x = 64 and falling faster towards the
        // sides. Here the top is 80 + 14 = 94 in the middle and nears 14 at the sides; the stone
        // peaks at 84 and the dark mouth at 58, so each layer leaves a band of the one before.
        c.Fill((x, y) => y < 80 - MathF.Pow(MathF.Abs(x - 64) / 64f, 2.5f) * 80 + 14 && MathF.Abs(x - 64) < 64, Outline);
        c.Fill((x, y) => y < 74 - MathF.Pow(MathF.Abs(x - 64) / 58f, 2.5f) * 74 + 10 && MathF.Abs(x - 64) < 58, StoneDark);
        c.Fill((x, y) => y < 58 - MathF.Pow(MathF.Abs(x - 64) / 42f, 2.2f) * 58 && MathF.Abs(x - 64) < 42, C(22, 18, 30));
        var rnd = new Random(11);
        // Both random numbers come from one seeded sequence, x before y, so an extra call in
        // between would move the stones after it.
        for (int k = 0; k < 9; k++) c.Circle(20 + k * 11 + rnd.Next(0, 5), 64 + rnd.Next(0, 12), 3, StoneLight);
        return c;
    }

    private static Canvas Spark()
    {
        var c = new Canvas(16, 16);
        // The outer circle is partly see-through and the small core is opaque, which gives the
        // spark a soft glow.
        c.Circle(8, 8, 7, C(255, 220, 120, 180));
        c.Circle(8, 8, 3.5f, C(255, 255, 230));
        return c;
    }
}
