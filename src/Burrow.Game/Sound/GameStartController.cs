namespace Burrow.Game.Sound;

/// <summary>An old start sting some scenes still carry.</summary>
public sealed class GameStartController : EmitterHandler
{
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("game start emitter not found");

    protected override void OnFirstFrame()
    {
        if (soundOn) Play(emitter);
        Log.Warning("_obsolete code", this);
    }
}
