using Burrow.Engine;

namespace Burrow.Tools.MakeDevToolArt;

/// <summary>
/// Draws the collider display's segment into "ARTASSETS/DEVTOOLS": a white bar 100 pixels long (one world unit), its
/// pivot at its left end so a segment starts at its first point; the display tints it.
/// Run: dotnet run --project tools/MakeDevToolArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    public const int Length = 100, Height = 6;

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string dir = Path.Combine(content, "ARTASSETS", "DEVTOOLS");
        Directory.CreateDirectory(dir);
        var tex = new Texture2D(Length, Height) { name = "colliderSegment" };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Length; x++)
            {
                // The outer rows are half covered, so a thin line stays smooth when drawn small.
                byte a = y == 0 || y == Height - 1 ? (byte)128 : (byte)255;
                tex.SetPixel(x, y, new Color32(255, 255, 255, a));
            }
        Png.Save(tex, Path.Combine(dir, "colliderSegment.png"));
        File.WriteAllText(Path.Combine(dir, "colliderSegment.sheet.yaml"),
            "pixelsPerUnit: 100\npivot: [0, 0.5]\nsprites:\n  - { name: colliderSegment, rect: [0, 0, " + Length + ", " + Height + "] }\n");
        Console.WriteLine("wrote " + Path.Combine(dir, "colliderSegment.png"));
        return 0;
    }
}
