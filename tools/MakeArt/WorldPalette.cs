using Burrow.Engine;

namespace Burrow.Tools.MakeArt;

/// <summary>The level world's palette (dark outlines, warm wood, cool stone and metal), shared by the tools that draw its objects.</summary>
public static class WorldPalette
{
    public static Color32 C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    public static readonly Color32 Outline = C(30, 24, 40);
    public static readonly Color32 WoodLight = C(170, 110, 60), WoodDark = C(110, 68, 36);
    public static readonly Color32 StoneLight = C(150, 150, 160), StoneDark = C(95, 95, 110);
    public static readonly Color32 Metal = C(120, 130, 145), MetalLight = C(190, 200, 210);
}
