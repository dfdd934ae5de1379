namespace Burrow.Game.Screens;

/// <summary>The game-over screen.</summary>
public sealed class GameOverScreen : Component
{
    public static GameOverScreen? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Activate(string deathReason) { }
}
