namespace Burrow.Engine;

/// <summary>
/// A named button that code presses and releases (on-screen controls, remotes, tests).
/// "Down" and "up" are edges: a press since the previous input poll reads as down for the whole next frame, so a
/// press and release between two polls still gives that frame its down (and the frame after it its up).
/// </summary>
public sealed class VirtualButton
{
    private bool _pressedSincePoll, _releasedSincePoll;

    public string name { get; }
    /// <summary>When true, the project's key binding of the same name (if any) also presses this button by name.</summary>
    public bool matchToInputSettings { get; }
    public bool held { get; private set; }
    /// <summary>Pressed since the previous frame's input poll.</summary>
    public bool down { get; private set; }
    /// <summary>Released since the previous frame's input poll.</summary>
    public bool up { get; private set; }
    /// <summary>True while the registry holds this button under its name.</summary>
    public bool isRegistered { get; internal set; }

    public VirtualButton(string name, bool matchToInputSettings = true)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.matchToInputSettings = matchToInputSettings;
    }

    /// <summary>Presses the button; a press while it is held does nothing.</summary>
    public void Press()
    {
        if (held) return;
        held = true;
        _pressedSincePoll = true;
    }

    /// <summary>Releases the button; a release while it is not held does nothing.</summary>
    public void Release()
    {
        if (!held) return;
        held = false;
        _releasedSincePoll = true;
    }

    /// <summary>Takes the button out of the registry (the next scene may register its name again).</summary>
    public void Remove() => VirtualInput.Remove(this);

    internal void Poll()
    {
        down = _pressedSincePoll;
        up = _releasedSincePoll;
        _pressedSincePoll = _releasedSincePoll = false;
    }

    internal void Reset()
    {
        held = down = up = _pressedSincePoll = _releasedSincePoll = false;
    }

    public override string ToString() => name;
}

/// <summary>A named axis whose value code sets (a virtual joystick, a tilt, tests).</summary>
public sealed class VirtualAxis
{
    public string name { get; }
    /// <summary>When true, the project's axis of the same name is read while this axis is 0.</summary>
    public bool matchToInputSettings { get; }
    public float value { get; private set; }
    public bool isRegistered { get; internal set; }

    public VirtualAxis(string name, bool matchToInputSettings = true)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.matchToInputSettings = matchToInputSettings;
    }

    public void Update(float newValue) => value = float.IsFinite(newValue) ? newValue : 0f;

    public void Remove() => VirtualInput.Remove(this);

    public override string ToString() => name;
}
