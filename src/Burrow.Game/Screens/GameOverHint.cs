namespace Burrow.Game.Screens;

/// <summary>The game-over screen's hint panel.</summary>
public sealed class GameOverHint : Component
{
    public void ShowIfNecessary(bool isKilledByWorm, float score) { }
}
