namespace Burrow.Game.Sound;

/// <summary>A saw squeaking on its axle from its first frame until the player dies.</summary>
public sealed class SawSqueakSound : EmitterHandler
{
    public bool isStarted;
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("saw squeak emitter not found");

    protected override void OnFirstFrame()
    {
        if (soundOn && DeathControl.instance != null) DeathControl.instance!.onPlayerDie += StopOnDeath;
    }

    protected override void OnFrame()
    {
        if (isStarted || !soundOn) return;
        Play(emitter);
        isStarted = true;
    }

    private void StopOnDeath(object? sender, EventArgs e)
    {
        if (emitter != null) emitter!.Stop();
    }
}
