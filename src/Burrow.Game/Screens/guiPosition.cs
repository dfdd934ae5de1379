namespace Burrow.Game.Screens;

/// <summary>Places its object at a fixed point (in hundredths of a unit) and squeezes it by the screen's aspect.</summary>
public sealed class guiPosition : Component
{
    public float x;
    public float y;

    protected override void OnFrame()
    {
        transform.position = new Vector3(x / 100f, y / 100f, 0f);
        if (Screen.width > 0) transform.localScale = new Vector3((float)Screen.height / Screen.width, 1f, 1f);
    }
}
