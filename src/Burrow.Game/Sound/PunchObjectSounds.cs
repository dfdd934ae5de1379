namespace Burrow.Game.Sound;

/// <summary>A punch obstacle's break sound: its own emitter with the parameter "type".</summary>
public sealed class PunchObjectSounds : EmitterHandler
{
    public float typeParam = 0.25f;
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("punchobject emitter not found");

    public void punchedSound() => Play(emitter, "type", typeParam);
}
