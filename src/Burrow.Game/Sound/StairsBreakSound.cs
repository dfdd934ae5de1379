/*
 * Plays an emitter that must be assigned beforehand, since OnCreate only checks for it and takes
 * none.
 */
namespace Burrow.Game.Sound;

public sealed class StairsBreakSound : EmitterHandler
{
    public AudioEventEmitter? emitter;

    protected override void OnCreate()
    {
        if (emitter == null) Log.Error("stairs break sound emitter not found", this);
    }

    public void StairBreak()
    {
        if (soundOn) Play(emitter);
    }
}
