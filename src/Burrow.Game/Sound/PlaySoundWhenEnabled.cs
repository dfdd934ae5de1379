/*
 * Turns each OnEnable into a delayed play: a routine waits for the frame's end, then for the
 * optional delay, and plays the emitter that OnCreate took.
 */
using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>Plays its emitter each time its object is switched on; by default the object waits switched off.</summary>
public sealed class PlaySoundWhenEnabled : EmitterHandler
{
    public bool disableOnAwake = true;
    public float delay;
    public AudioEventEmitter? emitter;

    protected override void OnCreate()
    {
        emitter = TakeEmitter("PlaySoundWhenEnabled: the emitter is missing");
        if (emitter != null && emitter!.startOn == EmitterStart.OnCreate)
            Log.Warning("PlaySoundWhenEnabled: the emitter starts by itself at creation as well", this);
        if (delay < -MathUtil.Epsilon) Log.Error("delay is smaller than 0", this);
        // Comes last, so the emitter is already taken and checked when the object goes off.
        if (disableOnAwake) gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (emitter != null) StartRoutine(PlayLater());
    }

    private IEnumerator PlayLater()
    {
        yield return Wait.EndOfFrame;
        // A zero or negative delay adds no wait beyond the frame's end.
        if (delay > MathUtil.Epsilon) yield return Wait.Seconds(delay);
        Play(emitter);
    }
}
