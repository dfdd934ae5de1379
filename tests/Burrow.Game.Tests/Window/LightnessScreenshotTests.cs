/*
 * Draws three tinted squares through the real renderer and compares a pixel of each with the
 * shading formula worked out on the CPU. The test sets up a camera and one plain texture, Square
 * places a sprite for each case, and the captured frame is read back from a PNG. Near then
 * recomputes each colour channel from the same lightness and brightness.
 */
using Burrow.Game.Look;

namespace Burrow.Game.Tests.Window;

/// <summary>The lightness shader drawn in a real window: a texel shades as (rgb + lightness) × brightness.</summary>
[Collection("Window")]
public sealed class LightnessScreenshotTests : WindowGameTest
{
    private static SetLightness Square(string name, float x, Texture2D texture, float lightness, float brightness)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, 0);
        // The sprite is 16 texels at 100 a unit, so 0.16 units; scaled by 12.5 it is 2 units wide,
        // and squares 3 units apart do not touch.
        go.transform.localScale = new Vector3(12.5f, 12.5f, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
        r.sharedMaterial = Material.Find("Burrow/Lightness");
        var s = go.AddComponent<SetLightness>();
        s.lightness = lightness;
        s.brightness = brightness;
        return s;
    }

    [WindowFact]
    public void Sprites_show_their_lightness_and_brightness_within_one_step_a_channel()
    {
        var camGo = new GameObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Engine.Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.backgroundColor = Color.black;
        var texel = new Color32(100, 150, 200, 255);
        var tex = new Texture2D(16, 16) { name = "plain" };
        tex.Fill(texel);
        tex.Apply();
        // Values whose vertex-colour bytes are exact: R = (l + 1) / 2 and G = b / 3 in whole 255ths.
        (float x, float l, float b)[] cases = [(-3f, 0.2f, 1.2f), (0f, -0.2f, 0.6f), (3f, 0f, 1f)];
        foreach (var (x, l, b) in cases) Square("Shaded" + x, x, tex, l, b);

        var path = Path.Combine(_dir, "lightness.png");
        Assert.True(_desktop.CaptureFrames(host, 2, path), "no screenshot written");
        var shot = Png.Load(path);
        foreach (var (x, l, b) in cases)
        {
            // The centre of the square is sampled, a full unit from its edges, so no background
            // mixes into the colour.
            var p = cam.WorldToScreenPoint(new Vector3(x, 0, 0));
            var c = shot.GetPixel((int)p.X, (int)p.Y);
            Near(texel.r, l, b, c.r, "red at " + x);
            Near(texel.g, l, b, c.g, "green at " + x);
            Near(texel.b, l, b, c.b, "blue at " + x);
        }
    }

    private static void Near(byte channel, float l, float b, byte actual, string which)
    {
        // Texel red 100 at lightness 0.2 and brightness 1.2 gives about 181; blue 200 would pass 1
        // and is clamped to 255.
        float expected = Math.Clamp((channel / 255f + l) * b, 0f, 1f) * 255f;
        Assert.True(MathF.Abs(expected - actual) <= 1f, which + ": expected " + expected + ", got " + actual);
    }
}
