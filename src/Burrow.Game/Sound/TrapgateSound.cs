namespace Burrow.Game.Sound;

/// <summary>A trap gate winding back; a restart while the gate still sounds is not heard twice.</summary>
public sealed class TrapgateSound : EmitterHandler
{
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("trapgate emitter not found");

    public void RestartGate(float state)
    {
        if (!soundOn || emitter == null || emitter!.IsPlaying()) return;
        Play(emitter, "state", state);
    }
}
