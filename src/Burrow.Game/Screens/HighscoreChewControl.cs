namespace Burrow.Game.Screens;

/// <summary>The best-score display of the game-over screen.</summary>
public sealed class HighscoreChewControl : Component
{
    public static HighscoreChewControl? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Go() { }
}
