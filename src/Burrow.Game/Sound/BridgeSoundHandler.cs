namespace Burrow.Game.Sound;

/// <summary>A bridge's creaking ambience, from its first frame.</summary>
public sealed class BridgeSoundHandler : EmitterHandler
{
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("bridge sound emitter not found");

    protected override void OnFirstFrame()
    {
        if (soundOn) Play(emitter);
    }
}
