namespace Burrow.Engine;

/// <summary>Where a curve writes: an object below the animator, a component type on it, a member of that component.</summary>
public readonly record struct CurveTarget(string path, string type, string member)
{
    public override string ToString() => (path.Length == 0 ? "." : path) + " " + type + "." + member;
}

/// <summary>A numeric curve (floats, ints, bools, vector and colour channels, active, enabled).</summary>
public sealed class ClipCurve
{
    public CurveTarget target;
    public AnimationCurve curve = new();
}

/// <summary>Sprite swaps: from each key's time on the member shows that key's sprite.</summary>
public sealed class SpriteCurve
{
    public CurveTarget target;
    public float[] times = [];
    /// <summary>Resource paths, one per key (null: no sprite).</summary>
    public string?[] sprites = [];
    /// <summary>Sub-asset index per key (-1: the whole resource).</summary>
    public int[] indices = [];
}

public enum AnimationEventArgKind
{
    None,
    Int,
    Float,
    String,
    Bool,
    Object,
}

/// <summary>A call at a time in a clip: a public method name and an optional single argument.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public AnimationEventArgKind argKind;
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";
    public bool boolParameter;
    /// <summary>An object path below the animator's object (or "/..." from a scene root), resolved at bind time.</summary>
    public string objectPath = "";
}

public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public List<ClipCurve> curves = [];
    public List<SpriteCurve> spriteCurves = [];
    /// <summary>Kept sorted by time.</summary>
    public List<AnimationEvent> events = [];

    public void SortEvents() => events.Sort(static (a, b) => a.time.CompareTo(b.time));
}
