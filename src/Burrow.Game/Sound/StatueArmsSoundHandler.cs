/*
 * Plays a statue's two sounds on request, each through its own emitter and only while soundOn is
 * true; creation logs an unassigned emitter as an error but lets the component carry on.
 */
namespace Burrow.Game.Sound;

/// <summary>A statue that moves its arms and lights a torch.</summary>
public sealed class StatueArmsSoundHandler : EmitterHandler
{
    public AudioEventEmitter? statueEmitter;
    public AudioEventEmitter? torchEmitter;

    protected override void OnCreate()
    {
        if (statueEmitter == null) Log.Error("statue arms sound emitter not found", this);
        if (torchEmitter == null) Log.Error("torch sound emitter not found", this);
    }

    public void StatueArmsMove()
    {
        if (soundOn) Play(statueEmitter);
    }

    public void TorchLit()
    {
        if (soundOn) Play(torchEmitter);
    }
}
