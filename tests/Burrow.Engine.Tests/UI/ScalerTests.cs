/*
 * Checks how a CanvasScaler turns the screen size, or a fixed factor, into the canvas scale and
 * the canvas size in units. The tests set the screen and the scaler, step the host and compare;
 * the canvas size must come out as the screen size divided by the scale.
 */
namespace Burrow.Engine.Tests.UI;

public sealed class ScalerTests : UiFixture
{
    /// <summary>
    /// The two ratios are blended by powers, not by a plain average: 1600 / 800 = 2 and 600 / 600 =
    /// 1 at match 0.5 give the square root of 2, 1.41421, where an average would give 1.5. Match 0
    /// uses the width ratio alone and match 1 the height ratio alone.
    /// </summary>
    [Theory]
    [InlineData(1600, 600, 800, 600, 0f, 2f)]
    [InlineData(1600, 600, 800, 600, 1f, 1f)]
    [InlineData(1600, 600, 800, 600, 0.5f, 1.41421f)]
    [InlineData(1280, 720, 1920, 1080, 0.5f, 0.66667f)]
    [InlineData(2436, 1125, 1920, 1080, 0f, 1.26875f)]
    [InlineData(2436, 1125, 1920, 1080, 1f, 1.04167f)]
    [InlineData(2436, 1125, 1920, 1080, 0.25f, 1.20771f)]
    public void ScaleWithScreenSizeMatchesWidthOrHeight(int w, int h, float refW, float refH, float match, float expected)
    {
        Screen.HostUpdate(w, h, 96f, false);
        var canvas = MakeCanvas("Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(refW, refH);
        scaler.matchWidthOrHeight = match;
        host.Step();

        Assert.Equal(expected, canvas.scaleFactor, 4);
        var size = canvas.rectTransform.rect.size;
        Assert.Equal(w / expected, size.X, 1);
        Assert.Equal(h / expected, size.Y, 1);
    }

    [Fact]
    public void AWrittenScaleFactorAppliesAtOnceInConstantPixelSizeMode()
    {
        var canvas = MakeCanvas("Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        host.Step();
        Assert.Equal(new Vector2(800, 600), canvas.rectTransform.rect.size);

        scaler.scaleFactor = 2f;
        // Read before any frame is stepped: the write itself must resize the canvas.
        Assert.Equal(new Vector2(400, 300), canvas.rectTransform.rect.size);
        host.Step();
        Assert.Equal(2f, canvas.scaleFactor);
        Assert.Equal(new Vector3(2, 2, 2), canvas.transform.localScale);
    }

    [Fact]
    public void AScreenResizeRescalesOnTheNextFrame()
    {
        var canvas = MakeCanvas("Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(800, 600);
        scaler.matchWidthOrHeight = 1f;
        host.Step();
        Assert.Equal(1f, canvas.scaleFactor, 4);

        Screen.HostUpdate(1600, 1200, 96f, false);
        host.Step();
        // Matching the height gives 1200 / 600 = 2, which leaves the canvas at 800 x 600 units as
        // before.
        Assert.Equal(2f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(800, 600), canvas.rectTransform.rect.size);
    }
}
