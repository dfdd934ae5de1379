namespace Burrow.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and gets consumed).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string parameter, ConditionMode mode, float threshold)
{
    /// <summary>Index of the parameter in the controller, resolved at load.</summary>
    internal int parameterIndex { get; init; }
}

public sealed class AnimatorTransition
{
    /// <summary>Name of the state it leads to.</summary>
    public string to = "";
    public AnimatorCondition[] conditions = [];
    public bool hasExitTime;
    /// <summary>Normalised time of the source state at which the transition may start.</summary>
    public float exitTime = 1f;
    /// <summary>Seconds of cross-fade; 0 cuts.</summary>
    public float duration;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>Only for transitions from any state: may it restart the state that is playing.</summary>
    public bool canTransitionToSelf;

    internal int toIndex = -1;
    /// <summary>Set by the reader when a condition could not be read: the transition never fires rather than firing too easily.</summary>
    internal bool broken;
}

public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/> (empty: none).</summary>
    public string speedParameter = "";
    internal int speedParameterIndex = -1;
    /// <summary>Null: the clip's own loop flag.</summary>
    public bool? loop;
    public string[] behaviours = [];
    public List<AnimatorTransition> transitions = [];

    public bool isLooping => loop ?? clip?.loop ?? false;
    public float length => clip is null || clip.length <= 0f ? 1f : clip.length;
}

public sealed class AnimatorLayer
{
    public string name = "Base";
    public float weight = 1f;
    public string defaultState = "";
    public List<AnimatorState> states = [];
    public List<AnimatorTransition> anyStateTransitions = [];

    internal int defaultIndex;

    public int IndexOf(string state)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].name == state) return i;
        return -1;
    }
}

/// <summary>An animator's state machine: parameters and layers of states joined by transitions. Shared by every animator using it.</summary>
public sealed class AnimatorController
{
    public string name = "";
    public List<AnimatorParameter> parameters = [];
    public List<AnimatorLayer> layers = [];

    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    public int ParameterIndex(string parameter) => _parameterIndex.TryGetValue(parameter, out var i) ? i : -1;

    /// <summary>Resolves names to indices; call after building or changing the controller by code. Problems are logged.</summary>
    public void Resolve(string source = "")
    {
        _parameterIndex.Clear();
        for (int i = 0; i < parameters.Count; i++)
            if (!_parameterIndex.TryAdd(parameters[i].name, i))
                Log.Warning(Where(source) + "parameter \"" + parameters[i].name + "\" is listed twice; the first one counts");
        if (layers.Count == 0) layers.Add(new AnimatorLayer());
        foreach (var layer in layers)
        {
            layer.defaultIndex = layer.defaultState.Length == 0 ? 0 : layer.IndexOf(layer.defaultState);
            if (layer.defaultIndex < 0)
            {
                Log.Warning(Where(source) + "layer \"" + layer.name + "\": default state \"" + layer.defaultState + "\" does not exist; the first state is the default");
                layer.defaultIndex = 0;
            }
            foreach (var t in layer.anyStateTransitions) ResolveTransition(layer, "any state", t, source);
            foreach (var s in layer.states)
            {
                foreach (var t in s.transitions) ResolveTransition(layer, s.name, t, source);
                s.speedParameterIndex = s.speedParameter.Length == 0 ? -1 : ParameterIndex(s.speedParameter);
                if (s.speedParameter.Length > 0 && (s.speedParameterIndex < 0 || parameters[s.speedParameterIndex].type != AnimatorParameterType.Float))
                {
                    Log.Warning(Where(source) + "state \"" + s.name + "\": speed parameter \"" + s.speedParameter + "\" is no float parameter; the state plays at its own speed");
                    s.speedParameterIndex = -1;
                }
            }
        }
    }

    private void ResolveTransition(AnimatorLayer layer, string from, AnimatorTransition t, string source)
    {
        t.toIndex = t.broken ? -1 : layer.IndexOf(t.to);
        if (t.broken)
            Log.Warning(Where(source) + "transition from \"" + from + "\" to \"" + t.to + "\" has a condition that could not be read; it is ignored");
        else if (t.toIndex < 0)
            Log.Warning(Where(source) + "transition from \"" + from + "\" leads to a missing state \"" + t.to + "\"; it is ignored");
        else if (t.conditions.Length == 0 && !t.hasExitTime)
        {
            Log.Warning(Where(source) + "transition from \"" + from + "\" to \"" + t.to + "\" has neither conditions nor an exit time; it is ignored");
            t.toIndex = -1;
        }
        for (int i = 0; i < t.conditions.Length; i++)
        {
            var c = t.conditions[i];
            int p = ParameterIndex(c.parameter);
            if (p < 0)
            {
                Log.Warning(Where(source) + "transition from \"" + from + "\" to \"" + t.to + "\" tests a missing parameter \"" + c.parameter + "\"; it is ignored");
                t.toIndex = -1;
            }
            t.conditions[i] = c with { parameterIndex = p };
        }
    }

    private static string Where(string source) => source.Length == 0 ? "animator controller: " : source + ": ";
}
