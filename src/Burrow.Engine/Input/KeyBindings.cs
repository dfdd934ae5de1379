namespace Burrow.Engine;

/// <summary>
/// The project's key bindings (<see cref="ProjectSettings.keyBindings"/>) read as named inputs and axes. An entry is a key
/// name; for an axis a leading '-' marks a key of the negative side ("-left", "+right"), and an entry may name a joystick
/// axis ("x axis", "-joystick axis 3": '-' turns it round). "Horizontal" and "Vertical" default to the arrows, A/D and
/// S/W and the left stick when the project does not bind them.
/// </summary>
internal sealed class KeyBindings
{
    private sealed class Binding
    {
        public Key[] all = [];
        public Key[] negative = [];
        public Key[] positive = [];
        public int[] axes = [];
        public float[] axisSigns = [];
        public float smoothed;
        // The project's list it was read from (null for a default or an unbound name): a list put in its place is read again.
        public List<string>? source;
    }

    // Keys move a smoothed axis toward its target at this many units a second, and back to rest as fast.
    private const float Sensitivity = 3f;
    private const float Gravity = 3f;

    private readonly Dictionary<string, Binding> _byName = new(StringComparer.Ordinal);
    private readonly List<Binding> _axes = [];
    private ProjectSettings? _source;
    private int _sourceCount = -1;

    public void Clear()
    {
        _byName.Clear();
        _axes.Clear();
        _source = null;
        _sourceCount = -1;
    }

    public bool Button(string name, bool[] state)
    {
        var b = Get(name);
        if (b is null) return false;
        foreach (var k in b.all)
            if (state[(int)k]) return true;
        return false;
    }

    public float Axis(string name, bool[] held, float[] sticks, bool raw)
    {
        var b = Get(name);
        if (b is null) return 0f;
        if (!_axes.Contains(b)) _axes.Add(b);
        float v = raw ? Target(b, held) : b.smoothed;
        // A stick pushed further than the keys wins; sticks are already analogue, so they are not smoothed.
        for (int i = 0; i < b.axes.Length; i++)
        {
            float s = sticks[b.axes[i]] * b.axisSigns[i];
            if (MathF.Abs(s) > MathF.Abs(v)) v = s;
        }
        return v;
    }

    public void Smooth(bool[] held, float dt)
    {
        for (int i = 0; i < _axes.Count; i++)
        {
            var b = _axes[i];
            float target = Target(b, held);
            float v = b.smoothed;
            // Reversing snaps through zero so a turn does not drag.
            if (target != 0f && v != 0f && MathF.Sign(target) != MathF.Sign(v)) v = 0f;
            if (target == 0f) v = v > 0f ? MathF.Max(0f, v - Gravity * dt) : MathF.Min(0f, v + Gravity * dt);
            else v = v < target ? MathF.Min(target, v + Sensitivity * dt) : MathF.Max(target, v - Sensitivity * dt);
            b.smoothed = v;
        }
    }

    private static float Target(Binding b, bool[] held)
    {
        float v = 0f;
        foreach (var k in b.positive)
            if (held[(int)k]) { v += 1f; break; }
        foreach (var k in b.negative)
            if (held[(int)k]) { v -= 1f; break; }
        return v;
    }

    private Binding? Get(string name)
    {
        if (name is null) return null;
        var settings = ProjectSettings.current;
        if (!ReferenceEquals(settings, _source) || settings.keyBindings.Count != _sourceCount)
        {
            _byName.Clear();
            _axes.Clear();
            _source = settings;
            _sourceCount = settings.keyBindings.Count;
            // Every binding the project names is read at once, the first time any is asked for (in a menu): a button
            // first pressed in play then finds its keys made.
            foreach (var bound in settings.keyBindings.Keys) _byName[bound] = Build(bound, settings);
        }
        settings.keyBindings.TryGetValue(name, out var entries);
        if (_byName.TryGetValue(name, out var b) && ReferenceEquals(b.source, entries)) return IsEmpty(b) ? null : b;
        if (b is not null) _axes.Remove(b);
        b = Build(name, settings);
        _byName[name] = b;
        return IsEmpty(b) ? null : b;
    }

    private static bool IsEmpty(Binding b) => b.all.Length == 0 && b.axes.Length == 0;

    private static Binding Build(string name, ProjectSettings settings)
    {
        if (!settings.keyBindings.TryGetValue(name, out var entries))
        {
            entries = name switch
            {
                "Horizontal" => ["-left", "+right", "-a", "+d", "x axis"],
                "Vertical" => ["-down", "+up", "-s", "+w", "y axis"],
                _ => null,
            };
        }
        var b = new Binding { source = settings.keyBindings.GetValueOrDefault(name) };
        if (entries is null) return b;
        var all = new List<Key>();
        var neg = new List<Key>();
        var pos = new List<Key>();
        var axes = new List<int>();
        var signs = new List<float>();
        foreach (var raw in entries)
        {
            var e = raw?.Trim() ?? "";
            bool negative = e.StartsWith('-');
            if (e.StartsWith('-') || e.StartsWith('+')) e = e[1..];
            if (KeyNames.TryParseAxis(e, out int axis))
            {
                // "-y axis" reads the axis the other way round.
                axes.Add(axis);
                signs.Add(negative ? -1f : 1f);
                continue;
            }
            if (!KeyNames.TryParse(e, out var key))
            {
                Log.Warning("key bindings: input \"" + name + "\" names an unknown key \"" + raw + "\"");
                continue;
            }
            all.Add(key);
            (negative ? neg : pos).Add(key);
        }
        b.all = [.. all];
        b.negative = [.. neg];
        b.positive = [.. pos];
        b.axes = [.. axes];
        b.axisSigns = [.. signs];
        return b;
    }
}
