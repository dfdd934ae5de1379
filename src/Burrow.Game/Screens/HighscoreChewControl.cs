namespace Burrow.Game.Screens;

/// <summary>The best-score display of the game-over screen.</summary>
public sealed class HighscoreChewControl : Component
{
    public static HighscoreChewControl? instance => SceneSingleton<HighscoreChewControl>.instance;

    protected override void OnCreate() => SceneSingleton<HighscoreChewControl>.Claim(this, "instance kis not null");

    protected override void OnDestroyed() => SceneSingleton<HighscoreChewControl>.Release(this);

    public void Go() { }
}
