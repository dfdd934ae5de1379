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

    /// <summary>Opens the live head select; the menu and the game-over screen call it without holding one.</summary>
    public static void Show()
    {
        if (Missing.Check(instance, nameof(HeadSelect))) instance!.On();
    }

    /// <summary>Opens the screen.</summary>
    public void On() { }
}
