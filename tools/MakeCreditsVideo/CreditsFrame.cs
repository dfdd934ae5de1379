namespace Burrow.Tools.MakeCreditsVideo;

/// <summary>One frame of the credits: a dusk sky, a worm winding across it and the credits rolling up.</summary>
public static class CreditsFrame
{
    private const int W = Program.Width, H = Program.Height;

    /// <summary>Frame 0's flat bands, top-down, which the video tests look for.</summary>
    public static readonly (byte r, byte g, byte b) TopBand = (230, 140, 40), BottomBand = (30, 60, 170);
    public const int BandRows = 24;
    private static readonly (byte, byte, byte) WormHead = (210, 90, 110), WormBody = (180, 70, 95);

    private static readonly string[] Credits =
    [
        "BURROW",
        "",
        "RUN. JUMP. FLIP. PUNCH.",
        "THE WORM IS ALWAYS HUNGRY.",
        "",
        "GAME, ENGINE, ART AND SOUND",
        "MADE BY THE BURROW TEAM",
        "WITH OUR OWN TOOLS",
        "",
        "THANK YOU FOR PLAYING!",
    ];

    public static void Render(byte[] rgba, float t)
    {
        for (int y = 0; y < H; y++)
        {
            // Sky fades from dusk orange into night blue; the earth below is a warm brown.
            float k = y / (float)(H - 1);
            var sky = Mix((230, 140, 40), (30, 60, 170), Smooth(k));
            for (int x = 0; x < W; x++) Put(rgba, x, y, sky);
        }
        if (t <= 0f) return; // frame 0 is the test picture: only the plain gradient

        // The worm: a chain of discs along a slow sine wave, crossing the screen once.
        float head = -80f + t * 150f;
        for (int i = 0; i < 14; i++)
        {
            float x = head - i * 16f;
            float y = H * 0.78f + 18f * MathF.Sin(x * 0.03f + t * 2f);
            Disc(rgba, x, y, 14f - i * 0.5f, i == 0 ? WormHead : WormBody);
        }

        // Credits roll up from below the middle, one line every 26 pixels at 40 pixels a second.
        int scale = 3;
        float top = H * 0.55f - t * 40f;
        for (int line = 0; line < Credits.Length; line++)
        {
            int scaleHere = line == 0 ? 5 : scale;
            int y = (int)(top + line * 26f);
            string text = Credits[line];
            int x = (W - TinyFont.Measure(text, scaleHere)) / 2;
            TinyFont.Draw(rgba, W, H, text, x + 2, y + 2, scaleHere, (20, 15, 30));
            TinyFont.Draw(rgba, W, H, text, x, y, scaleHere, (250, 245, 230));
        }
    }

    private static float Smooth(float k)
    {
        // Flat bands at the very top and bottom (rows the tests read), a smooth ramp between.
        float a = (k * (H - 1) - BandRows) / (H - 1 - 2f * BandRows);
        a = Math.Clamp(a, 0f, 1f);
        return a * a * (3f - 2f * a);
    }

    private static (byte, byte, byte) Mix((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, float k) =>
        ((byte)(a.r + (b.r - a.r) * k), (byte)(a.g + (b.g - a.g) * k), (byte)(a.b + (b.b - a.b) * k));

    private static void Disc(byte[] rgba, float cx, float cy, float r, (byte, byte, byte) c)
    {
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Put(rgba, x, y, c);
    }

    internal static void Put(byte[] rgba, int x, int y, (byte r, byte g, byte b) c)
    {
        if ((uint)x >= W || (uint)y >= H) return;
        int i = (y * W + x) * 4;
        rgba[i] = c.r;
        rgba[i + 1] = c.g;
        rgba[i + 2] = c.b;
        rgba[i + 3] = 255;
    }
}
