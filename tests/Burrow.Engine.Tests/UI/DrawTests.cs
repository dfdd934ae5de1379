/*
 * Checks which items UI elements put into the renderer's draw lists, and where. Draw runs a frame
 * and returns the overlay list, and Corner maps an item's rectangle through its matrix, so
 * expected values can be written as screen positions. Canvases shown by a camera go to that
 * camera's list instead, and their tests also tap through the camera to show that drawing and hit
 * tests agree. A further test calls layout, raycasts and drawing directly and measures their
 * allocations.
 */
namespace Burrow.Engine.Tests.UI;

public sealed class DrawTests : UiFixture
{
    /// <summary>
    /// Steps first, because a change to the UI reaches the list only when a frame runs; call it
    /// again after each change.
    /// </summary>
    private DrawList Draw()
    {
        host.Step();
        return RenderSystem.current!.frame.overlay;
    }

    /// <summary>
    /// The rectangle is local to the item's matrix, so a corner means nothing on screen until it is
    /// transformed.
    /// </summary>
    private static Vector3 Corner(in DrawItem it, bool max)
    {
        var p = max ? new Vector3(it.rect.xMax, it.rect.yMax, 0) : new Vector3(it.rect.xMin, it.rect.yMin, 0);
        return Vector3.Transform(p, it.matrix);
    }

    [Fact]
    public void AnImageDrawsItsRectangleInItsColourTimesGroupAlpha()
    {
        var canvas = MakeCanvas("Canvas");
        var e = MakeElement("E", canvas.transform, new Vector2(10, 20), new Vector2(100, 50));
        // With anchors and pivot at the bottom left, the anchored position is the quad's lower
        // corner, (10, 20), and adding the size (100, 50) gives the upper one, (110, 70).
        e.anchorMin = e.anchorMax = Vector2.Zero;
        e.pivot = Vector2.Zero;
        var image = e.gameObject.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 0.8f);
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        var list = Draw();
        Assert.Equal(1, list.Count);
        var it = list[0];
        Assert.Equal(DrawKind.Quad, it.kind);
        Assert.Equal(new Vector3(10, 20, 0), Corner(it, false));
        Assert.Equal(new Vector3(110, 70, 0), Corner(it, true));
        // Image alpha 0.8 times group alpha 0.5; the group leaves the red channel at 1.
        Assert.Equal(0.4f, it.color.a, 4);
        Assert.Equal(1f, it.color.r, 4);
        Assert.Same(image, it.source);

        image.enabled = false;
        // A disabled image gives no item at all, not a transparent one.
        Assert.Equal(0, Draw().Count);
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesTheRest()
    {
        var tex = new Texture2D(32, 32);
        var canvas = MakeCanvas("Canvas");
        var e = MakeElement("Panel", canvas.transform, Vector2.Zero, new Vector2(200, 100));
        var image = e.gameObject.AddComponent<Image>();
        image.sprite = new Sprite(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        image.imageType = Image.Type.Sliced;
        image.border = new Vector4(8, 8, 8, 8);

        var list = Draw();
        // Three columns by three rows; index 0 is the bottom-left corner and index 4 the centre.
        Assert.Equal(9, list.Count);
        var corner = list[0];
        // The 200 by 100 panel around (400, 300) starts at (300, 250), and its 8-unit border ends
        // at (308, 258). In the texture that border is 8 of 32 pixels, hence the uv edge at 0.25.
        Assert.Equal(new Vector3(300, 250, 0), Corner(corner, false));
        Assert.Equal(new Vector3(308, 258, 0), Corner(corner, true));
        Assert.Equal(0.25f, corner.uv.xMax, 4);
        var centre = list[4];
        Assert.Equal(new Vector3(308, 258, 0), Corner(centre, false));
        // The centre takes what the borders leave: 500 - 8 = 492 and 350 - 8 = 342.
        Assert.Equal(new Vector3(492, 342, 0), Corner(centre, true));

        image.fillCenter = false;
        Assert.Equal(8, Draw().Count);
    }

    /// <summary>
    /// The rows give the left and top of the first line. The label spans x 300 to 500 and y 250 to
    /// 350, and its text is 6 * 6 = 36 wide and 2 * 10 = 20 high. Centred, that starts at 400 - 18
    /// = 382 and 300 + 10 = 310; at the lower right, at 500 - 36 = 464 and 250 + 20 = 270.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 300f, 350f)]
    [InlineData(TextAnchor.MiddleCenter, 400f - 3 * 6f, 300f + 10f)]
    [InlineData(TextAnchor.LowerRight, 500f - 6 * 6f, 250f + 20f)]
    public void TextLinesSitAtTheirAlignment(TextAnchor alignment, float firstLeft, float firstTop)
    {
        var canvas = MakeCanvas("Canvas");
        var e = MakeElement("Label", canvas.transform, Vector2.Zero, new Vector2(200, 100));
        var text = e.gameObject.AddComponent<Text>();
        text.fontSize = 10; // 6 units a character, 10 a line, without a window
        text.text = "abcdef\nxy";
        text.alignment = alignment;

        var list = Draw();
        Assert.Equal(2, list.Count);
        Assert.Equal(DrawKind.Text, list[0].kind);
        Assert.Equal("abcdef", list[0].text);
        Assert.Equal("xy", list[1].text);
        Assert.Equal(10f, list[0].fontSize);
        Assert.Equal(new Vector2(0, 1), list[0].pivot);
        // The top-left corner of each line's box.
        var first = Vector3.Transform(new Vector3(list[0].rect.xMin, list[0].rect.yMax, 0), list[0].matrix);
        var second = Vector3.Transform(new Vector3(list[1].rect.xMin, list[1].rect.yMax, 0), list[1].matrix);
        Assert.Equal(firstLeft, first.X, 3);
        Assert.Equal(firstTop, first.Y, 3);
        Assert.Equal(firstTop - 10f, second.Y, 3);
        // The longest line sets the width and the line count the height, whatever the alignment.
        Assert.Equal(new Vector2(36, 20), text.preferredSize);
    }

    [Fact]
    public void CanvasesDrawBackToFrontInStackingOrder()
    {
        // Top is created first, so creation order would give the opposite result and only the
        // sorting order can put B first.
        var top = MakeCanvas("Top", sortingOrder: 2);
        var bottom = MakeCanvas("Bottom", sortingOrder: 1);
        MakeElement("T", top.transform, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        MakeElement("B", bottom.transform, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        var list = Draw();
        Assert.Equal("B", ((Component)list[0].source!).name);
        Assert.Equal("T", ((Component)list[1].source!).name);
    }

    [Fact]
    public void ACameraCanvasFillsItsCamerasViewAndIsHitThroughIt()
    {
        var camGo = new GameObject("UiCamera");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var canvas = MakeCanvas("Canvas");
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        // Equals the camera's distance from z = 0, so the canvas plane should land exactly there.
        canvas.planeDistance = 10f;
        EventSystem.Create();
        var button = MakeButton("B", canvas.transform, new Vector2(200, 100), new Vector2(100, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var overlay = Draw();

        // The canvas lies in the plane z = 0, as high as the view there.
        Assert.Equal(0f, canvas.transform.position.Z, 3);
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        // Height of a 60 degree view at distance 10: 2 * 10 * tan(30°), about 11.547 world units.
        Assert.Equal(2f * 10f * MathF.Tan(30f * MathUtil.Deg2Rad), corners[1].Y - corners[0].Y, 3);
        // The button's image must be in the camera's list alone, or it would be drawn twice.
        Assert.Equal(0, overlay.Count);
        var camList = RenderSystem.current!.frame.cameras[0].items;
        Assert.Equal(1, camList.Count);
        Assert.Same(button.GetComponent<Image>(), camList[0].source);

        // Canvas units are screen pixels at scale factor 1: the button's centre is 200 px right, 100 px up of the centre.
        var centre = cam.WorldToScreenPoint(button.transform.position);
        Assert.Equal(600f, centre.X, 1);
        Assert.Equal(400f, centre.Y, 1);
        // On screen the button spans x 550 to 650 and y 350 to 450, so this tap hits it and the
        // next one, at the screen centre, misses.
        Tap(0, new Vector2(640, 440));
        Tap(0, new Vector2(400, 300));
        Assert.Equal(1, clicks);

        // Components that hit-test touches themselves get the same answer through the canvas's camera.
        var rt = button.GetComponent<RectTransform>()!;
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(640, 440), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(400, 300), cam));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(620, 400), cam, out var local));
        // The local point is in canvas units from the button's centre: 620 - 600 = 20 across and
        // 400 - 400 = 0 up.
        Assert.Equal(20f, local.X, 2);
        Assert.Equal(0f, local.Y, 2);

        // Without a camera it falls back to an overlay.
        canvas.worldCamera = null;
        // The image moves to the overlay list, and the same tap still hits because the button
        // keeps its place in pixels.
        Assert.Equal(1, Draw().Count);
        Tap(0, new Vector2(640, 440));
        Assert.Equal(2, clicks);
    }
}

public sealed class UiSteadyStateTests : UiFixture
{
    [Fact]
    public void LayoutHitTestsAndDrawingAllocateNothingOnceWarm()
    {
        EventSystem.Create();
        var canvas = MakeCanvas("Canvas");
        canvas.gameObject.AddComponent<CanvasScaler>();
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        for (int i = 0; i < 10; i++)
        {
            var b = MakeButton("B" + i, canvas.transform, new Vector2(-300 + 60 * i, 0), new Vector2(50, 50));
            var label = MakeElement("Label", b.transform, Vector2.Zero, new Vector2(50, 20)).gameObject.AddComponent<Text>();
            label.text = "line one\nline " + i;
            label.alignment = TextAnchor.MiddleCenter;
        }
        var ui = UiSystem.Find()!;
        var list = new DrawList();
        // Calls the UI system without the host's step, so that only layout, raycasts and item
        // collection are measured.
        void Work()
        {
            ui.UpdateLayout();
            ui.Raycast(new Vector2(400, 300));
            // One ray hits and one misses, so both outcomes are measured: button 5 sits at -300 +
            // 60 * 5 = 0, the screen centre, and nothing is near this corner.
            ui.Raycast(new Vector2(10, 10));
            list.Clear();
            ((IDrawSource)ui).CollectOverlayItems(list);
        }
        host.Step(2);
        // Warms up outside the measurement, so that buffers filled on first use, including those
        // of the list, are not counted.
        Work();
        // The counter covers the current thread only, so Work has to stay on the test's own
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Work();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten buttons with one image and two text lines each make 30 items, which proves that the
        // measured loop did real work.
        Assert.Equal(30, list.Count);
    }
}

public sealed class WorldCanvasTests : UiFixture
{
    [Fact]
    public void AWorldCanvasIsDrawnByTheCamerasThatSeeItsLayerAndHitThroughTheMainCamera()
    {
        // No worldCamera is set on the canvas, so the hit test depends on this tag to find the
        // camera.
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        var canvas = MakeCanvas("Sign");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingOrder = 4;
        canvas.transform.position = new Vector3(2, 1, 0);
        // At this scale the 200 by 100 canvas is 2 by 1 world units, spanning x 1 to 3 and y 0.5
        // to 1.5 around (2, 1).
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        canvas.rectTransform.sizeDelta = new Vector2(200, 100);
        EventSystem.Create();
        var button = MakeButton("B", canvas.transform, Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        var frame = RenderSystem.current!.frame;
        Assert.Equal(0, frame.overlay.Count);
        var item = frame.cameras[0].items[0];
        Assert.Equal(4, item.sortingOrder);
        Assert.Equal(new Vector3(2, 1, 0), item.sortPoint);

        // The point (2.5, 1.2) is within the canvas and (3.5, 1.2) is past its right edge at x =
        // 3, so only the first tap clicks.
        var onScreen = cam.WorldToScreenPoint(new Vector3(2.5f, 1.2f, 0));
        Tap(0, new Vector2(onScreen.X, onScreen.Y));
        Assert.Equal(1, clicks);
        var beside = cam.WorldToScreenPoint(new Vector3(3.5f, 1.2f, 0));
        Tap(0, new Vector2(beside.X, beside.Y));
        Assert.Equal(1, clicks);

        // Off the camera's layers: not drawn.
        cam.cullingMask = 0;
        host.Step();
        // The camera keeps its entry in the frame; only its item list is empty.
        Assert.Equal(0, RenderSystem.current!.frame.cameras[0].items.Count);
    }
}
