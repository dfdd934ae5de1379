namespace Burrow.Game.Sound;

/// <summary>The game-over screen's sounds: the count-up spin and the retry.</summary>
public sealed class GameOverScreenSoundHandler : Component
{
    public static GameOverScreenSoundHandler? instance { get; private set; }
    public bool isStarted;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Spin() { }
    public void SpinStop() { }
    public void Retry() { }
}
