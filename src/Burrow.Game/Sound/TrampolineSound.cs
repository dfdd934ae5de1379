/*
 * Plays the trampoline's sound on request through the emitter taken at creation, while soundOn is
 * true.
 */
namespace Burrow.Game.Sound;

public sealed class TrampolineSound : EmitterHandler
{
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("trampoline emitter not found");

    public void StartTrampolineSound()
    {
        if (soundOn) Play(emitter);
    }
}
