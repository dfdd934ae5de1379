using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Reads the small data files that log each bad value and go on with a default: sprite sheets, animator controllers
/// and clips, the audio catalogue. A problem is logged as "label:line: message" through a <see cref="DataReport"/>,
/// which counts it. Values read by the strict rules of those files: numbers in the invariant culture without the
/// ".inf" spellings, whole numbers in decimal, true/false only (scenes take the wider rules of <see cref="DataRead"/>).
/// </summary>
public sealed class DataReader
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public DataReader(string label) => report = new DataReport(label);

    public DataReport report { get; }
    public string label => report.label;

    /// <summary>
    /// Parses <paramref name="text"/>; gives false after logging "label:line: problemPrefix parser message" when it is
    /// not YAML. <paramref name="root"/> is null for a text without a document.
    /// </summary>
    public bool TryParse(string text, out YamlNode? root, string problemPrefix = "")
    {
        if (YamlText.TryParse(text, out root, out int line, out string message)) return true;
        Log.Error(label + ":" + line.ToString(Inv) + ": " + problemPrefix + message);
        return false;
    }

    /// <summary>Logs "label:line: message" as an error.</summary>
    public void Error(YamlNode at, string message) => report.Error(at, "", message);

    /// <summary>Logs "label:line: message" as a warning.</summary>
    public void Warning(YamlNode at, string message) => report.Warning(at, "", message);

    /// <summary>Logs "label: message", for a problem with the file as a whole.</summary>
    public void FileError(string message) => Log.Error(label + ": " + message);

    /// <summary>The value under a plain key, or null.</summary>
    public static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    public static bool TryFloat(YamlNode? node, out float value)
    {
        value = 0f;
        // NaN, the infinities and numbers past the float range (1e39) are no value for these files.
        return node is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, Inv, out value) && float.IsFinite(value);
    }

    public static bool TryInt(YamlNode? node, out int value)
    {
        value = 0;
        return node is YamlScalarNode s && int.TryParse(s.Value, NumberStyles.Integer, Inv, out value);
    }

    public static bool TryBool(YamlNode? node, out bool value)
    {
        value = false;
        return node is YamlScalarNode s && bool.TryParse(s.Value, out value);
    }

    /// <summary>A value of <typeparamref name="T"/> by its name in any case; numbers are refused.</summary>
    public static bool TryEnumName<T>(YamlNode? node, out T value) where T : struct, Enum
    {
        value = default;
        return node is YamlScalarNode s && s.Value is { Length: > 0 } text && !char.IsDigit(text[0]) && Enum.TryParse(text, true, out value);
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers, or null.</summary>
    public static float[]? Floats(YamlNode? node, int count)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count != count) return null;
        var r = new float[count];
        for (int i = 0; i < count; i++)
            if (!TryFloat(seq.Children[i], out r[i])) return null;
        return r;
    }

    // Getters with a default: a missing key gives the fallback quietly; a value that does not read is logged
    // ("pixelsPerUnit is not a number; using 100") and gives the fallback.

    /// <summary>The text under <paramref name="key"/>; anything but a text gives the fallback without a word.</summary>
    public string String(YamlMappingNode map, string key, string fallback) =>
        Get(map, key) is YamlScalarNode s && s.Value != null ? s.Value : fallback;

    public float Float(YamlMappingNode map, string key, float fallback) => Scalar(map, key, fallback, TryFloat, "a number");

    public int Int(YamlMappingNode map, string key, int fallback) => Scalar(map, key, fallback, TryInt, "a whole number");

    private delegate bool TryRead<T>(YamlNode? node, out T value);

    private T Scalar<T>(YamlMappingNode map, string key, T fallback, TryRead<T> read, string what) where T : IFormattable
    {
        var n = Get(map, key);
        if (n is null) return fallback;
        if (read(n, out var value)) return value;
        Error(n, key + " is not " + what + "; using " + fallback.ToString(null, Inv));
        return fallback;
    }

    /// <summary>[x, y].</summary>
    public Vector2 Vec2(YamlMappingNode map, string key, Vector2 fallback)
    {
        var n = Get(map, key);
        if (n is null) return fallback;
        var f = Floats(n, 2);
        if (f is null)
        {
            Error(n, key + " must be [x, y]");
            return fallback;
        }
        return new Vector2(f[0], f[1]);
    }
}
