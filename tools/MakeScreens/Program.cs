using System.Numerics;
using Burrow.Engine;
using static Burrow.Tools.ScreenShapes;

namespace Burrow.Tools.MakeScreens;

/// <summary>
/// Draws the menu, pause, restart and game-over art under "ARTASSETS/SCREENS": a rounded panel, a rounded button,
/// round play, retry, tutorial and head icons, the headphones splash and the worm bite's jaw.
/// Run: dotnet run --project tools/MakeScreens [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string dir = Path.Combine(content, "ARTASSETS", "SCREENS");
        Directory.CreateDirectory(dir);
        var ink = new Color32(255, 255, 255);
        Save(dir, "panel", RoundRect(256, 160, 24, new Color32(24, 20, 30, 230), new Color32(250, 200, 80), 4f));
        Save(dir, "button", RoundRect(192, 64, 20, new Color32(240, 170, 50), new Color32(90, 40, 10), 4f));
        Save(dir, "play", Icon(96, (x, y) => Triangle(x, y, new(-0.3f, -0.4f), new(-0.3f, 0.4f), new(0.42f, 0f)), ink));
        Save(dir, "retry", Icon(96, (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
            bool ring = r is > 0.26f and < 0.42f && a is > -2.4f and < 2.6f;
            return ring || Triangle(x, y, new(-0.62f, -0.45f), new(-0.2f, -0.45f), new(-0.42f, -0.12f));
        }, ink));
        Save(dir, "tutorial", Icon(96, (x, y) => (MathF.Abs(x) < 0.08f && y is > -0.38f and < 0.12f) || x * x + (y - 0.3f) * (y - 0.3f) < 0.01f, ink));
        Save(dir, "head", Icon(96, (x, y) => x * x + (y - 0.15f) * (y - 0.15f) < 0.08f || (y < -0.2f && x * x + (y + 0.55f) * (y + 0.55f) < 0.16f), ink));
        Save(dir, "headphones", Icon(160, (x, y) =>
        {
            float r = MathF.Sqrt(x * x + (y + 0.1f) * (y + 0.1f));
            bool band = r is > 0.5f and < 0.6f && y > -0.1f;
            bool cup = MathF.Abs(MathF.Abs(x) - 0.55f) < 0.12f && y is > -0.5f and < -0.05f;
            return band || cup;
        }, new Color32(240, 240, 240), background: new Color32(0, 0, 0, 0)));
        Save(dir, "bite", Jaw(256, 128));
        Console.WriteLine("wrote screen art to " + dir);
        return 0;
    }

    private static void Save(string dir, string name, Texture2D tex)
    {
        // No sidecar: the whole image is one sprite, 100 pixels a unit, pivot in its middle.
        Png.Save(tex, Path.Combine(dir, name + ".png"));
    }

    private static bool Triangle(float x, float y, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);
        float d1 = Side(a, b, x, y), d2 = Side(b, c, x, y), d3 = Side(c, a, x, y);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    private static Texture2D Jaw(int w, int h)
    {
        var tex = new Texture2D(w, h);
        var gum = new Color32(120, 20, 30);
        var tooth = new Color32(245, 235, 210);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (float)x / w, v = (float)y / h;
                // A row of teeth hanging from a band of gum at the top.
                float toothTip = 0.7f - 0.45f * (1f - MathF.Abs((u * 8f % 1f) * 2f - 1f));
                var c = v > 0.75f ? gum : v > toothTip ? tooth : new Color32(0, 0, 0, 0);
                tex.SetPixel(x, y, c);
            }
        return tex;
    }
}
