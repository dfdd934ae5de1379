namespace Burrow.Game.Tutorial;

/// <summary>The tutorial mini-scene.</summary>
public sealed class Tutorial : Component
{
    public void Begin(MainMenu menu) { }
}
