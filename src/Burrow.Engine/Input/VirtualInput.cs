namespace Burrow.Engine;

/// <summary>
/// The process's registry of named virtual buttons and axes. Readers query by name each frame; a name that nothing
/// registered falls back to the device input's named input of that name (key bindings), and a name unknown to both
/// reads as not held (0 for an axis). Queries never throw.
/// </summary>
public static class VirtualInput
{
    private static readonly Dictionary<string, VirtualButton> Buttons = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, VirtualAxis> Axes = new(StringComparer.Ordinal);
    // Kept beside the dictionaries so the poll walks them without an enumerator.
    private static readonly List<VirtualButton> ButtonList = [];

    /// <summary>
    /// Registers <paramref name="button"/> under its name. A name that is still registered is refused: the error is
    /// logged and false returned, and the registry keeps the first button.
    /// </summary>
    public static bool Register(VirtualButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (Buttons.TryGetValue(button.name, out var existing))
        {
            if (ReferenceEquals(existing, button)) return true;
            Log.Error("There is already a virtual button named " + button.name + " registered.");
            return false;
        }
        Buttons.Add(button.name, button);
        ButtonList.Add(button);
        button.isRegistered = true;
        return true;
    }

    /// <summary>Makes and registers a button; null (with a logged error) when the name is taken.</summary>
    public static VirtualButton? RegisterButton(string name, bool matchToInputSettings = true)
    {
        var b = new VirtualButton(name, matchToInputSettings);
        return Register(b) ? b : null;
    }

    /// <summary>Registers an axis under its name; a taken name is refused as for buttons.</summary>
    public static bool Register(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (Axes.TryGetValue(axis.name, out var existing))
        {
            if (ReferenceEquals(existing, axis)) return true;
            Log.Error("There is already a virtual axis named " + axis.name + " registered.");
            return false;
        }
        Axes.Add(axis.name, axis);
        axis.isRegistered = true;
        return true;
    }

    public static VirtualAxis? RegisterAxis(string name, bool matchToInputSettings = true)
    {
        var a = new VirtualAxis(name, matchToInputSettings);
        return Register(a) ? a : null;
    }

    public static bool IsButtonRegistered(string name) => name != null && Buttons.ContainsKey(name);

    public static bool IsAxisRegistered(string name) => name != null && Axes.ContainsKey(name);

    public static VirtualButton? GetVirtualButton(string name) =>
        name != null && Buttons.TryGetValue(name, out var b) ? b : null;

    public static VirtualAxis? GetVirtualAxis(string name) =>
        name != null && Axes.TryGetValue(name, out var a) ? a : null;

    /// <summary>Removes the button registered under <paramref name="name"/>; false when there was none.</summary>
    public static bool RemoveButton(string name)
    {
        if (name == null || !Buttons.Remove(name, out var b)) return false;
        ButtonList.Remove(b);
        b.isRegistered = false;
        return true;
    }

    public static bool RemoveAxis(string name)
    {
        if (name == null || !Axes.Remove(name, out var a)) return false;
        a.isRegistered = false;
        return true;
    }

    internal static void Remove(VirtualButton b)
    {
        if (Buttons.TryGetValue(b.name, out var r) && ReferenceEquals(r, b)) RemoveButton(b.name);
    }

    internal static void Remove(VirtualAxis a)
    {
        if (Axes.TryGetValue(a.name, out var r) && ReferenceEquals(r, a)) RemoveAxis(a.name);
    }

    /// <summary>Presses the registered button <paramref name="name"/>; false when no button has that name.</summary>
    public static bool Press(string name)
    {
        var b = GetVirtualButton(name);
        if (b is null) return false;
        b.Press();
        return true;
    }

    /// <summary>Releases the registered button <paramref name="name"/>; false when no button has that name.</summary>
    public static bool Release(string name)
    {
        var b = GetVirtualButton(name);
        if (b is null) return false;
        b.Release();
        return true;
    }

    /// <summary>Sets the registered axis <paramref name="name"/>; false when no axis has that name.</summary>
    public static bool SetAxis(string name, float value)
    {
        var a = GetVirtualAxis(name);
        if (a is null) return false;
        a.Update(value);
        return true;
    }

    public static bool GetButton(string name)
    {
        var b = GetVirtualButton(name);
        if (b is null) return DeviceInput.GetButton(name);
        return b.held || (b.matchToInputSettings && DeviceInput.GetButton(name));
    }

    /// <summary>Went down since the previous frame's input poll.</summary>
    public static bool GetButtonDown(string name)
    {
        var b = GetVirtualButton(name);
        if (b is null) return DeviceInput.GetButtonDown(name);
        return b.down || (b.matchToInputSettings && DeviceInput.GetButtonDown(name));
    }

    /// <summary>Went up since the previous frame's input poll.</summary>
    public static bool GetButtonUp(string name)
    {
        var b = GetVirtualButton(name);
        if (b is null) return DeviceInput.GetButtonUp(name);
        return b.up || (b.matchToInputSettings && DeviceInput.GetButtonUp(name));
    }

    /// <summary>The axis value (smoothed for device axes); 0 for an unknown name.</summary>
    public static float GetAxis(string name) => ReadAxis(name, raw: false);

    /// <summary>The axis value without smoothing; 0 for an unknown name.</summary>
    public static float GetAxisRaw(string name) => ReadAxis(name, raw: true);

    private static float ReadAxis(string name, bool raw)
    {
        var a = GetVirtualAxis(name);
        if (a is null) return raw ? DeviceInput.GetAxisRaw(name) : DeviceInput.GetAxis(name);
        if (a.value != 0f || !a.matchToInputSettings) return a.value;
        return raw ? DeviceInput.GetAxisRaw(name) : DeviceInput.GetAxis(name);
    }

    /// <summary>Step 1 of the frame: presses and releases since the last poll become this frame's edges.</summary>
    internal static void Poll()
    {
        for (int i = 0; i < ButtonList.Count; i++) ButtonList[i].Poll();
    }

    /// <summary>Empties the registry (a new engine loop starts with none).</summary>
    public static void Clear()
    {
        foreach (var b in ButtonList)
        {
            b.isRegistered = false;
            b.Reset();
        }
        foreach (var a in Axes.Values) a.isRegistered = false;
        Buttons.Clear();
        ButtonList.Clear();
        Axes.Clear();
    }
}
