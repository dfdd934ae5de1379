namespace Burrow.Game.Sound;

/// <summary>A cow mooing from its first frame on.</summary>
public sealed class CowSounds : EmitterHandler
{
    // Fade settings of the scene data; the moo plays at full level.
    public float setParametersLoopTime = 0.25f;
    public float maxVolume = 1f;
    public float fadeValue;
    public bool fadeIn = true;
    public bool isWormStarted;
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("cow sound emitter not found");

    protected override void OnFirstFrame()
    {
        if (soundOn) Play(emitter);
    }
}
