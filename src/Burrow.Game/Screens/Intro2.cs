namespace Burrow.Game.Screens;

/// <summary>The intro sequence and its skips.</summary>
public sealed class Intro2 : Component
{
    public void Init(MainMenu menu, bool isQuickStart) { }
    public void ActivateCameraTarget(bool value) { }
}
