namespace Burrow.Engine.Raylib;

/// <summary>
/// Presses and releases the virtual buttons named in the project's key bindings as their keys go down and up: a button
/// is pressed when the first of its keys goes down and released when the last goes up. Names the project does not bind
/// use the desktop defaults. Entries marked '+' or '-' belong to axes and are skipped.
/// </summary>
public sealed class BindingButtons
{
    /// <summary>The desktop's keys and gamepad buttons (A 0, B 1, X 2, Start 7) for the game's buttons.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Defaults = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["NormalJump"] = ["up", "w", "joystick button 0"],
        ["FlipJump"] = ["space", "joystick button 1"],
        ["Punch"] = ["x", "left ctrl", "joystick button 2"],
        ["MenuOk"] = ["enter", "joystick button 7"],
    };

    private sealed class Button
    {
        public string name = "";
        public int held;
    }

    private readonly List<Button> _buttons = [];
    private readonly List<Button>?[] _byKey = new List<Button>?[(int)Key.Count];
    private readonly bool[] _keyHeld = new bool[(int)Key.Count];
    private ProjectSettings? _settings;
    private int _settingsCount = -1;

    public void KeyDown(Key key)
    {
        int k = (int)key;
        if (k <= 0 || k >= _keyHeld.Length || _keyHeld[k]) return;
        Refresh();
        _keyHeld[k] = true;
        var list = _byKey[k];
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].held++ == 0) VirtualInput.Press(list[i].name);
    }

    public void KeyUp(Key key)
    {
        int k = (int)key;
        if (k <= 0 || k >= _keyHeld.Length || !_keyHeld[k]) return;
        _keyHeld[k] = false;
        var list = _byKey[k];
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].held > 0 && --list[i].held == 0) VirtualInput.Release(list[i].name);
    }

    private void Refresh()
    {
        var settings = ProjectSettings.current;
        if (ReferenceEquals(settings, _settings) && settings.keyBindings.Count == _settingsCount) return;
        _settings = settings;
        _settingsCount = settings.keyBindings.Count;
        _buttons.Clear();
        Array.Clear(_byKey);
        foreach (var (name, keys) in Defaults)
            if (!settings.keyBindings.ContainsKey(name)) Add(name, keys);
        foreach (var (name, keys) in settings.keyBindings) Add(name, keys);
    }

    private void Add(string name, IEnumerable<string> entries)
    {
        var b = new Button { name = name };
        bool any = false;
        foreach (var raw in entries)
        {
            var e = raw?.Trim() ?? "";
            if (e.StartsWith('+') || e.StartsWith('-') || !KeyNames.TryParse(e, out var key)) continue;
            var list = _byKey[(int)key] ??= [];
            if (list.Contains(b)) continue;
            list.Add(b);
            // A key already down when the bindings change counts for its new buttons.
            if (_keyHeld[(int)key]) b.held++;
            any = true;
        }
        if (any) _buttons.Add(b);
    }
}
