using System.Numerics;
using Burrow.Engine;
using static Burrow.Tools.ScreenShapes;

namespace Burrow.Tools.MakeDialogArt;

/// <summary>
/// Draws the rate, feedback and error-report dialogs' art under "ARTASSETS/DIALOGS": the dialog panel, the error panel,
/// a wide button, round star, mail and close icons, and the focus ring a remote-selected button wears.
/// Run: dotnet run --project tools/MakeDialogArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string dir = Path.Combine(content, "ARTASSETS", "DIALOGS");
        Directory.CreateDirectory(dir);
        var ink = new Color32(255, 255, 255);
        // The screens' palette: night panel with the title's gold edge; the error panel keeps the panel and edges red.
        Png.Save(RoundRect(480, 300, 28, new Color32(24, 20, 30, 235), new Color32(250, 200, 80), 5f), Path.Combine(dir, "panel.png"));
        Png.Save(RoundRect(480, 300, 28, new Color32(30, 16, 20, 240), new Color32(220, 60, 50), 5f), Path.Combine(dir, "errorPanel.png"));
        Png.Save(RoundRect(224, 64, 22, new Color32(240, 170, 50), new Color32(90, 40, 10), 4f), Path.Combine(dir, "button.png"));
        Png.Save(Icon(96, Star, ink, new Color32(230, 150, 30, 255)), Path.Combine(dir, "star.png"));
        Png.Save(Icon(96, Mail, ink, new Color32(60, 130, 200, 255)), Path.Combine(dir, "mail.png"));
        Png.Save(Icon(96, (x, y) => MathF.Abs(MathF.Abs(x) - MathF.Abs(y)) < 0.1f && MathF.Abs(x) < 0.36f, ink, new Color32(160, 60, 50, 255)), Path.Combine(dir, "close.png"));
        Png.Save(Ring(128, 0.84f, 0.98f, new Color32(255, 230, 120)), Path.Combine(dir, "focus.png"));
        Console.WriteLine("wrote dialog art to " + dir);
        return 0;
    }

    private static bool Star(float x, float y)
    {
        // Five points: the radius swings between inner and outer with the angle.
        float a = MathF.Atan2(x, y), r = MathF.Sqrt(x * x + y * y);
        float k = MathF.Abs(((a / (2f * MathF.PI) * 5f) % 1f + 1f) % 1f * 2f - 1f);
        return r < 0.22f + 0.28f * k;
    }

    private static bool Mail(float x, float y)
    {
        bool inside = MathF.Abs(x) < 0.45f && MathF.Abs(y) < 0.3f;
        bool border = inside && (MathF.Abs(x) > 0.38f || MathF.Abs(y) > 0.23f);
        // The flap: a V from the top corners to the middle.
        bool flap = inside && MathF.Abs(y - (0.3f - MathF.Abs(x) * 0.75f)) < 0.06f;
        return border || flap;
    }

    private static Texture2D Ring(int size, float inner, float outer, Color32 ink)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f, r = MathF.Sqrt(u * u + v * v);
                float cover = Math.Clamp(MathF.Min(r - inner, outer - r) * size * 0.5f, 0f, 1f);
                tex.SetPixel(x, y, new Color32(ink.r, ink.g, ink.b, (byte)(255 * cover)));
            }
        return tex;
    }
}
