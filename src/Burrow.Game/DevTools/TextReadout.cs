namespace Burrow.Game.DevTools;

/// <summary>A developer readout: its text is rebuilt every frame while the overlay is on (never in steady play).</summary>
public abstract class TextReadout : Component
{
    public Text? text;

    protected override void OnFrame()
    {
        if (text == null) return;
        text!.text = BuildReadout();
    }

    public abstract string BuildReadout();
}
