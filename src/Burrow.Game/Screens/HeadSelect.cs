namespace Burrow.Game.Screens;

/// <summary>The head select screen.</summary>
public sealed class HeadSelect : Component
{
    public static HeadSelect? instance => SceneSingleton<HeadSelect>.instance;

    protected override void OnCreate() => SceneSingleton<HeadSelect>.Claim(this, SecondCopy.Replace);

    protected override void OnDestroyed() => SceneSingleton<HeadSelect>.Release(this);

    /// <summary>Opens the live head select; the menu and the game-over screen call it without holding one.</summary>
    public static void Show()
    {
        if (Missing.Check(instance, nameof(HeadSelect))) instance!.On();
    }

    /// <summary>Opens the screen.</summary>
    public void On() { }
}
