/*
 * Renders the HUD images pixel by pixel and saves each as a PNG. Main hands Write a size and a
 * shading function, and Write calls that function at the centre of each pixel. The shading
 * functions measure signed distances, negative inside a shape and positive outside, and join
 * shapes by taking the smallest distance. Layer then turns the distances into coverage and stacks
 * the colours into one pixel. Main creates the output folder before the first Write.
 */
using System.Numerics;
using Burrow.Engine;

namespace Burrow.Tools.MakeHudArt;

/// <summary>
/// Draws the run's HUD pieces into "ARTASSETS/HUD": the pause and restart buttons, the volume slider's track and knob,
/// and the music and effects icons beside the sliders. Shapes are signed distances, anti-aliased by one pixel.
/// Run: dotnet run --project tools/MakeHudArt [-- CONTENT_DIR]
/// </summary>
public static class Program
{
    private static readonly Color32 Fill = new(250, 244, 228);
    private static readonly Color32 Edge = new(60, 38, 22);
    private static readonly Color32 Plate = new(120, 78, 44);

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : ContentPaths.root ?? "content";
        string dir = Path.Combine(content, "ARTASSETS", "HUD");
        Directory.CreateDirectory(dir);

        // A round wooden plate under each button's symbol.
        Write(dir, "pauseButton", 96, 96, p =>
            Layer(Circle(p, new(48, 48), 44), Plate, Circle(p, new(48, 48), 44) - 4f,
                  MathF.Min(Box(p, new(36, 48), new(7, 22)), Box(p, new(60, 48), new(7, 22)))));
        Write(dir, "restartButton", 96, 96, p =>
            Layer(Circle(p, new(48, 48), 44), Plate, Circle(p, new(48, 48), 44) - 4f, RestartArrow(p)));
        // The track: a long rounded bar; the knob: a round stud.
        Write(dir, "sliderTrack", 256, 24, p => Layer(Capsule(p, new(12, 12), new(244, 12), 10), Edge, float.MaxValue,
                                                        Capsule(p, new(12, 12), new(244, 12), 6)));
        Write(dir, "sliderKnob", 48, 48, p => Layer(Circle(p, new(24, 24), 21), Edge, float.MaxValue, Circle(p, new(24, 24), 16)));
        // The icons have no plate: float.MaxValue as a distance gives zero coverage, so only the
        // symbol and its rim are drawn and the rest stays transparent.
        Write(dir, "musicIcon", 48, 48, p => Layer(float.MaxValue, Edge, float.MaxValue, Note(p)));
        Write(dir, "fxIcon", 48, 48, p => Layer(float.MaxValue, Edge, float.MaxValue, Speaker(p)));
        Console.WriteLine("wrote HUD art to " + dir);
        return 0;
    }

    // A shape's colour at a pixel: the plate (distance plateD) in its colour with an edge ring, and the symbol on top.
    private static Color32 Layer(float plateD, Color32 plate, float plateInnerD, float symbolD)
    {
        float plateA = Cover(plateD), plateIn = Cover(plateInnerD);
        // Subtracting from a distance grows the shape, so symOut reaches 2.5 px beyond the symbol.
        // Painted before symIn, it shows as a dark rim around the light fill.
        float symIn = Cover(symbolD), symOut = Cover(symbolD - 2.5f);
        var c = new Vector4(0, 0, 0, 0);
        c = Over(c, Edge, plateA);
        c = Over(c, plate, plateIn);
        c = Over(c, Edge, symOut);
        c = Over(c, Fill, symIn);
        return new Color32((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), (byte)(c.W * 255f));
    }

    /// <summary>
    /// Puts a colour with coverage a over a pixel whose colour is not premultiplied by alpha, hence
    /// the division by outA. Half coverage on an empty pixel gives alpha 0.5 and the full colour,
    /// so soft edges don't darken.
    /// </summary>
    private static Vector4 Over(Vector4 under, Color32 col, float a)
    {
        if (a <= 0f) return under;
        var top = new Vector3(col.r, col.g, col.b) / 255f;
        float outA = a + under.W * (1 - a);
        if (outA <= 0f) return under;
        var rgb = (top * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - a)) / outA;
        return new Vector4(rgb, outA);
    }

    /// <summary>
    /// Turns a distance in pixels into coverage over a one-pixel ramp: 1 at -0.5 or less, 0.5 on
    /// the outline, 0 from 0.5 up.
    /// </summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Here half is half the width and height. Outside, the first term is the distance to the
    /// nearest edge or corner; inside, the second is minus the depth, so the centre of a 7 by 22
    /// half-size bar gives -7.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>
    /// Projects p onto the segment, clamped to its ends, which rounds them. The two ends must
    /// differ, because the projection divides by the squared length.
    /// </summary>
    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    /// <summary>
    /// The point is inside when the three cross products agree in sign, so the corners may be given
    /// in either winding.
    /// </summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        float d = MathF.Min(Seg(p, a, b), MathF.Min(Seg(p, b, c), Seg(p, c, a)));
        return inside ? -d : d;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float Seg(Vector2 p, Vector2 a, Vector2 b) => Capsule(p, a, b, 0f);

    // Three quarters of a ring, open at the top right, with an arrow head at its end.
    private static float RestartArrow(Vector2 p)
    {
        var c = new Vector2(48, 48);
        var v = p - c;
        float ring = MathF.Abs(v.Length() - 20f) - 5.5f;
        float angle = MathF.Atan2(v.Y, v.X);
        // Cuts the gap between about 9 and 83 degrees; the huge distance lets the arrow head win
        // the minimum there.
        if (angle > 0.15f && angle < 1.45f) ring = float.MaxValue;
        float head = Triangle(p, new(66, 62), new(82, 62), new(74, 48)) ;
        return MathF.Min(ring, head);
    }

    private static float Note(Vector2 p) =>
        MathF.Min(MathF.Min(Circle(p, new(18, 14), 7), Box(p, new(24, 27), new(2.2f, 15))), Box(p, new(30, 40), new(8, 2.5f)));

    private static float Speaker(Vector2 p)
    {
        float body = MathF.Min(Box(p, new(12, 24), new(5, 6)), Triangle(p, new(14, 24), new(26, 38), new(26, 10)));
        var v = p - new Vector2(26, 24);
        float arc = MathF.Abs(v.Length() - 12f) - 2f;
        // Keeps only the part of the ring facing right, up to about 50 degrees above and below the
        // axis.
        if (v.X < 0 || MathF.Abs(v.Y) > v.X * 1.2f) arc = float.MaxValue;
        return MathF.Min(body, arc);
    }

    private static void Write(string dir, string name, int w, int h, Func<Vector2, Color32> shade)
    {
        var tex = new Texture2D(w, h) { name = name };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, shade(new Vector2(x + 0.5f, y + 0.5f)));
        Png.Save(tex, Path.Combine(dir, name + ".png"));
    }
}
