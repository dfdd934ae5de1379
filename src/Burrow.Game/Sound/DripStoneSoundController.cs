namespace Burrow.Game.Sound;

/// <summary>A stalactite: the crack as it slides loose and the landing by the ground below.</summary>
public sealed class DripStoneSoundController : EmitterHandler
{
    public bool isWoodGround = true;
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("dripstone sound emitter not found", children: true);

    public void SpikeSlide()
    {
        if (soundOn) Play(emitter, "start", 1f);
    }

    public void SpikeFall()
    {
        if (emitter == null) return;
        Play(emitter, "start", 0f);
        emitter!.SetParameter("type", isWoodGround ? 0.4f : 0.8f);
    }
}
