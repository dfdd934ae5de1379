using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Burrow.Engine.Raylib;

/// <summary>
/// Feeds raylib's keyboard, mouse and first gamepad (buttons, and sticks and triggers as joystick axes 0 to 5) into the
/// device-input model at each input poll; it knows keys and pad buttons only, never what the game calls them (the
/// project's key bindings name them, read by the engine). Presses come from raylib's queue as well as from the held
/// state, so a key pressed and released between two polls still counts; mouse clicks raylib loses that way come from
/// <see cref="X11ClickWatch"/> where there is one. The desktop has no touches.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (KeyboardKey raylib, Key key)[] KeyMap =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Enter, Key.Return),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow),
        (KeyboardKey.Zero, Key.Alpha0), (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2), (KeyboardKey.Three, Key.Alpha3),
        (KeyboardKey.Four, Key.Alpha4), (KeyboardKey.Five, Key.Alpha5), (KeyboardKey.Six, Key.Alpha6), (KeyboardKey.Seven, Key.Alpha7),
        (KeyboardKey.Eight, Key.Alpha8), (KeyboardKey.Nine, Key.Alpha9),
        (KeyboardKey.A, Key.A), (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.D, Key.D), (KeyboardKey.E, Key.E),
        (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O),
        (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.W, Key.W), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Kp0, Key.Keypad0), (KeyboardKey.Kp1, Key.Keypad1), (KeyboardKey.Kp2, Key.Keypad2), (KeyboardKey.Kp3, Key.Keypad3),
        (KeyboardKey.Kp4, Key.Keypad4), (KeyboardKey.Kp5, Key.Keypad5), (KeyboardKey.Kp6, Key.Keypad6), (KeyboardKey.Kp7, Key.Keypad7),
        (KeyboardKey.Kp8, Key.Keypad8), (KeyboardKey.Kp9, Key.Keypad9),
        (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
        (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
        (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
        (KeyboardKey.Grave, Key.BackQuote), (KeyboardKey.KeyboardMenu, Key.Menu),
    ];

    private static readonly (MouseButton raylib, Key key)[] MouseMap =
    [
        (MouseButton.Left, Key.Mouse0), (MouseButton.Right, Key.Mouse1), (MouseButton.Middle, Key.Mouse2),
        (MouseButton.Side, Key.Mouse3), (MouseButton.Extra, Key.Mouse4), (MouseButton.Forward, Key.Mouse5), (MouseButton.Back, Key.Mouse6),
    ];

    // Joystick button numbers as the common desktop pads report them: A, B, X, Y, LB, RB, Back, Start, LS, RS.
    private static readonly (GamepadButton raylib, Key key)[] PadMap =
    [
        (GamepadButton.RightFaceDown, Key.JoystickButton0), (GamepadButton.RightFaceRight, Key.JoystickButton1),
        (GamepadButton.RightFaceLeft, Key.JoystickButton2), (GamepadButton.RightFaceUp, Key.JoystickButton3),
        (GamepadButton.LeftTrigger1, Key.JoystickButton4), (GamepadButton.RightTrigger1, Key.JoystickButton5),
        (GamepadButton.MiddleLeft, Key.JoystickButton6), (GamepadButton.MiddleRight, Key.JoystickButton7),
        (GamepadButton.LeftThumb, Key.JoystickButton8), (GamepadButton.RightThumb, Key.JoystickButton9),
        (GamepadButton.LeftFaceUp, Key.JoystickButton10), (GamepadButton.LeftFaceDown, Key.JoystickButton11),
        (GamepadButton.LeftFaceLeft, Key.JoystickButton12), (GamepadButton.LeftFaceRight, Key.JoystickButton13),
    ];

    private static readonly Key[] ByRaylibKey = BuildReverse();

    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _captured = new bool[(int)Key.Count];
    private const float StickDeadZone = 0.2f;
    private X11ClickWatch? _clicks;
    private bool _clicksTried;
    private readonly bool[] _mousePressed = new bool[X11ClickWatch.Buttons];
    private readonly int[] _mouseLost = new int[X11ClickWatch.Buttons];

    /// <summary>The left stick of the first gamepad (x right, y up), dead zone applied; zero without a pad.</summary>
    public Vector2 leftStick { get; private set; }

    private static Key[] BuildReverse()
    {
        int max = 0;
        foreach (var (r, _) in KeyMap) max = Math.Max(max, (int)r);
        var map = new Key[max + 1];
        foreach (var (r, k) in KeyMap) map[(int)r] = k;
        return map;
    }

    public void Poll()
    {
        if (!IsWindowReady()) return;
        bool console = DebugConsole.isOpen;
        // Taps shorter than a frame only show in the queue.
        for (int rk = GetKeyPressed(); rk != 0; rk = GetKeyPressed())
        {
            if (rk >= ByRaylibKey.Length || ByRaylibKey[rk] == Key.None) continue;
            var k = ByRaylibKey[rk];
            if (console) ConsoleKey(k);
            else if (!_captured[(int)k]) Down(k);
        }
        foreach (var (r, k) in KeyMap) Track(k, Seen(k, IsKeyDown(r), console));

        foreach (var (r, k) in MouseMap)
        {
            bool pressed = IsMouseButtonPressed(r) && !console;
            if ((int)r < _mousePressed.Length) _mousePressed[(int)r] = pressed;
            if (pressed) Down(k);
            Track(k, Seen(k, IsMouseButtonDown(r), console));
        }
        if (!console) PollLostClicks();
        var mouse = GetMousePosition();
        DeviceInput.mousePosition = new Vector2(mouse.X, Screen.height - mouse.Y);
        DeviceInput.mouseScrollDelta = GetMouseWheelMoveV();

        if (IsGamepadAvailable(0))
        {
            foreach (var (r, k) in PadMap)
            {
                if (IsGamepadButtonPressed(0, r) && !console) Down(k);
                Track(k, Seen(k, IsGamepadButtonDown(0, r), console));
            }
            // raylib's sticks point down for +y; the game's axes point up.
            float lx = Stick(GamepadAxis.LeftX, 1f), ly = Stick(GamepadAxis.LeftY, -1f);
            leftStick = new Vector2(lx, ly);
            DeviceInput.SetJoystickAxis(0, lx);
            DeviceInput.SetJoystickAxis(1, ly);
            DeviceInput.SetJoystickAxis(2, Stick(GamepadAxis.RightX, 1f));
            DeviceInput.SetJoystickAxis(3, Stick(GamepadAxis.RightY, -1f));
            DeviceInput.SetJoystickAxis(4, GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            DeviceInput.SetJoystickAxis(5, GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
        }
        else
        {
            foreach (var (_, k) in PadMap) Track(k, false);
            leftStick = Vector2.Zero;
            for (int a = 0; a < 6; a++) DeviceInput.SetJoystickAxis(a, 0f);
        }
    }

    private void PollLostClicks()
    {
        if (!_clicksTried)
        {
            _clicksTried = true;
            _clicks = X11ClickWatch.TryOpen();
        }
        if (_clicks is null) return;
        _clicks.Poll(_mousePressed, IsCursorOnScreen(), _mouseLost);
        for (int b = 0; b < _mouseLost.Length; b++)
        {
            // A click raylib never reported: a tap, down and up before the next poll (unless the button is held again).
            var k = MouseMap[b].key;
            if (_mouseLost[b] == 0 || _held[(int)k]) continue;
            Down(k);
            Track(k, false);
        }
    }

    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    private static float Stick(GamepadAxis axis, float sign)
    {
        float v = GetGamepadAxisMovement(0, axis) * sign;
        return MathF.Abs(v) < StickDeadZone ? 0f : v;
    }

    /// <summary>
    /// While the console is open it alone hears the devices: a key, button or pad button down then (or held when it
    /// opened) is the console's until it goes up, so typing never plays the game, and a key still held as the console
    /// closes does not count as a fresh press.
    /// </summary>
    private bool Seen(Key k, bool down, bool console)
    {
        if (!down) _captured[(int)k] = false;
        else if (console && k != Key.BackQuote) _captured[(int)k] = true;
        return down && !_captured[(int)k];
    }

    /// <summary>A key pressed while the console is open: its own keys act on it, the rest are its text (typed elsewhere).</summary>
    private void ConsoleKey(Key k)
    {
        switch (k)
        {
            case Key.BackQuote: Down(k); break; // closes it, through the console's own key handling
            case Key.Backspace: DebugConsole.Backspace(); break;
            case Key.Return or Key.KeypadEnter: DebugConsole.Submit(); break;
        }
        if (k != Key.BackQuote) _captured[(int)k] = true;
    }

    private void Down(Key k)
    {
        if (_held[(int)k]) return;
        _held[(int)k] = true;
        DeviceInput.KeyPressed(k);
    }

    /// <summary>Brings a key in line with the device's held state; a key queued down but already up is a tap.</summary>
    private void Track(Key k, bool down)
    {
        if (down) Down(k);
        else if (_held[(int)k])
        {
            _held[(int)k] = false;
            DeviceInput.KeyReleased(k);
        }
    }
}
