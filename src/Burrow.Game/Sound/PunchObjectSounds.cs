namespace Burrow.Game.Sound;

/// <summary>A punch obstacle's break sound: its own emitter with the parameter "type".</summary>
public sealed class PunchObjectSounds : Component
{
    public float typeParam = 0.25f;
    private AudioEventEmitter? emitter;

    protected override void OnCreate()
    {
        emitter = GetComponent<AudioEventEmitter>();
        if (emitter == null) Log.Error("punchobject emitter not found", this);
    }

    public void punchedSound()
    {
        if (emitter == null) return;
        emitter!.Play();
        emitter.SetParameter("type", typeParam);
    }
}
