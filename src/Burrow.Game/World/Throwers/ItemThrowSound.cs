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
        StartRoutine(Swoosh());
        base.Action();
    }

    private IEnumerator Swoosh()
    {
        yield return Wait.Seconds(soundDelay);
        if (emitter == null) yield break;
        emitter!.Play();
        emitter.SetParameter(SwooshParameter, 0.8f);
    }
}
