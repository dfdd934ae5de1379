using System.Collections;

namespace Burrow.Game.World.Throwers;

/// <summary>A fixed-force thrower whose swoosh comes a while after the throw, as the item flies past.</summary>
public sealed class ItemThrowSound : ItemThrow
{
    public const string SwooshParameter = "swoosh";

    public AudioEventEmitter? emitter;
    public float soundDelay = 3f;

    protected override void Action()
    {
        StartDelayed(soundDelay, _swoosh);
        base.Action();
    }

    private readonly Action _swoosh;

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public ItemThrowSound()
    {
        _swoosh = Swoosh;
    }

    private void Swoosh()
    {
        if (emitter == null) return;
        emitter!.Play();
        emitter.SetParameter(SwooshParameter, 0.8f);
    }
}
