/*
 * Renders scenes through the engine's desktop host and compares the result with expected colours
 * at chosen world or screen points. xunit builds a new instance for each test, so the constructor
 * opens a window and Dispose closes it again. A test sets up its camera and objects first, then
 * calls Capture, which runs the host, saves a PNG and returns a pixel lookup. At turns a world
 * point into a pixel of that lookup, and Near compares colours with a small tolerance. Screen is
 * static state, so it is reset at both ends.
 */
using Burrow.Engine.Raylib;
using Burrow.Engine.Tests.Rendering;
using static Raylib_cs.Raylib;

namespace Burrow.Engine.Tests.Window;

/// <summary>Draws small scenes in a real window and checks the screenshot pixel by pixel.</summary>
[Collection("Window")]
public sealed class WindowDrawingTests : IDisposable
{
    // Swaps red and blue of the texture and multiplies by _Tint: a red texture drawn with a white tint shows blue.
    private const string SwapShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main() { vec4 t = texture(texture0, fragTexCoord); finalColor = vec4(t.b, t.g, t.r, t.a) * _Tint * fragColor; }
        """;

    /// <summary>
    /// With _Amount at 1 red turns into cyan, and at 0 the texture comes out as it is. GLSL
    /// uniforms start at 0, so a material that never sets _Amount leaves the picture alone. Vertex
    /// colour is not read, so a renderer's tint has no effect here.
    /// </summary>
    private const string InvertShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Amount;
        out vec4 finalColor;
        void main() { vec4 t = texture(texture0, fragTexCoord); finalColor = vec4(mix(t.rgb, 1.0 - t.rgb, _Amount), 1.0); }
        """;

    private readonly GameHost _host = new();
    private readonly DesktopHost _desktop;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "burrow-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// When no window can be opened TryOpen returns null and the constructor throws. xunit does not
    /// call Dispose on an instance whose constructor failed, so the host has to be disposed here by
    /// hand.
    /// </summary>
    public WindowDrawingTests()
    {
        Screen.Reset();
        Directory.CreateDirectory(_dir);
        var options = new DesktopOptions { width = 320, height = 180, resizable = false, vsync = false, pace = false, fixedFrameTime = 1f / 60f };
        var desktop = DesktopHost.TryOpen(_host.loop, options, out var error);
        if (desktop is null)
        {
            _host.Dispose();
            throw new WindowUnavailableException("window test skipped: " + error);
        }
        _desktop = desktop;
    }

    /// <summary>
    /// The window is closed before the host whose loop it was opened on. Screen is reset because a
    /// test may have changed the resolution, which would otherwise reach the next test.
    /// </summary>
    public void Dispose()
    {
        _desktop.Dispose();
        _host.Dispose();
        Screen.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Copies the screenshot into a managed array before the native image is unloaded, so a
    /// returned lookup stays valid after later captures. Row 0 of a 180-row file lands in row 179
    /// of the array. Callers must keep x within the width: x = w would index into the next row
    /// instead of failing.
    /// </summary>
    private Func<int, int, Color32> Capture(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        Assert.True(_desktop.CaptureFrames(_host, 1, path), "no screenshot written");
        var image = LoadImage(path);
        int w = image.Width, h = image.Height;
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = GetImageColor(image, x, y);
                // The file's rows go top to bottom; the game's screen points go bottom-up.
                pixels[(h - 1 - y) * w + x] = new Color32(c.R, c.G, c.B, c.A);
            }
        UnloadImage(image);
        return (x, y) => pixels[y * w + x];
    }

    private static Camera OrthoCamera()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10), orthographic: true, size: 5f);
        cam.backgroundColor = Color.black;
        return cam;
    }

    /// <summary>
    /// Allows 3 steps per channel for rounding in blending and filtering: 128 against 125 passes,
    /// 128 against 124 fails. Alpha is not compared.
    /// </summary>
    private static void Near(Color32 expected, Color32 actual, string where)
    {
        bool close = Math.Abs(expected.r - actual.r) <= 3 && Math.Abs(expected.g - actual.g) <= 3 && Math.Abs(expected.b - actual.b) <= 3;
        Assert.True(close, $"{where}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Works only for points on the z = 0 plane. The cast drops the fraction, so test points should
    /// sit well inside a shape and not on its edge.
    /// </summary>
    private static Color32 At(Func<int, int, Color32> shot, Camera cam, float x, float y)
    {
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        return shot((int)s.X, (int)s.Y);
    }

    /// <summary>
    /// Plain covers x from -1 to 1 and Shaded from 0 to 2, so x = 0.5 lies in both. Both use the
    /// same red texture, and the shader turns it blue, so the colour in the overlap tells which
    /// sprite was drawn last.
    /// </summary>
    [WindowFact]
    public void SortingOrderDecidesTheOverlapAndTheCustomShaderDrawsItsSprite()
    {
        var cam = OrthoCamera();
        var red = RenderTestScene.Solid(16, 16, new Color32(255, 0, 0), "red");
        var plain = RenderTestScene.Sprite("Plain", Vector3.Zero, red, order: 0);
        plain.transform.localScale = new Vector3(12.5f, 12.5f, 1f); // 2 x 2 units
        var shaded = RenderTestScene.Sprite("Shaded", new Vector3(1, 0, 0), red, order: 1);
        shaded.transform.localScale = new Vector3(12.5f, 12.5f, 1f);
        var swap = new Shader("Tests/Swap", SwapShader);
        Assert.True(swap.HasProperty("_Tint"));
        shaded.sharedMaterial = new Material(swap);
        var tint = new MaterialPropertyBlock();
        tint.SetColor("_Tint", Color.white);
        shaded.SetPropertyBlock(tint);

        var shot = Capture("shader-on-top");
        Near(new Color32(255, 0, 0), At(shot, cam, -0.5f, 0f), "plain only");
        Near(new Color32(0, 0, 255), At(shot, cam, 0.5f, 0f), "overlap, shader sprite on top");
        Near(new Color32(0, 0, 255), At(shot, cam, 1.5f, 0f), "shader sprite only");
        Near(new Color32(0, 0, 0), At(shot, cam, 3f, 0f), "background");
        Assert.False(swap.isSupported == false, "the test shader did not compile");

        plain.sortingOrder = 2;
        shot = Capture("plain-on-top");
        Near(new Color32(255, 0, 0), At(shot, cam, 0.5f, 0f), "overlap, plain sprite on top");
        Near(new Color32(0, 0, 255), At(shot, cam, 1.5f, 0f), "shader sprite only");
        // The property set is per renderer: tinting it green leaves only green of the swapped red (none).
        tint.SetColor("_Tint", Color.green);
        shaded.SetPropertyBlock(tint);
        shot = Capture("tinted");
        Near(new Color32(0, 0, 0), At(shot, cam, 1.5f, 0f), "tinted away");
    }

    /// <summary>
    /// Under covers x from -1 to 1, Glass 0 to 2 and Over 1.5 to 3.5. Glass has alpha 0.5, so at
    /// 0.5 half of 255 green and half of 255 red remain, about (128, 128, 0), while at 1.25 it has
    /// only black behind it.
    /// </summary>
    [WindowFact]
    public void Opaque_sprites_drawn_without_blending_keep_the_order_and_the_look_of_the_blended_ones_between_them()
    {
        var cam = OrthoCamera();
        var red = RenderTestScene.Solid(16, 16, new Color32(255, 0, 0), "red");
        var green = RenderTestScene.Solid(16, 16, new Color32(0, 255, 0), "green");
        var blue = RenderTestScene.Solid(16, 16, new Color32(0, 0, 255), "blue");
        var under = RenderTestScene.Sprite("Under", Vector3.Zero, red, order: 0);
        var glass = RenderTestScene.Sprite("Glass", new Vector3(1, 0, 0), green, order: 1);
        glass.color = new Color(1f, 1f, 1f, 0.5f);
        var over = RenderTestScene.Sprite("Over", new Vector3(2.5f, 0, 0), blue, order: 2);
        foreach (var r in new[] { under, glass, over }) r.transform.localScale = new Vector3(12.5f, 12.5f, 1f);
        // Makes sure the scene really holds an opaque item. Without this the colours below could
        // come out right with all sprites blended, and the test would prove nothing about the
        // unblended path.
        Assert.True(DrawList.IsOpaque(in RenderSystem.For(_host.loop).Build().cameras[0].items[0]));

        var shot = Capture("opaque-and-blended");
        Near(new Color32(255, 0, 0), At(shot, cam, -0.5f, 0f), "opaque red alone");
        Near(new Color32(128, 128, 0), At(shot, cam, 0.5f, 0f), "half green over the opaque red");
        Near(new Color32(0, 128, 0), At(shot, cam, 1.25f, 0f), "half green over the background");
        Near(new Color32(0, 0, 255), At(shot, cam, 1.75f, 0f), "opaque blue over the half green");
        Near(new Color32(0, 0, 0), At(shot, cam, 4f, 0f), "background");
    }

    /// <summary>
    /// Both sprites share one material and the one with the property block has the lower order. If
    /// its _Amount of 1 stayed in the shader, the second sprite would turn cyan instead of staying
    /// red.
    /// </summary>
    [WindowFact]
    public void A_property_only_one_renderer_sets_does_not_carry_over_to_the_next_batch_of_the_same_shader()
    {
        var cam = OrthoCamera();
        var red = RenderTestScene.Solid(16, 16, new Color32(255, 0, 0), "red");
        var shared = new Material(new Shader("Tests/InvertShared", InvertShader));
        var inverted = RenderTestScene.Sprite("Inverted", new Vector3(-2, 0, 0), red, order: 0);
        var plain = RenderTestScene.Sprite("Plain", new Vector3(2, 0, 0), red, order: 1);
        foreach (var r in new[] { inverted, plain })
        {
            r.transform.localScale = new Vector3(12.5f, 12.5f, 1f);
            r.sharedMaterial = shared;
        }
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Amount", 1f);
        inverted.SetPropertyBlock(block);
        var shot = Capture("stale-uniform");
        Near(new Color32(0, 255, 255), At(shot, cam, -2f, 0f), "its own value");
        Near(new Color32(255, 0, 0), At(shot, cam, 2f, 0f), "no value: the uniform's start value");
    }

    /// <summary>
    /// The camera stands at z = -10, so the sprite at z = 10 is twice as far away as the one at z =
    /// 0 and appears half as large. The empty point at x = -3 catches a picture flipped left to
    /// right.
    /// </summary>
    [WindowFact]
    public void PerspectiveDrawingMatchesTheCamerasWorldToScreenPoint()
    {
        var cam = RenderTestScene.MainCamera(new Vector3(0, 0, -10));
        cam.backgroundColor = Color.black;
        cam.fieldOfView = 60f;
        var tex = RenderTestScene.Solid(8, 8, new Color32(0, 255, 0), "green");
        var s = RenderTestScene.Sprite("Right", new Vector3(3, 1.5f, 0), tex);
        s.transform.localScale = new Vector3(6f, 6f, 1f); // about half a unit
        var far = RenderTestScene.Sprite("Far", new Vector3(-4, -2, 10), tex);
        far.transform.localScale = new Vector3(6f, 6f, 1f);
        var shot = Capture("perspective");
        Near(new Color32(0, 255, 0), At(shot, cam, 3f, 1.5f), "sprite where the camera maps it (+x right, +y up)");
        Near(new Color32(0, 0, 0), At(shot, cam, -3f, 1.5f), "nothing mirrored");
        // At assumes z = 0 and would give another pixel for this sprite, so the point is projected
        // with its real depth.
        var fs = cam.WorldToScreenPoint(new Vector3(-4, -2, 10));
        Near(new Color32(0, 255, 0), shot((int)fs.X, (int)fs.Y), "a farther sprite shrinks toward the centre");
    }

    private sealed class Invert : Component, IImageEffect
    {
        public Material? material;
        public void OnRenderImage(ImageEffectChain chain) => chain.Blit(material);
    }

    /// <summary>
    /// The second point lies outside the sprite: white there shows that the effect covers the whole
    /// picture, background included. Disabling the component must bring the plain picture back on
    /// the next capture.
    /// </summary>
    [WindowFact]
    public void AnImageEffectDrawsTheCamerasPictureThroughItsShader()
    {
        var cam = OrthoCamera();
        var red = RenderTestScene.Solid(16, 16, new Color32(255, 0, 0), "red");
        RenderTestScene.Sprite("Red", Vector3.Zero, red).transform.localScale = new Vector3(12.5f, 12.5f, 1f);
        var fx = cam.gameObject.AddComponent<Invert>();
        fx.material = new Material(new Shader("Tests/Invert", InvertShader));
        fx.material.SetFloat("_Amount", 1f);
        var shot = Capture("inverted");
        Near(new Color32(0, 255, 255), At(shot, cam, 0f, 0f), "red inverted");
        Near(new Color32(255, 255, 255), At(shot, cam, 4f, 3f), "black background inverted");
        fx.enabled = false;
        shot = Capture("plain");
        Near(new Color32(255, 0, 0), At(shot, cam, 0f, 0f), "effect off");
    }

    /// <summary>
    /// The sprite and its texture are created before measuring but stay disabled during three
    /// warm-up frames, so the measured frame is the first to draw them. Capture allocates an array
    /// and must stay outside the measured span.
    /// </summary>
    [WindowFact]
    public void ATextureFirstDrawnInPlayIsUploadedWithoutAllocating()
    {
        var cam = OrthoCamera();
        RenderTestScene.Sprite("Shown", new Vector3(-2, 0, 0), RenderTestScene.Solid(8, 8, new Color32(255, 0, 0), "shown"))
            .transform.localScale = new Vector3(12.5f, 12.5f, 1f);
        var later = RenderTestScene.Sprite("Later", new Vector3(2, 0, 0), RenderTestScene.Solid(8, 8, new Color32(0, 255, 0), "later"));
        later.transform.localScale = new Vector3(12.5f, 12.5f, 1f);
        later.enabled = false;
        for (int i = 0; i < 3; i++) _desktop.Frame(_host);

        later.enabled = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _desktop.Frame(_host);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        var shot = Capture("first-drawn");
        Near(new Color32(0, 255, 0), At(shot, cam, 2f, 0f), "the texture drawn for the first time");
        Near(new Color32(255, 0, 0), At(shot, cam, -2f, 0f), "the one drawn before");
    }

    /// <summary>
    /// The edge from (0, -1) to (-2, 0) cuts off a corner. At x = -0.3 it runs at y = -0.85, so
    /// (-0.3, -0.3) is outside the polygon though inside its bounding box. The fill texture is
    /// white, so the vertex colour shows unchanged.
    /// </summary>
    [WindowFact]
    public void TerrainFillsItsPolygonInItsVertexColourAndTexturesUploadAgainAfterApply()
    {
        var cam = OrthoCamera();
        var terrain = new GameObject("Ground").AddComponent<TerrainRenderer>();
        terrain.points.AddRange([new(-4, -4), new(0, -4), new(0, -1), new(-2, 0), new(-4, -1)]);
        terrain.fillTexture = RenderTestScene.Solid(4, 4, new Color32(255, 255, 255), "white");
        terrain.fillType = TerrainFillType.ClosedFillOnly;
        terrain.vertexColor = new Color(0f, 0f, 1f, 1f);
        terrain.Rebuild();
        var tex = RenderTestScene.Solid(8, 8, new Color32(255, 0, 0), "changing");
        RenderTestScene.Sprite("Changing", new Vector3(3, 2, 0), tex).transform.localScale = new Vector3(12.5f, 12.5f, 1f);
        var shot = Capture("terrain");
        Near(new Color32(0, 0, 255), At(shot, cam, -2f, -2f), "inside the fill");
        Near(new Color32(0, 0, 0), At(shot, cam, -0.3f, -0.3f), "outside the cut corner");
        Near(new Color32(255, 0, 0), At(shot, cam, 3f, 2f), "texture as first uploaded");
        // The capture above has already drawn the red version, so green can only appear if the
        // changed pixels are uploaded a second time.
        tex.Fill(new Color32(0, 255, 0));
        tex.Apply();
        shot = Capture("reuploaded");
        Near(new Color32(0, 255, 0), At(shot, cam, 3f, 2f), "texture after Apply");
    }

    /// <summary>
    /// With anchors and pivot at zero, anchoredPosition is the lower left corner in screen pixels.
    /// Box therefore covers x 10 to 110 and y 20 to 70, with (60, 45) at its centre, and (160, 80)
    /// lies clear of both box and label.
    /// </summary>
    [WindowFact]
    public void TheUiOverlayDrawsImagesAndTextInScreenPixelsOverTheCameras()
    {
        var cam = OrthoCamera();
        RenderTestScene.Sprite("Behind", Vector3.Zero, RenderTestScene.Solid(16, 16, new Color32(0, 0, 255), "blue"))
            .transform.localScale = new Vector3(50f, 50f, 1f);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var box = new GameObject("Box");
        box.transform.SetParent(canvas.transform, false);
        var rt = box.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 50);
        rt.anchoredPosition = new Vector2(10, 20);
        box.AddComponent<Image>().color = Color.red;
        var label = new GameObject("Label");
        label.transform.SetParent(canvas.transform, false);
        var lrt = label.AddComponent<RectTransform>();
        lrt.anchorMin = lrt.anchorMax = Vector2.Zero;
        lrt.pivot = Vector2.Zero;
        lrt.sizeDelta = new Vector2(150, 30);
        lrt.anchoredPosition = new Vector2(150, 120);
        var text = label.AddComponent<Text>();
        text.text = "HELLO";
        text.fontSize = 30;
        text.color = Color.white;

        var shot = Capture("ui");
        Near(new Color32(255, 0, 0), shot(60, 45), "image over the sprite");
        Near(new Color32(0, 0, 255), shot(160, 80), "sprite around it");
        // Scans the label's own 150 x 30 rectangle. All three channels must be high, so the blue
        // sprite behind the text is not counted, and the low limit of 50 avoids depending on exact
        // glyph shapes.
        int white = 0;
        for (int y = 120; y < 150; y++)
            for (int x = 150; x < 300; x++)
                if (shot(x, y).r > 200 && shot(x, y).b > 200 && shot(x, y).g > 200) white++;
        Assert.True(white > 50, "text pixels: " + white);
        Assert.True(TextMetrics.LineWidth("HELLO", 30) > 30f);
    }

    [WindowFact]
    public void ALowerResolutionDrawsTheSceneSmallerAndShowsItScaledToTheWindow()
    {
        var cam = OrthoCamera();
        var red = RenderTestScene.Solid(16, 16, new Color32(255, 0, 0), "red");
        RenderTestScene.Sprite("Red", new Vector3(2, 1, 0), red).transform.localScale = new Vector3(6.25f, 6.25f, 1f);
        // Must come before WorldToScreenPoint, so that s is measured in the 160 x 90 screen. The
        // screenshot has the window's 320 x 180 pixels, hence the factor 2 on both axes.
        Screen.SetResolution(160, 90, false);
        Assert.Equal((160, 90), (Screen.width, Screen.height));
        var s = cam.WorldToScreenPoint(new Vector3(2, 1, 0));
        var shot = Capture("half");
        // The camera maps into the 160x90 screen; the window shows that picture twice as large.
        Near(new Color32(255, 0, 0), shot((int)(s.X * 2f), (int)(s.Y * 2f)), "sprite at its scaled place");
        Near(new Color32(0, 0, 0), shot((int)(s.X * 2f) - 40, (int)(s.Y * 2f)), "background beside it");
    }
}
