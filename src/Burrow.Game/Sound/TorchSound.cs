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

    /// <summary>Editing-time check; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (GetComponent<AudioEventEmitter>() == null) Log.Error("torch sound emitter not found", this);
        if (playCaveRabbitSound && caveRabbitSound == null) Log.Error("playCaveRabbitSound is true, but caveRabbitSound is null", this);
    }
}
