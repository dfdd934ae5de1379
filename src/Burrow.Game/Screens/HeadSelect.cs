namespace Burrow.Game.Screens;

/// <summary>The head select screen.</summary>
public sealed class HeadSelect : Component
{
    public static HeadSelect? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Show() { }
}
