namespace Burrow.Game.Sound;

/// <summary>The game-over screen's sounds: the count-up spin and the retry.</summary>
public sealed class GameOverScreenSoundHandler : Component
{
    public static GameOverScreenSoundHandler? instance => SceneSingleton<GameOverScreenSoundHandler>.instance;
    public bool isStarted;

    protected override void OnCreate() => SceneSingleton<GameOverScreenSoundHandler>.Claim(this);

    protected override void OnDestroyed() => SceneSingleton<GameOverScreenSoundHandler>.Release(this);

    public void Spin() { }
    public void SpinStop() { }
    public void Retry() { }
}
