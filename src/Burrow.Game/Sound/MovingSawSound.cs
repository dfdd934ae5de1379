namespace Burrow.Game.Sound;

/// <summary>A saw on a track: sounds while its object is on, and scrapes by "saw_slide".</summary>
public sealed class MovingSawSound : EmitterHandler
{
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("moving saw emitter not found", children: true, includeInactive: true);

    protected override void OnFirstFrame()
    {
        if (emitter == null) return;
        emitter!.startOn = EmitterStart.OnEnable;
        emitter.stopOn = EmitterStop.OnDisable;
    }

    public void SetSawSlide(float value)
    {
        if (emitter != null) emitter!.SetParameter("saw_slide", value);
    }
}
