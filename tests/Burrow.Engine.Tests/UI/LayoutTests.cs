/*
 * Checks where a RectTransform lands on the screen, given its anchors, pivot, anchored position
 * and size delta, by comparing world corners with numbers worked out by hand. Each test builds a
 * canvas with the UiFixture helpers, changes layout values, usually steps the host one frame, and
 * then reads the result through WorldBox and Near. Without a call to Screen.HostUpdate a test runs
 * on the 800 x 600 screen that the fixture sets. The later tests cover what follows a change: a
 * screen resize, a write to the transform, a new parent and a write to the offsets.
 */
namespace Burrow.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Corners 0 and 2 are the lower-left and upper-right ones. That diagonal describes the whole
    /// box only because no test here rotates an element.
    /// </summary>
    private static (Vector2 min, Vector2 max) WorldBox(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        // The last argument is a number of decimal places, so float rounding in the layout does
        // not fail a test.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// Take the stretched 800 x 600 row: the anchors span the whole canvas, so a size delta of
    /// (-20, -40) gives 780 x 560. Centred on (400, 300), that runs from (10, 20) to (790, 580).
    /// With scale 2 and a lower-right anchor, the pivot is at (400 - 10, 0 + 10) = (390, 10) units,
    /// which is (780, 20) in pixels, and the 50 units of width become 100 pixels to its left.
    /// </summary>
    public static TheoryData<int, int, float, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // screen, scale factor, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world min, world max
        { 800, 600, 1f, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(100, 50), V(350, 275), V(450, 325) },
        { 1920, 1080, 1f, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(100, 50), V(910, 515), V(1010, 565) },
        { 800, 600, 1f, V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(100, 50), V(10, 20), V(110, 70) },
        { 1920, 1080, 1f, V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(100, 50), V(10, 20), V(110, 70) },
        { 800, 600, 1f, V(1, 1), V(1, 1), V(1, 1), V(-10, -20), V(100, 50), V(690, 530), V(790, 580) },
        { 1920, 1080, 1f, V(1, 1), V(1, 1), V(1, 1), V(-10, -20), V(100, 50), V(1810, 1010), V(1910, 1060) },
        { 800, 600, 1f, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-20, -40), V(10, 20), V(790, 580) },
        { 1920, 1080, 1f, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-20, -40), V(10, 20), V(1910, 1060) },
        { 800, 600, 1f, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 30), V(-100, 80), V(50, 30), V(750, 110) },
        { 2436, 1125, 1f, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 30), V(-100, 80), V(50, 30), V(2386, 110) },
        // A pivot off the centre under a centre anchor: the pivot sits at the anchored position.
        { 800, 600, 1f, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 1), V(0, 0), V(100, 50), V(400, 250), V(500, 300) },
        // Scale factor 2: the canvas is 400 x 300 units, each unit two pixels.
        { 800, 600, 2f, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(100, 50), V(300, 250), V(500, 350) },
        { 800, 600, 2f, V(1, 0), V(1, 0), V(1, 0), V(-10, 10), V(50, 50), V(680, 20), V(780, 120) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotPlaceTheElementOnTheScreen(int w, int h, float scale, Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 ap, Vector2 sd, Vector2 expectMin, Vector2 expectMax)
    {
        Screen.HostUpdate(w, h, 96f, false);
        var canvas = MakeCanvas("Canvas");
        canvas.gameObject.AddComponent<CanvasScaler>().scaleFactor = scale;
        var rt = new GameObject("E").AddComponent<RectTransform>();
        // Passing false keeps the local values instead of the world place; the layout values under
        // test are written after it.
        rt.transform.SetParent(canvas.transform, false);
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.sizeDelta = sd;
        rt.anchoredPosition = ap;
        host.Step();

        // The canvas measures itself in units, not pixels: 800 x 600 at scale 2 must report 400 x
        // 300.
        Assert.Equal(new Vector2(w / scale, h / scale), canvas.rectTransform.rect.size);
        var (min, max) = WorldBox(rt);
        Near(expectMin, min);
        Near(expectMax, max);
        // Layout must not write back a different anchored position from the one that was set.
        Near(ap, rt.anchoredPosition);
        // The transform agrees: its world position is the pivot.
        var pivotWorld = min + (max - min) * pivot;
        Near(pivotWorld, new Vector2(rt.transform.position.X, rt.transform.position.Y));
    }

    [Fact]
    public void AScreenChangeLaysChildrenOutAgainKeepingTheirAnchoredPositions()
    {
        var canvas = MakeCanvas("Canvas");
        var panel = MakeElement("Panel", canvas.transform, Vector2.Zero, V(-40, -40));
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        var corner = MakeElement("Corner", panel.transform, V(-5, -5), V(20, 20));
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        host.Step();
        // The panel is inset by 20 on each side, so its upper-right corner is (780, 580), and the
        // element's pivot sits 5 units in from there on both axes.
        Near(V(775, 575), WorldBox(corner).max);

        Screen.HostUpdate(1600, 900, 96f, false);
        host.Step();
        // The size delta stays at -40 while the anchors now span 1600 x 900, hence 1560 x 860 and
        // a new upper-right corner at (1580, 880).
        Assert.Equal(V(1560, 860), panel.rect.size);
        Near(V(1575, 875), WorldBox(corner).max);
        Near(V(-5, -5), corner.anchoredPosition);

        // A parent resized by code moves its children at once.
        panel.sizeDelta = V(-240, -40);
        // No frame is stepped before this read. The panel is now 1600 - 240 = 1360 wide around x =
        // 800, so its right edge is 1480 and the corner element ends 5 units before it.
        Near(V(1475, 875), WorldBox(corner).max);
    }

    [Fact]
    public void TheTransformAndTheAnchoredPositionStayInStep()
    {
        var canvas = MakeCanvas("Canvas");
        var e = MakeElement("E", canvas.transform, V(10, 20), V(50, 50));
        e.anchorMin = e.anchorMax = Vector2.Zero;
        host.Step();
        // The local position is measured from the canvas pivot in its centre, while the anchored
        // position is measured from the anchor. The lower-left anchor is at (-400, -300) from that
        // centre.
        Assert.Equal(new Vector3(-400 + 10, -300 + 20, 0), e.transform.localPosition);

        e.transform.localPosition = new Vector3(-300, -200, 7);
        // The same offset in reverse: -300 + 400 = 100 and -200 + 300 = 100. Z has no anchor and
        // passes through unchanged.
        Near(V(100, 100), e.anchoredPosition);
        Assert.Equal(new Vector3(100, 100, 7), e.anchoredPosition3D);

        e.anchoredPosition3D = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(-399, -298, 3), e.transform.localPosition);
        // Scale comes from the transform.
        e.localScale = new Vector3(2, 2, 1);
        var (min, max) = WorldBox(e);
        // The box grows around the pivot, here the centre: 50 units at scale 2 are 100, so 50 to
        // each side of (1, 2).
        Near(V(1 - 50, 2 - 50), min);
        Near(V(1 + 50, 2 + 50), max);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlaceOrTheLocalValuesAsAsked()
    {
        var canvas = MakeCanvas("Canvas");
        var a = MakeElement("A", canvas.transform, V(-200, 0), V(200, 200));
        var b = MakeElement("B", canvas.transform, V(200, 0), V(200, 200));
        var e = MakeElement("E", a.transform, V(10, 10), V(20, 20));
        host.Step();
        var before = WorldBox(e);

        e.transform.SetParent(b.transform, true);
        host.Step();
        // A's centre is at x = 200 and B's at x = 600, so the element at x = 210 has to become 210
        // - 600 = -390 under B to stay in place.
        Near(before.min, WorldBox(e).min);
        Near(V(-390, 10), e.anchoredPosition);

        e.transform.SetParent(a.transform, false);
        host.Step();
        // With false the numbers stay and the place changes: -390 is now counted from A's centre.
        Near(V(-390, 10), e.anchoredPosition);
    }

    [Fact]
    public void OffsetsAndSizeWithCurrentAnchorsMatchTheRect()
    {
        var canvas = MakeCanvas("Canvas");
        var e = MakeElement("E", canvas.transform, Vector2.Zero, Vector2.Zero);
        e.anchorMin = V(0, 0);
        e.anchorMax = V(1, 0);
        e.pivot = V(0.5f, 0);
        // Offsets are distances from the anchors, so the anchors are set first. The left edge is 0
        // + 20, the right edge 800 - 30 = 770, and both vertical offsets count from the bottom
        // edge.
        e.offsetMin = V(20, 10);
        e.offsetMax = V(-30, 60);
        host.Step();
        var (min, max) = WorldBox(e);
        Near(V(20, 10), min);
        Near(V(770, 60), max);

        // An overlay hit test is in screen pixels, with no camera.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(e, new Vector2(21, 11), null));
        // The left edge is at x = 20, so 21 is inside and 19 outside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(e, new Vector2(19, 11), null));

        e.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100f, e.rect.width, 3);
        // Only the horizontal axis was resized; the height is still 60 - 10 = 50.
        Assert.Equal(50f, e.rect.height, 3);
    }
}
