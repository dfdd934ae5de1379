using Burrow.Engine;
using Canvas = Burrow.Tools.MakeArt.Canvas;

namespace Burrow.Tools.MakeHeadArt;

/// <summary>
/// Draws the head select's four portraits and the settings screen's buttons under "ARTASSETS/SCREENS": each head
/// a large front view of the character's head of the same index (mop of hair, cap, spiky crown, ponytail), and the
/// settings' level buttons (one, two or three bars) and frame-rate buttons (30, 60), each selected and unselected, and the best score's crown.
/// Run: dotnet run --project tools/MakeHeadArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    private static Color32 C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    private static readonly Color32 Outline = C(30, 24, 40);
    private static readonly Color32 Selected = C(240, 170, 50);
    private static readonly Color32 SelectedEdge = C(90, 40, 10);
    private static readonly Color32 Unselected = C(60, 52, 70);
    private static readonly Color32 UnselectedEdge = C(140, 130, 150);

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string root = Path.Combine(content, "ARTASSETS", "SCREENS");
        for (int i = 0; i < 4; i++) Portrait(i).SaveSprite(root, "HEADSELECT/head" + i, 100, "[0.5, 0.5]");
        for (int bars = 1; bars <= 3; bars++)
        {
            string name = bars switch { 1 => "low", 2 => "medium", _ => "high" };
            LevelButton(bars, true).SaveSprite(root, "SETTINGS/" + name + "Selected", 100, "[0.5, 0.5]");
            LevelButton(bars, false).SaveSprite(root, "SETTINGS/" + name + "UnSelected", 100, "[0.5, 0.5]");
        }
        foreach (int fps in new[] { 30, 60 })
        {
            FpsButton(fps, true).SaveSprite(root, "SETTINGS/fps" + fps + "Selected", 100, "[0.5, 0.5]");
            FpsButton(fps, false).SaveSprite(root, "SETTINGS/fps" + fps + "UnSelected", 100, "[0.5, 0.5]");
        }
        Crown().SaveSprite(root, "best", 100, "[0.5, 0.5]");
        Console.WriteLine("wrote the head select's and the settings' art to " + root);
        return 0;
    }

    // ---- the four heads, front view, 192 px ----

    private static readonly Color32[] Skins = [C(240, 195, 150), C(200, 150, 110), C(150, 100, 70), C(250, 215, 180)];
    private static readonly Color32[] Discs = [C(70, 150, 210), C(230, 120, 50), C(120, 80, 170), C(60, 170, 110)];

    private static Canvas Portrait(int head)
    {
        var c = new Canvas(192, 192);
        // a coloured disc per head, so the four read apart even at a glance
        c.Circle(96, 96, 94, Outline);
        c.Circle(96, 96, 88, Discs[head]);
        c.Circle(96, 84, 80, Lighter(Discs[head], 0.18f));
        // shoulders in the character's blue shirt
        c.Fill((x, y) => y < 40 && Canvas.Sq((x - 96) / 70f) + Canvas.Sq((y - 8) / 44f) <= 1f && Canvas.Sq(x - 96) + Canvas.Sq(y - 96) <= 88 * 88, Outline);
        c.Fill((x, y) => y < 37 && Canvas.Sq((x - 96) / 65f) + Canvas.Sq((y - 8) / 40f) <= 1f && Canvas.Sq(x - 96) + Canvas.Sq(y - 96) <= 88 * 88, C(40, 120, 200));
        // behind the head: the ponytail
        if (head == 3)
        {
            c.Ellipse(36, 92, 20, 34, Outline);
            c.Ellipse(36, 92, 16, 30, C(200, 60, 40));
        }
        // head and ears
        c.Circle(44, 96, 13, Outline);
        c.Circle(148, 96, 13, Outline);
        c.Circle(44, 96, 10, Skins[head]);
        c.Circle(148, 96, 10, Skins[head]);
        c.Circle(96, 100, 56, Outline);
        c.Circle(96, 100, 51, Skins[head]);
        Hair(c, head);
        Face(c, head);
        return c;
    }

    private static void Hair(Canvas c, int head)
    {
        switch (head)
        {
            case 0: // a brown mop falling over the brow
                c.Fill((x, y) => Canvas.Sq(x - 96) + Canvas.Sq(y - 108) <= 56 * 56 && y > 118 + 8 * MathF.Sin((x - 40) / 9f), Outline);
                c.Fill((x, y) => Canvas.Sq(x - 96) + Canvas.Sq(y - 108) <= 52 * 52 && y > 122 + 8 * MathF.Sin((x - 40) / 9f), C(120, 70, 30));
                c.Line(70, 150, 80, 138, 3, C(160, 100, 50));
                c.Line(104, 154, 116, 140, 3, C(160, 100, 50));
                break;
            case 1: // a red cap with its peak
                c.Fill((x, y) => Canvas.Sq(x - 96) + Canvas.Sq(y - 112) <= 56 * 56 && y > 124, Outline);
                c.Fill((x, y) => Canvas.Sq(x - 96) + Canvas.Sq(y - 112) <= 52 * 52 && y > 128, C(200, 40, 40));
                c.RoundRect(40, 118, 164, 134, 7, Outline);
                c.RoundRect(44, 121, 160, 131, 5, C(160, 30, 30));
                c.Circle(96, 162, 7, C(250, 230, 220));
                break;
            case 2: // a golden spiky crown of hair
                for (int k = 0; k < 6; k++)
                {
                    float x0 = 42 + k * 18f;
                    c.Polygon([x0 - 3, 124, x0 + 9, 174, x0 + 21, 124], Outline);
                    c.Polygon([x0, 126, x0 + 9, 168, x0 + 18, 126], C(230, 190, 60));
                }
                c.Fill((x, y) => Canvas.Sq(x - 96) + Canvas.Sq(y - 100) <= 52 * 52 && y > 128, C(230, 190, 60));
                c.Line(44, 128, 148, 128, 3, C(190, 150, 40));
                break;
            default: // red hair with a green band
                c.Fill((x, y) => Canvas.Sq(x - 96) + Canvas.Sq(y - 104) <= 56 * 56 && y > 126, Outline);
                c.Fill((x, y) => Canvas.Sq(x - 96) + Canvas.Sq(y - 104) <= 52 * 52 && y > 130, C(200, 60, 40));
                c.RoundRect(44, 126, 148, 138, 5, Outline);
                c.RoundRect(46, 128, 146, 136, 4, C(60, 180, 90));
                // freckles
                foreach (var (fx, fy) in new[] { (68f, 86f), (74f, 80f), (62f, 80f), (118f, 86f), (124f, 80f), (130f, 86f) })
                    c.Circle(fx, fy, 2f, C(210, 140, 100));
                break;
        }
    }

    private static void Face(Canvas c, int head)
    {
        // eyes, each head with its own look
        foreach (float ex in new[] { 76f, 116f })
        {
            c.Ellipse(ex, 104, 10, 12, C(255, 255, 255));
            c.Circle(ex + 2, 102, 5.5f, C(20, 20, 30));
            c.Circle(ex + 4, 105, 1.8f, C(255, 255, 255));
        }
        switch (head)
        {
            case 0: // raised brows, a grin
                c.Line(66, 122, 86, 124, 4, Outline);
                c.Line(106, 124, 126, 122, 4, Outline);
                c.Fill((x, y) => Canvas.Sq((x - 96) / 20f) + Canvas.Sq((y - 74) / 12f) <= 1f && y < 74, C(150, 50, 50));
                break;
            case 1: // a determined frown under the cap
                c.Line(64, 120, 86, 114, 4, Outline);
                c.Line(106, 114, 128, 120, 4, Outline);
                c.Line(84, 70, 108, 72, 4, C(150, 50, 50));
                break;
            case 2: // surprised: an open round mouth
                c.Line(66, 124, 86, 126, 4, Outline);
                c.Line(106, 126, 126, 124, 4, Outline);
                c.Ellipse(96, 70, 8, 10, C(120, 40, 40));
                break;
            default: // a wide smile
                c.Line(66, 122, 86, 122, 4, Outline);
                c.Line(106, 122, 126, 122, 4, Outline);
                c.Fill((x, y) => Canvas.Sq((x - 96) / 24f) + Canvas.Sq((y - 78) / 14f) <= 1f && y < 76, C(150, 50, 50));
                c.Fill((x, y) => Canvas.Sq((x - 96) / 20f) + Canvas.Sq((y - 78) / 10f) <= 1f && y < 76 && y > 71, C(255, 255, 255));
                break;
        }
        // the nose
        c.Ellipse(96, 90, 7, 6, Darker(Skins[head], 0.12f));
    }

    /// <summary>The best score's mark: a gold crown.</summary>
    private static Canvas Crown()
    {
        var c = new Canvas(96, 80);
        float[] crown = [10, 12, 86, 12, 90, 62, 68, 38, 48, 70, 28, 38, 6, 62];
        c.Polygon(crown, Outline);
        c.Polygon([15, 17, 81, 17, 83, 50, 67, 29, 48, 60, 29, 29, 13, 50], C(240, 190, 50));
        c.RoundRect(14, 16, 82, 28, 3, C(200, 140, 30));
        foreach (float x in new[] { 6f, 48f, 90f }) c.Circle(x, x == 48f ? 70f : 62f, 7, Outline);
        foreach (float x in new[] { 6f, 48f, 90f }) c.Circle(x, x == 48f ? 70f : 62f, 4.5f, C(230, 70, 70));
        c.Circle(48, 22, 4, C(80, 170, 230));
        return c;
    }

    // ---- the settings' buttons, 96 x 64 ----

    private static Canvas ButtonBase(bool selected)
    {
        var c = new Canvas(96, 64);
        c.RoundRect(0, 0, 96, 64, 16, selected ? SelectedEdge : UnselectedEdge);
        c.RoundRect(4, 4, 92, 60, 12, selected ? Selected : Unselected);
        return c;
    }

    /// <summary>Signal bars: one for low, two for medium, three for high; the unused bars stay faint.</summary>
    private static Canvas LevelButton(int bars, bool selected)
    {
        var c = ButtonBase(selected);
        var ink = selected ? C(60, 25, 5) : C(230, 225, 235);
        var faint = selected ? C(200, 130, 40) : C(90, 82, 100);
        for (int k = 0; k < 3; k++)
        {
            float x0 = 24 + k * 18f, top = 24 + k * 11f;
            c.RoundRect(x0, 14, x0 + 12, top + 4, 3, k < bars ? ink : faint);
        }
        return c;
    }

    private static Canvas FpsButton(int fps, bool selected)
    {
        var c = ButtonBase(selected);
        var ink = selected ? C(60, 25, 5) : C(230, 225, 235);
        Digit(c, fps / 10, 26, 14, ink);
        Digit(c, fps % 10, 54, 14, ink);
        return c;
    }

    // Seven segments in a 16 x 36 box from (x, y): a, b, c, d, e, f, g.
    private static readonly int[] Segments = [0b1111110, 0b0110000, 0b1101101, 0b1111001, 0b0110011, 0b1011011, 0b1011111, 0b1110000, 0b1111111, 0b1111011];

    private static void Digit(Canvas c, int d, float x, float y, Color32 ink)
    {
        int s = Segments[d];
        const float w = 16f, h = 36f, t = 4.5f;
        if ((s & 0b1000000) != 0) c.Line(x, y + h, x + w, y + h, t, ink);
        if ((s & 0b0100000) != 0) c.Line(x + w, y + h, x + w, y + h / 2, t, ink);
        if ((s & 0b0010000) != 0) c.Line(x + w, y + h / 2, x + w, y, t, ink);
        if ((s & 0b0001000) != 0) c.Line(x, y, x + w, y, t, ink);
        if ((s & 0b0000100) != 0) c.Line(x, y, x, y + h / 2, t, ink);
        if ((s & 0b0000010) != 0) c.Line(x, y + h / 2, x, y + h, t, ink);
        if ((s & 0b0000001) != 0) c.Line(x, y + h / 2, x + w, y + h / 2, t, ink);
    }

    private static Color32 Lighter(Color32 c, float k) =>
        C(c.r + (int)((255 - c.r) * k), c.g + (int)((255 - c.g) * k), c.b + (int)((255 - c.b) * k));

    private static Color32 Darker(Color32 c, float k) => C((int)(c.r * (1 - k)), (int)(c.g * (1 - k)), (int)(c.b * (1 - k)));
}
