namespace Burrow.Engine;

/// <summary>
/// The device-input model: keys, mouse, joystick buttons and axes, touches, named inputs and axes from the project's key
/// bindings, gyroscope, accelerometer and compass. Hosts (through an <see cref="IInputSource"/>) and tests feed it;
/// the frame's input poll turns what was fed since the previous poll into this frame's state, so a key pressed and
/// released between two polls still reads as down in the frame after them. Sensors read zero until something feeds them.
/// </summary>
public static class DeviceInput
{
    private const int KeyCount = (int)Key.Count;
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] PressedSincePoll = new bool[KeyCount];
    private static readonly bool[] ReleasedSincePoll = new bool[KeyCount];
    private static readonly bool[] Down = new bool[KeyCount];
    private static readonly bool[] Up = new bool[KeyCount];
    private static bool _anyDown;
    private static readonly float[] FedAxes = new float[KeyNames.JoystickAxes];
    private static readonly float[] Axes = new float[KeyNames.JoystickAxes];

    private static readonly TouchTracker Touches = new();
    private static readonly KeyBindings Bindings = new();

    public static Gyroscope gyro { get; } = new();
    public static Compass compass { get; } = new();
    /// <summary>The accelerometer's last reading (in g).</summary>
    public static Vector3 acceleration { get; set; }
    public static int accelerationEventCount { get; set; }

    /// <summary>The mouse in pixels from the screen's bottom-left corner.</summary>
    public static Vector2 mousePosition { get; set; }
    public static Vector2 mouseScrollDelta { get; set; }
    public static bool mousePresent { get; set; } = true;

    // ---- feeding (hosts and tests) ----

    /// <summary>Records a key, mouse or joystick button going down; no effect while it is held.</summary>
    public static void KeyPressed(Key key)
    {
        int k = Index(key);
        if (k < 0 || Held[k]) return;
        Held[k] = true;
        PressedSincePoll[k] = true;
    }

    /// <summary>Records a key, mouse or joystick button going up; no effect while it is not held.</summary>
    public static void KeyReleased(Key key)
    {
        int k = Index(key);
        if (k < 0 || !Held[k]) return;
        Held[k] = false;
        ReleasedSincePoll[k] = true;
    }

    public static void SetKey(Key key, bool held)
    {
        if (held) KeyPressed(key);
        else KeyReleased(key);
    }

    /// <summary>
    /// Sets a joystick axis (-1 to 1, clamped; x right and y up for the sticks) for the next poll; it keeps its value
    /// until set again. A value that is not a number reads as zero.
    /// </summary>
    public static void SetJoystickAxis(int axis, float value)
    {
        if ((uint)axis >= KeyNames.JoystickAxes) throw new ArgumentOutOfRangeException(nameof(axis), axis, "joystick axes are 0 to " + (KeyNames.JoystickAxes - 1));
        FedAxes[axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Queues a touch event for the next poll (positions in pixels from the bottom-left corner).</summary>
    public static void InjectTouch(int fingerId, TouchPhase phase, Vector2 position) => Touches.Inject(fingerId, phase, position);

    // ---- reading ----

    public static bool GetKey(Key key) => Index(key) is var k && k >= 0 && Held[k];
    public static bool GetKeyDown(Key key) => Index(key) is var k && k >= 0 && Down[k];
    public static bool GetKeyUp(Key key) => Index(key) is var k && k >= 0 && Up[k];

    /// <summary>By key name ("space", "left", "a", "joystick button 0"); an unknown name reads as not held.</summary>
    public static bool GetKey(string name) => KeyNames.TryParse(name, out var k) && GetKey(k);
    public static bool GetKeyDown(string name) => KeyNames.TryParse(name, out var k) && GetKeyDown(k);
    public static bool GetKeyUp(string name) => KeyNames.TryParse(name, out var k) && GetKeyUp(k);

    public static bool GetMouseButton(int button) => (uint)button < KeyNames.MouseButtons && GetKey(Key.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => (uint)button < KeyNames.MouseButtons && GetKeyDown(Key.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => (uint)button < KeyNames.MouseButtons && GetKeyUp(Key.Mouse0 + button);

    public static bool GetJoystickButton(int button) => (uint)button < KeyNames.JoystickButtons && GetKey(Key.JoystickButton0 + button);
    public static bool GetJoystickButtonDown(int button) => (uint)button < KeyNames.JoystickButtons && GetKeyDown(Key.JoystickButton0 + button);
    public static bool GetJoystickButtonUp(int button) => (uint)button < KeyNames.JoystickButtons && GetKeyUp(Key.JoystickButton0 + button);

    /// <summary>This frame's value of a joystick axis; zero for an axis nothing fed or out of range.</summary>
    public static float GetJoystickAxis(int axis) => (uint)axis < KeyNames.JoystickAxes ? Axes[axis] : 0f;

    /// <summary>By axis name ("x axis", "y axis", "joystick axis 3"); an unknown name reads as zero.</summary>
    public static float GetJoystickAxis(string name) => KeyNames.TryParseAxis(name, out int a) ? Axes[a] : 0f;

    /// <summary>Any key or button held.</summary>
    public static bool anyKey
    {
        get
        {
            for (int i = 1; i < KeyCount; i++)
                if (Held[i]) return true;
            return false;
        }
    }

    /// <summary>Any key or button went down this frame.</summary>
    public static bool anyKeyDown => _anyDown;

    public static int touchCount => Touches.count;
    public static Touch GetTouch(int index) => Touches.Get(index);
    /// <summary>This frame's touches in index order.</summary>
    public static ReadOnlySpan<Touch> touches => Touches.frame;

    /// <summary>A named input of the project's key bindings is held (any of its keys).</summary>
    public static bool GetButton(string name) => Bindings.Button(name, Held);
    public static bool GetButtonDown(string name) => Bindings.Button(name, Down);
    public static bool GetButtonUp(string name) => Bindings.Button(name, Up);

    /// <summary>
    /// An axis of the key bindings ("Horizontal", "Vertical"): smoothed toward its keys, or its joystick axis (not
    /// smoothed) where that is pushed further.
    /// </summary>
    public static float GetAxis(string name) => Bindings.Axis(name, Held, Axes, raw: false);
    /// <summary>An axis of the key bindings: -1, 0 or 1 from its keys, or its joystick axis where that is pushed further.</summary>
    public static float GetAxisRaw(string name) => Bindings.Axis(name, Held, Axes, raw: true);

    // ---- the poll ----

    internal static void Poll(float unscaledDelta)
    {
        _anyDown = false;
        for (int i = 0; i < KeyCount; i++)
        {
            Down[i] = PressedSincePoll[i];
            Up[i] = ReleasedSincePoll[i];
            _anyDown |= Down[i];
            PressedSincePoll[i] = ReleasedSincePoll[i] = false;
        }
        Array.Copy(FedAxes, Axes, Axes.Length);
        Touches.Poll(unscaledDelta);
        Bindings.Smooth(Held, unscaledDelta);
    }

    /// <summary>Forgets everything fed so far (a new engine loop starts from no input).</summary>
    public static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(PressedSincePoll);
        Array.Clear(ReleasedSincePoll);
        Array.Clear(Down);
        Array.Clear(Up);
        _anyDown = false;
        Array.Clear(FedAxes);
        Array.Clear(Axes);
        Touches.Clear();
        Bindings.Clear();
        gyro.Reset();
        compass.Reset();
        acceleration = Vector3.Zero;
        accelerationEventCount = 0;
        mousePosition = mouseScrollDelta = Vector2.Zero;
        mousePresent = true;
    }

    private static int Index(Key key) => key is > Key.None and < Key.Count ? (int)key : -1;
}
