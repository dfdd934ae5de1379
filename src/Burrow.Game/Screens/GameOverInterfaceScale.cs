namespace Burrow.Game.Screens;

/// <summary>Keeps a rectangle as wide as the screen's aspect ratio times its own height.</summary>
public sealed class GameOverInterfaceScale : Component
{
    public RectTransform? rectTransform;
    public int prevWidth;
    public int prevHeight;

    protected override void OnFirstFrame() => rectTransform = RectTransform.Of(gameObject);

    protected override void OnFrame()
    {
        if (rectTransform == null || (Screen.width == prevWidth && Screen.height == prevHeight)) return;
        prevWidth = Screen.width;
        prevHeight = Screen.height;
        if (prevHeight <= 0) return;
        float h = rectTransform!.sizeDelta.Y;
        rectTransform.sizeDelta = new Vector2((float)prevWidth / prevHeight * h, h);
    }
}
