/*
 * Follows UI elements from their canvases to the render frame after one host step. A canvas left
 * in its default mode feeds the frame's overlay list in pixels, while a world-space canvas feeds
 * the camera's items and is culled like other renderers. The frame is filled during Step, so the
 * scene must be complete before it.
 */
namespace Burrow.Engine.Tests.Rendering;

public sealed class UiBridgeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Screen is static, so a size left by another test would shift the layout.
    /// </summary>
    public UiBridgeTests() => Screen.Reset();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ScreenSpaceUiReachesTheOverlayInPixelsAndWorldSpaceUiTheCameras()
    {
        // The world canvas's root lies where its layout puts it: the middle of the screen size.
        var cam = RenderTestScene.MainCamera(new Vector3(640, 360, -10));
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        var box = new GameObject("Box");
        box.transform.SetParent(overlay.transform, false);
        var rt = box.AddComponent<RectTransform>();
        // With anchors and pivot at the bottom-left corner, anchoredPosition is directly the box's
        // lower-left pixel.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 50);
        rt.anchoredPosition = new Vector2(10, 20);
        box.AddComponent<Image>().color = Color.red;
        var text = new GameObject("Label");
        text.transform.SetParent(overlay.transform, false);
        text.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 40);
        var t = text.AddComponent<Text>();
        t.text = "one\ntwo";

        var world = new GameObject("World").AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        var sign = new GameObject("Sign");
        sign.transform.SetParent(world.transform, false);
        sign.AddComponent<RectTransform>().sizeDelta = new Vector2(2, 1);
        sign.AddComponent<Image>();

        _host.Step();
        var frame = RenderSystem.current!.frame;
        // One quad for the box, and one item for each of the label's two lines.
        Assert.Equal(3, frame.overlay.Count);
        var quad = frame.overlay[0];
        Assert.Equal(DrawKind.Quad, quad.kind);
        Assert.Equal(new Vector3(10, 20, 0), Vector3.Transform(Vector3.Zero, quad.matrix));
        // The matrix maps a unit quad to the box: corner (1, 1) goes to (10 + 100, 20 + 50).
        Assert.Equal(new Vector3(110, 70, 0), Vector3.Transform(new Vector3(1, 1, 0), quad.matrix));
        Assert.Equal(Color.red, quad.color);
        // A text item names a range within a string, so a line is read through its start and
        // length.
        Assert.Equal("one", frame.overlay[1].text!.Substring(frame.overlay[1].textStart, frame.overlay[1].textLength));
        Assert.Equal("two", frame.overlay[2].text!.Substring(frame.overlay[2].textStart, frame.overlay[2].textLength));

        var items = frame.cameras[0].items;
        Assert.Equal(1, items.Count);
        Assert.Equal("Sign", ((Component)items[0].source!).name);
        cam.transform.position = new Vector3(0, 0, -10);
        _host.Step();
        // From the origin the sign near (640, 360) is out of view, which shows that world-space UI
        // is culled.
        Assert.Equal(0, RenderSystem.current.frame.cameras[0].items.Count);
    }
}
