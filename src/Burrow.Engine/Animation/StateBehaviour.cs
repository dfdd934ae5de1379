namespace Burrow.Engine;

/// <summary>
/// Code attached to an animator state, named by class in the controller. Each animator gets its own instance per state.
/// Enter is called when the state starts (at the start of a transition into it), exit when it is left (at the end of
/// the transition out of it).
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
}

/// <summary>What a layer is playing.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}

public enum AnimatorCullingMode
{
    /// <summary>Animates whether or not anything draws the object.</summary>
    AlwaysAnimate = 0,
    /// <summary>Stands still (no time, no events, no writes) while the object's renderers are invisible.</summary>
    CullCompletely = 1,
}

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stops at time scale 0.</summary>
    Normal,
    /// <summary>Real frame time: runs through pauses.</summary>
    UnscaledTime,
}
