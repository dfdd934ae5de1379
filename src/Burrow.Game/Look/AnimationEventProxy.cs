namespace Burrow.Game.Look;

/// <summary>Lets one animation clip call any bound operation: an animation event names the binding by its index.</summary>
public sealed class AnimationEventProxy : Component, IPreparedAtLoad
{
    public EngineEvent[] events = [];

    public void PrepareAtLoad()
    {
        foreach (var e in events) e?.ResolveAhead();
    }

    public void ExecuteFunction(int index)
    {
        if (index < 0 || index >= events.Length || events[index] is null)
        {
            Log.Error("AnimationEventProxy: no event at index " + index, this);
            return;
        }
        events[index].Invoke(this);
    }
}
