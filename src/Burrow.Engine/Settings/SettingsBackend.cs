namespace Burrow.Engine;

/// <summary>
/// Where the settings store keeps its values. The base keeps them in memory; <see cref="FileSettingsBackend"/> also
/// reads them from and writes them to a file.
/// </summary>
public abstract class SettingsBackend
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wrongTypeLogged = new(StringComparer.Ordinal);

    /// <summary>True when a value changed since the last load or save.</summary>
    public bool isDirty { get; protected set; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public bool TryGet(string key, out SettingValue value) => _values.TryGetValue(key, out value);

    public void Set(string key, SettingValue value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _wrongTypeLogged.Remove(key);
        isDirty = true;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public void Delete(string key)
    {
        if (_values.Remove(key)) isDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count > 0) isDirty = true;
        _values.Clear();
        _wrongTypeLogged.Clear();
    }

    /// <summary>True the first time a read of <paramref name="key"/> asked for the wrong type (so it is logged once).</summary>
    internal bool FirstWrongTypeRead(string key) => _wrongTypeLogged.Add(key);

    /// <summary>Makes the values lasting (a file write for file stores). Failures are logged, never thrown.</summary>
    public abstract void Save();

    protected void ReplaceAll(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        _values.Clear();
        _wrongTypeLogged.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
        isDirty = false;
    }

    protected IReadOnlyDictionary<string, SettingValue> values => _values;
}

/// <summary>Values that last only as long as the process (tests, headless runs).</summary>
public sealed class MemorySettingsBackend : SettingsBackend
{
    public int saveCount { get; private set; }

    public override void Save()
    {
        saveCount++;
        isDirty = false;
    }
}
