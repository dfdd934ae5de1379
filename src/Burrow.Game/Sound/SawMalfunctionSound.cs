namespace Burrow.Game.Sound;

/// <summary>A broken saw's sputter: started by an animation event, stopped by the player's death.</summary>
public sealed class SawMalfunctionSound : EmitterHandler
{
    public AudioEventEmitter? emitter;

    protected override void OnCreate() => emitter = TakeEmitter("saw malfunction emitter not found", children: true);

    public void StartMalfunctionSound()
    {
        if (!soundOn || emitter == null) return;
        Play(emitter);
        if (Missing.Check(DeathControl.instance, nameof(DeathControl))) DeathControl.instance!.onPlayerDie += StopOnDeath;
    }

    private void StopOnDeath(object? sender, EventArgs e)
    {
        if (emitter != null) emitter!.Stop();
    }
}
