namespace Burrow.Engine.Tests.UI;

public sealed class DrawTests : UiFixture
{
    private UiDrawList Draw()
    {
        host.Step();
        return UiSystem.Find()!.drawList;
    }

    [Fact]
    public void AnImageDrawsItsRectangleInItsColourTimesGroupAlpha()
    {
        var canvas = MakeCanvas("Canvas");
        var e = MakeElement("E", canvas.transform, new Vector2(10, 20), new Vector2(100, 50));
        e.anchorMin = e.anchorMax = Vector2.Zero;
        e.pivot = Vector2.Zero;
        var image = e.gameObject.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 0.8f);
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        var list = Draw();
        Assert.Equal(1, list.count);
        var it = list[0];
        Assert.Equal(UiDrawKind.Quad, it.kind);
        Assert.Equal(new Vector3(10, 20, 0), it.c0);
        Assert.Equal(new Vector3(110, 70, 0), it.c2);
        Assert.Equal(0.4f, it.color.a, 4);
        Assert.Equal(1f, it.color.r, 4);
        Assert.Same(image, it.source);

        image.enabled = false;
        Assert.Equal(0, Draw().count);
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
        Assert.Equal(9, list.count);
        var corner = list[0];
        Assert.Equal(new Vector3(300, 250, 0), corner.c0);
        Assert.Equal(new Vector3(308, 258, 0), corner.c2);
        Assert.Equal(0.25f, corner.uv.xMax, 4);
        var centre = list[4];
        Assert.Equal(new Vector3(308, 258, 0), centre.c0);
        Assert.Equal(new Vector3(492, 342, 0), centre.c2);

        image.fillCenter = false;
        Assert.Equal(8, Draw().count);
    }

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
        Assert.Equal(2, list.count);
        Assert.Equal("abcdef", list[0].textSpan.ToString());
        Assert.Equal("xy", list[1].textSpan.ToString());
        Assert.Equal(firstLeft, list[0].textOrigin.X, 3);
        Assert.Equal(firstTop, list[0].textOrigin.Y, 3);
        Assert.Equal(firstTop - 10f, list[1].textOrigin.Y, 3);
        Assert.Equal(new Vector2(36, 20), text.preferredSize);
    }

    [Fact]
    public void CanvasesDrawBackToFrontInStackingOrder()
    {
        var top = MakeCanvas("Top", sortingOrder: 2);
        var bottom = MakeCanvas("Bottom", sortingOrder: 1);
        MakeElement("T", top.transform, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        MakeElement("B", bottom.transform, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        var list = Draw();
        Assert.Equal("B", list[0].source!.name);
        Assert.Equal("T", list[1].source!.name);
    }
}
