using Burrow.Engine;
using static Burrow.Tools.MakeArt.WorldPalette;
using Canvas = Burrow.Tools.MakeArt.Canvas;

namespace Burrow.Tools.MakeHazardArt;

/// <summary>
/// Draws the thrown, rolling and collapsing things of the level into content/ARTASSETS/HAZARDS: the pot and its
/// thrower, the boulder, the mine cart and its rails, the bridge's planks and posts, and the shifting wall's blocks,
/// in the palette of the level world's art (dark outlines, warm wood, cool stone and metal, bright accents).
/// Run: dotnet run --project tools/MakeHazardArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    private static readonly Color32 Clay = C(200, 110, 70), ClayDark = C(140, 70, 45);
    private static readonly Color32 Warn = C(240, 200, 40);

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string root = Path.Combine(content, "ARTASSETS", "HAZARDS");
        Pot().SaveSprite(root, "pot", 32, "[0.5, 0.5]");
        Thrower().SaveSprite(root, "thrower", 32, "[0.5, 0]");
        Boulder().SaveSprite(root, "boulder", 32, "[0.5, 0.5]");
        Cart().SaveSprite(root, "minecart", 32, "[0.5, 0]");
        Wheel().SaveSprite(root, "wheel", 32, "[0.5, 0.5]");
        Rail().SaveSprite(root, "rail", 32, "[0.5, 1]");
        BridgePlank().SaveSprite(root, "bridge_plank", 32, "[0.5, 1]");
        BridgePost().SaveSprite(root, "bridge_post", 32, "[0.5, 1]");
        WallBlock().SaveSprite(root, "wall_block", 32, "[0.5, 0.5]");
        Dust().SaveSprite(root, "dust", 32, "[0.5, 0.5]");
        Console.WriteLine("wrote the hazards' art to " + root);
        return 0;
    }

    /// <summary>A round clay pot with a band and a dark mouth: thrown, it rolls at the character.</summary>
    private static Canvas Pot()
    {
        var c = new Canvas(32, 32); // 1 x 1
        c.Circle(16, 16, 15, Outline);
        c.Circle(16, 16, 12.5f, Clay);
        c.Ellipse(12, 20, 5, 3, C(235, 160, 110));
        c.Line(4, 13, 28, 13, 3, ClayDark);
        c.Circle(16, 16, 4, Outline);
        c.Circle(16, 16, 2.5f, C(60, 30, 20));
        return c;
    }

    /// <summary>A chute on a wooden trestle, its mouth to the left where the pots come out.</summary>
    private static Canvas Thrower()
    {
        var c = new Canvas(64, 96); // 2 x 3
        c.Line(14, 0, 22, 60, 6, Outline);
        c.Line(14, 0, 22, 60, 3, WoodLight);
        c.Line(50, 0, 42, 60, 6, Outline);
        c.Line(50, 0, 42, 60, 3, WoodLight);
        c.Line(16, 20, 48, 40, 4, Outline);
        c.Line(16, 20, 48, 40, 2, WoodDark);
        c.RoundRect(6, 56, 62, 92, 6, Outline);
        c.RoundRect(9, 59, 59, 89, 5, Metal);
        c.RoundRect(9, 76, 59, 89, 5, MetalLight);
        c.Circle(10, 70, 10, Outline);
        c.Circle(10, 70, 7, C(40, 34, 50));
        for (int k = 0; k < 3; k++) c.Polygon([24 + k * 12, 60, 30 + k * 12, 60, 36 + k * 12, 72, 30 + k * 12, 72], Warn);
        return c;
    }

    /// <summary>A boulder, lumpy and cracked, with a light top so its roll reads.</summary>
    private static Canvas Boulder()
    {
        var c = new Canvas(64, 64); // 2 x 2
        c.Circle(32, 32, 31, Outline);
        c.Circle(32, 32, 28, StoneDark);
        c.Circle(28, 38, 22, StoneLight);
        c.Ellipse(22, 46, 8, 5, C(200, 200, 210));
        c.Line(34, 8, 42, 28, 2.5f, Outline);
        c.Line(42, 28, 54, 32, 2.5f, Outline);
        c.Line(14, 26, 26, 20, 2, Outline);
        c.Circle(46, 46, 3, StoneDark);
        return c;
    }

    /// <summary>A mine cart's tub: riveted iron, a load of ore, warning stripes on the front.</summary>
    private static Canvas Cart()
    {
        var c = new Canvas(80, 48); // 2.5 x 1.5
        c.Polygon([0, 48, 80, 48, 72, 8, 8, 8], Outline);
        c.Polygon([4, 45, 76, 45, 69, 11, 11, 11], Metal);
        c.Polygon([4, 45, 76, 45, 74, 36, 6, 36], MetalLight);
        for (int k = 0; k < 5; k++) c.Circle(16 + k * 12, 22, 1.8f, Outline);
        for (int k = 0; k < 3; k++) c.Polygon([60 + k * 5, 12, 64 + k * 5, 12, 68 + k * 5, 34, 64 + k * 5, 34], Warn);
        c.Circle(22, 48, 8, C(80, 70, 60));
        c.Circle(40, 48, 9, C(100, 90, 80));
        c.Circle(56, 48, 7, C(80, 70, 60));
        return c;
    }

    private static Canvas Wheel()
    {
        var c = new Canvas(24, 24);
        c.Circle(12, 12, 11.5f, Outline);
        c.Circle(12, 12, 9, Metal);
        c.Line(12, 4, 12, 20, 2.5f, Outline);
        c.Line(4, 12, 20, 12, 2.5f, Outline);
        c.Circle(12, 12, 3, MetalLight);
        return c;
    }

    /// <summary>Rails on sleepers, tiled along the track (its top is the track's surface).</summary>
    private static Canvas Rail()
    {
        var c = new Canvas(64, 16); // 2 x 0.5
        for (int k = 0; k < 4; k++) c.RoundRect(2 + k * 16, 0, 14 + k * 16, 12, 2, WoodDark);
        c.RoundRect(0, 10, 64, 16, 1, Outline);
        c.RoundRect(0, 12, 64, 15, 1, MetalLight);
        return c;
    }

    /// <summary>One plank of the rope bridge, its top the walking surface; the ropes run along it.</summary>
    private static Canvas BridgePlank()
    {
        var c = new Canvas(32, 12); // 1 x 0.375
        c.RoundRect(1, 0, 31, 10, 2, Outline);
        c.RoundRect(3, 2, 29, 8, 1.5f, WoodLight);
        c.Line(6, 5, 24, 6, 1, WoodDark);
        c.Line(0, 10.5f, 32, 10.5f, 2, C(200, 170, 110));
        return c;
    }

    /// <summary>A bridge post with its rope knot.</summary>
    private static Canvas BridgePost()
    {
        var c = new Canvas(16, 64); // 0.5 x 2, hangs down from its top
        c.RoundRect(3, 0, 13, 64, 3, Outline);
        c.RoundRect(5, 2, 11, 62, 2, WoodDark);
        c.Circle(8, 54, 5, Outline);
        c.Circle(8, 54, 3.5f, C(200, 170, 110));
        return c;
    }

    /// <summary>A heavy carved block of the shifting wall: stone with bands and a frowning face, so it reads as a mover.</summary>
    private static Canvas WallBlock()
    {
        var c = new Canvas(48, 128); // 1.5 x 4
        c.RoundRect(0, 0, 48, 128, 5, Outline);
        c.RoundRect(3, 3, 45, 125, 4, StoneLight);
        for (int k = 1; k < 4; k++) c.Line(3, k * 32, 45, k * 32 + 2, 2, StoneDark);
        c.RoundRect(10, 52, 20, 60, 2, Outline);
        c.RoundRect(28, 52, 38, 60, 2, Outline);
        c.Line(12, 64, 36, 64, 3, Outline);
        c.Line(10, 48, 20, 50, 2, Outline);
        c.Line(38, 48, 28, 50, 2, Outline);
        c.RoundRect(3, 3, 45, 12, 3, StoneDark);
        c.RoundRect(3, 116, 45, 125, 3, StoneDark);
        return c;
    }

    private static Canvas Dust()
    {
        var c = new Canvas(16, 16);
        c.Circle(8, 8, 7, C(170, 140, 110, 170));
        c.Circle(7, 9, 4, C(210, 190, 160, 220));
        return c;
    }
}
