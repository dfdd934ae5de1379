/*
 * Stores values by name in three separate dictionaries, one per type, so the same name may hold a
 * float and a colour at once. Names match by exact, case-sensitive comparison. Setters, Clear and
 * CopyFrom raise the version, so a reader can detect a change by comparing one number. The Get
 * methods return a fallback for a missing name; the TryGet and Has methods tell missing from
 * stored.
 */
namespace Burrow.Engine;

/// <summary>
/// Named float, colour and texture values. A material holds one set; a renderer may carry another whose values
/// override the material's for that renderer alone.
/// </summary>
public class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    /// <summary>Goes up at every change; backends and batching compare it.</summary>
    public int version { get; private set; }

    public bool isEmpty => _floats.Count == 0 && _colors.Count == 0 && _textures.Count == 0;

    /// <summary>
    /// Storing an equal value still raises the version, because the old value is not compared.
    /// </summary>
    public void SetFloat(string name, float value) { _floats[name] = value; version++; }
    public void SetColor(string name, Color value) { _colors[name] = value; version++; }
    public void SetTexture(string name, Texture2D value) { _textures[name] = value; version++; }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>
    /// A missing colour reads as clear here, whereas Material.GetColor uses TryGetColor and falls
    /// back to white.
    /// </summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.clear;
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);
    public bool TryGetTexture(string name, out Texture2D? value) => _textures.TryGetValue(name, out value);

    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    /// <summary>
    /// These three are live views of the dictionaries, not snapshots, so later changes show through
    /// them.
    /// </summary>
    public IReadOnlyDictionary<string, float> floats => _floats;
    public IReadOnlyDictionary<string, Color> colors => _colors;
    public IReadOnlyDictionary<string, Texture2D> textures => _textures;

    public void Clear()
    {
        _floats.Clear();
        _colors.Clear();
        _textures.Clear();
        version++;
    }

    /// <summary>
    /// Replaces the contents rather than merging, and shares the texture objects. Clear runs before
    /// the reads, so other must be a different block. The version rises by two and does not take
    /// over other's number.
    /// </summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        Clear();
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        version++;
    }
}
