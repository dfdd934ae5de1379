namespace Burrow.Engine;

/// <summary>Keys, mouse buttons and joystick buttons, all read the same way (held, down this frame, up this frame).</summary>
public enum Key
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, BackQuote,
    Menu,
    Mouse0, Mouse1, Mouse2, Mouse3, Mouse4, Mouse5, Mouse6,
    JoystickButton0, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4,
    JoystickButton5, JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9,
    JoystickButton10, JoystickButton11, JoystickButton12, JoystickButton13, JoystickButton14,
    JoystickButton15, JoystickButton16, JoystickButton17, JoystickButton18, JoystickButton19,
    /// <summary>Count of keys; not a key.</summary>
    Count,
}

public static class KeyNames
{
    public const int MouseButtons = 7;
    public const int JoystickButtons = 20;
    /// <summary>Joystick axes the device input keeps: 0 and 1 the left stick, 2 and 3 the right, 4 and 5 the triggers.</summary>
    public const int JoystickAxes = 8;

    public static Key Mouse(int button) =>
        (uint)button < MouseButtons ? Key.Mouse0 + button : throw new ArgumentOutOfRangeException(nameof(button));

    public static Key Joystick(int button) =>
        (uint)button < JoystickButtons ? Key.JoystickButton0 + button : throw new ArgumentOutOfRangeException(nameof(button));

    /// <summary>
    /// Parses a key name as key bindings write it: the enum name ("LeftArrow", "Space"), a lower-case short form
    /// ("left", "space", "a", "1", "left shift", "enter", "esc"), "mouse N" or "joystick button N".
    /// </summary>
    public static bool TryParse(string? text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim().ToLowerInvariant();
        if (s.StartsWith("joystick button ", StringComparison.Ordinal))
            return TryIndexed(s["joystick button ".Length..], JoystickButtons, Key.JoystickButton0, out key);
        if (s.StartsWith("mouse ", StringComparison.Ordinal))
            return TryIndexed(s["mouse ".Length..], MouseButtons, Key.Mouse0, out key);
        if (s.Length == 1)
        {
            char c = s[0];
            if (c is >= 'a' and <= 'z') { key = Key.A + (c - 'a'); return true; }
            if (c is >= '0' and <= '9') { key = Key.Alpha0 + (c - '0'); return true; }
        }
        key = s switch
        {
            "left" => Key.LeftArrow,
            "right" => Key.RightArrow,
            "up" => Key.UpArrow,
            "down" => Key.DownArrow,
            "enter" => Key.Return,
            "esc" => Key.Escape,
            "left shift" => Key.LeftShift,
            "right shift" => Key.RightShift,
            "left ctrl" => Key.LeftControl,
            "right ctrl" => Key.RightControl,
            "left alt" => Key.LeftAlt,
            "right alt" => Key.RightAlt,
            "page up" => Key.PageUp,
            "page down" => Key.PageDown,
            "[enter]" => Key.KeypadEnter,
            _ => Key.None,
        };
        if (key != Key.None) return true;
        if (Enum.TryParse(text.Trim().Replace(" ", "", StringComparison.Ordinal), ignoreCase: true, out Key k) && k is > Key.None and < Key.Count && !int.TryParse(text, out _))
        {
            key = k;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Parses a joystick axis name as key bindings write it: "joystick axis N" (0-based), or "x axis" and "y axis" for
    /// the left stick's 0 and 1.
    /// </summary>
    public static bool TryParseAxis(string? text, out int axis)
    {
        axis = -1;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim().ToLowerInvariant();
        if (s == "x axis") { axis = 0; return true; }
        if (s == "y axis") { axis = 1; return true; }
        if (!s.StartsWith("joystick axis ", StringComparison.Ordinal)) return false;
        if (!int.TryParse(s["joystick axis ".Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            || n >= JoystickAxes) return false;
        axis = n;
        return true;
    }

    private static bool TryIndexed(string digits, int count, Key first, out Key key)
    {
        key = Key.None;
        if (!int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n >= count) return false;
        key = first + n;
        return true;
    }
}
