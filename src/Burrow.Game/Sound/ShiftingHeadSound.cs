/*
 * Plays the emitter taken at creation when ShiftHeadDown is called, provided soundOn is true.
 */
namespace Burrow.Game.Sound;

public sealed class ShiftingHeadSound : EmitterHandler
{
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("shifting head emitter not found");

    public void ShiftHeadDown()
    {
        if (soundOn) Play(emitter);
    }
}
