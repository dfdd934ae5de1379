using System.Globalization;
using Burrow.Engine;
using Burrow.Tools.MakeArt;
using Canvas = Burrow.Tools.MakeArt.Canvas;

namespace Burrow.Tools.MakeLookArt;

/// <summary>
/// Draws the cave's art into content/ARTASSETS/CAVE: the back wall and the ceiling with its stalactites, the rocks
/// that fall when the ceiling gives way, the dust they raise, the support beam, the hanging lamp, the mine cart, the
/// turning glow of the crystals and the daylight at the cave's mouth. The art is drawn at full light: the level's
/// lightness darkens it where the cave is deep.
/// Run: dotnet run --project tools/MakeLookArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    private static Color32 C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string root = Path.Combine(content, "ARTASSETS", "CAVE");
        Save(root, "wall", Wall(), 32);
        Save(root, "ceiling", Ceiling(), 32, "[0.5, 1]");
        Save(root, "rock", Rock(), 32);
        Save(root, "dust", Dust(), 32);
        Save(root, "beam", Beam(), 32, "[0.5, 0]");
        Save(root, "lamp", Lamp(), 32, "[0.5, 1]");
        Save(root, "cart", Cart(), 32, "[0.5, 0]");
        Save(root, "glow", Glow(), 32);
        Save(root, "crystal", Crystal(), 32, "[0.5, 0]");
        Save(root, "daylight", Daylight(), 32);
        Console.WriteLine("wrote the cave's art to " + root);
        return 0;
    }

    private static void Save(string root, string name, Canvas c, float ppu, string pivot = "[0.5, 0.5]")
    {
        Directory.CreateDirectory(root);
        Png.Save(c.ToTexture(), Path.Combine(root, name + ".png"));
        File.WriteAllText(Path.Combine(root, name + ".sheet.yaml"),
            "pixelsPerUnit: " + ppu.ToString(CultureInfo.InvariantCulture) + "\npivot: " + pivot +
            "\nsprites:\n  - { name: " + name + ", rect: [0, 0, " + c.width + ", " + c.height + "] }\n");
    }

    private static readonly Color32 Outline = C(30, 24, 40);

    // A tile of layered rock, darker toward the bottom, with seams and a few pale pebbles.
    private static Canvas Wall()
    {
        var c = new Canvas(320, 160);
        c.Fill((_, _) => true, (_, y) => { int v = 70 + (int)(y / 160f * 25f); return C(v, v - 8, v - 14); });
        var rnd = new Random(21);
        for (int band = 0; band < 5; band++)
        {
            float y0 = band * 32 + rnd.Next(0, 8);
            for (int k = 0; k < 8; k++)
            {
                float x0 = k * 42 + rnd.Next(0, 12) - 6;
                int s = 80 + rnd.Next(0, 30);
                c.RoundRect(x0, y0, x0 + 30 + rnd.Next(0, 10), y0 + 18 + rnd.Next(0, 6), 7, C(s, s - 8, s - 16));
            }
        }
        for (int k = 0; k < 10; k++)
        {
            float x = rnd.Next(0, 320), y = rnd.Next(0, 160);
            c.Line(x, y, x + rnd.Next(-20, 20), y - rnd.Next(8, 24), 1.5f, C(45, 38, 40));
        }
        for (int k = 0; k < 25; k++) c.Circle(rnd.Next(0, 320), rnd.Next(0, 160), rnd.Next(1, 3), C(140, 130, 120));
        return c;
    }

    // The underside of the cave: a rough rock band with stalactites hanging from it (pivot at the top edge).
    private static Canvas Ceiling()
    {
        var c = new Canvas(320, 96);
        var rnd = new Random(8);
        c.RoundRect(0, 56, 320, 96, 0, C(60, 52, 54));
        for (int k = 0; k < 14; k++)
        {
            float x = k * 24 + rnd.Next(0, 10), len = 14 + rnd.Next(0, 34), w = 7 + rnd.Next(0, 6);
            c.Polygon([x - w - 1, 58, x + w + 1, 58, x, 56 - len - 2], Outline);
            c.Polygon([x - w, 58, x + w, 58, x, 56 - len], C(105, 95, 92));
            c.Polygon([x - w * 0.3f, 57, x + w * 0.2f, 57, x - 1, 60 - len * 0.7f], C(140, 130, 122));
        }
        for (int k = 0; k < 20; k++) c.Ellipse(rnd.Next(0, 320), rnd.Next(62, 94), rnd.Next(6, 14), rnd.Next(3, 6), C(78, 68, 68));
        c.RoundRect(0, 54, 320, 60, 0, C(88, 78, 76));
        return c;
    }

    private static Canvas Rock()
    {
        var c = new Canvas(64, 64);
        float[] shape = [8, 14, 22, 4, 44, 6, 58, 20, 60, 40, 48, 58, 24, 60, 6, 44];
        c.Polygon(Grow(shape, 32, 32, 1.06f), Outline);
        c.Polygon(shape, C(120, 108, 100));
        c.Polygon([16, 40, 28, 54, 46, 52, 40, 38], C(150, 138, 128));
        c.Line(22, 18, 36, 30, 2, C(80, 70, 66));
        c.Line(36, 30, 50, 26, 2, C(80, 70, 66));
        return c;
    }

    private static float[] Grow(float[] xy, float cx, float cy, float k)
    {
        var r = new float[xy.Length];
        for (int i = 0; i < xy.Length; i += 2)
        {
            r[i] = cx + (xy[i] - cx) * k;
            r[i + 1] = cy + (xy[i + 1] - cy) * k;
        }
        return r;
    }

    // A soft puff: opaque in the middle, fading out.
    private static Canvas Dust()
    {
        var c = new Canvas(32, 32);
        for (int i = 8; i >= 1; i--) c.Circle(16, 16, i * 1.9f, C(190, 175, 155, 40));
        return c;
    }

    private static Canvas Beam()
    {
        var c = new Canvas(32, 160);
        c.RoundRect(4, 0, 28, 160, 3, Outline);
        c.RoundRect(6, 0, 26, 158, 2, C(130, 90, 50));
        var rnd = new Random(4);
        for (int k = 0; k < 6; k++)
        {
            float x = 9 + rnd.Next(0, 14);
            c.Line(x, rnd.Next(0, 60), x + rnd.Next(-2, 3), rnd.Next(90, 160), 1.2f, C(100, 66, 36));
        }
        c.RoundRect(2, 120, 30, 130, 2, C(90, 90, 100));
        c.RoundRect(2, 30, 30, 40, 2, C(90, 90, 100));
        return c;
    }

    // A lantern on a rope; the pivot at the top is where it swings from.
    private static Canvas Lamp()
    {
        var c = new Canvas(32, 96);
        c.Line(16, 96, 16, 34, 2, C(70, 55, 40));
        c.RoundRect(7, 8, 25, 34, 4, Outline);
        c.RoundRect(9, 10, 23, 32, 3, C(255, 210, 110));
        c.Circle(16, 20, 5, C(255, 245, 200));
        c.RoundRect(6, 32, 26, 37, 2, C(60, 60, 70));
        c.RoundRect(6, 4, 26, 9, 2, C(60, 60, 70));
        return c;
    }

    private static Canvas Cart()
    {
        var c = new Canvas(96, 72);
        c.Polygon([4, 64, 92, 64, 82, 20, 14, 20], Outline);
        c.Polygon([8, 61, 88, 61, 79, 23, 17, 23], C(110, 115, 125));
        c.RoundRect(14, 40, 82, 46, 2, C(85, 88, 98));
        for (int k = 0; k < 6; k++) c.Circle(12 + k * 14, 58 - (k % 2) * 3, 7, C(150, 140, 120));
        c.Circle(28, 16, 12, Outline);
        c.Circle(68, 16, 12, Outline);
        c.Circle(28, 16, 9, C(70, 70, 80));
        c.Circle(68, 16, 9, C(70, 70, 80));
        c.Circle(28, 16, 3, C(170, 170, 180));
        c.Circle(68, 16, 3, C(170, 170, 180));
        return c;
    }

    // Spokes of light around a bright core: turned by the shader, it reads as a shimmer.
    private static Canvas Glow()
    {
        var c = new Canvas(64, 64);
        c.Circle(32, 32, 30, C(120, 230, 220, 40));
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f;
            c.Polygon([32, 32, 32 + 30 * MathF.Cos(a - 0.18f), 32 + 30 * MathF.Sin(a - 0.18f), 32 + 30 * MathF.Cos(a + 0.18f), 32 + 30 * MathF.Sin(a + 0.18f)], C(160, 255, 240, 70));
        }
        c.Circle(32, 32, 10, C(200, 255, 250, 150));
        c.Circle(32, 32, 5, C(255, 255, 255, 220));
        return c;
    }

    private static Canvas Crystal()
    {
        var c = new Canvas(64, 64);
        (float x, float h, float w, float lean)[] spikes = [(20, 40, 8, -8), (34, 56, 10, 0), (46, 34, 7, 9)];
        foreach (var (x, h, w, lean) in spikes)
        {
            c.Polygon([x - w - 1.5f, 0, x + w + 1.5f, 0, x + w + lean + 1, h - 8, x + lean, h + 2, x - w + lean - 1, h - 8], Outline);
            c.Polygon([x - w, 0, x + w, 0, x + w + lean, h - 8, x + lean, h, x - w + lean, h - 8], C(70, 200, 200));
            c.Polygon([x - w * 0.4f, 2, x + w * 0.2f, 2, x + lean * 0.8f, h - 4, x - w * 0.5f + lean, h - 10], C(170, 250, 240));
        }
        c.RoundRect(6, 0, 58, 6, 3, C(80, 70, 70));
        return c;
    }

    // The cave's mouth seen from inside: warm daylight with a soft edge.
    private static Canvas Daylight()
    {
        var c = new Canvas(192, 192);
        for (int i = 12; i >= 1; i--) c.Ellipse(96, 96, i * 8f, i * 8f, C(255, 240, 190, 30));
        c.Ellipse(96, 96, 60, 60, C(255, 250, 225, 200));
        return c;
    }
}
