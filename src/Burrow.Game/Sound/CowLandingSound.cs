/*
 * Takes this object's emitter at creation and plays it whenever jumpAndLandCow is called.
 */
namespace Burrow.Game.Sound;

public sealed class CowLandingSound : EmitterHandler
{
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("cow landing emitter not found");

    public void jumpAndLandCow() => Play(emitter);
}
