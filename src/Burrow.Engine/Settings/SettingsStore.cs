namespace Burrow.Engine;

/// <summary>
/// The game's persistent key/value store: int, float and string values, read with a default.
/// A value read as another type than it was stored gives the default (logged once per key).
/// Values reach the disk at <see cref="Save"/> and when the host exits normally.
/// Until a host picks a file, the store lives in memory, so tests never touch the player's own settings.
/// </summary>
public static class SettingsStore
{
    private static SettingsBackend _backend = new MemorySettingsBackend();

    public static SettingsBackend backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Switches to a fresh in-memory store and returns it.</summary>
    public static MemorySettingsBackend UseMemory()
    {
        var m = new MemorySettingsBackend();
        _backend = m;
        return m;
    }

    /// <summary>Switches to the file at <paramref name="path"/> (default: <see cref="FileSettingsBackend.DefaultPath"/>).</summary>
    public static FileSettingsBackend UseFile(string? path = null)
    {
        var f = new FileSettingsBackend(path ?? FileSettingsBackend.DefaultPath());
        _backend = f;
        return f;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Read(key, SettingKind.Int, out var v) ? v.intValue : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, SettingKind.Float, out var v) ? v.floatValue : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Read(key, SettingKind.String, out var v) ? v.stringValue ?? "" : defaultValue;

    /// <summary>Adds one to the int under <paramref name="key"/> (0 when absent) and gives the new value; it stops at <see cref="int.MaxValue"/> rather than wrapping.</summary>
    public static int IncrementInt(string key)
    {
        int v = GetInt(key);
        if (v < int.MaxValue) v++;
        SetInt(key, v);
        return v;
    }

    public static void SetInt(string key, int value) => _backend.Set(Check(key), SettingValue.Of(value));

    public static void SetFloat(string key, float value) => _backend.Set(Check(key), SettingValue.Of(value));

    public static void SetString(string key, string value) => _backend.Set(Check(key), SettingValue.Of(value ?? ""));

    public static bool HasKey(string key) => key != null && _backend.Has(key);

    public static void DeleteKey(string key)
    {
        if (key != null) _backend.Delete(key);
    }

    public static void DeleteAll() => _backend.DeleteAll();

    public static void Save() => _backend.Save();

    /// <summary>Saves only when something changed (the host's exit path).</summary>
    public static void SaveIfChanged()
    {
        if (_backend.isDirty) _backend.Save();
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private static bool Read(string key, SettingKind kind, out SettingValue value)
    {
        if (key == null || !_backend.TryGet(key, out value)) { value = default; return false; }
        if (value.kind == kind)
        {
            if (kind != SettingKind.Float || float.IsFinite(value.floatValue)) return true;
            // Counts as not stored, so the caller's default wins and its next write replaces it.
            if (_backend.FirstWrongTypeRead(key))
                Log.Warning("settings: \"" + key + "\" holds " + value.floatValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", not a finite number; using the default");
            return false;
        }
        if (_backend.FirstWrongTypeRead(key))
            Log.Warning("settings: \"" + key + "\" holds a " + KindName(value.kind) + ", read as a " + KindName(kind) + "; using the default");
        return false;
    }

    private static string KindName(SettingKind k) => k switch { SettingKind.Int => "int", SettingKind.Float => "float", _ => "string" };
}
