namespace Burrow.Game.Sound;

/// <summary>A torch catching fire; it can set the cave creatures screaming.</summary>
public sealed class TorchSound : EmitterHandler
{
    public bool playCaveRabbitSound;
    public CaveRabbitSound? caveRabbitSound;
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter(null);

    public void TorchLightSound()
    {
        if (soundOn) Play(emitter);
    }

    public void CaveRabbitScream()
    {
        if (playCaveRabbitSound && caveRabbitSound != null) caveRabbitSound!.ScreamRabbit();
    }
}
