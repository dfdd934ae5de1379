namespace Burrow.Game.Screens;

/// <summary>The head select screen.</summary>
public sealed class HeadSelect : Component
{
    public static HeadSelect? instance => SceneSingleton<HeadSelect>.instance;

    protected override void OnCreate() => SceneSingleton<HeadSelect>.Claim(this, SecondCopy.Replace);

    protected override void OnDestroyed() => SceneSingleton<HeadSelect>.Release(this);

    public void Show() { }
}
